/*
 * Checks how raw key, mouse, touch and pad events turn into named axis and button values. Apart
 * from the name check, a test queues events on the input of its own TestRun, runs frames so that
 * they are taken in, and then reads the result. Events queued together reach the same frame, so
 * both the batching and the frame lengths are part of what is tested. Key axes ramp with frame
 * time, whereas mouse motion and wheel values last one frame.
 */
using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.Tests.Input;

public sealed class NamedAxisTests
{
    [Fact]
    public void Horizontal_rises_while_a_key_is_held_and_falls_back_after()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.Key(Key.D, true));
        // The axis climbs by 3 a second: five frames of 0.05 s give 0.25 * 3 = 0.75, while the raw
        // axis is already at 1.
        run.Runtime.Run(5, 0.05);
        Assert.Equal(0.75f, input.Axis(AxisNames.Horizontal), 4);
        Assert.Equal(1f, input.AxisRaw(AxisNames.Horizontal));
        // Ten frames would add up to 1.5, so this also checks that the axis stops at exactly 1.
        run.Runtime.Run(5, 0.05);
        Assert.Equal(1f, input.Axis(AxisNames.Horizontal));

        input.Enqueue(InputEvent.Key(Key.D, false));
        // The fall has the same rate as the rise: 1 - 2 * 0.05 * 3 = 0.7. The raw axis drops to 0
        // at once.
        run.Runtime.Run(2, 0.05);
        Assert.Equal(0.7f, input.Axis(AxisNames.Horizontal), 4);
        Assert.Equal(0f, input.AxisRaw(AxisNames.Horizontal));
        run.Runtime.Run(10, 0.05);
        Assert.Equal(0f, input.Axis(AxisNames.Horizontal));
    }

    [Theory]
    [InlineData(Key.W, AxisNames.Vertical, 1f)]
    [InlineData(Key.UpArrow, AxisNames.Vertical, 1f)]
    [InlineData(Key.S, AxisNames.Vertical, -1f)]
    [InlineData(Key.DownArrow, AxisNames.Vertical, -1f)]
    [InlineData(Key.A, AxisNames.Horizontal, -1f)]
    [InlineData(Key.LeftArrow, AxisNames.Horizontal, -1f)]
    [InlineData(Key.RightArrow, AxisNames.Horizontal, 1f)]
    public void Arrows_and_WASD_drive_the_movement_axes(Key key, string axis, float direction)
    {
        using var run = new TestRun();
        run.Runtime.Input.Enqueue(InputEvent.Key(key, true));
        // A single 0.1 s frame keeps the axis on its ramp, at 0.1 * 3 = 0.3, so the sign is tested
        // before the value reaches its end.
        run.Runtime.Run(1, 0.1);
        Assert.Equal(0.3f * direction, run.Runtime.Input.Axis(axis), 4);
    }

    [Fact]
    public void Reversing_direction_jumps_through_zero()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.Key(Key.RightArrow, true));
        run.Runtime.Run(4, 0.1);
        // Both changes go into one frame, so no frame passes with neither key held. The axis drops
        // from 1 to 0 and then ramps to -0.3; a plain ramp would only have come down to 0.7.
        input.Enqueue([InputEvent.Key(Key.RightArrow, false), InputEvent.Key(Key.LeftArrow, true)]);
        run.Runtime.Run(1, 0.1);
        Assert.Equal(-0.3f, input.Axis(AxisNames.Horizontal), 4);
    }

    [Fact]
    public void Mouse_axes_follow_motion_with_y_up_and_the_wheel_counts_notches()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        // Motion is scaled by 0.1 with y turned over, so (20, 30) reads as 2 and -3. The two wheel
        // events add up to 3 notches, which the axis scales to 0.3.
        input.Enqueue([InputEvent.MouseMoved(new(0, 0), new(20, 30)), InputEvent.Wheel(new(0, 1)), InputEvent.Wheel(new(0, 2))]);
        run.Frames(1);
        Assert.Equal(2f, input.Axis(AxisNames.MouseX), 5);
        Assert.Equal(-3f, input.Axis(AxisNames.MouseY), 5);
        Assert.Equal(new Vector2(0, 3), input.Mouse.Wheel);
        Assert.Equal(0.3f, input.Axis(AxisNames.MouseScrollWheel), 5);
        // A frame without events must bring these axes back to zero, or motion would be counted
        // twice.
        run.Frames(1);
        Assert.Equal(0f, input.Axis(AxisNames.MouseX));
        Assert.Equal(0f, input.Axis(AxisNames.MouseScrollWheel));
    }

    [Fact]
    public void While_a_finger_is_down_the_mouse_axes_follow_the_first_touch()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue(InputEvent.TouchBegan(1, new(100, 100)));
        run.Frames(1);
        // The finger goes 10 left and 20 along y, which the mouse scaling turns into -1 and -2.
        input.Enqueue(InputEvent.TouchMoved(1, new(90, 120)));
        run.Frames(1);
        Assert.Equal((-1f, -2f), (input.Axis(AxisNames.MouseX), input.Axis(AxisNames.MouseY)));
    }

    [Fact]
    public void A_stick_outside_its_dead_zone_wins_over_idle_keys()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        // The 0.1 on LeftY lies inside the dead zone and reads as 0. LeftX gives its full -1 in a
        // single frame, without the ramp that keys have.
        input.Enqueue([InputEvent.PadConnected(9, "pad", false), InputEvent.PadAxis(9, PadAxis.LeftY, 0.1f), InputEvent.PadAxis(9, PadAxis.LeftX, -1f)]);
        run.Frames(1);
        Assert.Equal(0f, input.Axis(AxisNames.Vertical));
        Assert.Equal(-1f, input.Axis(AxisNames.Horizontal), 5);
    }

    [Fact]
    public void A_trigger_pulled_and_let_go_in_one_frame_is_a_press_then_a_release()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.PadConnected(2, "pad", false), InputEvent.PadAxis(2, PadAxis.RightTrigger, 0.9f), InputEvent.PadAxis(2, PadAxis.RightTrigger, 0f)]);
        // The release waits for the next frame, so the press can be seen and the trigger still
        // reads 0.9 although 0 was queued as well.
        run.Runtime.Frame(0.2);
        Assert.True(input.ButtonPressed(ButtonNames.MainTrigger));
        Assert.Equal(0.9f, input.Pads[0].Axis(PadAxis.RightTrigger));
        run.Runtime.Frame(0.2);
        Assert.True(input.ButtonReleased(ButtonNames.MainTrigger));
        Assert.False(input.Button(ButtonNames.MainTrigger));
    }

    [Theory]
    [InlineData(PadButton.South, ButtonNames.MainTrigger)]
    [InlineData(PadButton.RightShoulder, ButtonNames.TopTrigger)]
    [InlineData(PadButton.DpadLeft, ButtonNames.WeaponLeft)]
    [InlineData(PadButton.DpadRight, ButtonNames.WeaponRight)]
    [InlineData(PadButton.DpadUp, ButtonNames.WeaponUp)]
    [InlineData(PadButton.DpadDown, ButtonNames.WeaponDown)]
    public void Named_buttons_read_their_controller_buttons(PadButton button, string name)
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.PadConnected(1, "pad", false), InputEvent.PadButton(1, button, true)]);
        run.Frames(1);
        Assert.True(input.ButtonPressed(name) && input.Button(name));
        // The press shows for one frame only, while the held state lasts until a release arrives.
        run.Frames(1);
        Assert.False(input.ButtonPressed(name));
        Assert.True(input.Button(name));
    }

    [Fact]
    public void Unknown_names_are_refused_with_the_known_ones()
    {
        using var run = new TestRun();
        // The message must list the known names, so one that was not asked for is looked for in
        // it.
        var e = Assert.Throws<ArgumentException>(() => run.Runtime.Input.Axis("Mouse Z"));
        Assert.Contains("Mouse ScrollWheel", e.Message);
        Assert.Throws<ArgumentException>(() => run.Runtime.Input.Button("Fire"));
    }
}
