using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// Falling, balance and pulling: noticing there is nothing under the feet, making the ragdoll
/// harder to knock over for a moment (the balance boost), the ragdoll's balance messages, and the
/// player's pulls on the limbs and a pressure sensor's push turned into footwork.
/// </summary>
public sealed partial class MannequinMan
{
    /// <summary>The ragdoll of this body; its first behaviour is its balance.</summary>
    [State] public Ragdoll? puppet;

    /// <summary>Game seconds at which the running balance boost started.</summary>
    [State] public float balanceBoostTime;

    /// <summary>Seconds the running boost lasts; infinite when none runs.</summary>
    [State] public float balanceBoostDuration = float.PositiveInfinity;

    /// <summary>Game seconds at which the feet were last found on the ground.</summary>
    [State] public float fallingTime;

    /// <summary>The body's own fall, metres per second; zero on the ground.</summary>
    [State] public Vector3 fallVelocity;

    /// <summary>The limb parts the player is dragging, each once.</summary>
    public readonly List<Disassemble> pulledLimbs = [];

    /// <summary>The push a pressure sensor reports, world space; zero when none.</summary>
    [State] public Vector3 pressureDir;

    private RagdollBalance? Balance => puppet?.Behaviour as RagdollBalance;

    private static readonly string[] FallBones = ["Foot.L", "Foot.R", "UpperLeg.L", "UpperLeg.R"];

    // ---- The ragdoll ----------------------------------------------------------------------------

    /// <summary>The first active ragdoll under the parent (or under this object when it has none).</summary>
    partial void FindRagdoll() => puppet = (Transform.Parent?.Object ?? Object).GetInChildren<Ragdoll>();

    partial void RebuildRagdoll() => puppet?.Rebuild();

    partial void UnpinRagdoll() => Balance?.SetState(BalanceState.Unpinned);

    // ---- Falling --------------------------------------------------------------------------------

    partial void FallCheck(ref bool fell) => fell = DoFallDetect();

    /// <summary>True while nothing is under either foot or thigh; on uneven ground the body sinks to the lowest.</summary>
    internal bool DoFallDetect()
    {
        var rays = rcs4!;
        var hits = rcHits!;
        for (int i = 0; i < 4; i++)
        {
            var bone = FallBone(i);
            rays[i] = bone == null ? default : new RaycastCommand(bone.Position, -Vector3.UnitY, s * 0.5f, allLayerMask, includeTriggers: false);
        }
        Physics.RaycastBatch(rays, hits);

        float now = Time.Now, dt = Time.Delta;
        Vector3 position = Transform.Position;
        bool any = false;
        float low = position.Y;
        for (int i = 0; i < 4; i++)
        {
            if (!hits[i].Hit) continue;
            any = true;
            low = MathF.Min(low, hits[i].point.Y);
        }
        if (!any)
        {
            animator!.SetBool("IsFalling", true);
            animator.SetFloat("FallingTime", now - fallingTime);
            Drop(dt);
            return true;
        }
        if (low < position.Y)
        {
            Drop(dt);
            // Sinking ends on the ground sunk to: past it the feet are under the surface, no ray
            // finds anything, and the body would fall out of the world.
            if (Transform.Position.Y < low)
            {
                Transform.Position = Transform.Position.WithY(low);
                fallVelocity = Vector3.Zero;
                ai?.SetPose(Transform.Position, Transform.Rotation);
            }
        }
        else
        {
            fallingTime = now;
            fallVelocity = Vector3.Zero;
        }
        animator!.SetBool("IsFalling", false);
        return false;
    }

    private Transform? FallBone(int i) => i switch
    {
        0 => ik?.leftFoot.Bone,
        1 => ik?.rightFoot.Bone,
        _ => null,
    } ?? animator?.Bone(FallBones[i]);

    /// <summary>The body falls under gravity for one frame, and the agent is told where it got to.</summary>
    private void Drop(float dt)
    {
        fallVelocity += Physics.Gravity * dt;
        Transform.Position += fallVelocity * dt;
        ai?.SetPose(Transform.Position, Transform.Rotation);
    }

