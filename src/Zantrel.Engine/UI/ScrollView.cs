using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// Shows part of a larger <see cref="content"/> (a direct child) and clips the rest to its own
/// rounded rectangle. Dragging moves the content and lets it glide on; the wheel steps it. The
/// content stays within the edges: shorter content sits at the top (or left). Normalised positions
/// run 0 to 1, with 1 at the top, as the vertical <see cref="scrollbar"/> shows them.
/// </summary>
public sealed class ScrollView : Graphic, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The element that scrolls inside the view, larger than it.</summary>
    public RectTransform? content;
    /// <summary>The content scrolls across.</summary>
    public bool horizontal;
    /// <summary>The content scrolls up and down.</summary>
    public bool vertical = true;
    /// <summary>The bar kept in step with the content; none for no bar.</summary>
    public Scrollbar? scrollbar;

    /// <summary>Units moved by one notch of the wheel.</summary>
    public float wheelStep = 56f;

    /// <summary>Let go mid-drag, the content glides on and slows.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.06f;

    /// <summary>Corner radius of the view's edge, which cuts off the content outside it, units.</summary>
    public float clipRadius;

    private Vector2 velocity;
    private bool dragging;
    private Scrollbar? listening;


    public bool IsDragging => dragging;

    /// <summary>How far there is to scroll, in units, per axis.</summary>
    public Vector2 Range { get; private set; }

    public Vector2 Velocity => velocity;

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (content == null || Range.Y <= 0) return 1;
            return Math.Clamp(1 - (content.Rect.YMax - RectTransform.Rect.YMax) / Range.Y, 0, 1);
        }
        set
        {
            if (content == null) return;
            float target = (1 - Math.Clamp(value, 0, 1)) * Range.Y;
            float now = content.Rect.YMax - RectTransform.Rect.YMax;
            content.anchoredPosition.Y += target - now;
            velocity = Vector2.Zero;
        }
    }

    protected override Vector4 DefaultColor(Theme theme) => Vector4.Zero;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var c = ColorOr(ctx.Theme);
        if (c.W > 0.01f) ctx.Rect(RectTransform.Rect, c, clipRadius);
    }

    protected override void OnEnable() => Listen(scrollbar);

    protected override void OnDisable() => Listen(null);

    private void Listen(Scrollbar? bar)
    {
        if (listening == bar) return;
        if (listening != null) listening.ValueChanged -= FromScrollbar;
        listening = bar;
        if (bar != null) bar.ValueChanged += FromScrollbar;
    }

    private void FromScrollbar(float v) => VerticalNormalizedPosition = v;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button == PointerButton.Left) dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        if (!RectTransform.ScreenToLocal(e.position, out Vector2 now) || !RectTransform.ScreenToLocal(e.position - e.delta, out Vector2 before)) return;
        Vector2 d = Axes(now - before);
        content.anchoredPosition += d;
        float dt = MathF.Max(Runtime.Clock.RealDelta, 1f / 240);
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        Vector2 wheel = e.scrollDelta;
        // A vertical-only view turns a sideways wheel into vertical travel too.
        if (!vertical && horizontal && wheel.X == 0) wheel = new Vector2(-wheel.Y, 0);
        content.anchoredPosition += Axes(new Vector2(wheel.X, -wheel.Y) * wheelStep);
        velocity = Vector2.Zero;
    }

    private Vector2 Axes(Vector2 d) => new(horizontal ? d.X : 0, vertical ? d.Y : 0);

    protected override void Update()
    {
        if (dragging || !inertia || content == null) return;
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        float dt = Runtime.Clock.RealDelta;
        content.anchoredPosition += velocity * dt;
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
    }

    /// <summary>
    /// Keeps the content (laid out at <paramref name="c"/> inside <paramref name="view"/>) within
    /// the edges and the scroll bar in step; returns the content's rectangle after the correction.
    /// </summary>
    internal UiRect Clamp(UiRect view, UiRect c)
    {
        Listen(IsActiveAndEnabled ? scrollbar : null);
        Range = new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
        float dx = 0, dy = 0;
        if (c.Height <= view.Height || c.YMax < view.YMax) dy = view.YMax - c.YMax;
        else if (c.Y > view.Y) dy = view.Y - c.Y;
        if (c.Width <= view.Width || c.X > view.X) dx = view.X - c.X;
        else if (c.XMax < view.XMax) dx = view.XMax - c.XMax;
        if (scrollbar != null)
        {
            scrollbar.size = c.Height > 0 ? Math.Clamp(view.Height / c.Height, 0, 1) : 1;
            float top = c.YMax + dy - view.YMax;
            scrollbar.SetValueWithoutNotify(Range.Y <= 0 ? 1 : 1 - top / Range.Y);
        }
        if (MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) return c;
        content!.anchoredPosition += new Vector2(dx, dy);
        if (dx != 0) velocity.X = 0;
        if (dy != 0) velocity.Y = 0;
        return c with { X = c.X + dx, Y = c.Y + dy };
    }
}
