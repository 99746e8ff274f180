using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;

namespace Zantrel.Dev.Playtest;

/// <summary>Where the camera stands and the point it looks at; that point shows in the middle of the screen.</summary>
internal readonly record struct View(Vector3 Eye, Vector3 Aim);

/// <summary>
/// Finds places from which a player could see a part and put the pointer on it: points on spheres
/// round the part, the nearest sphere first, from which the first thing a pick ray meets is the part.
/// Within a sphere the points closest to the current view come first, so the view moves as little
/// as a player would move it, and points below the part come last.
/// </summary>
internal static class ViewSearch
{
    /// <summary>Evenly spread directions; poles left out, where "up" is no help in aiming.</summary>
    private static readonly Vector3[] Directions = Spread(72);

    /// <summary>Sphere radii as multiples of the part's size and slide, nearest first, and their floors in scene units.</summary>
    private static readonly (float Times, float AtLeast)[] Radii = [(3f, 0.35f), (6f, 0.8f), (12f, 2f)];

    /// <summary>
    /// Views of <paramref name="shape"/>, best first. <paramref name="fits"/> says whether a view
    /// direction (from the part towards the eye) suits the part's motion, with a cost to order by.
    /// What stood in the way of the views passed over is counted in <paramref name="blockers"/>.
    /// </summary>
    public static IEnumerable<View> Around(PartShape shape, Vector3 currentEye, float nearClip, Func<Vector3, float?> fits, Func<Collider, bool> ignore,
                                           Dictionary<string, int> blockers, bool ties = false)
    {
        foreach (var (times, atLeast) in Radii)
        {
            float radius = MathF.Max((shape.Size + shape.SlideLength) * times, atLeast);
            foreach (var aim in shape.Aims)
            {
                Vector3 towardsEye = (currentEye - aim).Normalized();
                var ranked = new List<(float Cost, Vector3 Dir)>();
                foreach (var d in Directions)
                {
                    if (fits(d) is not { } cost) continue;
                    float turn = MathF.Acos(Math.Clamp(Vector3.Dot(d, towardsEye), -1f, 1f));
                    float below = d.Y < -0.15f ? MathF.PI : 0f;
                    ranked.Add((turn + below + cost, d));
                }
                ranked.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
                foreach (var (_, d) in ranked)
                {
                    Vector3 eye = aim + d * radius;
                    if (Blocker(eye, aim, shape, nearClip, ignore, ties) is not { } blocker) yield return new View(eye, aim);
                    else blockers[blocker] = blockers.GetValueOrDefault(blocker) + 1;
                }
            }
        }
    }

    /// <summary>
    /// Null when the eye stands in free space and the first pick hit on the way to the aim is the
    /// part; else what the eye is inside of, or what the ray meets first.
    /// </summary>
    public static string? Blocker(Vector3 eye, Vector3 aim, PartShape shape, float nearClip, Func<Collider, bool> ignore, bool ties)
    {
        foreach (var c in Physics.OverlapSphere(eye, nearClip))
            if (!ignore(c)) return "the inside of " + c.Object.Path;
        string? blocker = PickRay.Blocker(eye, (aim - eye).Normalized(), shape.Part.Object, out var hit, ties);
        return blocker ?? (hit.distance > nearClip ? null : "the near edge of the view");
    }

    private static Vector3[] Spread(int n)
    {
        var list = new List<Vector3>();
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - (i + 0.5f) / n * 2f;
            if (MathF.Abs(y) > 0.97f) continue;
            float r = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            list.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }
        return [.. list];
    }
}
