using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Turns some kind of input into interface events, once a frame, for the event system on the
/// same object. Subclasses (pointer and touch, gaze) share the hover rules here.
/// </summary>
public abstract class InputModule : Component
{
    public EventSystem? EventSystem => Get<EventSystem>();

    protected UiSystem Ui => Runtime.Ui;

    /// <summary>Runs the frame's input; called by the event system only while this module is its current one.</summary>
    public abstract void Process();

    /// <summary>Whether this module wants to run this frame; the first willing module on the object runs.</summary>
    public virtual bool ShouldActivate() => true;

    public virtual void Activate() { }

    /// <summary>Called when another module takes over: pointers should leave what they were over.</summary>
    public virtual void Deactivate() { }

    /// <summary>Whether the pointer is over an element that stops the pointer.</summary>
    public abstract bool IsPointerOver(int pointerId);

    /// <summary>The topmost element under a screen pixel that stops the pointer.</summary>
    protected UiHit Raycast(Vector2 pixel) => Ui.Raycast(pixel);

    /// <summary>
    /// Moves the pointer's hover to <paramref name="target"/>: elements it left (deepest first)
    /// hear exit, elements it entered (outermost first) hear enter. Ancestors of the target count
    /// as entered, so a panel knows the pointer is anywhere inside it.
    /// </summary>
    protected void HandleEnterExit(PointerEventData e, SceneObject? target)
    {
        var old = e.hovered;
        ChainOf(target, chain);
        e.pointerEnter = target;
        if (Same(old, chain)) return;
        for (int i = 0; i < old.Count; i++)
            if (!chain.Contains(old[i])) UiEvents.Execute(old[i], e, UiEvents.Exit);
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!old.Contains(chain[i])) UiEvents.Execute(chain[i], e, UiEvents.Enter);
        old.Clear();
        old.AddRange(chain);
    }

    private readonly List<SceneObject> chain = [];

    private static bool Same(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>The target and its ancestors up to its root canvas.</summary>
    private static void ChainOf(SceneObject? target, List<SceneObject> into)
    {
        into.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            into.Add(t.Object);
            if (t.Object.Get<Canvas>() != null && t.Parent?.Object.GetInParent<Canvas>() == null) break;
        }
    }
}
