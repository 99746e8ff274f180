/*
 * Checks how queued finger events become touches with a phase, position and motion in each frame.
 * A touch shows one phase per frame, so events that would need two phases at once are spread over
 * later frames. The tests therefore depend on which events share a frame and on reading the
 * touches after each one. An ended touch stays listed for its last frame and is gone in the next.
 */
using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.Tests.Input;

public sealed class TouchTests
{
    [Fact]
    public void Touches_keep_their_ids_and_order_across_frames_and_phases()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        // Runs one frame and writes the touches in list order, so a comparison checks ids, phases
        // and order together.
        string Frame()
        {
            run.Frames(1);
            return string.Join(" ", input.Touches.ToArray().Select(t => $"{t.Id}:{t.Phase}"));
        }

        input.Enqueue(InputEvent.TouchBegan(40, new(100, 100)));
        Assert.Equal("40:Began", Frame());
        input.Enqueue([InputEvent.TouchBegan(41, new(300, 300)), InputEvent.TouchMoved(40, new(110, 100))]);
        Assert.Equal("40:Moved 41:Began", Frame());
        input.Enqueue(InputEvent.TouchMoved(41, new(310, 300)));
        Assert.Equal("40:Stationary 41:Moved", Frame());
        input.Enqueue(InputEvent.TouchEnded(40, new(110, 100)));
        Assert.Equal("40:Ended 41:Stationary", Frame());
        // Touch 41 keeps its id when 40 leaves the list ahead of it, so a touch must be followed
        // by id and not by index.
        Assert.Equal("41:Stationary", Frame());
        Assert.True(input.TryGetTouch(41, out var t));
        Assert.Equal(new Vector2(300, 300), t.StartPosition);
        Assert.Equal(new Vector2(310, 300), t.Position);
    }

    [Fact]
    public void A_tap_inside_one_frame_begins_at_the_press_point_and_ends_in_the_next_frame()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.TouchBegan(1, new(50, 60)), InputEvent.TouchMoved(1, new(54, 60)), InputEvent.TouchEnded(1, new(55, 60))]);

        // Only the beginning shows here, at the press point; the move and the lift are held back.
        run.Runtime.Frame(0.2);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal((TouchPhase.Began, new Vector2(50, 60)), (input.Touches[0].Phase, input.Touches[0].Position));

        run.Runtime.Frame(0.2);
        var ended = input.Touches[0];
        // The delta covers the held move and the lift together: 55 - 50 = 5.
        Assert.Equal((TouchPhase.Ended, new Vector2(55, 60), new Vector2(5, 0)), (ended.Phase, ended.Position, ended.Delta));

        run.Runtime.Frame(0.2);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_finger_id_used_again_right_after_a_lift_starts_a_new_touch_next_frame()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.TouchBegan(3, new(10, 10)));
        run.Frames(1);
        // The lift and the new press share an id and a frame. The old touch must show Ended first,
        // so the new one begins a frame later at its own position.
        input.Enqueue([InputEvent.TouchEnded(3, new(10, 10)), InputEvent.TouchBegan(3, new(400, 10))]);
        run.Frames(1);
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
        run.Frames(1);
        Assert.Equal((3L, TouchPhase.Began, new Vector2(400, 10)), (input.Touches[0].Id, input.Touches[0].Phase, input.Touches[0].Position));
    }

    [Fact]
    public void A_moved_touch_reports_the_time_its_motion_took()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.TouchBegan(1, new(0, 0)));
        run.Runtime.Frame(0.05);
        input.Enqueue(InputEvent.TouchMoved(1, new(8, 6)));
        run.Runtime.Frame(0.025);
        var t = input.Touches[0];
        Assert.Equal(new Vector2(8, 6), t.Delta);
        Assert.Equal(0.025f, t.DeltaTime, 5);
        // A still frame clears the delta but keeps the time of the last motion, 0.025 s, although
        // this frame lasts 0.1 s.
        run.Runtime.Frame(0.1);
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero, 0.025f), (input.Touches[0].Phase, input.Touches[0].Delta, input.Touches[0].DeltaTime));
    }
}
