/*
 * Checks how controllers and the gyroscope appear in the input state, and how turn rates become an
 * attitude. Device events are queued, one frame applies them, and the state is read afterwards.
 */
using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.Tests.Input;

public sealed class DeviceStateTests
{
    [Fact]
    public void An_unplugged_controller_lets_go_and_leaves_the_list_a_frame_later()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        input.Enqueue([InputEvent.PadConnected(5, "left", false), InputEvent.PadConnected(6, "right", true), InputEvent.PadButton(5, PadButton.DpadUp, true)]);
        run.Frames(1);
        Assert.Equal(["left", "right"], input.Pads.ToArray().Select(p => p.Name));
        Assert.True(input.Pads[1].HasGyroscope);

        // The D-pad button is still down when the pad goes. For one frame the pad stays listed as
        // disconnected, so the game can see the release of WeaponUp; the next frame drops it and
        // the right pad moves to index 0.
        input.Enqueue(InputEvent.PadDisconnected(5));
        run.Frames(1);
        Assert.False(input.Pads[0].Connected);
        Assert.True(input.ButtonReleased(ButtonNames.WeaponUp));
        run.Frames(1);
        Assert.Equal(["right"], input.Pads.ToArray().Select(p => p.Name));
    }

    [Fact]
    public void The_gyroscope_is_there_while_a_device_reports_it()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        Assert.False(input.Gyro.Available);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        input.Enqueue(InputEvent.Gyroscope(q, new Vector3(0, 1, 0)));
        run.Frames(1);
        Assert.True(input.Gyro.Available);
        Assert.Equal(q, input.Gyro.Attitude);
        input.Enqueue(InputEvent.GyroscopeRemoved());
        run.Frames(1);
        Assert.False(input.Gyro.Available);
    }

    [Fact]
    public void Integrated_rates_turn_the_attitude_about_the_devices_own_axes()
    {
        // Turning a quarter turn about the device's up axis, in 100 small steps, from upright.
        var q = Gyroscope.Upright;
        // 100 steps of 0.01 s at π/2 radians a second add up to one second, a quarter turn.
        for (int i = 0; i < 100; i++) q = Gyroscope.Integrate(q, new Vector3(0, MathF.PI / 2, 0), 0.01f);
        // Multiplying on the right turns about the device's own axis; on the left it would be the
        // world's.
        var expected = Gyroscope.Upright * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"{q} vs {expected}");
        Assert.Equal(q, Gyroscope.Integrate(q, Vector3.Zero, 1f));
    }
}
