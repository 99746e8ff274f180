/*
 * Checks how the static touch, mouse and trigger trackers turn raw input into phases and tap
 * counts. Each frame goes in a fixed order: the script feeds its events, the run advances one
 * frame, the tracker is stepped by UpdateTapCount, and only then is its phase or count read. The
 * trackers keep their state between calls, so a frame in which one is not stepped is a frame it
 * knows nothing about, which one test uses on purpose.
 */
using Zantrel.Engine.Input;
using Zantrel.Engine.Tests;
using Zantrel.Game.Interface.Input;

namespace Zantrel.Game.Tests.Interface.Input;

public sealed class TapTrackerTests
{
    /// <summary>Plays a script with both trackers stepped after every frame; the touch tracker's counts on the frames a finger lifted.</summary>
    private static List<int> TouchTaps(TestRun run, InputScript script, float scale = 1f)
    {
        var counts = new List<int>();
        // Feed comes first so that it runs on every pass; the queue is asked only once the script
        // has ended, which keeps the loop going until events still waiting have been delivered.
        for (int f = 0; script.Feed(run.Runtime.Input, f) || run.Runtime.Input.WaitingCount > 0; f++)
        {
            run.Frames(1);
            TouchTracker.UpdateTapCount(scale);
            StylusTracker.UpdateTapCount(scale);
            var touches = run.Runtime.Input.Touches;
            // The count is taken only on the frame the first listed finger lifts, so the list
            // holds one entry per tap or failed tap, with 0 for a failed one.
            if (touches.Length > 0 && touches[0].Phase == TouchPhase.Ended) counts.Add(TouchTracker.GetTapCount());
        }
        return counts;
    }

    /// <summary>
    /// The limit itself is already too far: exactly 10 pixels at scale 1, or 20 at scale 2, gives
    /// 0, while one pixel less taps.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f, 1)]
    [InlineData(1f, 10f, 0)]
    [InlineData(2f, 19f, 1)]
    [InlineData(2f, 20f, 0)]
    public void A_finger_that_lifts_within_ten_pixels_times_the_scale_taps(float scale, float drift, int count)
    {
        using var run = new TestRun();
        var s = new InputScript().Swipe(new(100, 100), new(100 + drift, 100), frameCount: 2);
        Assert.Equal([count], TouchTaps(run, s, scale));
    }

    [Fact]
    public void Two_quick_taps_near_the_first_press_make_a_double_and_a_third_starts_again()
    {
        using var run = new TestRun();
        // The first tap's release lies 8 px off; only where it began counts for the second.
        var s = new InputScript().Swipe(new(100, 100), new(108, 100), frameCount: 1).Wait(20)
            .Tap(105, 100).Wait(10).Tap(100, 100).Wait(40).Tap(100, 100);
        // The second tap comes 20 frames after the first and 5 pixels from where it began, so it
        // counts 2. The third is just as near and quicker still, yet starts again at 1, because a
        // double is never carried on to three. The fourth comes after 40 frames and stands alone.
        Assert.Equal([1, 2, 1, 1], TouchTaps(run, s));
    }

    [Fact]
    public void Taps_more_than_half_a_second_apart_stay_single()
    {
        using var run = new TestRun();
        // At sixty frames a second, 31 frames are 0.517 seconds, just past the limit.
        var s = new InputScript().Tap(100, 100).Wait(31).Tap(100, 100);
        Assert.Equal([1, 1], TouchTaps(run, s));
    }

    [Fact]
    public void A_second_finger_cancels_the_tap()
    {
        using var run = new TestRun();
        var s = new InputScript()
            .Now(InputEvent.TouchBegan(1, new(100, 100))).Wait()
            .Now(InputEvent.TouchBegan(2, new(300, 100))).Wait()
            .Now(InputEvent.TouchEnded(2, new(300, 100))).Wait()
            .Now(InputEvent.TouchEnded(1, new(100, 100))).Wait();
        // The returned list is left unused because either finger's lift could add to it. What
        // matters is the count once the first finger, which never moved, has lifted last.
        TouchTaps(run, s);
        Assert.Equal(0, TouchTracker.GetTapCount());
    }

    [Fact]
    public void The_first_scale_of_a_frame_sets_the_radius()
    {
        using var run = new TestRun();
        // Fifteen pixels lie between the two radii, 10 for scale 1 and 20 for scale 2. If the
        // second call in a frame had any effect, the swipe would count as a tap.
        var script = new InputScript().Swipe(new(100, 100), new(115, 100), frameCount: 1);
        for (int f = 0; script.Feed(run.Runtime.Input, f) || run.Runtime.Input.WaitingCount > 0; f++)
        {
            run.Frames(1);
            TouchTracker.UpdateTapCount(1f);
            TouchTracker.UpdateTapCount(2f);
        }
        Assert.Equal(0, TouchTracker.GetTapCount());
    }

