using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// The pick ray as the camera controller casts it, with one demand more: the part must be first
/// by a clear margin. A part flush with its neighbour (a dowel end level with the face it sits in)
/// ties with it, and which of the two a tap selects then turns on rounding; a player could not
/// count on it either.
/// </summary>
internal static class PickRay
{
    /// <summary>How much nearer than anything else the part must be: a fixed part and a share of the distance.</summary>
    private const float Margin = 1e-4f, MarginPerUnit = 1e-3f;

    /// <summary>
    /// Null when the ray meets <paramref name="part"/> first, clearly first unless
    /// <paramref name="ties"/> allows a tie; else what it meets instead, or "nothing".
    /// </summary>
    public static string? Blocker(Vector3 origin, Vector3 direction, SceneObject part, out RaycastHit hit, bool ties = false)
    {
        hit = default;
        var hits = Physics.RaycastAll(origin, direction, PartPick.Reach, PartPick.Mask(part.Runtime));
        int first = -1;
        for (int i = 0; i < hits.Length; i++)
        {
            if (hits[i].distance <= 1e-6f) continue;
            if (first < 0)
            {
                first = i;
                hit = hits[i];
                var selects = PartShape.Selects(hits[i].collider);
                if (selects != part) return WrittenPaths.Of(selects);
                continue;
            }
            if (ties) return null;
            if (PartShape.Selects(hits[i].collider) == part) continue;
            return hits[i].distance - hit.distance > Margin + MarginPerUnit * hit.distance ? null : WrittenPaths.Of(PartShape.Selects(hits[i].collider));
        }
        return first < 0 ? "nothing" : null;
    }
}
