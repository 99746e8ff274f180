using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Turns a chain of bones (spine to head) so the last one faces a point, each bone taking its
/// share of the turn, the head most; the whole turn is capped so a target behind is followed
/// only as far as a neck would go.
/// </summary>
public static class LookAtIK
{
    /// <param name="chain">Bones from the lowest (spine) to the one that looks (head).</param>
    /// <param name="shares">Fraction of the remaining turn each bone takes, same order; the last is usually 1.</param>
    /// <param name="forward">The looking bone's own axis that points where it looks.</param>
    /// <param name="target">World point to look at.</param>
    /// <param name="weight">0..1 of the full turn.</param>
    /// <param name="maxDegrees">Largest turn the chain makes in total.</param>
    public static void Solve(ReadOnlySpan<Transform> chain, ReadOnlySpan<float> shares, Vector3 forward, Vector3 target, float weight, float maxDegrees)
    {
        weight = Scalar.Clamp01(weight);
        if (weight <= 0f || chain.Length == 0) return;
        var head = chain[^1];
        Vector3 want = target - head.Position;
        if (want.LengthSquared() < 1e-8f) return;
        Vector3 now = head.TransformDirection(forward);
        float total = MathF.Min(Vectors.AngleBetween(now, want), maxDegrees) * weight;
        if (total < 1e-3f) return;
        var full = Quaternion.FromToRotation(now, want);
        // The turn the chain should make altogether, capped, then handed out bone by bone.
        var turn = Quaternion.Slerp(Quaternion.Identity, full, total / MathF.Max(Vectors.AngleBetween(now, want), 1e-3f));
        for (int i = 0; i < chain.Length; i++)
        {
            Vector3 cur = head.TransformDirection(forward);
            Vector3 goal = Vector3.Transform(now, turn);
            var rest = Quaternion.FromToRotation(cur, goal);
            float share = i < shares.Length ? Scalar.Clamp01(shares[i]) : 1f;
            chain[i].Rotation = Quaternion.Slerp(Quaternion.Identity, rest, share) * chain[i].Rotation;
        }
    }
}
