/*
 * Turns a box size and centre into a solver box, with the object's scale baked into the shape and
 * its position and rotation handed back separately by BuildShape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

public sealed class BoxCollider : Collider
{
    [Kept] private Vector3 sizeValue = Vector3.One;

    /// <summary>Full size along the object's own axes, in scene units.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set => Set(ref sizeValue, value);
    }

    internal override Vector3 OwnSize => Vector3.Abs(size);

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), size);

    /// <summary>
    /// One NaN or infinite component makes the whole sum non-finite, so a single test covers the
    /// three.
    /// </summary>
    private protected override bool SizeIsFinite() => float.IsFinite(size.X + size.Y + size.Z);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        Decompose(Matrix4x4.CreateTranslation(center) * toFrame, out var s, out var q, out var t);
        translation = Units.ToWorld(t);
        rotation = Units.Rotation(q);
        // A negative side counts by its magnitude, and a zero side becomes MinimumSize.
        Vector3 full = Vector3.Max(Vector3.Abs(size * s), new Vector3(MinimumSize));
        return new BoxShape(Units.ToWorld(full));
    }
}
