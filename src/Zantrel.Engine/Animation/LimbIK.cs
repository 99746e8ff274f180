using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Two-bone reaching: turns an upper bone and the one below it so the end of the chain lands on
/// a target, bending the middle joint towards a hint. A target beyond reach straightens the limb
/// towards it; one nearer than the bones allow folds it as far as it goes.
/// </summary>
public static class LimbIK
{
    /// <param name="upper">The root of the chain (thigh, upper arm).</param>
    /// <param name="middle">The joint that bends (shin, forearm).</param>
    /// <param name="end">The tip (foot, hand); its world rotation is kept.</param>
    /// <param name="target">World point for <paramref name="end"/>.</param>
    /// <param name="bendHint">World direction the middle joint should point to, seen from the line between root and target; zero keeps the bend it has.</param>
    /// <param name="weight">0 leaves the pose, 1 reaches fully; values above 1 count as 1.</param>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint, float weight)
    {
        weight = Scalar.Clamp01(weight);
        if (weight <= 0f || !float.IsFinite(target.X + target.Y + target.Z)) return;
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float lenA = Vector3.Distance(a, b), lenB = Vector3.Distance(b, c);
        if (lenA < 1e-5f || lenB < 1e-5f) return;
        Quaternion upperBefore = upper.Rotation, middleBefore = middle.Rotation, endBefore = end.Rotation;

        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        Vector3 dir = toTarget / dist;
        // Keep a hair of bend at full stretch so the joint never snaps through straight.
        float reach = Math.Clamp(dist, MathF.Abs(lenA - lenB) + 1e-4f, (lenA + lenB) * 0.9999f);

        Vector3 bend = Vectors.ProjectOnPlane(bendHint, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vectors.ProjectOnPlane(b - a, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vectors.ProjectOnPlane(Vector3.UnitZ, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vectors.ProjectOnPlane(Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        float cosA = Math.Clamp((lenA * lenA + reach * reach - lenB * lenB) / (2f * lenA * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 knee = a + dir * (lenA * cosA) + bend * (lenA * sinA);

        upper.Rotation = Quaternion.FromToRotation(b - a, knee - a) * upperBefore;
        Vector3 bNow = middle.Position, cNow = end.Position;
        middle.Rotation = Quaternion.FromToRotation(cNow - bNow, a + dir * reach - bNow) * middle.Rotation;
        if (weight < 1f)
        {
            upper.Rotation = Quaternion.Slerp(upperBefore, upper.Rotation, weight);
            middle.Rotation = Quaternion.Slerp(middleBefore, middle.Rotation, weight);
        }
        end.Rotation = endBefore;
    }
}
