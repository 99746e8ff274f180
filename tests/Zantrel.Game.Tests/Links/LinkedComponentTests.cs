/*
 * Checks the components that react to linked messages or send them: curves, movers, scales,
 * variables, uprighters, material swaps and animators. A test sets a component's public fields,
 * runs a frame where the component needs one to start, then sends it a message by name or calls
 * the handler directly. Results are read from the transform or target member that was driven, and
 * from an ear listed among the listeners. Several tests also send OnLinkedDisassemble, after which
 * a follower must hold its pose even if Assembled is sent later.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Links;

public sealed class LinkedComponentTests
{
    /// <summary>
    /// Makes a flap that turns up to 90 degrees about z as its curve rises from 0 to 1. The
    /// optional setUp is applied before the first frame, so its values are in place when the
    /// component starts.
    /// </summary>
    private static LinkedMovementCurve Flap(TestRun run, Action<LinkedMovementCurve>? setUp = null)
    {
        var flap = new SceneObject("Flap").Add<LinkedMovementCurve>();
        flap.linkedRotationDirection = Vector3.UnitZ;
        flap.scaleY = 90f;
        setUp?.Invoke(flap);
        run.Frames(1);
        return flap;
    }

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    [InlineData(-1f, 0f)]
    public void A_curve_poses_its_object_from_where_it_was_made_and_holds_its_ends(float angle, float turned)
    {
        using var run = new TestRun();
        var flap = Flap(run);
        // An earlier value is sent first to show that poses replace each other: turns that added
        // up would overshoot the 45 degrees expected for 0.5.
        flap.Object.Send("OnLinkedRotation", 0.3f);
        flap.Object.Send("OnLinkedRotation", angle);
        Assert.Equal(turned, TurnAbout(flap.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_curve_ignores_its_messages_while_disabled_or_the_wrong_mode_and_stops_for_good_once_its_part_is_off()
    {
        using var run = new TestRun();
        var flap = Flap(run);
        // The flap is in a rotation mode, so a movement message must not pose it. The one
        // assertion below covers this and the disabled case together.
        flap.Object.Send("OnLinkedMovement", 0.5f);
        flap.Enabled = false;
        flap.Object.Send("OnLinkedRotation", 0.5f);
        Assert.Equal(Quaternion.Identity, flap.Transform.LocalRotation);
        // Switched on again first, so that what silences the last message can only be the
        // disassembly.
        flap.Enabled = true;
        flap.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        // Going back to Assembled does not revive the curve: the first Disassembled is remembered.
        flap.Object.Send("OnLinkedDisassemble", DisassembleState.Assembled);
        flap.Object.Send("OnLinkedRotation", 0.5f);
        Assert.Equal(Quaternion.Identity, flap.Transform.LocalRotation);
    }

    [Fact]
    public void A_zero_horizontal_scale_makes_the_curve_a_step_and_never_a_bad_pose()
    {
        using var run = new TestRun();
        var flap = Flap(run, f => f.scaleX = 0f);
        // Dividing by a horizontal scale of 0 would give infinity, or NaN for an input of 0. The
        // expected step is the end of the curve above 0 and its start at 0 and below.
        foreach (var (x, turned) in new[] { (0.2f, 90f), (0f, 0f), (-0.2f, 0f) })
        {
            flap.Object.Send("OnLinkedRotation", x);
            Assert.Equal(turned, TurnAbout(flap.Transform.LocalRotation, Vector3.UnitZ), 3);
        }
    }

    [Fact]
    public void A_slide_driven_through_its_curve_reads_back_the_value_that_put_it_where_it_stands()
    {
        using var run = new TestRun();
        // A tray that waits for the first fifth of its travel, then eases out 1.3 units towards -z.
        var made = new SceneObject("Tray");
        // A start away from the origin, so the value can be read back only if the travel is
        // measured from where the tray was made.
        made.Transform.LocalPosition = new Vector3(0.5f, 0f, -0.45f);
        var tray = made.Add<LinkedMovementCurve>();
        tray.linkedMovementMode = LinkedMovementMode.Translation;
        tray.linkedTranslationDirection = new Vector3(0f, 0f, -1.3f);
        tray.curve = new Curve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.2f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
        run.Frames(1);
        // The tray has not moved yet, so it reads back as 0.
        Assert.Equal(0f, tray.LinkedValueAt(0f, 1f));
        // These values lie beyond the flat stretch, where the curve only rises, so a position
        // there belongs to one value.
        foreach (float x in new[] { 0.3f, 0.55f, 0.9f, 1f })
        {
            tray.Object.Send("OnLinkedMovement", x);
            Assert.Equal(x, tray.LinkedValueAt(0f, 1f), 3);
        }
        // Where the curve holds, the lowest value that stands there.
        tray.Object.Send("OnLinkedMovement", 0.1f);
        // Anything from 0 to 0.2 leaves the tray at its start, so the 0.1 just sent cannot be
        // recovered and 0 is the answer.
        Assert.Equal(0f, tray.LinkedValueAt(0f, 1f), 4);
        // A curve that turns its object has no travel to read back and answers 0.
        Assert.Equal(0f, Flap(run).LinkedValueAt(0f, 1f));
    }

    [Fact]
    public void A_mover_ramps_up_for_its_duration_when_switched_on_and_back_down_when_off()
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var mover = new SceneObject("Lid motor").Add<LinkedMover>();
        mover.duration = 2f;
        mover.listeners = [ear.Object];
        run.Frames(1);

        mover.Object.Send("OnLinkedTouch", true);
        // A duration of 2 s is about 120 frames. The ten extra frames show that reports stop with
        // the ramp, since the count must stay between 119 and 122.
        run.Frames(130);
        Assert.False(mover.IsMoving);
        Assert.InRange(ear.movements.Count, 119, 122);
        Assert.True(ear.movements.Zip(ear.movements.Skip(1)).All(p => p.Second > p.First), "the ramp rises every frame");
        // The last report may run past the end by up to 0.05, about three frames of ramp, while
        // Value below is exactly 2. A listener therefore has to accept a slight overshoot.
        Assert.InRange(ear.movements[^1], 2f, 2.05f);
        // The mover sends the same number as movement and as rotation, so it can drive followers
        // of either kind.
        Assert.Equal(ear.movements, ear.rotations);
        Assert.Equal(2f, mover.Value);

        // Cleared so that the falling check does not see the rising half.
        ear.movements.Clear();
        mover.Object.Send("OnLinkedTouch", false);
        run.Frames(130);
        Assert.True(ear.movements.Zip(ear.movements.Skip(1)).All(p => p.Second < p.First), "the ramp falls every frame");
        Assert.InRange(ear.movements[^1], -0.05f, 0f);
        Assert.Equal(0f, mover.Value);
    }

    [Fact]
    public void A_mover_switched_back_mid_ramp_turns_round_where_it_stands()
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var mover = new SceneObject("Lid motor").Add<LinkedMover>();
        mover.duration = 2f;
        mover.listeners = [ear.Object];
        run.Frames(1);
        mover.Object.Send("OnLinkedTouch", true);
        run.Frames(30);
        // About 0.5 after 30 frames of a two-second ramp.
        float turn = ear.movements[^1];
        mover.Object.Send("OnLinkedTouch", false);
        run.Frames(1);
        // One frame after the switch the value has dropped by at most 0.05, so the ramp turns
        // round at once and does not jump to either end.
        Assert.InRange(ear.movements[^1], turn - 0.05f, turn);
        // Returning from 0.5 takes about 30 frames. A ramp that first went on to 2, or restarted
        // from there, would still be moving after 40.
        run.Frames(40);
        Assert.False(mover.IsMoving);
        Assert.Equal(0f, mover.Value);
    }

    [Fact]
    public void A_scale_follows_the_travel_from_one_until_its_part_leaves_assembled()
    {
        using var run = new TestRun();
        var spring = new SceneObject("Spring").Add<LinkedScale>();
        // The scale set here is replaced, not multiplied: with a travel of 0.5 along y the result
        // is 1 + 0.5 = 1.5 on y and 1 on the other axes.
        spring.Transform.LocalScale = new Vector3(3);
        spring.linkedScaleDirection = Vector3.UnitY;
        run.Frames(1);
        spring.OnLinkedMovement(0.5f);
        Assert.Equal(new Vector3(1, 1.5f, 1), spring.Transform.LocalScale);
        // InProgress is already enough to stop the scale, and the Assembled that follows does not
        // start it again.
        spring.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        spring.Object.Send("OnLinkedDisassemble", DisassembleState.Assembled);
        spring.OnLinkedMovement(0.8f);
        Assert.Equal(new Vector3(1, 1.5f, 1), spring.Transform.LocalScale);
    }

    /// <summary>
    /// Offers a float field and a float property, which can both be written by name, and a double,
    /// which cannot.
    /// </summary>
    private sealed class Lamp : Component
    {
        // Written only through their names.
        public float intensity = 0f;

        public float Brightness { get; set; }

        public double wrongType = 0d;
    }

    /// <summary>
    /// The input is placed in the source range, held to its ends, and mapped onto 10 to 20. An
    /// input of 2 is held at 1 and gives 20; 0.25 gives 10 + 0.25 * 10 = 12.5; in the range 1 to 0
    /// it lies at (0.25 - 1) / (0 - 1) = 0.75, giving 17.5. A one-point range gives 10 below the
    /// point and 20 from the point on.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Variables => new()
    {
        // member, source min, source max, input, written
        { "intensity", 0f, 1f, 2f, 20f },
        { "Brightness", 0f, 1f, 0.25f, 12.5f },
        { "intensity", 1f, 0f, 0.25f, 17.5f },  // a range given backwards maps backwards
        { "intensity", 0.5f, 0.5f, 0.4f, 10f }, // a range of one point is a step
        { "intensity", 0.5f, 0.5f, 0.5f, 20f },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void A_variable_maps_the_linked_value_into_a_named_member_and_tells_its_listeners(string member, float minSource,
        float maxSource, float input, float written)
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var lamp = new SceneObject("Lamp").Add<Lamp>();
        var dimmer = new SceneObject("Dimmer").Add<LinkedVariable>();
        (dimmer.targetObj, dimmer.componentName, dimmer.variableName) = (lamp.Object, nameof(Lamp), member);
        (dimmer.variableMin, dimmer.variableMax, dimmer.minSource, dimmer.maxSource) = (10f, 20f, minSource, maxSource);
        dimmer.listeners = [ear.Object];
        dimmer.Object.Send("OnLinkedMovement", input);
        dimmer.Object.Send("OnLinkedRotation", 100f); // not its condition
        Assert.Equal(written, member == "intensity" ? lamp.intensity : lamp.Brightness, 4);
        // Exactly one message is needed here: in rows that already expect 20, the member alone
        // could not show that the rotation of 100 was ignored.
        Assert.Equal([$"OnLinkedVariable {written:0.###}"], ear.heard);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_variable_writes_only_numbers_whatever_the_linked_value(float minSource, float maxSource)
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var lamp = new SceneObject("Lamp").Add<Lamp>();
        var dimmer = new SceneObject("Dimmer").Add<LinkedVariable>();
        (dimmer.targetObj, dimmer.componentName, dimmer.variableName) = (lamp.Object, nameof(Lamp), "intensity");
        (dimmer.variableMin, dimmer.variableMax, dimmer.minSource, dimmer.maxSource) = (10f, 20f, minSource, maxSource);
        dimmer.listeners = [ear.Object];
        dimmer.OnLinkedMovement(float.PositiveInfinity);
        Assert.Equal(20f, lamp.intensity);
        // Sent while the lamp stands at 20, because NaN fails every comparison and a careless step
        // at 0.5 would fall to 10. It must neither write nor tell the listeners, hence only two
        // messages at the end.
        dimmer.OnLinkedMovement(float.NaN);
        Assert.Equal(20f, lamp.intensity);
        dimmer.OnLinkedMovement(float.NegativeInfinity);
        Assert.Equal(10f, lamp.intensity);
        Assert.Equal(["OnLinkedVariable 20", "OnLinkedVariable 10"], ear.heard);
    }

    /// <summary>
    /// The rows are a member of the wrong type, a member that does not exist and a component the
    /// object does not have. The mapped value still reaches the listeners, so a chain goes on
    /// without its target.
    /// </summary>
    [Theory]
    [InlineData("Lamp", "wrongType")]
    [InlineData("Lamp", "missing")]
    [InlineData("Heater", "intensity")]
    public void A_variable_that_names_nothing_writable_only_tells_its_listeners(string component, string member)
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var lamp = new SceneObject("Lamp").Add<Lamp>();
        var dimmer = new SceneObject("Dimmer").Add<LinkedVariable>();
        (dimmer.targetObj, dimmer.componentName, dimmer.variableName) = (lamp.Object, component, member);
        (dimmer.variableMax, dimmer.maxSource) = (1f, 1f);
        dimmer.listeners = [ear.Object];
        dimmer.OnLinkedMovement(0.5f);
        Assert.Equal(0f, lamp.intensity);
        Assert.Equal(0d, lamp.wrongType);
        Assert.Equal(["OnLinkedVariable 0.5"], ear.heard);
    }

    [Fact]
    public void An_uprighter_keeps_its_direction_whatever_its_parent_does_until_its_part_leaves_assembled()
    {
        using var run = new TestRun();
        var wheel = new SceneObject("Wheel");
        var seat = SceneObject.Create("Seat", wheel.Transform, new Vector3(1, 0, 0)).Add<Uprighter>();
        seat.fromDirection = seat.toDirection = Vector3.UnitY;
        run.Frames(1);
        foreach (float a in new[] { 30f, 100f, 250f })
        {
            // The parent turns about two axes at once, so cancelling a turn about one of them
            // would not be enough.
            wheel.Transform.Rotation = Quaternion.AngleAxis(a, Vector3.UnitZ) * Quaternion.AngleAxis(a, Vector3.UnitY);
            run.Frames(1);
            // A dot product above 0.99999 means the seat is within about half a degree of no
            // rotation in world space.
            Assert.True(Quaternion.Dot(Quaternion.Identity, seat.Transform.Rotation) > 0.99999f, $"at {a}: {seat.Transform.Rotation}");
        }
        seat.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        // Once the part is off, the local rotation is what stays fixed, so the seat turns along
        // with the wheel again.
        var held = seat.Transform.LocalRotation;
        wheel.Transform.Rotation = Quaternion.AngleAxis(40f, Vector3.UnitZ);
        run.Frames(1);
        Assert.Equal(held, seat.Transform.LocalRotation);
    }

    [Fact]
    public void A_material_swap_gives_the_renderer_an_array_of_its_own()
    {
        using var run = new TestRun();
        Material glass = new("Glass"), lit = new("Lit");
        // The same material fills both slots, so the result shows that only the slot at
        // materialIndex is replaced.
        var shared = new[] { glass, glass };
        var renderer = new SceneObject("Bulb").Add<MeshRenderer>();
        renderer.materials = shared;
        var swap = renderer.Object.Add<LinkedMaterial>();
        (swap.materialIndex, swap.setMaterial) = (1, lit);
        renderer.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.Equal([glass, lit], renderer.materials);
        // The caller's array must stay as it was, because other renderers could be holding the
        // same one; the swap has to write into a copy.
        Assert.Same(glass, shared[1]);
    }

    [Fact]
    public void An_animator_sends_its_value_every_frame_and_at_once_when_set()
    {
        using var run = new TestRun();
        var ear = new SceneObject("Hand").Add<AnimateEar>();
        var animator = new SceneObject("Clock").Add<LinkedAnimator>();
        // The null entry comes first, so sending must skip an empty slot and still reach the
        // listeners after it.
        animator.listeners = [null, ear.Object];
        animator.var1 = 0.25f;
        run.Frames(2);
        animator.SetVar1(0.75f);
        // Two values come from the two frames and the third from SetVar1, which sends without
        // waiting for a frame. Assigning var1 directly added none.
        Assert.Equal([0.25f, 0.25f, 0.75f], ear.got);
    }

    private sealed class AnimateEar : Component
    {
        public readonly List<float> got = [];

        public void OnLinkedAnimate(float v) => got.Add(v);
    }
}
