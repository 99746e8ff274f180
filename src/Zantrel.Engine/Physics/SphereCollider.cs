/*
 * Builds the solver's sphere by splitting the collider's transform into scale, turn and position;
 * the same radius feeds the reported size, the shape key and the finiteness check.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>A sphere; under an uneven scale it takes the largest axis, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    [Kept] private float radiusValue = 0.5f;

    /// <summary>The sphere's radius, scene units.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    internal override Vector3 OwnSize => new(2f * MathF.Abs(radius));

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), radius);

    private protected override bool SizeIsFinite() => float.IsFinite(radius);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        // The centre shift comes first in the product, so toFrame scales and turns it too.
        Decompose(Matrix4x4.CreateTranslation(center) * toFrame, out var s, out var q, out var t);
        translation = Units.ToWorld(t);
        rotation = Units.Rotation(q);
        // A radius of 0.5 under scale (1, 3, 2) gives 1.5; MinimumSize, applied before the
        // conversion to solver units, is the floor when the radius is zero.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumSize);
        return new SphereShape(r * Units.Scale);
    }
}