    // ---- Balance boost ---------------------------------------------------------------------------

    partial void StartBalanceBoost(float seconds) => DoBalanceBoost(seconds);

    partial void BalanceBoostFalloff() => DoBalanceBoostFalloff();

    /// <summary>
    /// Makes the ragdoll twice as hard to knock over for <paramref name="duration"/> seconds. A boost
    /// started while one runs only carries the end on, so the distance is doubled once and halved once.
    /// </summary>
    internal void DoBalanceBoost(float duration)
    {
        float now = Time.Now;
        if (float.IsFinite(balanceBoostDuration))
        {
            float end = MathF.Max(balanceBoostTime + balanceBoostDuration, now + duration);
            balanceBoostTime = now;
            balanceBoostDuration = end - now;
            return;
        }
        if (Balance is { } balance) balance.knockOutDistance *= 2f;
        balanceBoostTime = now;
        balanceBoostDuration = duration;
    }

    internal void DoBalanceBoostFalloff()
    {
        if (!(Time.Now - balanceBoostTime > balanceBoostDuration)) return;
        if (Balance is { } balance) balance.knockOutDistance *= 0.5f;
        balanceBoostDuration = float.PositiveInfinity;
    }

    // ---- Balance messages ------------------------------------------------------------------------

    /// <summary>The ragdoll has been knocked over.</summary>
    public void OnLostBalance()
    {
        Runtime.Log.Info("lost balance");
        if (stateStack.Count == 0) return;
        if (State == MannequinState.Fighting)
        {
            animator?.SetFloat("X", 0f);
            animator?.SetFloat("Z", 0f);
            fightingApproachRange = 0f;
        }
        else if (State == MannequinState.Climbing)
        {
            SwitchState(MannequinState.Stopped);
            LetGoOfClimb();
        }
        animator?.SetBool("GetUpFighting", HasState(MannequinState.Fighting));
        PushState(MannequinState.LostBalance);
    }

    /// <summary>The ragdoll stands again.</summary>
    public void OnRegainBalance()
    {
        Runtime.Log.Info("regain balance");
        if (stateStack.Count == 0) return;
        PopState(MannequinState.LostBalance);
        if (stateStack.Count == 0) SwitchState(MannequinState.Stopped);
        if (State == MannequinState.Fighting) animator?.SetBool("IsFighting", true);
        else if (State == MannequinState.Climbing)
        {
            SwitchState(MannequinState.Stopped);
            LetGoOfClimb();
        }
        animator?.SetBool("GetUpFighting", false);
    }

    /// <summary>From the get-up clip: a fighter is back in the fight as soon as it starts to turn up.</summary>
    public void OnGetUpStartTurn()
    {
        if (HasState(MannequinState.Fighting)) OnRegainBalance();
    }

    partial void LostBalanceFrame()
    {
        DoFallDetect();
        if (!enemy.IsAlive()) return;
        Vector3 towards = Transform.InverseTransformDirection(Flat(enemy!.Transform.Position - Transform.Position)).Normalized();
        animator?.SetFloat("EnemyDirection", towards.Z);
    }

    // ---- Pulling and pressure --------------------------------------------------------------------

    /// <summary>A limb of this mannequin has started to be dragged.</summary>
    public void OnPullingStart()
    {
        if (!Enabled || stateStack.Count == 0 || State is MannequinState.LostBalance or MannequinState.Climbing) return;
        foreach (var part in LimbParts())
            if (part.IsDragging() && !pulledLimbs.Contains(part)) pulledLimbs.Add(part);
        if (State != MannequinState.Fighting) PushState(MannequinState.Pulling);
    }

    /// <summary>A limb has been let go.</summary>
    public void OnPullingStop()
    {
        if (!Enabled || stateStack.Count == 0) return;
        foreach (var part in LimbParts())
            if (!part.IsDragging()) pulledLimbs.Remove(part);
        pulledLimbs.RemoveAll(p => !p.Alive);
        if (pulledLimbs.Count == 0) EndPull();
    }