    [Fact]
    public void The_mouse_tracker_gives_the_phase_of_a_press_and_its_taps()
    {
        using var run = new TestRun();
        var phases = new List<TouchPhase>();
        var s = new InputScript().Drag(new(50, 50), new(54, 50), frameCount: 3).Wait();
        for (int f = 0; s.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1);
            StylusTracker.UpdateTapCount(1f);
            phases.Add(StylusTracker.Phase);
            if (StylusTracker.Phase == TouchPhase.Ended) Assert.Equal(1, StylusTracker.GetTapCount());
        }
        // Four pixels of movement over three frames stay within the tap distance, yet the phases
        // still read Moved. Canceled is the resting phase, shown on the idle frame that the last
        // Wait adds.
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Canceled], phases);
    }

    /// <summary>
    /// The mouse button is never released in this script. The finger's arrival alone ends the
    /// press, and the count must stay 0 although the mouse did not move.
    /// </summary>
    [Fact]
    public void A_mouse_press_interrupted_by_a_finger_ends_without_a_tap()
    {
        using var run = new TestRun();
        var s = new InputScript()
            .Now(InputEvent.MouseButton(MouseButton.Left, true, new(50, 50))).Wait()
            .Now(InputEvent.TouchBegan(1, new(300, 300))).Wait();
        for (int f = 0; s.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1);
            StylusTracker.UpdateTapCount(1f);
        }
        Assert.Equal(TouchPhase.Ended, StylusTracker.Phase);
        Assert.Equal(0, StylusTracker.GetTapCount());
    }

    [Fact]
    public void A_release_missed_while_nothing_followed_the_mouse_ends_the_press_and_free_moves_are_no_drag()
    {
        using var run = new TestRun();
        // The press starts a level; its release comes while the level loads and nobody steps the tracker.
        var s = new InputScript()
            .Now(InputEvent.MouseButton(MouseButton.Left, true, new(50, 50))).Wait()
            .Now(InputEvent.MouseButton(MouseButton.Left, false, new(50, 50))).Wait(3)
            .Now(InputEvent.MouseMoved(new(200, 120))).Wait()
            .Now(InputEvent.MouseMoved(new(260, 160))).Wait();
        var phases = new List<TouchPhase>();
        for (int f = 0; s.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1);
            // Frame 1 carries the release and frame 2 follows it, both without a step of the
            // tracker. At frame 3 it finds the button up with the press still open.
            if (f == 1 || f == 2) continue;
            StylusTracker.UpdateTapCount(1f);
            phases.Add(StylusTracker.Phase);
        }
        Assert.Equal(TouchPhase.Began, phases[0]);
        // The missed release shows as Canceled, never as Ended, so no tap comes of it. The two
        // later moves, made with no button down, must not read as Moved either.
        Assert.All(phases.Skip(1), p => Assert.Equal(TouchPhase.Canceled, p));
        Assert.Equal(0, StylusTracker.GetTapCount());

        // The next press is followed as ever.
        var again = new InputScript().Drag(new(80, 80), new(84, 80), frameCount: 2).Wait();
        phases.Clear();
        for (int f = 0; again.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1);
            StylusTracker.UpdateTapCount(1f);
            phases.Add(StylusTracker.Phase);
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Canceled], phases);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_taps_on_the_next_frame()
    {
        using var run = new TestRun();
        // Press and release enter the queue together before a single frame runs. They must still
        // come out as Began on one frame and Ended on the next, or the click would be lost.
        run.Runtime.Input.Enqueue([InputEvent.MouseButton(MouseButton.Left, true, new(50, 50)), InputEvent.MouseButton(MouseButton.Left, false, new(50, 50))]);
        run.Frames(1);
        StylusTracker.UpdateTapCount(1f);
        Assert.Equal(TouchPhase.Began, StylusTracker.Phase);
        run.Frames(1);
        StylusTracker.UpdateTapCount(1f);
        Assert.Equal(TouchPhase.Ended, StylusTracker.Phase);
        Assert.Equal(1, StylusTracker.GetTapCount());
    }

    /// <summary>
    /// Only time decides for the trigger, as there is no distance to measure: 20 frames are a third
    /// of a second and tap, 31 are just over half a second and do not.
    /// </summary>
    [Theory]
    [InlineData(20, 1)]
    [InlineData(31, 0)]
    public void A_trigger_let_go_within_half_a_second_taps(int heldFrames, int count)
    {
        using var run = new TestRun();
        run.Runtime.Input.Enqueue(InputEvent.PadConnected(1, "pad", false));
        var s = new InputScript().Now(InputEvent.PadButton(1, PadButton.RightTrigger, true)).Wait(heldFrames)
            .Now(InputEvent.PadButton(1, PadButton.RightTrigger, false)).Wait();
        // Starts at -1 so that a release never noticed cannot pass for the expected count of 0.
        int seen = -1;
        for (int f = 0; s.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1);
            VRControllerTracker.UpdateTapCount();
            if (VRControllerTracker.State.touchPhase == TouchPhase.Ended) seen = VRControllerTracker.GetTapCount();
        }
        Assert.Equal(count, seen);
    }
}
