using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>Where a figure stands with its balance.</summary>
public enum BalanceState
{
    /// <summary>On its feet: pinned to the animation.</summary>
    Balanced,
    /// <summary>Knocked over: the pins let go and the muscles weaken until it lies still.</summary>
    Unpinned,
    /// <summary>Getting up: the animation plays a get-up and the pins come back.</summary>
    GettingUp,
}

/// <summary>
/// Keeps a ragdoll on its feet until it is knocked too far, then lets it fall and, once it lies
/// still, gets it up again. A knock is too far when the hips, spine or head is more than
/// <see cref="knockOutDistance"/> (scene units at scale 1) from where its animated bone is; limbs
/// that lag a quick step or punch do not count.
/// Falling and standing again are told to the animated figure's root object by the messages
/// <see cref="lostBalanceMessage"/> and <see cref="regainBalanceMessage"/>; the get-up itself is the
/// animator's, started by the trigger <see cref="getUpProneTrigger"/> or <see cref="getUpSupineTrigger"/>.
/// </summary>
public sealed class RagdollBalance : RagdollBehaviour
{
    public float knockOutDistance = 0.1f;
    /// <summary>What the muscles keep while the figure falls, 0 to 1: enough to fall like a body, not a rope.</summary>
    public float unpinnedMuscleWeight = 0.35f;
    public bool canGetUp = true;
    /// <summary>Seconds down before getting up, at the least.</summary>
    public float getUpDelay = 1.5f;
    /// <summary>Scene units per second at scale 1 below which the hips count as lying still.</summary>
    public float stillSpeed = 0.25f;
    /// <summary>Seconds the pins take to come back while the figure gets up.</summary>
    public float getUpTime = 2f;
    public string lostBalanceMessage = "OnLostBalance";
    public string regainBalanceMessage = "OnRegainBalance";
    public string getUpProneTrigger = "GetUpProne";
    public string getUpSupineTrigger = "GetUpSupine";

    [State] public BalanceState state;

    private float stateTime, stillTime, pinScale = 1f, muscleScale = 1f;

    public override float PinScale => pinScale;

    public override float MuscleScale => muscleScale;

    /// <summary>
    /// Puts the figure in <paramref name="next"/> at once. Unpinning it is losing balance, with its
    /// message; getting up or standing from here is regaining it.
    /// </summary>
    public void SetState(BalanceState next)
    {
        var ragdoll = Get<Ragdoll>();
        switch (next)
        {
            case BalanceState.Unpinned: LoseBalance(ragdoll); break;
            case BalanceState.GettingUp: if (ragdoll != null) GetUp(ragdoll); break;
            default:
                bool was = state != BalanceState.Balanced;
                Enter(BalanceState.Balanced);
                if (was) Tell(ragdoll, regainBalanceMessage);
                break;
        }
    }

    protected internal override void Step(Ragdoll ragdoll, float dt)
    {
        stateTime += dt;
        switch (state)
        {
            case BalanceState.Balanced:
                pinScale = muscleScale = 1f;
                if (ragdoll.IsAlive && ragdoll.pinWeight > 0f && KnockedFurthest(ragdoll) > knockOutDistance * Scale(ragdoll))
                    LoseBalance(ragdoll);
                break;
            case BalanceState.Unpinned:
                pinScale = 0f;
                muscleScale = unpinnedMuscleWeight;
                stillTime = ragdoll.Root is { } root && root.Body.Velocity.Length() < stillSpeed * Scale(ragdoll) ? stillTime + dt : 0f;
                if (canGetUp && ragdoll.IsAlive && stateTime >= getUpDelay && stillTime >= 0.3f) GetUp(ragdoll);
                break;
            case BalanceState.GettingUp:
                float k = getUpTime > 1e-3f ? Math.Clamp(stateTime / getUpTime, 0f, 1f) : 1f;
                pinScale = k * k;
                muscleScale = unpinnedMuscleWeight + (1f - unpinnedMuscleWeight) * k;
                // Standing again once the body has caught up with the animation (or when it never quite will).
                bool caughtUp = KnockedFurthest(ragdoll) < 0.5f * knockOutDistance * Scale(ragdoll);
                if (k >= 1f && (caughtUp || stateTime > 3f * getUpTime + 1f))
                {
                    Enter(BalanceState.Balanced);
                    Tell(ragdoll, regainBalanceMessage);
                }
                break;
        }
    }

