/*
 * Works the keypad-door level from both sides: by tapping in the code, and by walking up to the
 * doors from inside. Each test owns an Entrance, which loads the level through LevelHand and
 * disposes it afterwards. Taps and walks run frames of their own, so the doors' time passes during
 * them as well as in Seconds, and every wait adds to time already spent. Door state, leaf position
 * and display text are read between those steps.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Doors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The staff entrance worked as a visitor would: the code read off the notice and pressed in, then walked through from inside.</summary>
public sealed partial class KeypadDoorLevelTests
{
    private sealed class Entrance : IDisposable
    {
        public readonly LevelHand Hand = new("keypad-door");

        public AutomaticDoor Door => Hand.Get<AutomaticDoor>("/Entrance/Door operator");

        public float RightLeafX => Hand.Find("/Entrance/Right leaf").Transform.LocalPosition.X;

        public string Display => Hand.Get<TextMesh>("/Entrance/Keypad/Display").text;

        public void Press(string digits)
        {
            // Each tap aims the camera afresh at its key and runs 47 frames, about 0.8 seconds, so
            // the digits arrive singly and two equal ones can't make a double tap.
            foreach (char d in digits) Hand.Tap(Hand.Find("/Entrance/Keypad/Key " + d), new Vector3(0.02f, 0.03f, -0.25f));
        }

        public void Seconds(float s) => Hand.Run.Frames((int)(s * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    /// <summary>
    /// Finds the first run of four digits, so the test follows whatever code the notice shows.
    /// </summary>
    [GeneratedRegex(@"\d{4}")]
    private static partial Regex Code();

    [Fact]
    public void The_code_on_the_notice_clicks_the_lock_and_opens_the_doors_which_close_again_after_their_time_out()
    {
        using var entrance = new Entrance();
        Assert.True(entrance.Hand.CountedParts >= 40, $"{entrance.Hand.CountedParts} parts");
        string code = Code().Match(entrance.Hand.Get<TextMesh>("/Wall/Notice/Code").text).Value;

        // A stray 1 goes in first to show that the display keeps the last four digits. Were the
        // code 4725, it would read 147 here with the doors still shut, then 4725 after the other
        // two presses, the 1 having dropped off.
        entrance.Press("1" + code[..2]);
        Assert.Equal("1" + code[..2], entrance.Display);
        Assert.Equal(AutomaticDoorState.Closed, entrance.Door.state);

        entrance.Press(code[2..]);
        Assert.Equal(code, entrance.Display);
        entrance.Seconds(2.5f);
        Assert.Equal(AutomaticDoorState.Open, entrance.Door.state);
        // The right leaf sits at 0.55 when shut and slides 1.05 to reach 1.60.
        Assert.Equal(0.55f + 1.05f, entrance.RightLeafX, 2);
        // These 7 seconds have to cover the rest of the time-out and the leaves' travel back.
        entrance.Seconds(7f);
        Assert.Equal(AutomaticDoorState.Closed, entrance.Door.state);
        Assert.Equal(0.55f, entrance.RightLeafX, 3);
    }

    [Fact]
    public void From_inside_it_opens_for_whoever_walks_up_stays_open_while_they_stand_in_the_doorway_and_closes_after_they_go()
    {
        using var entrance = new Entrance();
        var camera = entrance.Hand.Find("/Level/Camera rig/Main Camera");
        var orbit = camera.Get<MouseOrbit>()!;
        camera.Transform.Position = new Vector3(0.2f, 1.9f, 4.5f);
        camera.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        // With flying off, the second that follows lets the camera settle on the floor; walking is
        // only tried once it is grounded.
        orbit.DoFlying(false);
        entrance.Seconds(1f);
        Assert.True(orbit.CheckGrounding(), $"not standing, at {camera.Transform.Position}");
        Assert.Equal(AutomaticDoorState.Closed, entrance.Door.state);

        Walk(entrance, Key.W, 1.6f);
        Assert.True(camera.Transform.Position.Z < 2f, $"walked up to {camera.Transform.Position}");
        entrance.Seconds(2f);
        Assert.Equal(AutomaticDoorState.Open, entrance.Door.state);

        // Standing in the doorway twice the time-out, it stays open; walked away, it closes.
        for (int i = 0; i < 20 && camera.Transform.Position.Z > 0.6f; i++) Walk(entrance, Key.W, 0.1f);
        // The loop above walks in short steps and stops at z 0.6 or after 20 tries, so this check
        // catches both stopping short and overshooting the doorway.
        Assert.InRange(camera.Transform.Position.Z, -0.3f, 1f);
        entrance.Seconds(10f);
        Assert.Equal(AutomaticDoorState.Open, entrance.Door.state);
        Walk(entrance, Key.S, 1f);
        Assert.True(camera.Transform.Position.Z > 2.6f, $"walked back to {camera.Transform.Position}");
        // Three seconds after the walk away the doors must still be open, and four seconds later
        // shut, which brackets the time-out between the two checks.
        entrance.Seconds(3f);
        Assert.Equal(AutomaticDoorState.Open, entrance.Door.state);
        entrance.Seconds(4f);
        Assert.Equal(AutomaticDoorState.Closed, entrance.Door.state);
    }

    private static void Walk(Entrance entrance, Key key, float seconds)
    {
        // The key counts as held until its release is queued, so the frames run in between set how
        // far the camera walks. The last 0.3 seconds let the release take effect before a position
        // is read.
        entrance.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, true));
        entrance.Seconds(seconds);
        entrance.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, false));
        entrance.Seconds(0.3f);
    }
}
