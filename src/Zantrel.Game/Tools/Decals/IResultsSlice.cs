namespace DecalSystem;

/// <summary>A job that writes its results into its own stretch of an array shared by all jobs of a build.</summary>
public interface IResultsSlice<TResult>
{
    /// <summary>How many results the job will write.</summary>
    int GetRequiredResultsSize();

    /// <summary>The stretch of the shared array this job writes, as long as it asked for.</summary>
    void AssignResultsSlice(ArraySegment<TResult> slice);

    /// <summary>Which of the build's affected objects the job reads.</summary>
    int GetObjectIndex();
}

/// <summary>A job that turns one object's geometry into triangles in decal space.</summary>
public interface ISourceJob : IResultsSlice<System.Numerics.Vector3>, IDisposable
{
    /// <summary>Runs the job; called once, on a worker thread.</summary>
    void Execute();
}