    /// <summary>A pressure sensor pushes the body along <paramref name="dir"/>.</summary>
    public void OnPressureStart(Vector3 dir)
    {
        if (!Enabled || stateStack.Count == 0 || State is MannequinState.LostBalance or MannequinState.Climbing) return;
        pressureDir = dir;
        if (State != MannequinState.Fighting) PushState(MannequinState.Pulling);
    }

    /// <summary>
    /// The push has ended. It is cleared even while the mannequin is down, so a figure that gets up
    /// is not left leaning into a push that is no longer there.
    /// </summary>
    public void OnPressureStop()
    {
        if (!Enabled || stateStack.Count == 0 || State == MannequinState.Climbing) return;
        pressureDir = Vector3.Zero;
        if (pulledLimbs.Count == 0) EndPull();
    }

    private void EndPull()
    {
        animator?.SetBool("Pull", false);
        animator?.SetFloat("X", 0f);
        animator?.SetFloat("Z", 0f);
        DoStopWalkingFeet();
        PopState(MannequinState.Pulling);
        if (stateStack.Count == 0) SwitchState(MannequinState.Stopped);
    }

    /// <summary>The parts of the ragdoll's hierarchy: the limbs the player can take hold of.</summary>
    private Disassemble[] LimbParts() => puppet is { Alive: true } p ? p.Object.GetAllInChildren<Disassemble>() : [];

    /// <summary>Where the dragged limbs are being pulled to, and how hard, averaged over them.</summary>
    internal bool DoPulling(out Vector3 pullingPos, out Vector3 pullingDir)
    {
        pullingPos = pullingDir = Vector3.Zero;
        int n = 0;
        foreach (var part in pulledLimbs)
        {
            if (!part.Alive || !part.IsDragging()) continue;
            pullingPos += part.GetSpringPosPositionWorld();
            pullingDir += part.GetSpringPosOffsetWorld();
            n++;
        }
        if (n > 0)
        {
            pullingPos /= n;
            pullingDir /= n;
        }
        return true;
    }

    /// <summary>The footwork that answers a pull and a push, in the mannequin's own space; also sets how far it crouches.</summary>
    internal bool DoPressure(Vector3 pullingPos, Vector3 pullingDir, out Vector3 targetVec)
    {
        float c = Vector3.Dot(pullingDir + pressureDir, -Vector3.UnitY);
        animator?.SetFloat("CrouchFactor", Math.Clamp(c * c, 0f, 1f));
        float down = Vector3.Dot(pressureDir, -Vector3.UnitY);
        float k = Math.Clamp(down * down, 0f, 1f);
        // In the figure's own units: a figure twice the size takes the same pull as half the step.
        targetVec = pullingPos == Vector3.Zero ? Vector3.Zero : Transform.InverseTransformVector(Flat(pullingPos - Transform.Position) / 0.25f);
        if (!pressureDir.Near(Vector3.Zero))
            targetVec += Transform.InverseTransformVector(Flat(pressureDir)) / (k == 1f ? 0.00999999f : 1f - k);
        return true;
    }

    partial void PullingFrame()
    {
        if (DoFallDetect()) return;
        if (pulledLimbs.Count == 0 && pressureDir.Near(Vector3.Zero)) return;
        DoPulling(out var pullingPos, out var pullingDir);
        DoPressure(pullingPos, pullingDir, out var t);
        animator!.SetBool("Pull", true);
        if (lr != null) lr.positions = [pullingPos, pullingPos + pullingDir + pressureDir];
        animator.SetFloat("X", Math.Clamp(Scalar.Sign(t.X) * t.X * t.X, -1f, 1f));
        animator.SetFloat("Z", Math.Clamp(Scalar.Sign(t.Z) * t.Z * t.Z, -1f, 1f));
    }
}
