using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. Screen points are pixels from the bottom left of the screen the host
/// reports (<see cref="GraphicsSystem.ScreenSize"/>), so rays and projections work headless too.
/// The viewport is (x, y, width, height) in fractions of the screen, from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    /// <summary>Nothing nearer than this is drawn, scene units.</summary>
    public float nearClip = 0.1f;
    /// <summary>Nothing farther than this is drawn, scene units.</summary>
    public float farClip = 250f;
    /// <summary>The part of the screen it draws into, as shares of it: x and y of the lower left corner, then width and height.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>Cameras draw in rising depth order; a later camera draws over an earlier one.</summary>
    public float depth;
    /// <summary>What it starts from: the sky, a plain colour, the image before it with depth cleared (drawn over it), or that image as it stands.</summary>
    public CameraClear clear = CameraClear.Sky;
    /// <summary>Linear colour used by <see cref="CameraClear.SolidColor"/>.</summary>
    public Vector4 backgroundColor = new(0.2f, 0.22f, 0.25f, 1f);
    /// <summary>A mask of layer bits: only objects on these layers are drawn.</summary>
    public int cullingMask = Layers.Everything;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>The effects this camera's image goes through; null uses the quality level's own.</summary>
    public PostProcessProfile? postProcessing;

    private float? aspectOverride;

    /// <summary>Width over height; follows the viewport unless set. <see cref="ResetAspect"/> returns it to automatic.</summary>
    public float Aspect
    {
        get => aspectOverride ?? PixelSize.X / MathF.Max(1f, PixelSize.Y);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The first enabled camera tagged "MainCamera", or the first camera; null when there is none.</summary>
    public static Camera? Main => Runtime.Current.Graphics.MainCamera;

    /// <summary>The size in pixels of what this camera draws into.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (targetTexture != null) return new Vector2(targetTexture.width, targetTexture.height);
            Vector2 screen = Runtime.Graphics.ScreenSize;
            return new Vector2(MathF.Max(1f, rect.Z * screen.X), MathF.Max(1f, rect.W * screen.Y));
        }
    }

    /// <summary>The viewport in pixels from the bottom left: x, y, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            if (targetTexture != null) return new Vector4(0, 0, targetTexture.width, targetTexture.height);
            Vector2 screen = Runtime.Graphics.ScreenSize;
            return new Vector4(rect.X * screen.X, rect.Y * screen.Y, PixelSize.X, PixelSize.Y);
        }
    }

    /// <summary>World to view: the camera's pose without scale. View space looks along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>View to clip space with depth 0 at the near plane and 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Scalar.Deg2Rad, Aspect,
            MathF.Max(1e-4f, nearClip), MathF.Max(nearClip + 1e-3f, farClip));

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Told each drawn frame just before the camera's view is culled and gathered: a listener may
    /// still move the camera or set <see cref="CullingMatrix"/>.
    /// </summary>
    public event Action<Camera>? BeforeCull;

    private Matrix4x4? cullingOverride;

    /// <summary>What the view is culled with: world to clip space, the camera's own view and projection unless set.</summary>
    public Matrix4x4 CullingMatrix
    {
        get => cullingOverride ?? ViewProjection;
        set => cullingOverride = value;
    }

    /// <summary>Culls with the camera's own view and projection again.</summary>
    public void ResetCullingMatrix() => cullingOverride = null;

    internal void RaiseBeforeCull() => BeforeCull?.Invoke(this);

    /// <summary>The ray from the camera through a screen point (pixels, bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ViewportPointToRay(ScreenToViewport(screenPoint));

    /// <summary>The ray through a viewport point (0..1 across the viewport, bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        float tan = MathF.Tan(fieldOfView * Scalar.Deg2Rad * 0.5f);
        Vector2 ndc = viewportPoint * 2f - Vector2.One;
        var local = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        Vector3 dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + dir * nearClip, dir);
    }

    /// <summary>
    /// The screen point of a world position: x and y in pixels from the bottom left, z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Vector4 r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(fieldOfView * Scalar.Deg2Rad * 0.5f);
        float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        var ndc = new Vector2(view.X / (z * tan * Aspect), view.Y / (z * tan));
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at a screen point and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        Vector2 v = ScreenToViewport(new Vector2(screenPoint.X, screenPoint.Y));
        float tan = MathF.Tan(fieldOfView * Scalar.Deg2Rad * 0.5f);
        Vector2 ndc = v * 2f - Vector2.One;
        var local = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    private Vector2 ScreenToViewport(Vector2 p)
    {
        Vector4 r = PixelRect;
        return new Vector2((p.X - r.X) / r.Z, (p.Y - r.Y) / r.W);
    }

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
