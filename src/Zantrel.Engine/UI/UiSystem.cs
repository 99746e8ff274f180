using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Canvases and the event system: pointer and key events reach interface elements here. Once a
/// frame, after physics, it lays every canvas out at the screen's size, hands the frame's input
/// to the current event system, and answers the back key. After the late updates it turns the
/// canvases into a <see cref="UiDrawList"/> for the host. Everything works without a window:
/// the host (or a test) tells it the screen size and feeds pointer events in pixels from the top left.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<EventSystem> eventSystems = [];
    private readonly List<UiInputEvent> queue = [];
    private readonly List<UiInputEvent> frame = [];
    private readonly List<Entry> entries = [];
    private readonly List<(Canvas Canvas, int Start, int End)> spans = [];
    private readonly List<List<RectTransform>> childLists = [];
    private readonly List<int> clipEnds = [];
    private readonly UiDrawList drawList = new();
    private readonly UiDrawContext context;
    private int registered;
    private long drawnFrame = -1;

    /// <summary>An element in draw order; <see cref="End"/> is one past its last descendant.</summary>
    private record struct Entry(RectTransform Rect, int End, bool Clips, float ClipRadius);

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        context = new UiDrawContext(this);
    }

    public Theme Theme { get; set; } = Theme.Default;

    /// <summary>The material every canvas's graphics are drawn with.</summary>
    public CanvasMaterial DefaultMaterial { get; } = new();

    /// <summary>The host's text measure; headless runs use a fixed estimate.</summary>
    public ITextMeasure TextMeasure { get; set; } = new FallbackTextMeasure();

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>Pixels per logical pixel of the display (2 on a typical high-density laptop).</summary>
    public float PixelDensity { get; private set; } = 1f;

    /// <summary>The camera through which world-space canvases are seen and hit; without it they are neither.</summary>
    public Matrix4x4? ViewProjection { get; set; }

    /// <summary>
    /// A second eye beside <see cref="ViewProjection"/> in a stereo pair: world-space canvases are
    /// drawn through it too, so both eyes see them, but only the first answers the pointer.
    /// </summary>
    public Matrix4x4? SecondEyeViewProjection { get; set; }

    /// <summary>
    /// Where on the screen each eye's picture lies (pixels from the top left), when the eyes share
    /// it: a world-space canvas seen through an eye is cut to that eye's part, so neither eye's copy
    /// spills into the other's view.
    /// </summary>
    public UiRect? ViewClip { get; set; }

    public UiRect? SecondEyeClip { get; set; }

    /// <summary>Makes an event system with a pointer module when canvases receive input and none exists.</summary>
    public bool AutoEventSystem { get; set; } = true;

    /// <summary>This frame's input events, in the order they arrived.</summary>
    public IReadOnlyList<UiInputEvent> FrameEvents => frame;

    /// <summary>True in the frame the back key (Escape) was released, until something takes it.</summary>
    public bool BackReleased { get; private set; }

    /// <summary>Takes this frame's back press: what asks after this sees none.</summary>
    public void UseBack() => BackReleased = false;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The first enabled event system, or null.</summary>
    public EventSystem? EventSystem
    {
        get
        {
            foreach (var e in eventSystems)
                if (e.IsActiveAndEnabled) return e;
            return null;
        }
    }

    internal float RealDelta => runtime.Clock.RealDelta;

    public void SetScreen(int width, int height, float pixelDensity = 1f)
    {
        ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        PixelDensity = pixelDensity > 0 ? pixelDensity : 1f;
    }

    /// <summary>Whether a pointer (by default any) is over an interface element that stops the pointer.</summary>
    public bool IsPointerOverUi(int pointerId = PointerId.Any) => EventSystem?.IsPointerOverUi(pointerId) ?? false;

    // ---- The pointer feed ----------------------------------------------------------------------

    private double Now => runtime.Clock.RealNow;

    public void PointerMove(int pointerId, Vector2 pixel) => queue.Add(new(UiInputKind.PointerMove, pointerId, pixel, Time: Now));

    public void PointerDown(int pointerId, Vector2 pixel, PointerButton button = PointerButton.Left) =>
        queue.Add(new(UiInputKind.PointerDown, pointerId, pixel, button, Time: Now));

    public void PointerUp(int pointerId, Vector2 pixel, PointerButton button = PointerButton.Left) =>
        queue.Add(new(UiInputKind.PointerUp, pointerId, pixel, button, Time: Now));

    /// <summary>A touch was cancelled, or the mouse left the window: no click, no drop.</summary>
    public void PointerCancel(int pointerId) => queue.Add(new(UiInputKind.PointerCancel, pointerId, default, Time: Now));

    /// <summary>Wheel notches; positive y is the wheel turned away from the user.</summary>
    public void Wheel(Vector2 notches, int pointerId = PointerId.Mouse) =>
        queue.Add(new(UiInputKind.Wheel, pointerId, default, Wheel: notches, Time: Now));

    public void KeyDown(UiKey key) => queue.Add(new(UiInputKind.KeyDown, PointerId.Mouse, default, Key: key, Time: Now));

    public void KeyUp(UiKey key) => queue.Add(new(UiInputKind.KeyUp, PointerId.Mouse, default, Key: key, Time: Now));

    /// <summary>The mouse moves to a pixel and clicks there, all within the next frame.</summary>
    public void Click(Vector2 pixel)
    {
        PointerMove(PointerId.Mouse, pixel);
        PointerDown(PointerId.Mouse, pixel);
        PointerUp(PointerId.Mouse, pixel);
    }

    // ---- The frame ------------------------------------------------------------------------------

    internal void ProcessEvents()
    {
        FeedFromInput();
        frame.Clear();
        frame.AddRange(queue);
        queue.Clear();
        Layout();
        var system = EventSystem;
        if (system == null && AutoEventSystem && frame.Count > 0 && canvases.Count > 0)
        {
            var o = new SceneObject("EventSystem");
            system = o.Add<EventSystem>();
            o.Add<PointerInputModule>();
        }
        system?.Process();
        BackReleased = false;
        foreach (var e in frame)
        {
            if (e.Kind != UiInputKind.KeyUp) continue;
            if (e.Key == UiKey.Back)
            {
                BackReleased = true;
                UiEvents.Execute<ICancelHandler>(system?.Selected, static h => h.OnCancel());
            }
            else if (e.Key == UiKey.Submit) UiEvents.Execute<ISubmitHandler>(system?.Selected, static h => h.OnSubmit());
        }
    }

    /// <summary>This frame's draw list, built on first use after the frame's late updates.</summary>
    public UiDrawList DrawList
    {
        get
        {
            if (drawnFrame != runtime.Clock.Frame) Draw();
            return drawList;
        }
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Order = registered++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(EventSystem e)
    {
        if (!eventSystems.Contains(e)) eventSystems.Add(e);
    }

    internal void Unregister(EventSystem e) => eventSystems.Remove(e);

    // ---- Layout -------------------------------------------------------------------------------

    /// <summary>Lays every root canvas out at the current screen size.</summary>
    public void Layout()
    {
        ordered.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.Transform.Parent?.Object.GetInParent<Canvas>() == null) ordered.Add(c);
        ordered.Sort(static (a, b) =>
            a.renderMode != b.renderMode ? (a.renderMode == CanvasRenderMode.WorldSpace ? -1 : 1)
            : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.Order.CompareTo(b.Order));
        entries.Clear();
        spans.Clear();
        foreach (var c in ordered)
        {
            c.Prepare(ScreenSize, PixelDensity, ViewProjection, SecondEyeViewProjection);
            int start = entries.Count;
            var root = c.RectTransform;
            var s = new State(c, 1f, true, true);
            Arrange(root, c.Root, UiMap.Identity, c.Root, s, 0, isRoot: true);
            spans.Add((c, start, entries.Count));
        }
    }

    private readonly record struct State(Canvas Canvas, float Alpha, bool Interactable, bool Blocks);

    private void Arrange(RectTransform e, UiRect rect, UiMap parentMap, UiRect clip, State s, int depth, bool isRoot = false)
    {
        Vector3 scale = e.Transform.LocalScale;
        e.Rect = rect;
        e.Canvas = s.Canvas;
        e.Map = isRoot ? UiMap.Identity : parentMap.Then(new Vector2(scale.X, scale.Y), rect.PointAt(e.pivot));
        e.CanvasRect = e.Map.Apply(rect);
        e.ClipRect = clip;
        if (e.Get<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            s = s with { Alpha = s.Alpha * Math.Clamp(g.alpha, 0, 1), Interactable = s.Interactable && g.interactable, Blocks = s.Blocks && g.blocksRaycasts };
        e.GroupAlpha = s.Alpha;
        e.GroupInteractable = s.Interactable;
        e.GroupBlocksRaycasts = s.Blocks;

        int index = entries.Count;
        var scroll = e.Get<ScrollView>() is { IsActiveAndEnabled: true } sv ? sv : null;
        entries.Add(new Entry(e, index + 1, scroll != null, scroll?.clipRadius ?? 0));

        var children = Children(depth, e);
        if (e.Get<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            foreach (var c in children) c.DrivenByLayout = false;
            group.Arrange(this, rect, children);
        }
        else
            foreach (var c in children) c.DrivenByLayout = false;

        UiRect childClip = scroll != null ? clip.Intersect(e.CanvasRect) : clip;
        foreach (var c in children)
        {
            UiRect r = c.DrivenByLayout ? c.Rect : RectFor(c, rect);
            if (scroll != null && c == scroll.content) r = scroll.Clamp(rect, r);
            Arrange(c, r, e.Map, childClip, s, depth + 1);
        }
        entries[index] = entries[index] with { End = entries.Count };
    }

    /// <summary>A child's rectangle from its anchors, grown to its content when its layout group fits it.</summary>
    private UiRect RectFor(RectTransform c, UiRect parent)
    {
        UiRect r = c.Resolve(parent);
        if (c.Get<LayoutGroup>() is not { IsActiveAndEnabled: true } g || !(g.fitWidth || g.fitHeight)) return r;
        Vector2 want = g.Preferred(this, g.fitWidth ? float.PositiveInfinity : r.Width);
        Vector2 size = new(g.fitWidth ? want.X : r.Width, g.fitHeight ? want.Y : r.Height);
        Vector2 pivotAt = r.PointAt(c.pivot);
        return new UiRect(pivotAt.X - size.X * c.pivot.X, pivotAt.Y - size.Y * c.pivot.Y, size.X, size.Y);
    }

    /// <summary>The active children with rectangles; one reused list per depth, so layout allocates nothing once warm.</summary>
    private List<RectTransform> Children(int depth, RectTransform e)
    {
        while (childLists.Count <= depth) childLists.Add([]);
        var list = childLists[depth];
        list.Clear();
        foreach (var t in e.Transform.Children)
        {
            if (!t.Object.ActiveInHierarchy) continue;
            list.Add(t.Object.Get<RectTransform>() ?? t.Object.Add<RectTransform>().Stretch());
        }
        return list;
    }

    // ---- Hit testing --------------------------------------------------------------------------

    /// <summary>The topmost element under a screen pixel (from the top left) that stops the pointer, from the last layout.</summary>
    public UiHit Raycast(Vector2 pixel)
    {
        for (int s = spans.Count - 1; s >= 0; s--)
        {
            var (canvas, start, end) = spans[s];
            if (!canvas.Alive || !canvas.ScreenToCanvas(pixel, out Vector2 p)) continue;
            if (Hit(canvas, start, end, p, pixel) is { IsValid: true } hit) return hit;
        }
        return default;
    }

    /// <summary>The topmost element of one canvas at a point in its units: what a hand's ray or fingertip meets on a panel in the world.</summary>
    public UiHit Raycast(Canvas canvas, Vector2 canvasPoint)
    {
        foreach (var (c, start, end) in spans)
            if (c == canvas) return Hit(canvas, start, end, canvasPoint, canvas.CanvasToScreen(canvasPoint));
        return default;
    }

    private UiHit Hit(Canvas canvas, int start, int end, Vector2 p, Vector2 pixel)
    {
        for (int i = end - 1; i >= start; i--)
        {
            var rt = entries[i].Rect;
            if (!rt.Alive || !rt.GroupBlocksRaycasts || !rt.ClipRect.Contains(p)) continue;
            Vector2 local = rt.Map.Unapply(p);
            foreach (var c in rt.Object.Components)
                if (c is Graphic { raycastTarget: true, IsActiveAndEnabled: true } g && g.Hit(local))
                    return new UiHit(rt.Object, canvas, pixel, i);
        }
        return default;
    }

    // ---- Drawing ------------------------------------------------------------------------------

    /// <summary>Lays out and draws every canvas now; <see cref="DrawList"/> does this once a frame by itself.</summary>
    public UiDrawList Draw()
    {
        drawnFrame = runtime.Clock.Frame;
        Layout();
        drawList.Clear();
        drawList.Width = (int)ScreenSize.X;
        drawList.Height = (int)ScreenSize.Y;
        foreach (var (canvas, start, end) in spans)
        {
            if (canvas.renderMode != CanvasRenderMode.WorldSpace)
            {
                if (canvas.Visible) DrawSpan(canvas, start, end, null);
                continue;
            }
            if (canvas.Visible) DrawSpan(canvas, start, end, canvas.SurfaceToScreen, ViewClip);
            if (canvas.SecondEyeToScreen is { } second) DrawSpan(canvas, start, end, second, SecondEyeClip);
        }
        return drawList;
    }

    /// <summary>Draws one canvas's elements; a world-space canvas through the given mapping to the screen.</summary>
    private void DrawSpan(Canvas canvas, int start, int end, Matrix4x4? surfaceToScreen, UiRect? screenClip = null)
    {
        context.Begin(drawList, canvas);
        // Pushed before the mapping, so the cut is in screen pixels.
        if (screenClip is { } cut) drawList.Add(new UiCommand(UiCommandKind.PushClip, new Vector2(cut.X, cut.Y), cut.Size, Vector4.One));
        if (surfaceToScreen is { } m) context.SetTransform(m);
        clipEnds.Clear();
        for (int i = start; i < end; i++)
        {
            while (clipEnds.Count > 0 && clipEnds[^1] <= i)
            {
                context.PopClip();
                clipEnds.RemoveAt(clipEnds.Count - 1);
            }
            var entry = entries[i];
            var rt = entry.Rect;
            if (!rt.Alive) continue;
            context.Enter(rt);
            if (rt.GroupAlpha > 0.002f)
            {
                foreach (var c in rt.Object.Components)
                {
                    if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
                    try
                    {
                        g.Draw(context);
                    }
                    catch (Exception ex)
                    {
                        runtime.ReportException(g, "draw", ex);
                    }
                }
            }
            if (entry.Clips && entry.End > i + 1)
            {
                context.PushClip(rt.CanvasRect, entry.ClipRadius);
                clipEnds.Add(entry.End);
            }
        }
        for (int i = 0; i < clipEnds.Count; i++) context.PopClip();
        if (screenClip != null) drawList.Add(new UiCommand(UiCommandKind.PopClip, default, default, default));
        if (surfaceToScreen != null) context.SetTransform(Matrix4x4.Identity);
    }
}
