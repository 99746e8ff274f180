using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// Treats all segments of a rope as one selectable thing: selecting any one highlights the whole
/// rope, and the highlight goes when none is selected any more. A rope picked by its own drawn
/// cable is selected as any part is, and stays so. Its segments are those under it when it starts:
/// one pulled out from under it is still one of them.
/// </summary>
public sealed class TouchAnimRope : Component
{
    [State] public TouchAnim? myTouch;

    private readonly List<TouchAnimSegment> segments = [];

    // The rope's selection was made here, for a segment, and is this component's to drop.
    private bool lit;

    protected override void Start()
    {
        myTouch = Get<TouchAnim>();
        Object.GetAllInChildren(segments);
    }

    protected override void Update()
    {
        if (myTouch == null) return;
        bool any = false;
        foreach (var s in segments)
            if (s.IsActiveAndEnabled && s.Get<TouchAnim>() is { selectedReferenceCount: > 0 } t && t != myTouch)
            {
                any = true;
                break;
            }
        if (any && myTouch.selectedReferenceCount <= 0)
        {
            myTouch.OnSelected();
            lit = true;
        }
        else if (!any && lit)
        {
            lit = false;
            if (myTouch.selectedReferenceCount > 0) myTouch.OnDeselected();
        }
    }
}
