namespace Zantrel.Game.Interface.Quality;

/// <summary>Where the six named quality levels sit in the run's list; 0 until found.</summary>
internal sealed class QualityIndices
{
    public int simple, good, beautiful, fantastic, ultimate, custom;
}
