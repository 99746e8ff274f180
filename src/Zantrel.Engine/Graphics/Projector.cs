using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// Casts its material's pattern as light onto whatever lies in a box below it: straight down its
/// object's -y, over <see cref="size"/> of its local x and z, reaching <see cref="reach"/> units
/// down. The light lands on every surface in the box whatever its shape (a sloping pond bed, the
/// walls of a pool, a crate sunk on the bottom), and the sun's shadow darkens it.
/// </summary>
/// <remarks>
/// The material says what is cast: its grain names the pattern ("caustics"), its emission is the
/// light's colour and strength, and its "_MainTex" tiling is cells per scene unit on each axis.
/// A change of tiling is followed over <see cref="ease"/> seconds, so a pattern whose tiling is
/// flipped between two values swells and shrinks rather than jumping.
/// </remarks>
public sealed class Projector : Component
{
    public const string Pattern = "_MainTex";

    public Material? material;
    /// <summary>Width (local x) and depth (local z) of the lit box, scene units.</summary>
    public Vector2 size = new(4f, 4f);
    /// <summary>How far below the projector the light reaches, scene units; it fades out over the last fifth.</summary>
    public float reach = 4f;
    /// <summary>Seconds over which the cast tiling follows the material's.</summary>
    public float ease = 0.3f;

    private Vector2? shownScale;

    /// <summary>The tiling being cast now: the material's, eased.</summary>
    public Vector2 ShownScale => shownScale ?? material?.GetTextureScale(Pattern) ?? Vector2.One;

    /// <summary>World points to the lit box: x and z in -0.5..0.5 across it, y from 0 at the projector to -1 at its reach.</summary>
    public Matrix4x4 WorldToBox => Matrix4x4.Invert(BoxToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The world's axis-aligned box around the lit box: only what reaches into it can catch the light.</summary>
    public Bounds LitBounds => new Bounds(new Vector3(0f, -0.5f, 0f), new Vector3(0.5f)).Transformed(BoxToWorld);

    private Matrix4x4 BoxToWorld => Matrix4x4.CreateScale(size.X, MathF.Max(reach, 1e-3f), size.Y)
                                    * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);

    protected override void LateUpdate()
    {
        if (material == null) return;
        Vector2 target = material.GetTextureScale(Pattern);
        if (shownScale is not { } shown || ease <= 0f)
        {
            shownScale = target;
            return;
        }
        float k = 1f - MathF.Exp(-Time.Delta / ease);
        shownScale = Vector2.Lerp(shown, target, Scalar.Clamp01(k));
    }
}
