/*
 * Runs an elevator door operator through whole strokes and checks its state, the gear's angle and
 * what a listening leaf is told. Rig builds the gear, rods, nuts and buttons, hands them to the
 * door and runs a first frame; a test then calls OpenDoor or CloseDoor, or touches a button and
 * calls ProcessDoorButtons, and lets time pass. Heard keeps the order of the messages and the last
 * travel, which is how the tests see the leaf's movement. Times are chosen just before and just
 * after a stroke or time-out should end.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Lifts;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The car door operator on its own: a gear with two push rods, two buttons and a leaf that listens.</summary>
public sealed class ElevatorDoorTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(float duration = 2f)
        {
            var root = new SceneObject("Car door");
            Gear = new SceneObject("Gear");
            Gear.Transform.SetParent(root.Transform, false);
            Rod1 = Child(Gear, "Push rod 1", new Vector3(-0.09f, 0, -0.02f));
            // The nut starts at -0.09 + 0.3 = 0.21 across. With the gear at 125 degrees the rod's
            // pivot is about 0.052 across and 0.074 off the level, so the rod reaches sqrt(0.3² -
            // 0.074²), about 0.291, sideways. The nut ends near 0.342, a travel of 0.132.
            Nut1 = Child(Rod1, "Rod nut", new Vector3(0.3f, 0, 0));
            var rod2 = Child(Gear, "Push rod 2", new Vector3(0.09f, 0, -0.035f));
            var nut2 = Child(rod2, "Rod nut", new Vector3(-0.3f, 0, 0));
            Open = Child(root, "Open", Vector3.Zero).Add<ButtonSwitch>();
            Close = Child(root, "Close", Vector3.Zero).Add<ButtonSwitch>();
            Leaf = Child(root, "Leaf", Vector3.Zero).Add<Heard>();
            Door = root.Add<ElevatorDoor>();
            Door.mainGear = Gear;
            Door.pushRod1 = Rod1;
            Door.pushRod1Nut = Nut1;
            Door.pushRod2 = rod2;
            Door.pushRod2Nut = nut2;
            Door.doorOpenButton = Open;
            Door.doorCloseButton = Close;
            Door.doorOpeningDuration = duration;
            Door.elevatorDoorListeners = [Leaf.Object];
            // The door gets its parts and listeners before this first frame, so they are in place
            // when it starts up.
            Run.Frames(1);
        }

        /// <summary>
        /// A property initializer runs before the constructor's body, so the run exists before the
        /// first scene object is made.
        /// </summary>
        public TestRun Run { get; } = new();

        public SceneObject Gear { get; }

        public SceneObject Rod1 { get; }

        public SceneObject Nut1 { get; }

        public ButtonSwitch Open { get; }

        public ButtonSwitch Close { get; }

        public Heard Leaf { get; }

        public ElevatorDoor Door { get; }

        /// <summary>Runs whole frames covering about <paramref name="seconds"/> of game time.</summary>
        public void Seconds(float seconds) => Run.Frames((int)MathF.Round(seconds * 60f));

        public void Dispose() => Run.Dispose();

        private static SceneObject Child(SceneObject parent, string name, Vector3 at)
        {
            var o = new SceneObject(name);
            // With false the child doesn't keep its world pose, and the position set next is an
            // offset from the parent.
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = at;
            return o;
        }
    }

    /// <summary>Writes down what the door tells its leaves, in order.</summary>
    public sealed class Heard : Component
    {
        public readonly List<string> messages = [];
        /// <summary>
        /// Overwritten by each message, so after a stroke it holds the last travel the leaf was
        /// told.
        /// </summary>
        public float travel;

        public void OnLinkedMovement(float dist)
        {
            travel = dist;
            messages.Add("move");
        }

        public void OnLinkedRotation(float angle) => messages.Add("turn");
    }

    [Fact]
    public void Opening_turns_the_gear_to_its_open_angle_and_slides_the_first_nut_out_level()
    {
        using var rig = new Rig();
        float nutHeight = rig.Nut1.Transform.Position.Y;
        rig.Door.OpenDoor();
        rig.Seconds(1f);
        Assert.Equal(ElevatorDoorState.Opening, rig.Door.doorState);
        // With the second before it this makes 2.1 seconds, just past the end of a two-second
        // stroke.
        rig.Seconds(1.1f);
        Assert.Equal(ElevatorDoorState.Open, rig.Door.doorState);
        Assert.Equal(125f, rig.Door.CalculateGearAngle(), 0.5f);
        Assert.Equal(nutHeight, rig.Nut1.Transform.Position.Y, 0.002f);
        // A crank of 0.09 and a rod of 0.3 push the nut 0.132 out at 125 degrees.
        Assert.Equal(0.132f, rig.Leaf.travel, 0.003f);
        Assert.Equal("move", rig.Leaf.messages[0]);
        // Each chunk must be a move followed by a turn; an odd number of messages would leave a
        // chunk of one and fail.
        Assert.All(rig.Leaf.messages.Chunk(2), pair => Assert.Equal(["move", "turn"], pair));
    }

    [Fact]
    public void The_open_button_while_closing_halfway_reopens_in_half_the_stroke_and_puts_out_the_close_button()
    {
        using var rig = new Rig();
        rig.Door.OpenDoor();
        rig.Seconds(2.1f);
        rig.Close.OnTouch();
        rig.Door.ProcessDoorButtons();
        Assert.Equal(ElevatorDoorState.Closing, rig.Door.doorState);
        // Half of the two-second closing stroke, so about one second of opening is left: still
        // Opening after 0.9 seconds, Open after 1.1.
        rig.Seconds(1f);
        rig.Open.OnTouch();
        // Lit by hand, so that finding it out below proves the open button's handling put it out.
        rig.Close.isOn = true;
        rig.Door.ProcessDoorButtons();
        Assert.Equal(ElevatorDoorState.Opening, rig.Door.doorState);
        Assert.False(rig.Close.isOn);
        rig.Seconds(0.9f);
        Assert.Equal(ElevatorDoorState.Opening, rig.Door.doorState);
        rig.Seconds(0.2f);
        Assert.Equal(ElevatorDoorState.Open, rig.Door.doorState);
    }

    [Fact]
    public void Left_open_it_closes_by_itself_after_its_time_out()
    {
        using var rig = new Rig();
        rig.Door.OpenDoor();
        rig.Seconds(2.1f);
        // The stroke took 2.0 of the first 2.1 seconds, so the door has now stood open for about
        // 4.9. The next 0.3 take it to 5.2, which places the time-out between the two.
        rig.Seconds(4.8f);
        Assert.Equal(ElevatorDoorState.Open, rig.Door.doorState);
        rig.Seconds(0.3f);
        Assert.Equal(ElevatorDoorState.Closing, rig.Door.doorState);
        rig.Seconds(2.1f);
        Assert.Equal(ElevatorDoorState.Closed, rig.Door.doorState);
        Assert.Equal(0f, rig.Door.CalculateGearAngle(), 0.5f);
        Assert.Equal(0f, rig.Leaf.travel, 0.003f);
    }

    [Fact]
    public void At_ten_frames_a_second_the_leaves_still_end_a_stroke_fully_open_and_fully_shut()
    {
        // The frame that ends a stroke tells the leaves its end, or they would stop a whole frame
        // of travel short of it; once open or shut the door tells them nothing more.
        using var rig = new Rig();
        rig.Door.OpenDoor();
        // At most 30 frames, three seconds, so a door that never finishes fails the next assertion
        // instead of hanging the test.
        for (int i = 0; i < 30 && rig.Door.doorState != ElevatorDoorState.Open; i++) rig.Run.Frames(1, 0.1);
        Assert.Equal(ElevatorDoorState.Open, rig.Door.doorState);
        Assert.Equal(0.132f, rig.Leaf.travel, 0.003f);
        int told = rig.Leaf.messages.Count;
        // These 0.3 seconds are far shorter than the time-out, so the door is still standing open
        // and has no reason to send anything.
        rig.Run.Frames(3, 0.1);
        Assert.Equal(told, rig.Leaf.messages.Count);
        rig.Door.CloseDoor();
        for (int i = 0; i < 30 && rig.Door.doorState != ElevatorDoorState.Closed; i++) rig.Run.Frames(1, 0.1);
        Assert.Equal(ElevatorDoorState.Closed, rig.Door.doorState);
        Assert.Equal(0f, rig.Leaf.travel, 0.003f);
    }

    [Fact]
    public void A_stroke_of_no_length_ends_at_once_at_its_end()
    {
        using var rig = new Rig(duration: 0f);
        rig.Door.OpenDoor();
        rig.Run.Frames(1);
        Assert.Equal(ElevatorDoorState.Open, rig.Door.doorState);
        Assert.Equal(125f, rig.Door.CalculateGearAngle(), 0.5f);
        // A share of the stroke worked out by dividing by a zero duration would be NaN or
        // infinite, and the leaf would be sent it.
        Assert.True(float.IsFinite(rig.Leaf.travel));
        Assert.Equal(0.132f, rig.Leaf.travel, 0.003f);
    }
}
