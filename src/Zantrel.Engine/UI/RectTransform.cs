using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Anchors are fractions of the
/// parent (0, 0 lower left; 1, 1 upper right); with both anchors at one point the element has a
/// fixed <see cref="sizeDelta"/>, with them apart it stretches and <see cref="sizeDelta"/> is what
/// it adds to the anchored span. <see cref="anchoredPosition"/> moves the <see cref="pivot"/>
/// away from its anchored spot. Units are interface units, y up. The object's local scale (x, y)
/// folds the element and all below it about the pivot; its position and rotation are not used
/// here, except on a world-space canvas's own object, which places the canvas in the world.
/// A parent's layout group, when there is one, decides the rectangle instead of the anchors.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The lower left anchor, as a fraction of the parent's rectangle: [0, 0] its lower left corner.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>The upper right anchor, as a fraction of the parent's rectangle: [1, 1] its upper right corner.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element, as a fraction of its own rectangle, that is placed, turned and scaled about.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>How far the pivot sits from where the anchors put it, interface units, y up.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The element's size in interface units where its anchors meet; where they lie apart, what it adds to their span (negative to stand in from it).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle from the last layout, in the parent's frame, before this element's own scale.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>Maps this element's frame (where <see cref="Rect"/> and its children's rectangles live) to canvas units.</summary>
    public UiMap Map { get; internal set; } = UiMap.Identity;

    /// <summary>The rectangle from the last layout in canvas units, all scales applied.</summary>
    public UiRect CanvasRect { get; internal set; }

    /// <summary>The part of the canvas it may draw in (a scroll view above it cuts it), in canvas units.</summary>
    public UiRect ClipRect { get; internal set; }

    /// <summary>The canvas this element was last laid out in; null before the first layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Alpha of all canvas groups above and on it, multiplied.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above or on it forbids interaction.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False when a canvas group above or on it lets the pointer through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>True when a layout group decided the rectangle in the last layout.</summary>
    public bool DrivenByLayout { get; internal set; }

    /// <summary>The element's lower left corner from its lower left anchor, interface units: set with <see cref="offsetMax"/> for a margin inside a stretched parent.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The element's upper right corner from its upper right anchor, interface units (negative stands in from the parent's edge).</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f) => Stretch(new UiPadding(margin));

    public RectTransform Stretch(UiPadding margin)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(margin.left, margin.bottom);
        offsetMax = new Vector2(-margin.right, -margin.top);
        return this;
    }

    /// <summary>Pins a fixed-size element to a point of the parent, its pivot on that point, moved by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle the anchors give inside a parent rectangle.</summary>
    public UiRect Resolve(UiRect parent)
    {
        Vector2 a0 = parent.PointAt(anchorMin);
        Vector2 a1 = parent.PointAt(anchorMax);
        Vector2 size = Vector2.Max(Vector2.Zero, a1 - a0 + sizeDelta);
        Vector2 pivotAt = a0 + (a1 - a0) * pivot + anchoredPosition;
        Vector2 min = pivotAt - size * pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The last laid-out rectangle in screen pixels from the top left (its bounds, for a world-space canvas).</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (Canvas == null) return default;
            Span<Vector2> p = stackalloc Vector2[4];
            CornersOnScreen(p);
            Vector2 min = Vector2.Min(Vector2.Min(p[0], p[1]), Vector2.Min(p[2], p[3]));
            Vector2 max = Vector2.Max(Vector2.Max(p[0], p[1]), Vector2.Max(p[2], p[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The four corners into an array of four, lower left first and then clockwise. On a screen
    /// canvas they are screen pixels measured from the bottom edge (z = 0); on a world-space
    /// canvas, world positions. (An array, not a span: public methods of components are message
    /// handlers, and a span cannot be a message argument.)
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        UiRect r = CanvasRect;
        ReadOnlySpan<Vector2> c = [r.Min, new(r.X, r.YMax), r.Max, new(r.XMax, r.Y)];
        for (int i = 0; i < 4; i++)
        {
            if (Canvas == null) corners[i] = new Vector3(c[i], 0);
            else if (Canvas.renderMode == CanvasRenderMode.WorldSpace) corners[i] = Canvas.CanvasToWorld(c[i]);
            else corners[i] = new Vector3(c[i] * Canvas.ScaleFactor, 0);
        }
    }

    private void CornersOnScreen(Span<Vector2> into)
    {
        UiRect r = CanvasRect;
        ReadOnlySpan<Vector2> c = [r.Min, new(r.X, r.YMax), r.Max, new(r.XMax, r.Y)];
        for (int i = 0; i < 4; i++) into[i] = Canvas!.CanvasToScreen(c[i]);
    }

    /// <summary>
    /// Where a screen pixel (from the top left) falls in this element's frame, the frame of
    /// <see cref="Rect"/>; false when it cannot be known (no layout yet, or a world canvas seen edge on).
    /// </summary>
    public bool ScreenToLocal(Vector2 pixel, out Vector2 local)
    {
        local = default;
        if (Canvas == null || !Canvas.ScreenToCanvas(pixel, out Vector2 c)) return false;
        local = Map.Unapply(c);
        return true;
    }

    /// <summary>The point as a fraction of this element's rectangle (0, 0 lower left), clamped to 0..1 when asked.</summary>
    public bool ScreenToFraction(Vector2 pixel, out Vector2 fraction, bool clamp = true)
    {
        fraction = default;
        if (!ScreenToLocal(pixel, out Vector2 local)) return false;
        UiRect r = Rect;
        fraction = new Vector2(r.Width > 0 ? (local.X - r.X) / r.Width : 0, r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        if (clamp) fraction = Vector2.Clamp(fraction, Vector2.Zero, Vector2.One);
        return true;
    }
}
