using System.Numerics;

namespace Zantrel.Engine.Navigation;

/// <summary>
/// A way through a navigation grid: points on the ground, and how each is left for the next.
/// The stretches between climbs are the path's parts.
/// </summary>
public sealed class NavPath
{
    /// <summary>Points on the ground, the first where the search started.</summary>
    public readonly List<Vector3> points = [];

    /// <summary>How point i is left for point i + 1; the last entry is <see cref="NavLink.Walk"/>.</summary>
    public readonly List<NavLink> links = [];

    /// <summary>Where the search was asked to go.</summary>
    public Vector3 destination;

    /// <summary>False when the destination could not be reached and the path ends as near it as it can.</summary>
    public bool complete;

    public Vector3 End => points[^1];

    /// <summary>The index of the last point of the part that point <paramref name="index"/> lies on.</summary>
    public int PartEnd(int index)
    {
        for (int i = Math.Max(index, 0); i < points.Count - 1; i++)
            if (links[i] == NavLink.Climb) return i;
        return points.Count - 1;
    }

}
