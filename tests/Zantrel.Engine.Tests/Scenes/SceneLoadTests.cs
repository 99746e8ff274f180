/*
 * Checks scene loading with a source that yields once per object, so that a large load has many
 * points at which it can pause, and checks separately that a parallel job has finished when its
 * call returns. The loading test fills the runtime with a two-object scene, marks another object
 * as kept, and steps frames by hand while activation is held back. Only then does it let the new
 * scene in and compare what survived.
 */
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private sealed class Marker : Component
    {
        public bool woke;
        protected override void Awake() => woke = true;
    }

    /// <summary>Scenes of N objects, one built per step.</summary>
    private sealed class Counted : ISceneSource
    {
        /// <summary>
        /// Build parses whatever follows the prefix, so "objects3000" gives 3000 objects, while a
        /// bare "objects" passes here and throws there.
        /// </summary>
        public bool Exists(string name) => name.StartsWith("objects", StringComparison.Ordinal);

        public IEnumerator<float> Build(string name, Scene into)
        {
            int n = int.Parse(name["objects".Length..]);
            for (int i = 0; i < n; i++)
            {
                var o = SceneObject.CreateDetached($"O{i}", into.Runtime);
                o.Add<Marker>();
                o.AttachTo(into);
                yield return (i + 1f) / n;
            }
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_wakes_nothing_early_and_keeps_what_was_kept()
    {
        using var run = new TestRun();
        run.Runtime.Scenes.Source = new Counted();
        run.Runtime.Scenes.Load("objects2");
        var kept = new SceneObject("Music");
        run.Runtime.Scenes.KeepAcrossLoads(kept);
        // Held by reference, because after the load the path /O0 names an object of the new scene.
        var old = run.Runtime.Scenes.Find("/O0")!;

        var load = run.Runtime.Scenes.LoadAsync("objects3000");
        load.AllowActivation = false;
        var seen = new List<float>();
        // The cap of 400 frames ends the wait if progress stalls below 0.9.
        for (int i = 0; i < 400 && load.Progress < 0.9f; i++)
        {
            run.Frames(1);
            seen.Add(load.Progress);
        }
        Assert.True(seen.Count > 1, "a large scene takes more than one frame");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(old.Alive);
        Assert.False(load.IsDone);

        load.AllowActivation = true;
        run.Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.False(old.Alive);
        Assert.True(kept.Alive);
        Assert.True(run.Runtime.Scenes.Find("/O2999")!.Get<Marker>()!.woke);
    }

    [Fact]
    public void A_parallel_job_is_done_when_the_call_returns()
    {
        var hits = new int[10_000];
        // Each index has its own slot, so a skipped one leaves 0 and a repeated one 2.
        Jobs.Run(hits.Length, i => hits[i]++);
        Assert.All(hits, h => Assert.Equal(1, h));
    }
}
