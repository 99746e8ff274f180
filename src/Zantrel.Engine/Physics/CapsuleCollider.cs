/*
 * Turns a radius, a full height and an axis choice into a solver capsule. OwnSize gives the
 * unscaled extents, while BuildShape bakes in the scale and returns the pose separately. Both
 * treat a height below the diameter as a sphere, and any direction other than 0 or 2 as y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>A capsule along one of the object's axes; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Kept] private float radiusValue = 0.5f;

    /// <summary>The capsule's radius, scene units.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }
    [Kept] private float heightValue = 2f;

    /// <summary>Full length, both caps included, scene units.</summary>
    public float height
    {
        get => heightValue;
        set => Set(ref heightValue, value);
    }
    [Kept] private int directionValue = 1;

    /// <summary>0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => directionValue;
        set => Set(ref directionValue, value);
    }

    internal override Vector3 OwnSize
    {
        get
        {
            // Radius 0.5 with height 0.4 gives 1 on each axis, since the length cannot be less
            // than the diameter.
            float across = 2f * MathF.Abs(radius), along = MathF.Max(MathF.Abs(height), across);
            return direction switch
            {
                0 => new(along, across, across),
                2 => new(across, across, along),
                _ => new(across, along, across),
            };
        }
    }

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), radius, height, direction);

    private protected override bool SizeIsFinite() => float.IsFinite(radius) && float.IsFinite(height);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        // The solver's capsule runs along y: turn that onto the chosen axis first.
        Quaternion turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The turn comes first, so s is measured in the capsule's own frame: s.Y scales its length
        // and s.X and s.Z its radius, whichever axis was chosen.
        Decompose(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(center) * toFrame, out var s, out var q, out var t);
        translation = Units.ToWorld(t);
        rotation = Units.Rotation(q);
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, s.Z), MinimumSize);
        // The solver takes the length between the cap centres: height 2 and radius 0.5 at scale 1
        // leave 1. The clamp keeps it from going negative.
        float length = MathF.Max(MathF.Abs(height) * s.Y - 2f * r, 0f);
        return new CapsuleShape(r * Units.Scale, length * Units.Scale);
    }
}
