/*
 * Gives the interface tests short ways to build canvases and elements, aim at them and drag across
 * them, and a component that records wired calls. Add builds on Element, which gives each object
 * the RectTransform that Centre later reads. Only Drag is handed a runtime, so tests create their
 * TestRun before building anything.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Engine.Tests.UI;

/// <summary>Builds small interface trees in code, the way screen content does.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        var c = o.Add<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = SceneObject.Create(name, parent.Transform);
        return o.Add<RectTransform>().Place(anchor, size, position);
    }

    public static T Add<T>(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Component, new() =>
        Element(parent, name, anchor, size, position).Object.Add<T>();

    /// <summary>The centre of an element on screen, in pixels from the top left.</summary>
    public static Vector2 Centre(Component c) => c.Object.Get<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// The press and each move get a frame of their own, so handlers see the path and not just its
    /// ends. From 0 to 120 in four steps the pointer stops at 30, 60, 90 and 120.
    /// </summary>
    public static void Drag(Runtime r, Vector2 from, Vector2 to, int steps = 4)
    {
        r.Ui.PointerMove(PointerId.Mouse, from);
        r.Ui.PointerDown(PointerId.Mouse, from);
        r.Run(1);
        for (int i = 1; i <= steps; i++)
        {
            r.Ui.PointerMove(PointerId.Mouse, Vector2.Lerp(from, to, i / (float)steps));
            r.Run(1);
        }
        r.Ui.PointerUp(PointerId.Mouse, to);
        r.Run(1);
    }
}

/// <summary>Counts wired calls.</summary>
internal sealed class Counter : Component
{
    public int count;
    /// <summary>
    /// Take stores its floats boxed, so a reader casts them back to float.
    /// </summary>
    public List<object?> values = [];

    public void Hit() => count++;

    public void Take(float v) => values.Add(v);
}
