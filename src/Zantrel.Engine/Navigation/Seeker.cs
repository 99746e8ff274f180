using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Navigation;

/// <summary>Finds paths through the run's navigation grids and keeps the last one found.</summary>
public sealed class Seeker : Component
{
    /// <summary>The last path found; null before the first search or when none could start.</summary>
    public NavPath? CurrentPath { get; private set; }

    /// <summary>Searches made so far.</summary>
    public int Searches { get; private set; }

    /// <summary>
    /// Searches now, in the grid under <paramref name="from"/> (or the first grid there is), and
    /// keeps the result. Null when there is no grid or no cell to start from.
    /// </summary>
    public NavPath? StartPath(Vector3 from, Vector3 to)
    {
        Searches++;
        var graph = Runtime.Single<NavGraphs>().For(from);
        CurrentPath = graph?.FindPath(from, to);
        return CurrentPath;
    }

}
