using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// The selection highlight of a part, and what makes it selectable and draggable at all. It counts
/// the selectors holding the part; while any does, the part glows green when it can be dragged now
/// (or is being dragged), or is a control that a tap works now, and red when it is neither, pulsing
/// on game time. The colour is chosen when
/// the selection starts and kept while it lasts. Linked renderers, direct children with a
/// <see cref="TouchAnimLinked"/> and those in <see cref="linkedChildren"/>, glow along with it.
/// </summary>
public sealed class TouchAnim : Component
{
    /// <summary>Whether selecting the object lights it; a redirected drag clears it on the part it drags instead.</summary>
    public bool highlightOnSelect = true;
    /// <summary>Renderers elsewhere that glow along with the part (a handle, a cable, a label), besides its direct children that carry one.</summary>
    public TouchAnimLinked?[] linkedChildren = [];
    /// <summary>Pulse direction, +1 or -1.</summary>
    [State] public int dir;
    /// <summary>Outstanding selections; selected while above 0.</summary>
    [State] public int selectedReferenceCount;
    /// <summary>Green or red, chosen at the last highlighted selection.</summary>
    [State] public Vector4 selectedColor;
    /// <summary>The pulsing colour the glow draws the object in.</summary>
    [State] public Vector4 matColor;

    private Routine? pulse;
    // The renderer lit at selection; by the time a destroyed object lets go, its renderer may be gone from it.
    private MeshRenderer? lit;

    public Vector4 CurrentColor => matColor;

    public bool GetSelected() => selectedReferenceCount > 0;

    /// <summary>The highlight on <paramref name="from"/> or its nearest ancestor that has one.</summary>
    public static TouchAnim? Nearest(Transform from)
    {
        for (Transform? t = from; t != null; t = t.Parent)
            if (t.Object.Get<TouchAnim>() is { } anim) return anim;
        return null;
    }

    /// <summary>What a pick ray's hit stands for: through its proxy to the part, then up to the nearest object with a highlight, or the root.</summary>
    public static Transform Selectable(Collider collider)
    {
        Transform from = PartPick.Resolve(collider).Transform;
        return Nearest(from)?.Transform ?? from.Root;
    }

    /// <summary>Also the message "OnSelected". Every selection starts the level clock, glowing or not.</summary>
    public void OnSelected()
    {
        selectedReferenceCount++;
        GameManager.Instance.EnableTimer(true);
        if (!highlightOnSelect) return;
        lit ??= Get<MeshRenderer>();
        GlowController.RegisterObject(lit);
        var part = Get<Disassemble>();
        // A part that hands its drags on (a shower head's face) shows what a drag on it will do, and a
        // control that the tap works (a tap's lever, a start button) shows that the tap did its work:
        // red is kept for what neither a drag nor a tap can do anything with yet.
        bool drags = part == null || part.IsDragging() || part.CanDrag() || part.GetRedirectDrag() is { } to && to.CanDrag();
        var color = drags || Get<IControl>() is { Works: true } ? Highlight.Green : Highlight.Red;
        selectedColor = matColor = color;
        dir = -1;
        foreach (var linked in Linked()) linked.OnLinkedSelected(color);
        if (pulse is not { Done: false }) pulse = StartRoutine(Pulse());
    }

    /// <summary>Also the message "OnDeselected". A deselection with none outstanding changes nothing.</summary>
    public void OnDeselected()
    {
        if (selectedReferenceCount <= 0) return;
        selectedReferenceCount--;
        if (!highlightOnSelect) return;
        GlowController.DeregisterObject(lit);
        foreach (var linked in Linked()) linked.OnLinkedDeselected();
    }

    /// <summary>A destroyed part lets go of one selection, so its glow goes with it.</summary>
    public void OnDestroy() => OnDeselected();

    private IEnumerable<TouchAnimLinked> Linked()
    {
        foreach (var child in Transform.Children)
            if (child.Object.Get<TouchAnimLinked>() is { } l) yield return l;
        foreach (var l in linkedChildren)
            if (l is { Alive: true }) yield return l;
    }

    /// <summary>Runs from the frame after a selection for as long as the part stays selected.</summary>
    private IEnumerator Pulse()
    {
        do
        {
            yield return null;
            if (selectedReferenceCount > 0 && highlightOnSelect) Highlight.Pulse(ref matColor, ref dir, selectedColor, Time.Delta);
        }
        while (selectedReferenceCount > 0);
    }
}
