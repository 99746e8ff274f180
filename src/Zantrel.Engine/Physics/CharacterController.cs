using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by forces: it slides along what it
/// meets, climbs steps up to <see cref="stepOffset"/>, stands on slopes up to
/// <see cref="slopeLimit"/> degrees and slides off steeper ones. Bodies meet it as a moving static
/// shape. The capsule keeps <see cref="skinWidth"/> away from surfaces, because a sweep that starts
/// in contact has no direction to report.
/// <para>
/// When the capsule runs into a collider it did not touch in the move before, the character's
/// object and the collider's both hear "OnControllerColliderHit": a step into water, a bump into a
/// wall. A capsule standing or sliding against the same thing is told once.
/// </para>
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    [Kept] private float radiusValue = 0.5f;

    /// <summary>The capsule's radius, scene units.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }
    [Kept] private float heightValue = 2f;

    /// <summary>Full height, both caps included.</summary>
    public float height
    {
        get => heightValue;
        set => Set(ref heightValue, value);
    }
    /// <summary>The highest step it climbs while walking, scene units.</summary>
    public float stepOffset = 0.3f;
    /// <summary>The steepest slope it stands on, degrees; it slides off steeper ones.</summary>
    public float slopeLimit = 45f;
    /// <summary>How far the capsule keeps off surfaces, scene units.</summary>
    public float skinWidth = 0.01f;
    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance = 0.001f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Scene units per second of the last move.</summary>
    public Vector3 velocity { get; private set; }

    // What the capsule touched in the last move and in this one, and the touches this move began.
    private List<Collider> touched = [], touching = [];
    private readonly List<ControllerColliderHit> begun = [];

    internal override Vector3 OwnSize => new(2f * radius, MathF.Max(height, 2f * radius), 2f * radius);

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), radius, height);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        Decompose(Matrix4x4.CreateTranslation(center) * toFrame, out var s, out var q, out var t);
        translation = Units.ToWorld(t);
        rotation = Units.Rotation(q);
        float r = MathF.Max(radius * MathF.Max(s.X, s.Z), MinimumSize);
        return new CapsuleShape(r * Units.Scale, MathF.Max(height * s.Y - 2f * r, 0f) * Units.Scale);
    }

    /// <summary>Moves by <paramref name="motion"/> (scene units), as far as the world allows.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!motion.IsFinite())
        {
            Runtime.Physics.Refuse(this, "move");
            return CollisionFlags.None;
        }
        var physics = Runtime.Physics;
        physics.SyncForQuery();
        Vector3 start = Transform.Position;
        // The capsule's middle as drawn and collided: the centre goes with the object's scale and turn.
        Vector3 middle = Transform.TransformVector(center);
        Vector3 pos = start + middle;
        var flags = CollisionFlags.None;
        if (motion.Length() >= minMoveDistance)
        {
            Vector3 horizontal = motion.WithY(0f);
            float climb = horizontal.LengthSquared() > 0f && isGrounded ? stepOffset : 0f;
            pos = Slide(pos, Vector3.UnitY * climb, ref flags, vertical: true);
            pos = Slide(pos, horizontal, ref flags, vertical: false);
            float down = climb + MathF.Max(-motion.Y, 0f);
            float up = MathF.Max(motion.Y, 0f);
            if (up > 0f) pos = Slide(pos, Vector3.UnitY * up, ref flags, vertical: true);
            pos = Slide(pos, -Vector3.UnitY * down, ref flags, vertical: true);
        }
        else if (isGrounded)
        {
            // Standing still: a short probe keeps the ground under a resting character.
            Slide(pos, -Vector3.UnitY * (skinWidth * 2f), ref flags, vertical: true, probeOnly: true);
        }
        Transform.Position = pos - middle;
        float dt = Runtime.Clock.Delta;
        velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        TellTouches();
        return flags;
    }

    private void Touch(in RaycastHit hit, Vector3 direction)
    {
        if (touching.Contains(hit.collider)) return;
        touching.Add(hit.collider);
        if (!touched.Contains(hit.collider)) begun.Add(new ControllerColliderHit(this, hit.collider, hit.point, hit.normal, direction));
    }

    private void TellTouches()
    {
        (touched, touching) = (touching, touched);
        touching.Clear();
        if (begun.Count == 0) return;
        foreach (var hit in begun)
        {
            Object.Send(EngineMessages.OnControllerColliderHit, hit);
            if (hit.collider.Alive && hit.collider.Object != Object) hit.collider.Object.Send(EngineMessages.OnControllerColliderHit, hit);
        }
        begun.Clear();
    }

    private Vector3 Slide(Vector3 pos, Vector3 delta, ref CollisionFlags flags, bool vertical, bool probeOnly = false)
    {
        var physics = Runtime.Physics;
        Vector3 scale = Transform.LossyScale;
        float r = MathF.Max(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), MinimumSize);
        float half = MathF.Max(height * MathF.Abs(scale.Y) * 0.5f - r, 0f);
        float cosSlope = MathF.Cos(slopeLimit * Scalar.Deg2Rad);
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = delta.Length();
            if (length < 1e-6f) break;
            Vector3 dir = delta / length;
            if (!physics.CapsuleCast(r, half, Quaternion.Identity, pos, dir, length + skinWidth, skinWidth * 2f, Blocks, out var hit))
            {
                if (!probeOnly) pos += delta;
                break;
            }
            Touch(hit, dir);
            Vector3 n = hit.normal;
            // Coming down on an edge (a step's lip) touches the lower cap from the side: that is
            // ground to stand on, not a slope to slide off.
            bool onEdge = vertical && dir.Y < 0f && n.Y > 0f && hit.point.Y <= pos.Y + dir.Y * hit.distance - half;
            if (onEdge) n = Vector3.UnitY;
            if (n.Y >= cosSlope) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (probeOnly) break;
            float travel = MathF.Max(hit.distance - skinWidth, 0f);
            pos += dir * travel;
            Vector3 rest = delta - dir * travel;
            rest = Vector3.ProjectOnPlane(rest, n);
            // A steep face turns a sideways move aside; it never lifts the character up it.
            if (!vertical && n.Y < cosSlope) rest = rest.WithY(MathF.Min(rest.Y, 0f));
            // Standing on a walkable slope, a downward move stops instead of sliding down it.
            if (vertical && n.Y >= cosSlope) break;
            delta = rest;
        }
        return pos;
    }

    private bool Blocks(Collider other)
    {
        if (other == this) return false;
        var physics = Runtime.Physics;
        return physics.LayersCollide(Object.Layer, other.Object.Layer) && !physics.PairIgnored(this, other);
    }
}
