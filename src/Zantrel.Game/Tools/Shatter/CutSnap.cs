using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Keeps the points of one cut exactly alike where they are meant to be one: a point within
/// <see cref="CutLoops.Tolerance"/> of one already made (or of a corner lying on the plane) becomes
/// that point. A sliver whose corners nearly line up would otherwise give two points a hair apart,
/// which count as one for this piece but drift apart when a later cut runs between them, and the
/// piece that cut makes no longer closes.
/// </summary>
internal sealed class CutSnap
{
    private const float Cell = CutLoops.Tolerance * 2f;

    private readonly Dictionary<(long, long, long), List<Vector3>> grid = [];

    // Both triangles beside an edge ask for its point; they must get the same answer, whatever
    // was made in between.
    private readonly Dictionary<Vector3, Vector3> answered = [];

    /// <summary>Makes <paramref name="p"/> a point others snap to, as it is.</summary>
    public void Add(Vector3 p)
    {
        var key = Key(p);
        if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
        list.Add(p);
    }

    /// <summary>The point already made that <paramref name="p"/> counts as, or <paramref name="p"/> itself, kept for those to come.</summary>
    public Vector3 Snap(Vector3 p)
    {
        if (answered.TryGetValue(p, out var known)) return known;
        var snapped = Nearby(p);
        answered[p] = snapped;
        return snapped;
    }

    private Vector3 Nearby(Vector3 p)
    {
        var (x, y, z) = Key(p);
        for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
                for (long dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((x + dx, y + dy, z + dz), out var list)) continue;
                    foreach (var q in list)
                        if (CutLoops.Same(p, q)) return q;
                }
        Add(p);
        return p;
    }

    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Floor(p.X / Cell), (long)MathF.Floor(p.Y / Cell), (long)MathF.Floor(p.Z / Cell));
}
