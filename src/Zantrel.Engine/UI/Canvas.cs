using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, filling the screen.</summary>
    ScreenOverlay,

    /// <summary>A flat panel in the scene, placed by the object's transform and seen through the interface camera.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>Scale by the screen's shorter side against the reference's shorter side: the same layout in landscape and portrait.</summary>
    ShorterSide,

    /// <summary>Blend (in log space) between matching the reference width (0) and height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>One interface unit is one pixel times the screen's density.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree. A screen canvas is laid out at the screen's size divided by its
/// scale factor, so a screen made for the reference resolution keeps its proportions from 800x600
/// to 3840x2160 and is painted at full pixel resolution. A world-space canvas is its own
/// rectangle's size in units, placed in the world by the transform (a local scale of 0.01 makes
/// 100 units one metre). Canvases draw in order of <see cref="sortingOrder"/>, world-space ones
/// beneath screen ones; inside a canvas, later siblings draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Drawn over the screen, or standing in the scene as a flat panel.</summary>
    public CanvasRenderMode renderMode;
    /// <summary>How interface units are scaled to the screen.</summary>
    public CanvasScaleMode scaleMode;
    /// <summary>The screen size, in interface units, that the layout was made for; the scale mode fits it to the real one.</summary>
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float match = 0.5f;

    /// <summary>Multiplies whatever the scale mode gives.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvases draw in this order, lowest first, so a higher one lies over the others.</summary>
    public int sortingOrder;

    private Matrix4x4 surfaceToScreen = Matrix4x4.Identity;
    private Matrix4x4 screenToSurface = Matrix4x4.Identity;

    /// <summary>Screen pixels per interface unit in the last layout (1 on a world-space canvas).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle in its units.</summary>
    public UiRect Root { get; private set; }

    /// <summary>False while a world-space canvas is behind the camera or no camera was given.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>For a world-space canvas: surface units (top left, y down) to screen pixels, row vectors (x, y, 1).</summary>
    public Matrix4x4 SurfaceToScreen => surfaceToScreen;

    /// <summary>The same mapping for the second eye of a stereo pair; null when there is none or the canvas is behind it.</summary>
    public Matrix4x4? SecondEyeToScreen { get; private set; }

    public RectTransform RectTransform => GetOrAdd<RectTransform>();

    internal int Order { get; set; }

    protected override void Awake() => GetOrAdd<RectTransform>();

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable() => Runtime.Ui.Unregister(this);

    /// <summary>Screen pixels per unit for a screen of this size and density.</summary>
    public float ScaleFor(Vector2 screen, float density)
    {
        float s = scaleMode switch
        {
            CanvasScaleMode.ShorterSide => MathF.Min(screen.X, screen.Y) / MathF.Max(1f, MathF.Min(referenceResolution.X, referenceResolution.Y)),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Exp(float.Lerp(
                MathF.Log(screen.X / MathF.Max(1f, referenceResolution.X)),
                MathF.Log(screen.Y / MathF.Max(1f, referenceResolution.Y)), Math.Clamp(match, 0f, 1f))),
            _ => density,
        };
        return MathF.Max(0.01f, s * scaleFactor);
    }

    /// <summary>Settles scale, root rectangle and the world mapping for this frame.</summary>
    internal void Prepare(Vector2 screen, float density, Matrix4x4? viewProjection, Matrix4x4? secondEye = null)
    {
        SecondEyeToScreen = null;
        if (renderMode == CanvasRenderMode.ScreenOverlay)
        {
            ScaleFactor = ScaleFor(screen, density);
            Root = new UiRect(0, 0, screen.X / ScaleFactor, screen.Y / ScaleFactor);
            Visible = true;
            return;
        }
        ScaleFactor = 1f;
        var rt = RectTransform;
        Vector2 size = Vector2.Max(Vector2.Zero, rt.sizeDelta);
        Root = new UiRect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        if (secondEye is { } second && WorldMapping(second, screen) is { } m) SecondEyeToScreen = m;
        Visible = false;
        if (viewProjection is { } vp && WorldMapping(vp, screen) is { } main && Matrix4x4.Invert(main, out screenToSurface))
        {
            surfaceToScreen = main;
            Visible = true;
        }
    }

    /// <summary>Surface units to screen pixels through a view-projection; null when part of the canvas lies behind the eye.</summary>
    private Matrix4x4? WorldMapping(Matrix4x4 vp, Vector2 screen)
    {
        Vector3 origin = CanvasToWorld(new Vector2(Root.X, Root.YMax));
        Vector3 across = Transform.TransformVector(Vector3.UnitX);
        Vector3 down = Transform.TransformVector(-Vector3.UnitY);
        Vector4 cu = Vector4.Transform(new Vector4(across, 0), vp);
        Vector4 cv = Vector4.Transform(new Vector4(down, 0), vp);
        Vector4 c0 = Vector4.Transform(new Vector4(origin, 1), vp);
        // Every corner must lie in front of the eye, or the projective map folds over.
        for (int i = 0; i < 4; i++)
        {
            float u = (i & 1) * Root.Width, v = (i >> 1) * Root.Height;
            if (c0.W + u * cu.W + v * cv.W <= 1e-4f) return null;
        }
        float hw = screen.X * 0.5f, hh = screen.Y * 0.5f;
        return new Matrix4x4(
            cu.X * hw + cu.W * hw, -cu.Y * hh + cu.W * hh, cu.W, 0,
            cv.X * hw + cv.W * hw, -cv.Y * hh + cv.W * hh, cv.W, 0,
            c0.X * hw + c0.W * hw, -c0.Y * hh + c0.W * hh, c0.W, 0,
            0, 0, 0, 1);
    }

    /// <summary>A point of the canvas (units, y up) in the world; meaningful for world-space canvases.</summary>
    public Vector3 CanvasToWorld(Vector2 c) => Transform.TransformPoint(new Vector3(c.X, c.Y, 0));

    /// <summary>
    /// Where a ray in the world meets a world-space canvas that shows, from either side, within
    /// <paramref name="maxDistance"/>: the point in canvas units and how far along the ray; false
    /// when it misses the canvas's rectangle.
    /// </summary>
    public bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out Vector2 c, out float distance)
    {
        c = default;
        distance = 0f;
        if (renderMode != CanvasRenderMode.WorldSpace || !IsActiveAndEnabled) return false;
        Vector3 normal = Transform.Forward;
        float across = Vector3.Dot(direction, normal);
        if (MathF.Abs(across) < 1e-6f) return false;
        distance = Vector3.Dot(Transform.Position - origin, normal) / across;
        if (distance < 0f || distance > maxDistance) return false;
        Vector3 local = Transform.InverseTransformPoint(origin + direction * distance);
        c = new Vector2(local.X, local.Y);
        return Root.Contains(c);
    }

    /// <summary>Canvas units (y up) to the draw list's surface (scaled, from the top left).</summary>
    public Vector2 CanvasToSurface(Vector2 c) => new((c.X - Root.X) * ScaleFactor, (Root.YMax - c.Y) * ScaleFactor);

    /// <summary>Canvas units to screen pixels from the top left.</summary>
    public Vector2 CanvasToScreen(Vector2 c)
    {
        Vector2 s = CanvasToSurface(c);
        if (renderMode == CanvasRenderMode.ScreenOverlay) return s;
        Vector3 h = Vector3.Transform(new Vector3(s, 1), surfaceToScreen);
        return MathF.Abs(h.Z) < 1e-9f ? new Vector2(float.NaN) : new Vector2(h.X, h.Y) / h.Z;
    }

    /// <summary>Screen pixels from the top left to canvas units; false when the point cannot land on the canvas.</summary>
    public bool ScreenToCanvas(Vector2 pixel, out Vector2 c)
    {
        Vector2 s = pixel;
        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            c = default;
            if (!Visible) return false;
            Vector3 h = Vector3.Transform(new Vector3(pixel, 1), screenToSurface);
            if (h.Z <= 1e-9f) return false;
            s = new Vector2(h.X, h.Y) / h.Z;
        }
        c = new Vector2(s.X / ScaleFactor + Root.X, Root.YMax - s.Y / ScaleFactor);
        return true;
    }
}
