using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// Boxing: an enemy within reach stops the walk; the mannequin keeps facing it, steps in and out to a
/// stand-off distance chosen at random, sidesteps, and now and then throws a punch or a kick (a low
/// kick at a head that is low). A pull or a push while fighting steers the feet instead.
/// </summary>
public sealed partial class MannequinMan
{
    /// <summary>Metres, flat: a fight starts inside this and ends outside it.</summary>
    public float fightingInitiateRange = 2f;
    /// <summary>The nearest stand-off distance it keeps from its enemy while fighting, metres; each fight picks one at random up to the farthest.</summary>
    public float fightingApproachMin = 0.7f;
    /// <summary>The farthest stand-off distance, metres.</summary>
    public float fightingApproachMax = 1.5f;
    /// <summary>An attack needs the enemy nearer than this many metres.</summary>
    public float fightingAttackRange = 1.2f;
    /// <summary>The shortest wait between two attacks, seconds; each wait is drawn at random up to the longest.</summary>
    public float attackCooldownMin = 4f;
    /// <summary>The longest wait between two attacks, seconds.</summary>
    public float attackCooldownMax = 10f;

    /// <summary>Seconds of sidestep; the sign is the side.</summary>
    [State] public float fightingSidestepTime;
    [State] public float fightingAttackTime;
    [State] public float fightingAdvanceTime;
    /// <summary>The stand-off distance in metres; 0 until one is chosen.</summary>
    [State] public float fightingApproachRange;

    /// <summary>The animator's triggers for its punches and kicks, one picked at random for each attack.</summary>
    public string[] fightingAttacks = ["IsJab", "IsUpperCut", "IsHook", "IsElbow", "IsKick", "IsRoundhouse"];
    /// <summary>The triggers picked instead when the enemy's head is low.</summary>
    public string[] lowAttacks = ["IsLowKick"];

    /// <summary>Below this height over the feet, metres, an enemy's head is low enough to kick.</summary>
    private const float LowHead = 1f;

    /// <summary>Within about 22.5 degrees of facing the enemy.</summary>
    private const float AttackCosine = 0.9239f;

    partial void FightCheck(ref bool started) => started = DoFightDetect();

    /// <summary>Starts or keeps a fight while the enemy is within reach, and ends one when it is not.</summary>
    internal bool DoFightDetect()
    {
        if (enemy.IsAlive() && Flat(enemy!.Transform.Position - Transform.Position).Length() < s * fightingInitiateRange)
        {
            animator!.SetBool("IsFighting", true);
            SwitchState(MannequinState.Fighting);
            return true;
        }
        animator!.SetBool("IsFighting", false);
        if (stateStack.Count > 0 && State == MannequinState.Fighting) SwitchState(MannequinState.Stopped);
        return false;
    }

    partial void FightingFrame()
    {
        DoFallDetect();
        DoFightDetect();
        if (!enemy.IsAlive()) return;
        DoPulling(out var pullingPos, out var pullingDir);
        DoPressure(pullingPos, pullingDir, out var pushed);

        float dt = Time.Delta;
        var random = Runtime.Random;
        Vector3 e = enemy!.Transform.Position - Transform.Position;
        float headHeight = enemy.Get<Animator>()?.Bone("Head") is { } head ? (head.Position.Y - Transform.Position.Y) / s : 2f;
        Vector3 f = Flat(e);
        float dist = f.Length();
        // In the figure's own units, so a larger figure stands off and steps in proportion.
        Vector3 g = Transform.InverseTransformVector(f);

        Transform.Rotate(new Vector3(0f, 10f * Vector3.SignedAngle(Vector3.UnitZ, g, Vector3.UnitY) * dt, 0f));

        if (pushed.Near(Vector3.Zero))
        {
            if (fightingApproachRange == 0f || fightingSidestepTime > random.Next(2, 6))
            {
                fightingApproachRange = Range(random, fightingApproachMin, fightingApproachMax);
                fightingAdvanceTime = 0f;
            }
            float k = SmoothStep(fightingApproachMin, fightingApproachRange, fightingAdvanceTime * 0.5f);
            g -= g.Normalized() * k;
            animator!.SetFloat("Z", 2f * Math.Clamp(g.Z, -1f, 1f));
            if (fightingSidestepTime == 0f) fightingSidestepTime = Range(random, -0.1f, 0.1f);
            fightingSidestepTime += Scalar.Sign(fightingSidestepTime) * dt;
            if (MathF.Abs(fightingSidestepTime) > random.Next(2, 6)) fightingSidestepTime = 0f;
            animator.SetFloat("X", SmoothStep(animator.GetFloat("X"), Scalar.Sign(fightingSidestepTime) * 0.9f, MathF.Abs(fightingSidestepTime * 0.25f)));
        }
        else
        {
            animator!.SetFloat("X", Math.Clamp(Scalar.Sign(pushed.X) * pushed.X * pushed.X, -1f, 1f));
            animator.SetFloat("Z", Math.Clamp(Scalar.Sign(pushed.Z) * pushed.Z * pushed.Z, -1f, 1f));
            fightingApproachRange = 0f;
        }

        float facing = g.Normalized().Z;
        animator.SetFloat("EnemyDirection", facing);
        if (facing > AttackCosine && fightingAttackTime > Range(random, attackCooldownMin, attackCooldownMax) && fightingAttackRange > dist / s)
        {
            animator.SetFloat("LeftRight", random.NextDouble() > 0.5 ? -1f : 1f);
            animator.SetFloat("EnemyDistance", dist / s);
            DoBalanceBoost(1f);
            var attacks = headHeight < LowHead ? lowAttacks : fightingAttacks;
            if (attacks.Length > 0) animator.SetTrigger(attacks[random.Next(attacks.Length)]);
            fightingAttackTime = 0f;
        }
        fightingAttackTime += dt;
        fightingAdvanceTime += dt;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Hermite easing from <paramref name="from"/> to <paramref name="to"/>, the parameter clamped to 0..1.</summary>
    private static float SmoothStep(float from, float to, float t)
    {
        t = Scalar.Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
