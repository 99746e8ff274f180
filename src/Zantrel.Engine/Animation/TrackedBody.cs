using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Keeps a tracked figure under its head: its root (this object, a sibling of the head in the
/// play space) steps after the head's place on the floor, a little behind the eyes, and turns
/// with the head's bearing, before the limbs' IK reaches for the hands. <see cref="stepWeight"/>
/// is how much the feet step after the head (1 standing; 0 while a walk carries the whole body);
/// a moved or turned parent carries the figure with it as it does the head. A head brought down
/// under <see cref="lieBelow"/> lays the <see cref="figure"/> on its front, its head where the
/// tracked one is and its legs stretched out behind, as a player lies down to look under
/// something; a crouch that deep would fold the knees up in front of the eyes.
/// </summary>
/// <remarks>
/// The root stays where the body stands while the figure lies: what walks with the root (the
/// player's capsule) keeps its place under the eyes instead of being carried back to the feet.
/// </remarks>
public sealed class TrackedBody : Poser
{
    /// <summary>The tracked head, in the same play space as this object.</summary>
    public Transform? head;

    /// <summary>The drawn figure under this root, laid down on its front while the head is low; without one the figure never lies.</summary>
    public Transform? figure;

    /// <summary>How far behind the eyes the figure's middle stands, metres at scale 1.</summary>
    public float behindEyes = 0.15f;

    /// <summary>How quickly the figure catches up with the head, per second.</summary>
    public float followRate = 8f;

    [State] public float stepWeight = 1f;

    /// <summary>Eyes lower than this over the floor of the play space, metres, and the figure lies on its front.</summary>
    public float lieBelow = 0.6f;

    /// <summary>How far the lying figure's root (at its feet) lies behind the eyes, and how high over the floor its front is, metres.</summary>
    public float lyingLength = 2.15f, lyingHeight = 0.12f;

    /// <summary>Whether the figure lies on its front now.</summary>
    public bool IsLying => figure is { Object.Alive: true } && head is { Object.Alive: true } h && h.LocalPosition.Y < lieBelow;

    /// <summary>Before the limbs reach: they reach from where the body now stands.</summary>
    public override int Order => 5;

    /// <summary>Puts the figure straight under the head, as after a teleport.</summary>
    public void Reset()
    {
        if (Goal() is not var (at, turn)) return;
        Transform.SetLocalPositionAndRotation(at, turn);
        if (figure is { Object.Alive: true } f)
        {
            var (lie, laid) = Lie();
            f.SetLocalPositionAndRotation(lie, laid);
        }
    }

    protected internal override void Pose(float dt)
    {
        if (Goal() is not var (at, turn)) return;
        // Walking, the rig carries the body and the feet need not catch up with the head so soon.
        float k = 1f - MathF.Exp(-followRate * MathF.Max(stepWeight, 0.25f) * dt);
        Transform.SetLocalPositionAndRotation(Vector3.Lerp(Transform.LocalPosition, at, k), Quaternion.Slerp(Transform.LocalRotation, turn, k));
        if (figure is { Object.Alive: true } f)
        {
            var (lie, laid) = Lie();
            f.SetLocalPositionAndRotation(Vector3.Lerp(f.LocalPosition, lie, k), Quaternion.Slerp(f.LocalRotation, laid, k));
        }
    }

    /// <summary>Under the head on the floor of the play space, facing its bearing; none without a head.</summary>
    private (Vector3, Quaternion)? Goal()
    {
        if (head is not { Object.Alive: true } h) return null;
        Vector3 forward = h.LocalRotation.Rotate(Vector3.UnitZ) with { Y = 0f };
        forward = forward.LengthSquared() > 1e-8f ? forward.Normalized() : Vector3.UnitZ;
        Vector3 at = h.LocalPosition - forward * behindEyes;
        return (at with { Y = 0f }, Quaternion.LookRotation(forward));
    }

    /// <summary>
    /// The figure's pose on the root: upright on it standing; lying, on its front with its up along
    /// the way the head faces, its feet <see cref="lyingLength"/> behind the eyes.
    /// </summary>
    private (Vector3, Quaternion) Lie() => IsLying
        ? (new Vector3(0f, lyingHeight, behindEyes - lyingLength), Quaternion.Euler(90f, 0f, 0f))
        : (Vector3.Zero, Quaternion.Identity);
}
