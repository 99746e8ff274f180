using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>Treats all segments of a rope as one selectable thing: selecting any one highlights the whole rope.</summary>
public sealed class TouchAnimRope : Component
{
    public TouchAnim? myTouch;

    private readonly List<TouchAnimSegment> segments = [];

    protected override void Start() => myTouch = Get<TouchAnim>();

    protected override void Update()
    {
        if (myTouch == null) return;
        segments.Clear();
        Object.GetAllInChildren(segments);
        bool any = false;
        foreach (var s in segments)
            if (s.IsActiveAndEnabled && s.Get<TouchAnim>() is { selectedReferenceCount: > 0 } t && t != myTouch)
            {
                any = true;
                break;
            }
        if (any && myTouch.selectedReferenceCount <= 0) myTouch.OnSelected();
        else if (!any && myTouch.selectedReferenceCount > 0) myTouch.OnDeselected();
    }
}
