/*
 * Pins down when the runtime calls components: waking, starting, stepping, idling, destruction,
 * routines and delayed calls. Small nested components write down each call they get; the tests
 * step the runtime with TestRun.Frames or Runtime.Frame and compare the lists, so order matters as
 * much as count. Add wakes a component at once on an active object, while Start waits for a frame.
 * Frame lengths are chosen against the 0.02 s physics step and the clock's scale, so changing one
 * changes the expected counts.
 */
using System.Collections;
using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// Logs each lifecycle call in order. OnDestroy is a plain public method and not an override,
    /// so the runtime reaches it by its name and renaming it would lose the "destroy" entry.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> log = [];
        protected override void Awake() => log.Add("awake");
        protected override void OnEnable() => log.Add("enable");
        protected override void Start() => log.Add("start");
        protected override void FixedStep() => log.Add("fixed");
        protected override void Update() => log.Add("update");
        protected override void LateUpdate() => log.Add("late");
        protected override void OnDisable() => log.Add("disable");
        public void OnDestroy() => log.Add("destroy");
    }

    /// <summary>Writes its name down at each physics step it is called in, and idles when told.</summary>
    private sealed class Stepper : Component
    {
        /// <summary>
        /// Shared by all steppers of a test so that the order between them shows. It has to be set
        /// before the first physics step, which uses it without a null check.
        /// </summary>
        public List<string>? steps;

        protected override void FixedStep() => steps!.Add(Name);

        public void Idle(bool idle) => IdleFixedStep(idle);
    }

    [Fact]
    public void A_component_idling_its_physics_steps_is_left_out_and_taken_back_in_its_old_place()
    {
        using var run = new TestRun();
        var steps = new List<string>();
        var all = new[] { "A", "B", "C", "D" }.Select(n => new SceneObject(n).Add<Stepper>()).ToArray();
        foreach (var s in all) s.steps = steps;
        // A frame of exactly one physics delta runs one step, so each stepper adds its name once.
        run.Frames(1, RunClock.FixedDelta);
        Assert.Equal(["A", "B", "C", "D"], steps);
        all[1].Idle(true);
        all[2].Idle(true);
        // Read while two steppers are already idle; stepping past them must not change the count.
        int before = run.Runtime.ScheduledCount;
        steps.Clear();
        run.Frames(2, RunClock.FixedDelta);
        Assert.Equal(["A", "D", "A", "D"], steps);
        Assert.Equal(before, run.Runtime.ScheduledCount);
        // Taken back in the other order, and one of them while it is switched off: each finds its own place.
        all[2].Idle(false);
        // Switching B off gives up its place and switching it on enters it anew at the end. C was
        // only idle and returns between A and D, so the order becomes A, C, D, B, and then E,
        // which was added last.
        all[1].Enabled = false;
        all[1].Idle(false);
        all[1].Enabled = true;
        var late = new SceneObject("E").Add<Stepper>();
        late.steps = steps;
        steps.Clear();
        run.Frames(1, RunClock.FixedDelta);
        Assert.Equal(["A", "C", "D", "B", "E"], steps);
    }

    /// <summary>Writes its name down at each late update and idles after it, until its object moves.</summary>
    private sealed class Watcher : Component, ITransformWatcher
    {
        public List<string>? calls;

        protected override void OnEnable() => Transform.Watch(this);

        protected override void LateUpdate()
        {
            calls!.Add(Name);
            // Idling from inside its own call means one call per wake-up, however many frames
            // follow.
            IdleLateUpdate(true);
        }

        void ITransformWatcher.TransformMoved(Transform t) => IdleLateUpdate(false);
    }

    [Fact]
    public void A_late_update_idles_until_a_move_on_another_thread_takes_it_back_in_its_old_place()
    {
        using var run = new TestRun();
        var calls = new List<string>();
        var all = new[] { "A", "B", "C" }.Select(n => new SceneObject(n).Add<Watcher>()).ToArray();
        foreach (var w in all) w.calls = calls;
        run.Frames(1);
        Assert.Equal(["A", "B", "C"], calls);
        int scheduled = run.Runtime.ScheduledCount;
        calls.Clear();
        run.Frames(2);
        Assert.Empty(calls);
        Assert.Equal(scheduled, run.Runtime.ScheduledCount);
        // C is moved before A, yet the calls come as A, C: the schedule decides the order, not the
        // moves. B did not move and stays idle. Join makes both moves finish before the next
        // frame.
        var mover = new Thread(() =>
        {
            all[2].Transform.Position = Vector3.One;
            all[0].Transform.Position = Vector3.One;
        });
        mover.Start();
        mover.Join();
        run.Frames(2);
        Assert.Equal(["A", "C"], calls);
    }

    private sealed class Quiet : Component;

    private sealed class Thrower : Component
    {
        public int updates;
        protected override void Update()
        {
            // Counted before the throw, so the number shows how often Update was entered.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_frame_calls_components_in_the_designed_order()
    {
        using var run = new TestRun();
        var r = new SceneObject("A").Add<Recorder>();
        Assert.Equal(["awake", "enable"], r.log);
        // One frame as long as a physics step gives exactly one "fixed" entry, and Start comes
        // ahead of it.
        run.Runtime.Frame(0.02);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], r.log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_wake_twice()
    {
        using var run = new TestRun();
        var parent = new SceneObject("P");
        var child = SceneObject.Create("C", parent.Transform);
        var r = child.Add<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        // No frame has run, so there is no "start"; the second activation adds "enable" alone.
        Assert.Equal(["awake", "enable", "disable", "enable"], r.log);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_only_when_it_becomes_active()
    {
        using var run = new TestRun();
        var o = new SceneObject("O");
        o.SetActive(false);
        var r = o.Add<Recorder>();
        run.Frames(2);
        Assert.Empty(r.log);
        o.SetActive(true);
        run.Frames(1);
        // The frame goes on to log steps and updates, so only the first three entries are
        // compared.
        Assert.Equal(["awake", "enable", "start"], r.log.Take(3));
    }

    [Fact]
    public void Only_overridden_calls_are_scheduled()
    {
        using var run = new TestRun();
        new SceneObject("Q").Add<Quiet>();
        Assert.Equal(0, run.Runtime.ScheduledCount);
        new SceneObject("R").Add<Recorder>();
        // Recorder overrides seven calls, but only FixedStep, Update and LateUpdate recur and are
        // counted.
        Assert.Equal(3, run.Runtime.ScheduledCount);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_phase_and_reaches_every_component()
    {
        using var run = new TestRun();
        var root = new SceneObject("Root");
        var child = SceneObject.Create("Child", root.Transform);
        var rc = child.Add<Recorder>();
        // Only the root is told to go; the child's recorder must still hear "disable" and then
        // "destroy" through its parent.
        var killer = root.Add<DestroyInUpdate>();
        run.Frames(1);
        Assert.True(killer.aliveAfterCall, "destruction must be deferred within the phase");
        Assert.False(root.Alive);
        Assert.False(child.Alive);
        Assert.Equal(["disable", "destroy"], rc.log[^2..]);
        Assert.Null(run.Runtime.Scenes.Find("/Root"));
    }

    private sealed class DestroyInUpdate : Component
    {
        public bool aliveAfterCall;
        protected override void Update()
        {
            Object.Destroy();
            // Read straight after Destroy in the same call, when the object must still be alive.
            aliveAfterCall = Object.Alive;
        }
    }

    [Fact]
    public void An_exception_is_logged_with_the_path_and_play_goes_on()
    {
        // The text is a pattern matched against the log, hence the ".*". Each of the three frames
        // throws and logs once, so a failing component is not taken off the schedule.
        using var run = new TestRun().Expect("InvalidOperationException in Thrower .* on '/Parent/Bad': boom");
        var bad = SceneObject.Create("Bad", new SceneObject("Parent").Transform).Add<Thrower>();
        run.Frames(3);
        Assert.Equal(3, bad.updates);
        Assert.Equal(3, run.Matched.Count);
    }

    [Fact]
    public void Delayed_destruction_uses_game_time()
    {
        using var run = new TestRun();
        var o = new SceneObject("Later");
        o.Destroy(0.5f);
        // At half speed the delay of 0.5 s lasts 50 frames of 0.02 s. Measured in real time the
        // object would already be gone after 25.
        run.Runtime.Clock.Scale = 0.5f;
        run.Frames(50, 0.02); // 0.5 s of game time
        Assert.True(o.Alive);
        run.Frames(55, 0.02);
        Assert.False(o.Alive);
    }

    [Fact]
    public void A_long_frame_is_capped()
    {
        using var run = new TestRun();
        var r = new SceneObject("A").Add<Recorder>();
        run.Runtime.Frame(5.0);
        Assert.Equal(5, r.log.Count(s => s == "fixed")); // 0.1 s cap / 0.02 s steps
        // The clock advances by the capped 0.1 s as well, not by the 5 s asked for.
        Assert.InRange(run.Runtime.Clock.Now, 0.0999, 0.1001);
    }

    [Fact]
    public void Paths_and_finding_by_path()
    {
        using var run = new TestRun();
        var a = new SceneObject("A");
        var b = SceneObject.Create("B", a.Transform);
        var c = SceneObject.Create("C", b.Transform);
        Assert.Equal("/A/B/C", c.Path);
        Assert.Same(c, run.Runtime.Scenes.Find("/A/B/C"));
        // Switching off the middle object hides everything below it from a plain path search.
        // Transform.Find takes a path relative to its own transform and still gets through.
        b.SetActive(false);
        Assert.Null(run.Runtime.Scenes.Find("/A/B/C"));
        Assert.Same(c, run.Runtime.Scenes.Find("/A/B/C", includeInactive: true));
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
    }

    private sealed class Waiter : Component
    {
        public List<string> marks = [];
        /// <summary>
        /// Passes through each kind of wait in turn and leaves a mark after it, so the last mark
        /// tells which wait is still holding.
        /// </summary>
        public IEnumerator Body()
        {
            marks.Add("first");
            yield return null;
            marks.Add("frame");
            yield return Wait.FixedStep;
            marks.Add("fixed");
            yield return Wait.Seconds(1f);
            marks.Add("game");
            yield return Wait.RealSeconds(1f);
            marks.Add("real");
            yield return Inner();
            marks.Add("after inner");
        }

        private IEnumerator Inner()
        {
            // Marks already exist by now, so the condition is true the first time it is checked.
            yield return Wait.Until(() => marks.Count > 0);
            marks.Add("inner");
        }
    }

    [Fact]
    public void Routines_run_the_first_step_at_once_and_honour_every_wait()
    {
        using var run = new TestRun();
        var w = new SceneObject("W").Add<Waiter>();
        w.StartRoutine(w.Body());
        Assert.Equal(["first"], w.marks);
        run.Runtime.Clock.Scale = 0.5f;
        run.Frames(1, 0.05);
        Assert.Equal(["first", "frame"], w.marks);
        // Two frames at half speed give 0.05 s of game time, enough for at least two physics
        // steps.
        run.Frames(2, 0.05);
        Assert.Contains("fixed", w.marks);
        run.Frames(30, 0.05); // 1.5 s real, 0.75 s game
        Assert.DoesNotContain("game", w.marks);
        // Brings game time to about 1.25 s since the wait began, past the one second asked for.
        run.Frames(20, 0.05);
        Assert.Contains("game", w.marks);
        // About 35 frames pass after the "game" mark: 1.75 s real but only 0.875 s of game time,
        // so the wait can only have ended on the real clock.
        run.Frames(25, 0.05);
        Assert.Equal(["first", "frame", "fixed", "game", "real", "inner", "after inner"], w.marks);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        using var run = new TestRun();
        var w = new SceneObject("W").Add<Waiter>();
        var routine = w.StartRoutine(w.Body());
        w.Object.SetActive(false);
        run.Frames(3);
        // Deactivation ends the routine for good, so the three frames leave no mark after "first".
        Assert.True(routine.Done);
        Assert.Equal(["first"], w.marks);
    }

    private sealed class Ticker : Component
    {
        public int ticks;
        public void Tick() => ticks++;
    }

    [Fact]
    public void Delayed_and_repeated_calls_by_name_can_be_queried_and_cancelled()
    {
        using var run = new TestRun().Expect("has no public method 'Nope'");
        var t = new SceneObject("T").Add<Ticker>();
        t.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five; the extra 0.02 s keeps
        // the last one clear of rounding.
        run.Frames(26, 0.02); // 0.52 s
        Assert.Equal(5, t.ticks);
        t.CancelInvoke(nameof(Ticker.Tick));
        Assert.False(t.IsInvoking());
        run.Frames(20, 0.02);
        Assert.Equal(5, t.ticks);
        // An unknown name does not throw; it is reported through the log line expected above.
        t.Invoke("Nope", 0f);
    }
}
