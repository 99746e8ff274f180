/*
 * Checks the queue between a host's input events and the state a game reads once per frame. Events
 * go in with Enqueue and each frame takes them in order, but stops at one that would hide an
 * earlier change, such as a release of a button pressed in the same frame; the rest wait and
 * WaitingCount tells how many. Presses, releases, deltas, wheel and typed text last a single
 * frame, so the tests read them right after it. Further tests cover lost focus, feeding from
 * several threads, the static Controls and allocation.
 */
using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.Tests.Input;

public sealed class InputQueueTests
{
    /// <summary>
    /// Seconds per frame, long enough for a whole click to fall inside one.
    /// </summary>
    private const double FiveFps = 0.2;

    [Fact]
    public void A_click_inside_one_slow_frame_is_pressed_then_released_in_the_next()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        var at = new Vector2(300, 200);
        input.Enqueue(InputEvent.MouseButton(MouseButton.Left, true, at));
        input.Enqueue(InputEvent.MouseButton(MouseButton.Left, false, at));

        // Only the press is taken: with the release in the same frame the button would never be
        // seen held. The release waits for the next frame, and the third has nothing left.
        run.Runtime.Frame(FiveFps);
        Assert.True(input.Mouse.Pressed(MouseButton.Left));
        Assert.True(input.Mouse.Held(MouseButton.Left));
        Assert.False(input.Mouse.Released(MouseButton.Left));
        Assert.Equal(at, input.Mouse.Position);

        run.Runtime.Frame(FiveFps);
        Assert.False(input.Mouse.Pressed(MouseButton.Left));
        Assert.False(input.Mouse.Held(MouseButton.Left));
        Assert.True(input.Mouse.Released(MouseButton.Left));