    protected internal override void OnKilled(Ragdoll ragdoll)
    {
        if (state != BalanceState.Unpinned) Enter(BalanceState.Unpinned);
        pinScale = 0f;
    }

    /// <summary>The furthest the hips, spine or head is from its animated place, scene units.</summary>
    public static float KnockedFurthest(Ragdoll ragdoll)
    {
        float furthest = 0f;
        foreach (var m in ragdoll.Muscles)
        {
            if (m.Group is not (RagdollGroup.Hips or RagdollGroup.Spine or RagdollGroup.Head)) continue;
            furthest = MathF.Max(furthest, m.PositionOffset);
        }
        return furthest;
    }

    private void LoseBalance(Ragdoll? ragdoll)
    {
        if (state == BalanceState.Unpinned) return;
        Enter(BalanceState.Unpinned);
        pinScale = 0f;
        muscleScale = unpinnedMuscleWeight;
        Tell(ragdoll, lostBalanceMessage);
    }

    /// <summary>
    /// Stands the animated figure where the body lies, facing the way it will rise (face down towards
    /// its head, face up towards its feet), and starts the matching get-up.
    /// </summary>
    private void GetUp(Ragdoll ragdoll)
    {
        Enter(BalanceState.GettingUp);
        if (ragdoll.target is not { Object.Alive: true } figure || ragdoll.Root is not { } hips) return;
        Vector3 hipsAt = hips.Body.Position;
        Vector3 towardsHead = ragdoll.Muscle("Head") is { } head ? head.Body.Position - hipsAt : Vector3.UnitZ;
        Vector3 chestForward = Vector3.Transform(Vector3.UnitZ, (ragdoll.Muscle("Chest") ?? hips).Body.Rotation);
        bool prone = chestForward.Y < 0f;
        Vector3 facing = prone ? towardsHead : -towardsHead;
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-8f) facing = Vector3.Transform(Vector3.UnitZ, figure.Rotation) with { Y = 0f };
        float ground = Ground(ragdoll, hipsAt);
        figure.SetPositionAndRotation(new Vector3(hipsAt.X, ground, hipsAt.Z), Quaternion.LookRotation(facing.Normalized()));
        if (figure.Object.Get<Animator>() is { } animator) animator.SetTrigger(prone ? getUpProneTrigger : getUpSupineTrigger);
    }

    /// <summary>The height of what lies under the hips, not counting the figure's own bodies.</summary>
    private static float Ground(Ragdoll ragdoll, Vector3 from)
    {
        int mask = ~(1 << ragdoll.Root!.Body.Object.Layer) & ~(1 << Layers.IgnoreRaycast);
        float s = Scale(ragdoll);
        if (Physics.Physics.Raycast(from + Vector3.UnitY * (0.2f * s), -Vector3.UnitY, out var hit, 3f * s, mask)) return hit.point.Y;
        return from.Y - 0.15f * s;
    }

    private void Enter(BalanceState next)
    {
        state = next;
        stateTime = 0f;
        stillTime = 0f;
    }

    private static void Tell(Ragdoll? ragdoll, string message)
    {
        if (ragdoll?.target is { Object.Alive: true } t && !string.IsNullOrEmpty(message)) t.Object.Send(message);
    }

    private static float Scale(Ragdoll ragdoll) =>
        ragdoll.target is { Object.Alive: true } t ? MathF.Max(MathF.Abs(t.LossyScale.Z), 1e-3f) : 1f;
}
