using SolverParallel = Jitter2.Parallelization.Parallel;
using SolverThreads = Jitter2.Parallelization.ThreadPool;

namespace Zantrel.Engine.Physics;

/// <summary>
/// The per-body work of a frame, spread over the solver's own threads as the solve is. A body's
/// work touches its object and what hangs below it and only reads the solver; what must happen in
/// order on the runtime's thread is noted on the body and done after.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Below this many bodies a pass runs on the calling thread: handing them out costs more than it saves.</summary>
    private const int ParallelBodies = 128;

    private Action<Rigidbody>? passWork;
    private bool passMovesObjects;
    private Action<SolverParallel.Batch>? passBatch;

    /// <summary>Whether passes and the solve use the solver's threads: not in a repeatable run.</summary>
    private bool Threaded => !runtime.Options.Deterministic;

    /// <summary>
    /// Runs <paramref name="work"/> for every body, in the list's order on this thread in a repeatable
    /// run or a small world, else on the solver's threads. With <paramref name="movesObjects"/>, a
    /// body whose object rides on another body's (a child of a moving part) waits for the threads to
    /// finish and runs after them on this thread, in order, so a parent is always placed first; and
    /// the poses of the objects that bodies hang from are read before the threads start, so no two
    /// threads fill the same cached pose.
    /// </summary>
    private void ForEachBody(Action<Rigidbody> work, bool movesObjects)
    {
        if (!Threaded || bodies.Count < ParallelBodies)
        {
            foreach (var rb in bodies) work(rb);
            return;
        }
        if (movesObjects)
            foreach (var rb in bodies)
            {
                rb.deferred = false;
                if (rb.Transform.Parent is { } parent) _ = parent.WorldToLocal;
            }
        (passWork, passMovesObjects) = (work, movesObjects);
        passBatch ??= RunBatch;
        SolverParallel.ForBatch(0, bodies.Count, SolverThreads.Instance.ThreadCount * 2, passBatch, execute: true);
        // Between the solver's steps its threads rest, as the solver leaves them.
        SolverThreads.Instance.PauseWorkers();
        passWork = null;
        if (!movesObjects) return;
        foreach (var rb in bodies)
            if (rb.deferred) work(rb);
    }

    private void RunBatch(SolverParallel.Batch batch)
    {
        var work = passWork!;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var rb = bodies[i];
            if (passMovesObjects && (rb.deferred = RidesOnBody(rb))) continue;
            work(rb);
        }
    }

    /// <summary>Some object above the body's own carries a body of this world.</summary>
    private static bool RidesOnBody(Rigidbody rb)
    {
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<Rigidbody>() is { body: not null }) return true;
        return false;
    }
}