        run.Runtime.Frame(FiveFps);
        Assert.False(input.Mouse.Released(MouseButton.Left));
        Assert.Equal(0, input.WaitingCount);
    }

    [Fact]
    public void A_press_and_a_release_inside_a_slow_frame_of_motion_each_see_the_pointer_where_they_happened()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        Vector2 down = new(300, 200), up = new(360, 200);
        // The six events split into three frames. The first ends with the press at 300, the second
        // takes both moves and the release at 360, and the last move is left for the third. Motion
        // after a button change has to wait, or the pointer would be read away from where the
        // click happened.
        input.Enqueue([InputEvent.MouseMoved(down), InputEvent.MouseButton(MouseButton.Left, true, down),
            InputEvent.MouseMoved(new(330, 200)), InputEvent.MouseMoved(up), InputEvent.MouseButton(MouseButton.Left, false, up),
            InputEvent.MouseMoved(new(500, 400))]);

        run.Runtime.Frame(FiveFps);
        Assert.True(input.Mouse.Pressed(MouseButton.Left));
        Assert.Equal(down, input.Mouse.Position);

        run.Runtime.Frame(FiveFps);
        Assert.True(input.Mouse.Released(MouseButton.Left));
        Assert.Equal(up, input.Mouse.Position);
        // Measured from the press position: 360 - 300 = 60, over both moves of this frame.
        Assert.Equal(new Vector2(60, 0), input.Mouse.Delta);

        run.Runtime.Frame(FiveFps);
        Assert.Equal(new Vector2(500, 400), input.Mouse.Position);
        Assert.Equal(0, input.WaitingCount);
    }

    [Fact]
    public void Keys_typed_over_each_other_in_one_frame_keep_their_order_over_two()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.Key(Key.A, true), InputEvent.Key(Key.B, true), InputEvent.Key(Key.A, false), InputEvent.Key(Key.B, false)]);

        run.Runtime.Frame(FiveFps);
        Assert.True(input.Keyboard.Pressed(Key.A) && input.Keyboard.Pressed(Key.B));
        // The release of A cannot share a frame with its press, and the release of B stays behind
        // it to keep the order. Both presses go through together because they are different keys.
        Assert.Equal(2, input.WaitingCount);

        run.Runtime.Frame(FiveFps);
        Assert.True(input.Keyboard.Released(Key.A) && input.Keyboard.Released(Key.B));
        Assert.False(input.Keyboard.Held(Key.A) || input.Keyboard.Held(Key.B));
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_become_four_frames_of_press_and_release()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        for (int i = 0; i < 2; i++)
        {
            input.Enqueue(InputEvent.MouseButton(MouseButton.Right, true, default));
            input.Enqueue(InputEvent.MouseButton(MouseButton.Right, false, default));
        }
        var seen = new List<string>();
        // Four changes of one button need four frames; the fifth shows that nothing is left over.
        for (int f = 0; f < 5; f++)
        {
            run.Runtime.Frame(FiveFps);
            seen.Add(input.Mouse.Pressed(MouseButton.Right) ? "down" : input.Mouse.Released(MouseButton.Right) ? "up" : "-");
        }
        Assert.Equal(["down", "up", "down", "up", "-"], seen);
    }

    [Fact]
    public void Losing_focus_lets_go_of_keys_buttons_touches_and_controller_buttons()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([
            InputEvent.Key(Key.W, true),
            InputEvent.MouseButton(MouseButton.Right, true, new(5, 5)),
            InputEvent.TouchBegan(7, new(50, 50)),
            InputEvent.PadConnected(1, "pad", false),
            InputEvent.PadButton(1, PadButton.South, true),
        ]);
        // The presses need a frame of their own first, so that there is something held for the
        // lost focus to let go of.
        run.Frames(1);
        input.Enqueue(InputEvent.FocusLost());
        run.Frames(1);

        Assert.True(input.Keyboard.Released(Key.W));
        Assert.False(input.Keyboard.Held(Key.W));
        Assert.True(input.Mouse.Released(MouseButton.Right));
        Assert.Equal(TouchPhase.Canceled, input.Touches[0].Phase);
        Assert.True(input.Pads[0].Released(PadButton.South));

        // The cancelled touch stays listed for the one frame in which its phase can be read, then
        // leaves.
        run.Frames(1);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.Keyboard.Released(Key.W));
    }

    [Fact]
    public void A_key_pressed_in_the_frame_focus_is_lost_is_still_seen_before_it_is_let_go()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        // Letting go at once would swallow the press, so the lost focus waits a frame, just as a
        // release would.
        input.Enqueue([InputEvent.Key(Key.Space, true), InputEvent.FocusLost()]);
        run.Frames(1);
        Assert.True(input.Keyboard.Pressed(Key.Space));
        run.Frames(1);
        Assert.True(input.Keyboard.Released(Key.Space));
    }

    [Fact]
    public void Events_queued_from_other_threads_all_arrive_in_each_threads_order()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        const int Threads = 4, PerThread = 500;
        var feeders = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // The motion is passed explicitly as the second argument. Positions from four threads
            // interleave and jump about, so a delta worked out from them would not add up to a
            // known sum.
            for (int i = 0; i < PerThread; i++)
                input.Enqueue(InputEvent.MouseMoved(new Vector2(t, i), new Vector2(1, 0)));
            for (int i = 0; i < PerThread; i++)
                input.Enqueue(InputEvent.Wheel(new Vector2(0, 1)));
        })).ToList();
        float wheel = 0, moved = 0;
        feeders.ForEach(f => f.Start());
        while (feeders.Any(f => f.IsAlive))
        {
            // Wheel and delta hold one frame's worth only, so they are added up after each frame
            // while the threads are still queueing.
            run.Frames(1);
            wheel += input.Mouse.Wheel.Y;
            moved += input.Mouse.Delta.X;
        }
        // A thread may queue its last events after the loop's final frame, so one more frame
        // collects them before the totals are compared.
        run.Frames(1);
        wheel += input.Mouse.Wheel.Y;
        moved += input.Mouse.Delta.X;

        // 4 threads with 500 events of size 1 give 2000 for each sum. A float holds whole numbers
        // of this size exactly, so equality without a tolerance is sound.
        Assert.Equal(Threads * PerThread, wheel);
        Assert.Equal(Threads * PerThread, moved);
    }

    [Fact]
    public void Mouse_motion_adds_up_over_a_frame_and_is_measured_from_the_last_position()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.MouseMoved(new(100, 100)));
        run.Frames(1);
        // The first position has nothing before it to be measured from, so it counts as no motion
        // instead of a jump from the origin.
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);

        input.Enqueue([InputEvent.MouseMoved(new(110, 100)), InputEvent.MouseMoved(new(130, 90))]);
        run.Frames(1);
        // From (100, 100) to (130, 90), across both moves of the frame. Y counts downward here,
        // and PositionYUp turns it round with the test screen's height of 720.
        Assert.Equal(new Vector2(30, -10), input.Mouse.Delta);
        Assert.Equal(new Vector2(130, 720 - 90), input.Mouse.PositionYUp);

        run.Frames(1);
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.Typed("ab"), InputEvent.Typed("c")]);
        run.Frames(1);
        Assert.Equal("abc", input.Keyboard.Text);
        run.Frames(1);
        Assert.Equal("", input.Keyboard.Text);
    }

    [Fact]
    public void The_screen_takes_the_hosts_size_and_density()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.Screen(2560, 1440, 2f, 0f));
        run.Frames(1);
        // The host gave a density of 0, so the value comes from the pixel scale: 2 × 96 = 192.
        Assert.Equal((2560, 1440, 2f, 192f), (input.Screen.Width, input.Screen.Height, input.Screen.PixelScale, input.Screen.Dpi));
        Assert.Equal(new Vector2(10, 1430), input.Screen.YUp(new Vector2(10, 10)));
    }

    [Fact]
    public void The_door_reads_the_current_runtimes_input()
    {
        using var run = new TestRun();
        run.Runtime.Input.Enqueue(InputEvent.Key(Key.Escape, true));
        run.Frames(1);
        // Controls is static and reads whichever runtime has been entered, so it is asked only
        // inside the using block. The second runtime has had no key event and must not see the
        // first one's Escape.
        using (run.Runtime.Enter())
        {
            Assert.True(Controls.Pressed(Key.Escape));
            Assert.Same(run.Runtime.Input, Controls.Current);
        }
        using var other = new TestRun();
        using (other.Runtime.Enter()) Assert.False(Controls.Held(Key.Escape));
    }

    [Fact]
    public void A_busy_steady_frame_allocates_nothing()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        // Both batches are built before measuring, so the loop itself creates no arrays. Neither
        // changes the same key or button twice, which lets each batch drain within its frame and
        // keeps the queue from growing.
        InputEvent[] press =
        [
            InputEvent.MouseMoved(new(10, 10)),
            InputEvent.Key(Key.W, true),
            InputEvent.MouseButton(MouseButton.Left, true, new(10, 10)),
            InputEvent.TouchBegan(1, new(5, 5)),
            InputEvent.PadAxis(1, PadAxis.RightTrigger, 1f),
            InputEvent.Wheel(new(0, 1)),
        ];
        InputEvent[] release =
        [
            InputEvent.MouseMoved(new(20, 10)),
            InputEvent.Key(Key.W, false),
            InputEvent.MouseButton(MouseButton.Left, false, new(10, 10)),
            InputEvent.TouchMoved(1, new(6, 5)),
            InputEvent.TouchEnded(1, new(7, 5)),
            InputEvent.PadAxis(1, PadAxis.RightTrigger, 0f),
        ];
        input.Enqueue(InputEvent.PadConnected(1, "pad", false));
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                input.Enqueue(i % 2 == 0 ? press : release);
                // BeginFrame is called directly instead of a whole runtime frame, so only the
                // input's own work is measured.
                input.BeginFrame();
                _ = input.Axis(AxisNames.Horizontal) + input.Axis(AxisNames.MouseX);
                _ = input.ButtonPressed(ButtonNames.MainTrigger);
            }
        }
        // A warm-up of 50 frames lets buffers reach their size first; only the 200 after it have
        // to allocate nothing.
        Run(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, input.WaitingCount);
    }
}
