/*
 * Rides a hoverboard through its arrow handlers and link messages and reads back its steer,
 * lights, position and wheel rotation. Each test builds its own rig inside a TestRun, calls the
 * handlers, and then runs frames, since the board moves only as frames pass. The rig has no ground
 * or physics body, so movement shows directly in the transforms. Some tests place the board's body
 * on a separate object, to check which of the two objects moves and which one follows.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The hoverboard's lights, turns, stops and death on a small two-wheeled fixture moved by its transform.</summary>
public sealed class HoverboardTests
{
    private sealed record Rig(Hoverboard Board, LED Left, LED Right, Hoverboard.HoverboardWheel LeftWheel, Hoverboard.HoverboardWheel RightWheel);

    /// <param name="bodyOffset">Where the board body sits under the board's object; null for the object itself.</param>
    private static Rig Build(Vector3? bodyOffset = null)
    {
        var root = new SceneObject("Board");
        // Without an offset the board's own object doubles as its body; with one, even a zero
        // offset, the body is a child object of its own.
        var body = bodyOffset is { } offset ? SceneObject.Create("Body", root.Transform, offset) : root;
        // The wheel's centre is put 0.3 above the body's position, equal to its radius, so its
        // lowest point is level with the body. The side, -1 or 1, both places the wheel and sets
        // leftOrRight.
        Hoverboard.HoverboardWheel Wheel(string name, float side) => new()
        {
            wheel = PartScene.Part(name, body.Transform, body.Transform.Position + new Vector3(side, 0.3f, 0)),
            radius = 0.3f,
            leftOrRight = new Vector3(side, 0, 0),
            isDriveWheel = true,
        };
        var left = Wheel("Left wheel", -1f);
        var right = Wheel("Right wheel", 1f);
        var leftLed = SceneObject.Create("Left light", body.Transform, Vector3.Zero).Add<LED>();
        var rightLed = SceneObject.Create("Right light", body.Transform, Vector3.Zero).Add<LED>();
        leftLed.on = rightLed.on = true;
        var board = root.Add<Hoverboard>();
        board.tankBody = body;
        board.leftLight = leftLed;
        board.rightLight = rightLed;
        board.wheels = [left, right];
        board.topSpeed = 10f;
        board.forwardDirection = Vector3.UnitZ;
        board.carUpAxis = Vector3.UnitY;
        board.accelerationMultiplier = 0.5f;
        board.rotationPoint = body.Transform;
        // With a zero radius multiplier the board turns about rotationPoint without travelling,
        // and the 2 below is the rate in radians a second that the spinning test measures.
        board.turnRadiusMultiplier = 0f;
        board.turnSpeedMultiplier = 2f;
        return new Rig(board, leftLed, rightLed, left, right);
    }

    [Fact]
    public void Letting_go_of_one_side_while_the_other_is_held_lights_it_again_and_keeps_the_other_turn()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        var b = rig.Board;

        b.OnRightArrow(0.1f);
        Assert.Equal(1f, b.tempSteer);
        Assert.False(rig.Right.on);
        Assert.True(rig.Left.on);

        b.OnLeftArrow(0.1f);
        // Left was pressed last and sends nothing further here, so its turn has to survive the
        // release of right: the steer stays -1 and only the left light is out.
        b.OnRightArrow(0f);
        Assert.Equal(-1f, b.tempSteer);
        Assert.True(rig.Right.on, "the right light comes back once right is let go");
        Assert.False(rig.Left.on);

        b.OnLeftArrow(0f);
        Assert.Equal(0f, b.tempSteer);
        Assert.True(rig.Left.on && rig.Right.on);

        // The other way round: left held first, right pressed over it and let go.
        b.OnLeftArrow(0.1f);
        b.OnRightArrow(0.1f);
        b.OnRightArrow(0f);
        // This time right was pressed last, so letting it go clears the steer to 0 although left
        // is still down. Left takes over again with its next held report.
        Assert.Equal(0f, b.tempSteer);
        b.OnLeftArrow(0.2f);
        Assert.Equal(-1f, b.tempSteer);
        Assert.True(rig.Right.on);
        b.OnLeftArrow(0f);
        Assert.True(rig.Left.on && rig.Right.on);
    }

    [Fact]
    public void A_body_set_off_under_the_boards_object_stays_where_it_is_and_so_does_the_object()
    {
        using var run = new TestRun();
        var offset = new Vector3(0.5f, 0.2f, -0.3f);
        var rig = Build(offset);
        run.Frames(60);
        Assert.True(Vector3.Distance(Vector3.Zero, rig.Board.Transform.Position) < 1e-4f, $"the object ran to {rig.Board.Transform.Position}");
        Assert.True(Vector3.Distance(offset, rig.Board.tankBody!.Transform.Position) < 1e-4f, $"the body ran to {rig.Board.tankBody!.Transform.Position}");

        // Ridden forward, the body goes and the object it hangs from stays.
        for (int i = 0; i < 60; i++)
        {
            // The held time climbs from 0.1 to about 1.08 seconds and is above zero from the first
            // message, because zero means the button was let go.
            rig.Board.OnForwardArrow(0.1f + i / 60f);
            run.Frames(1);
        }
        Assert.True(rig.Board.tankBody!.Transform.Position.Z > offset.Z + 1f);
        Assert.True(Vector3.Distance(Vector3.Zero, rig.Board.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_body_of_its_own_is_followed_by_the_boards_object()
    {
        using var run = new TestRun();
        var rig = Build(Vector3.Zero);
        var body = rig.Board.tankBody!;
        // Once detached, the body no longer shares a parent with the board's object, so the two
        // can end up together only if the board moves its object to the body.
        body.Transform.SetParent(null);
        body.Transform.Position = new Vector3(2, 0, 3);
        run.Frames(2);
        Assert.True(Vector3.Distance(body.Transform.Position, rig.Board.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_board_without_a_body_is_drawn_the_same_way_on_in_every_frame_with_its_wheels_turning(int fps)
    {
        using var run = new TestRun();
        var rig = Build();
        var b = rig.Board;
        run.Frames(1, 1.0 / fps);
        b.OnForwardArrow(0.1f);
        run.Frames(2 * fps, 1.0 / fps);
        // Two seconds of riding bring the board to top speed, so each frame should cover topSpeed
        // / fps: 10 / 30 = 0.333 at 30 frames a second and 10 / 120 = 0.083 at 120. At either
        // rate, a frame that skipped a movement step or showed two at once would fall outside the
        // narrow range below.
        float even = b.topSpeed / fps;
        var wheel = rig.LeftWheel.wheel!.Transform;
        for (int i = 0; i < fps / 2; i++)
        {
            float before = b.Transform.Position.Z;
            var turned = wheel.LocalRotation;
            run.Frames(1, 1.0 / fps);
            Assert.InRange(b.Transform.Position.Z - before, even * 0.9f, even * 1.05f);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, and its sign is dropped because q and -q are the same rotation. The limit of
            // 0.99999 asks for a turn of at least about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, wheel.LocalRotation)) < 0.99999f, "the wheel stood still in a frame");
        }
    }

    [Fact]
    public void Spinning_on_the_spot_runs_the_inner_wheel_back_and_the_outer_on_five_degrees_a_step()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        var b = rig.Board;
        Vector3 start = b.Transform.Position;
        b.OnRightArrow(0.1f);
        // Drawn between steps, a frame of one step shows one step's turn once the turn is under way.
        run.Runtime.Run(1, RunClock.FixedDelta);
        var leftBefore = rig.LeftWheel.wheel!.Transform.LocalRotation;
        var rightBefore = rig.RightWheel.wheel!.Transform.LocalRotation;
        var noseBefore = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        run.Runtime.Run(1, RunClock.FixedDelta);

        Assert.Equal(5f, SpunAbout(leftBefore, rig.LeftWheel.wheel.Transform.LocalRotation), 2);
        Assert.Equal(-5f, SpunAbout(rightBefore, rig.RightWheel.wheel.Transform.LocalRotation), 2);
        // Two radians a second: right turns the nose towards +x, about the middle.
        var nose = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        Assert.Equal(2f * RunClock.FixedDelta, MathF.Atan2(nose.X, nose.Z) - MathF.Atan2(noseBefore.X, noseBefore.Z), 3);
        Assert.True(Vector3.Distance(start, b.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Gives the signed angle in degrees, about the wheel's own x axis, between two rotations.
    /// Inverse(before) * after is the turn in the wheel's local frame; its W is the cosine of half
    /// the angle, and the sign of X gives the direction. For 5 degrees forward, W is cos 2.5° =
    /// 0.99905 and X is positive, giving 5; backward, X is negative, giving -5. The clamp keeps a W
    /// rounded just past 1 from turning Acos into NaN.
    /// </summary>
    private static float SpunAbout(Quaternion before, Quaternion after)
    {
        var d = Quaternion.Inverse(before) * after;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f)) * Scalar.Rad2Deg;
        return d.X < 0f ? -angle : angle;
    }

    [Fact]
    public void It_snaps_to_rest_when_slow_stops_without_a_drive_wheel_and_rides_again_once_it_is_back()
    {
        using var run = new TestRun();
        var rig = Build();
        var b = rig.Board;
        // A forward speed of 0.09 scaled by the fixed step is slow enough that a single step has
        // to bring it to exactly zero.
        b.relativeVelocity = new Vector3(0, 0, 0.09f * RunClock.FixedDelta);
        run.Runtime.Run(1, RunClock.FixedDelta);
        Assert.Equal(Vector3.Zero, b.relativeVelocity);

        rig.LeftWheel.wheel!.disassembleState = DisassembleState.Disassembled;
        // A wheel still on its way out counts as missing just like one already off, so neither
        // wheel can drive and the press that follows moves nothing.
        rig.RightWheel.wheel!.disassembleState = DisassembleState.InProgress;
        b.OnForwardArrow(0.5f);
        run.Frames(30);
        Assert.False(b.canOn);
        Assert.Equal(Vector3.Zero, b.Transform.Position);

        // One drive wheel is enough, since the left one stays off. Forward is not sent again: the
        // press made while the board could not drive still holds.
        rig.RightWheel.wheel.disassembleState = DisassembleState.Assembled;
        run.Frames(30);
        Assert.True(b.canOn);
        Assert.True(b.Transform.Position.Z > 0.5f, "back on a wheel, it rides again");
    }

    [Theory]
    [InlineData(DisassembleState.InProgress, false)]
    [InlineData(DisassembleState.Disassembled, false)]
    [InlineData(DisassembleState.Assembled, true)]
    public void A_linked_part_leaving_its_place_kills_it_for_good(DisassembleState state, bool alive)
    {
        using var run = new TestRun();
        var rig = Build();
        var b = rig.Board;
        b.OnLinkedDisassemble(state);
        Assert.Equal(alive, b.canOn && b.isOn);
        // The switch goes off and on again so that the final state comes from a fresh attempt to
        // start, which a dead board must ignore.
        b.OnLinkedTouch(false);
        b.OnLinkedTouch(true);
        Assert.Equal(alive, b.isOn);
        Assert.Equal(alive, rig.Left.on && rig.Right.on);
    }
}
