/*
 * Runs a sliding double door through its states, opened either by a walker entering its trigger
 * zone or by direct calls to OnOpen and OnClose. Each Rig builds one door with two leaves and a
 * Heard that records its messages, then runs a frame. Tests advance time with Seconds and read the
 * door's state and the leaves' local positions. Travel takes one second and the time-out two, and
 * the waits in the tests are chosen around those lengths.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Doors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A sliding double door on its own: two leaves that part by 1 unit each over a second, and a zone in front.</summary>
public sealed class AutomaticDoorTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Passing a run puts a second door into the same scene and on the same clock as the first,
        /// which doors that message each other need.
        /// </summary>
        public Rig(string name = "Door", TestRun? run = null)
        {
            Run = run ?? new TestRun();
            var o = new SceneObject(name);
            o.Add<BoxCollider>().isTrigger = true;
            o.Get<BoxCollider>()!.size = new Vector3(2f, 2f, 2f);
            Right = Leaf(o, "Right leaf", 0.5f);
            Left = Leaf(o, "Left leaf", -0.5f);
            Door = o.Add<AutomaticDoor>();
            // The curve gives the distance slid after a time, 0 to 1 over one second, so the right
            // leaf goes from 0.5 to 1.5 and the left from -0.5 to -1.5.
            Door.doorAnimationX = Curve.Linear(0f, 0f, 1f, 1f);
            Door.doorR = Right.Object;
            Door.doorL = Left.Object;
            Door.doorCloseTimeout = 2f;
            Heard = o.Add<Heard>();
            // The door lists its own object, because that is where Heard sits.
            Door.listeners = [o];
            Run.Frames(1);
        }

        public TestRun Run { get; }

        public AutomaticDoor Door { get; }

        public Disassemble Right { get; }

        public Disassemble Left { get; }

        public Heard Heard { get; }

        public float RightX => Right.Transform.LocalPosition.X;

        public float LeftX => Left.Transform.LocalPosition.X;

        /// <summary>
        /// Frames last 0.02 seconds, 50 to a second, so 1.2 seconds are 60 frames. Rounding keeps a
        /// product that lands just under a whole number from losing a frame.
        /// </summary>
        public void Seconds(float s) => Run.Frames((int)MathF.Round(s * 50f), 0.02);

        public void Dispose() => Run.Dispose();

        private static Disassemble Leaf(SceneObject door, string name, float x)
        {
            var leaf = SceneObject.Create(name, door.Transform);
            leaf.Transform.LocalPosition = new Vector3(x, 0, 0);
            return leaf.Add<Disassemble>();
        }
    }

    /// <summary>Writes down what the door tells its listeners.</summary>
    public sealed class Heard : Component
    {
        public readonly List<string> messages = [];

        public void OnOpen() => messages.Add("open");

        public void OnClose() => messages.Add("close");
    }

    [Fact]
    public void Someone_walking_in_opens_it_it_stays_open_while_they_stand_there_and_closes_after_the_time_out()
    {
        using var rig = new Rig();
        var walker = new SceneObject("Walker");
        var body = walker.Add<CharacterController>();
        body.height = 1.7f;
        body.radius = 0.3f;
        walker.Transform.Position = new Vector3(0, 0.9f, -4f);
        rig.Seconds(0.5f);
        Assert.Equal(AutomaticDoorState.Closed, rig.Door.state);

        // The zone reaches one unit either side of the door, so the walker goes from well outside
        // it, at z -4, to its middle.
        body.Move(new Vector3(0, 0, 4f));
        rig.Seconds(1.2f);
        Assert.Equal(AutomaticDoorState.Open, rig.Door.state);
        Assert.Equal(1.5f, rig.RightX, 3);
        Assert.Equal(-1.5f, rig.LeftX, 3);

        // Standing in the doorway far longer than the time-out keeps it open.
        rig.Seconds(6f);
        Assert.Equal(AutomaticDoorState.Open, rig.Door.state);

        body.Move(new Vector3(0, 0, -4f));
        // Counted from leaving, 1.5 seconds are inside the time-out of 2, 2.5 fall halfway through
        // the closing second, and 3.5 are past its end.
        rig.Seconds(1.5f);
        Assert.Equal(AutomaticDoorState.Open, rig.Door.state);
        rig.Seconds(1f);
        Assert.Equal(AutomaticDoorState.Closing, rig.Door.state);
        rig.Seconds(1f);
        Assert.Equal(AutomaticDoorState.Closed, rig.Door.state);
        Assert.Equal(0.5f, rig.RightX, 3);
        Assert.Equal(-0.5f, rig.LeftX, 3);
        Assert.Equal(["open", "close"], rig.Heard.messages);
    }

    [Fact]
    public void Told_to_close_part_way_open_it_retraces_the_curve_from_where_it_is()
    {
        using var rig = new Rig();
        rig.Door.OnOpen();
        rig.Seconds(0.3f);
        Assert.Equal(0.8f, rig.RightX, 2);
        rig.Door.OnClose();
        rig.Seconds(0.1f);
        Assert.Equal(0.7f, rig.RightX, 2);
        // Opened again on the way back, it carries on from there too.
        rig.Door.OnOpen();
        rig.Seconds(0.1f);
        Assert.Equal(0.8f, rig.RightX, 2);
        // The leaf is 0.3 out, so it needs 0.3 seconds to shut and 0.35 are enough.
        rig.Door.OnClose();
        rig.Seconds(0.35f);
        Assert.Equal(AutomaticDoorState.Closed, rig.Door.state);
        Assert.Equal(0.5f, rig.RightX, 3);
        // The door was never fully open, so no open message went out, only the close at the end.
        Assert.Equal(["close"], rig.Heard.messages);
    }

    [Fact]
    public void A_leaf_taken_off_stays_where_it_is_while_the_other_still_slides()
    {
        using var rig = new Rig();
        // Only the right leaf makes its full way of 1; the left keeps the -0.5 it had when it was
        // taken off.
        rig.Left.disassembleState = DisassembleState.Disassembled;
        rig.Door.OnOpen();
        rig.Seconds(1.2f);
        Assert.Equal(1.5f, rig.RightX, 3);
        Assert.Equal(-0.5f, rig.LeftX, 3);
    }

    [Fact]
    public void Two_doors_that_list_each_other_open_together_and_both_close_again()
    {
        using var a = new Rig("Front door");
        using var b = new Rig("Inner door", a.Run);
        a.Door.listeners = [a.Door.Object, b.Door.Object];
        b.Door.listeners = [b.Door.Object, a.Door.Object];
        // Only the first door is told to open; the second follows on its message. With a second of
        // travel each, 2.5 seconds cover one after the other.
        a.Door.OnOpen();
        a.Seconds(2.5f);
        Assert.Equal(AutomaticDoorState.Open, b.Door.state);
        a.Seconds(4f);
        Assert.Equal(AutomaticDoorState.Closed, a.Door.state);
        a.Seconds(2f);
        Assert.Equal(AutomaticDoorState.Closed, b.Door.state);
        // Ten seconds leave room for another whole round of opening, waiting and closing, about
        // four seconds, so doors that kept setting each other off would show up in the states and
        // messages.
        a.Seconds(10f);
        Assert.Equal([AutomaticDoorState.Closed, AutomaticDoorState.Closed], [a.Door.state, b.Door.state]);
        // Each hears its own two changes and the other's, and nothing more.
        Assert.Equal(["open", "open", "close", "close"], a.Heard.messages);
        Assert.Equal(["open", "open", "close", "close"], b.Heard.messages);
    }
}
