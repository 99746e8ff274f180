/*
 * Checks that the bicycle's linked mechanisms agree with each other: gearing, chain, brakes,
 * pedals, bell, and the removal and refitting of parts. Each test builds its own Bicycle, a
 * disposable wrapper that loads the level, finds parts by path and steps frames, so nothing
 * carries over between tests. Most record rotations or gaps at rest, drag a part either directly
 * through its Disassemble calls or with screen presses, run frames so that the links can follow,
 * and compare against the rest values. A drag stays held until StopDrag or a release, and the
 * velocity a wheel keeps depends on how fast it was dragged per frame.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Tests.Links;

using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The bicycle level loaded from the game's own content, and its mechanisms worked by hand.</summary>
public sealed class BicycleTests
{
    /// <summary>
    /// The teeth set the expected ratios: a crank turn of 60 degrees should give 60 * 42 / 17 =
    /// 148.2 at the rear wheel and 60 * 42 / 11 = 229.1 at a pulley.
    /// </summary>
    private const float ChainringTeeth = 42f, SprocketTeeth = 17f, PulleyTeeth = 11f;

    [Fact]
    public void Pedalling_turns_chainring_sprocket_and_rear_wheel_by_their_teeth_and_the_wheel_runs_on()
    {
        using var bike = new Bicycle();
        var axle = bike.Part("Crank axle");
        var chainring = bike.Object("Crank axle/Right crank/Chainring");
        var sprocket = bike.Object("Rear wheel/17-tooth sprocket");
        var wheel = bike.Part("Rear wheel");
        var guide = bike.Object("Rear derailleur/Guide pulley");
        var tension = bike.Object("Rear derailleur/Tension pulley");
        var pedal = bike.Object("Crank axle/Right crank/Right pedal");
        // Measured from the very first drag: not a step of it may be lost on the way to the wheel.
        float wheelFrom = wheel.GetDistanceRotated();
        // Taken in the same order as the expected angles and the objects below; the three arrays
        // are matched by index, so a change to one needs the same change in the others.
        var starts = new[] { chainring, sprocket, wheel.Object, guide, tension, pedal }.Select(o => o.Transform.Rotation).ToArray();

        // A press on a pedal or a crank moves the axle instead.
        var pedalPart = pedal.Get<Disassemble>()!;
        // The pedal refuses the drag itself and names the axle instead, which is why the rest of
        // the test drags the axle.
        Assert.False(pedalPart.CanDrag());
        Assert.Same(axle, pedalPart.GetRedirectDrag());

        const float turned = 60f;
        // Twelve steps of 5 degrees, and the drag is still held afterwards, so the positions below
        // are read before any freewheeling can add to them.
        bike.Turn(axle, turned, steps: 12);
        float wheelTurn = turned * ChainringTeeth / SprocketTeeth;
        // The guide pulley is expected to turn against the chainring and the tension pulley with
        // it, both at 42 / 11. The pedal's zero means it keeps its attitude while the crank
        // carries it round.
        float[] expected = [turned, wheelTurn, wheelTurn, -turned * ChainringTeeth / PulleyTeeth, turned * ChainringTeeth / PulleyTeeth, 0f];
        var objects = new[] { chainring, sprocket, wheel.Object, guide, tension, pedal };
        for (int i = 0; i < objects.Length; i++)
        {
            // Now times the inverse of the start leaves just the turn made since, in world axes.
            // DeltaAngle then compares modulo a full turn, so a pulley's 229.1 degrees matches
            // even if it is read back as -130.9.
            var q = objects[i].Transform.Rotation * Quaternion.Inverse(starts[i]);
            Assert.True(MathF.Abs(Scalar.DeltaAngle(expected[i], LinkScene.TurnAbout(q, Vector3.UnitZ))) < 0.5f,
                $"{objects[i].Name} turned {LinkScene.TurnAbout(q, Vector3.UnitZ)}, expected {expected[i]}");
        }
        // The wheel's own running total must agree too, to one decimal place. It is counted from
        // before the first drag, so a lost first step of 5 degrees would show as about 12 degrees
        // missing.
        Assert.Equal(wheelTurn, wheel.GetDistanceRotated() - wheelFrom, 1);

        // Let go and the wheel freewheels on while the cranks stand still.
        axle.StopDrag();
        var momentum = wheel.Get<Momentum>()!;
        float released = momentum.Velocity;
        Assert.True(released > 100f, $"released at {released} degrees a second");
        var crankAt = chainring.Transform.Rotation;
        float before = momentum.Angle;
        bike.Frames(60);
        // Half the release speed over the second is a loose lower bound: with a drag of 45 degrees
        // a second each second, a wheel released at 360 would still cover about 337.
        Assert.True(momentum.Angle - before > released * 0.5f, "the wheel runs on");
        // A second of that drag takes off about 45, so the speed must have fallen by at least 30
        // but not to a standstill.
        Assert.InRange(momentum.Velocity, 0.1f, released - 30f);
        // Compared exactly, because the wheel running on must not carry the crank back with it
        // through the chain.
        Assert.Equal(crankAt, chainring.Transform.Rotation);
    }

    /// <summary>
    /// Works the lever through real screen presses, so it covers picking and selection as well as
    /// the link from lever to wheel.
    /// </summary>
    [Fact]
    public void Pulling_the_right_brake_lever_stops_the_spinning_front_wheel_and_letting_go_springs_it_back()
    {
        using var bike = new Bicycle();
        var wheel = bike.Part("Front wheel");
        var momentum = wheel.Get<Momentum>()!;
        var lever = bike.Object("Handlebar/Right brake lever");
        var rest = lever.Transform.LocalRotation;

        // The blade's tip seen from above: tap it to select it, then drag it back towards the grip.
        Vector3 tip = lever.Transform.TransformPoint(new Vector3(0.15f, -0.035f, -0.26f));
        // A short pull of 0.08 towards the bicycle's rear, converted from the bike's own axes so
        // that it holds however the bike stands.
        Vector3 pulled = tip - bike.Root.TransformDirection(Vector3.UnitX) * 0.08f;
        bike.Look(tip, from: tip + new Vector3(0.4f, 1.6f, 0.05f));
        bike.Click(bike.Screen(tip));
        // Gives the tap time to take effect before the press. The screen positions are worked out
        // again afterwards, because the view may have moved by then.
        bike.Frames(40);

        // 120 degrees in 20 frames is 6 a frame, or about 360 degrees a second at 60 frames a
        // second, well over the 200 asked for below.
        bike.Turn(wheel, 120f, steps: 20);
        wheel.StopDrag();
        float spun = momentum.Velocity;
        Assert.True(spun > 200f, $"spun to {spun}");
        bike.Press(bike.Screen(tip));
        for (int i = 1; i <= 8; i++) bike.Move(Vector2.Lerp(bike.Screen(tip), bike.Screen(pulled), i / 8f));
        Assert.True(Quaternion.AngleBetween(rest, lever.Transform.LocalRotation) > 5f, "the lever turns on its pivot");
        // Half a second of plain drag would remove just 22 or so of the 200 and more degrees a
        // second, so a standstill here can come from the brake alone.
        bike.Frames(30);
        Assert.Equal(0f, momentum.Velocity); // unbraked it would lose 45 degrees a second each second
        bike.Release(bike.Screen(pulled));
        Assert.True(Quaternion.AngleBetween(rest, lever.Transform.LocalRotation) < 0.01f, "let go, the lever is back at rest");
        // The wheel's drag must be back at its freewheeling value; otherwise the brake would go on
        // slowing it after the lever is released.
        Assert.Equal(45f, momentum.drag);
        // The pull has to turn the lever on its hinge, not count as dragging the part off the
        // handlebar.
        Assert.NotEqual(DisassembleState.Disassembled, lever.Get<Disassemble>()!.disassembleState);
    }

    /// <summary>
    /// Reads the chain's movement from the texture offset of its four plate meshes, since the runs
    /// themselves stay in place and their picture slides.
    /// </summary>
    [Fact]
    public void Pedalling_runs_the_chain_along_by_the_chainring_s_teeth_forward_on_top_and_back_underneath()
    {
        using var bike = new Bicycle();
        const float Pitch = 0.0381f;
        // Top runs first, then bottom: the expected signs below follow this order.
        var runs = new[] { "Top run/Near plates", "Top run/Far plates", "Bottom run/Near plates", "Bottom run/Far plates" }
            .Select(p => bike.Object("Chain/" + p).Get<MeshRenderer>()!).ToArray();
        // Where along the run a mark of the picture is, in scene units towards the run's +x.
        float Along(MeshRenderer r) => -r.materials[0].MainTextureOffset.X / r.materials[0].MainTextureScale.X;
        var from = runs.Select(Along).ToArray();
        Assert.All(runs, r => Assert.NotNull(r.materials[0].albedoMap));

        // Pedalled forwards: the chainring's top teeth, and the top run with them, go towards the front.
        var axle = bike.Part("Crank axle");
        bike.Turn(axle, -60f, steps: 12);
        // A sixth of a turn passes 42 / 6 = 7 teeth, and 7 * 0.0381 gives 0.2667 scene units of
        // chain.
        float travel = 60f / 360f * ChainringTeeth * Pitch;
        // Each run has its own copy of the picture, or the four would move one four times over.
        float[] expected = [travel, travel, -travel, -travel];
        for (int i = 0; i < runs.Length; i++) Assert.Equal(expected[i], Along(runs[i]) - from[i], 4);
    }

    [Fact]
    public void With_the_chain_off_the_crank_turns_nothing_but_itself()
    {
        using var bike = new Bicycle();
        var runs = bike.Object("Chain").GetAllInChildren<MeshRenderer>().Where(r => r.Name.EndsWith("plates")).ToArray();
        // Guards the comparison at the end: if the names changed and no plates were found, two
        // empty arrays would compare equal and prove nothing.
        Assert.Equal(4, runs.Length);
        var driven = new[] { bike.Object("Rear wheel"), bike.Object("Rear derailleur/Guide pulley"), bike.Object("Rear derailleur/Tension pulley") };
        bike.Part("Chain quick link").TakeOff();
        bike.Part("Chain").TakeOff();
        // The removal gets two frames to work through before the resting values are taken, so what
        // it moves is not blamed on the crank.
        bike.Frames(2);
        var at = driven.Select(o => o.Transform.Rotation).ToArray();
        var offsets = runs.Select(r => r.materials[0].MainTextureOffset).ToArray();

        var axle = bike.Part("Crank axle");
        var crankFrom = axle.Transform.Rotation;
        bike.Turn(axle, -60f, steps: 12);
        axle.StopDrag();
        bike.Frames(10);
        // Shows that the drag really took hold, 60 degrees less some tolerance. Without this, a
        // crank that never moved would pass the checks that nothing else turned.
        Assert.True(Quaternion.AngleBetween(crankFrom, axle.Transform.Rotation) > 50f, "the crank still turns");
        for (int i = 0; i < driven.Length; i++)
            Assert.True(Quaternion.AngleBetween(at[i], driven[i].Transform.Rotation) < 0.01f, driven[i].Name + " turned without the chain");
        Assert.Equal(offsets, runs.Select(r => r.materials[0].MainTextureOffset).ToArray());
    }

    [Fact]
    public void The_pedals_stay_level_all_the_way_round_and_turn_with_their_crank_once_it_comes_off()
    {
        using var bike = new Bicycle();
        var axle = bike.Part("Crank axle");
        var pedals = new[] { bike.Object("Crank axle/Right crank/Right pedal"), bike.Object("Crank axle/Left crank/Left pedal") };
        var crankFrom = axle.Transform.Rotation;

        // Once round and a bit, a frame a step: each pedal's platform faces up at every step.
        Assert.True(axle.StartDrag(axle.Transform.Position + new Vector3(0.4f, 0, 0), true));
        for (int i = 0; i <= 40; i++)
        {
            float a = 400f * i / 40;
            // The held point circles the axle at radius 0.4 in steps of 10 degrees, up to 400.
            // Going past a full turn also covers the place where angles wrap.
            axle.DoDrag(axle.Transform.Position + Vector3.Transform(new Vector3(0.4f, 0, 0), Quaternion.AngleAxis(a, Vector3.UnitZ)), true);
            bike.Frames(1);
            // Level means the world identity rotation, so this compares the pedal with the world
            // and not with its crank.
            foreach (var pedal in pedals)
                Assert.True(Quaternion.AngleBetween(Quaternion.Identity, pedal.Transform.Rotation) < 0.5f,
                    $"{pedal.Name} tilted {Quaternion.AngleBetween(Quaternion.Identity, pedal.Transform.Rotation)} at {a}");
        }
        axle.StopDrag();
        // 400 degrees leaves the crank 40 from where it began, clear of the 20 asked for. Stopping
        // at exactly 360 would look the same as not turning at all.
        Assert.True(MathF.Abs(LinkScene.TurnAbout(axle.Transform.Rotation * Quaternion.Inverse(crankFrom), Vector3.UnitZ)) > 20f, "the crank turned");

        // The right crank comes off and tumbles: its pedal goes with it, no longer righting itself.
        var crank = bike.Part("Crank axle/Right crank");
        var right = pedals[0].Transform;
        crank.TakeOff();
        bike.Frames(1);
        // Recorded a frame after the crank came off, so that it is the pose the pedal settled
        // into, and before the crank is tipped 70 degrees.
        var onCrank = right.LocalRotation;
        crank.Transform.Rotation = Quaternion.AngleAxis(70f, Vector3.UnitX) * crank.Transform.Rotation;
        bike.Frames(2);
        Assert.True(Quaternion.AngleBetween(onCrank, right.LocalRotation) < 0.01f, "the pedal keeps its place on the crank");
        Assert.True(Quaternion.AngleBetween(Quaternion.Identity, right.Rotation) > 30f, "and tilts with it");
        // The left one, on its crank still, stays level.
        Assert.True(Quaternion.AngleBetween(Quaternion.Identity, pedals[1].Transform.Rotation) < 0.5f);
    }

    /// <summary>
    /// Both levers run through the same figures, so the two brakes must share their slack, travel
    /// and pad clearance. The lever is dragged in world space here, without camera or picking.
    /// </summary>
    [Theory]
    [InlineData("Handlebar/Right brake lever", "Fork/Front brake caliper", "Front wheel")]
    [InlineData("Handlebar/Left brake lever", "Rear brake caliper", "Rear wheel")]
    public void A_brake_lever_takes_up_the_cable_slack_then_closes_its_caliper_onto_the_rim_and_lets_go_when_released(string leverPath, string caliperPath, string wheelPath)
    {
        using var bike = new Bicycle();
        var lever = bike.Part(leverPath);
        var wheel = bike.Object(wheelPath).Transform;
        var pads = new[] { bike.Object(caliperPath + "/Right arm/Brake pad"), bike.Object(caliperPath + "/Left arm/Brake pad") };
        // How far each pad's face stands off the rim's braking track, measured across the wheel.
        float Gap(SceneObject pad)
        {
            // Picks the side of the pad that looks at the wheel: a pad at negative local z has its
            // face at +0.012, the opposite one at -0.012.
            Vector3 face = pad.Transform.TransformPoint(new Vector3(0, 0, pad.Transform.LocalPosition.Z < 0 ? 0.012f : -0.012f));
            // Distance from the wheel's middle plane less 0.031, where the braking track lies. A
            // face 0.038 out has a gap of 0.007; zero is contact and a negative value means the
            // pad is in the rim.
            return MathF.Abs(Vector3.Dot(face - wheel.Position, wheel.TransformDirection(Vector3.UnitZ))) - 0.031f;
        }
        var open = pads.Select(Gap).ToArray();
        Assert.All(open, g => Assert.InRange(g, 0.004f, 0.01f));

        // The blade's tip, pulled round the lever's pivot towards the grip.
        Vector3 axis = lever.Transform.TransformDirection(lever.rotationDirection);
        Vector3 pivot = lever.Transform.Position;
        Vector3 tip = lever.Transform.TransformPoint(new Vector3(0.15f, -0.035f, 0f));
        // Turns the tip about the lever's own hinge axis, so the dragged point follows the arc the
        // blade can take and the angle asked for is the angle the lever should reach.
        Vector3 Pulled(float degrees) => pivot + Vector3.Transform(tip - pivot, Quaternion.AngleAxis(degrees, axis));
        var rest = lever.Transform.LocalRotation;
        float Turned() => Quaternion.AngleBetween(rest, lever.Transform.LocalRotation);
        Assert.True(lever.StartDrag(tip, true));
        lever.DoDrag(tip, true);
        // Four degrees stays within the slack: the lever must follow, yet the gaps must equal the
        // open ones exactly.
        lever.DoDrag(Pulled(4f), true);
        bike.Frames(1);
        Assert.InRange(Turned(), 3.5f, 4.5f);
        Assert.Equal(open, pads.Select(Gap).ToArray()); // the cable's slack: nothing moves yet

        lever.DoDrag(Pulled(30f), true);
        bike.Frames(1);
        // Pulled to 30 degrees, the lever stops at 18, its full travel, and there the pads must
        // just meet the rim within 0.001.
        Assert.Equal(18f, Turned(), 1);
        Assert.All(pads, p => Assert.InRange(Gap(p), -0.001f, 0.001f)); // on the rim

        lever.StopDrag();
        bike.Frames(1);
        for (int i = 0; i < pads.Length; i++) Assert.Equal(open[i], Gap(pads[i]), 4);
    }

    [Fact]
    public void Every_part_of_a_hundred_and_more_comes_off_in_some_order()
    {
        using var bike = new Bicycle();
        var parts = bike.Root.Object.GetAllInChildren<Disassemble>().Where(p => !p.doNotCount).ToList();
        Assert.True(parts.Count(p => !p.isOptional) >= 100, $"{parts.Count} parts");
        // The cap of 200 rounds ends the loop if parts block one another for good; the leftovers
        // are then named by the last assertion.
        for (int round = 0; round < 200 && parts.Any(p => !p.GetDisassembled()); round++)
        {
            // The list is fixed before anything is removed in this round. Parts freed by these
            // removals wait for the next round, after a frame has passed.
            foreach (var p in parts.Where(p => !p.GetDisassembled() && p.CanDisassemble()).ToList())
            {
                p.TakeOff();
            }
            bike.Frames(1);
        }
        Assert.Empty(parts.Where(p => !p.GetDisassembled()).Select(p => p.Name));
    }

    [Fact]
    public void A_wheel_spun_by_hand_runs_on_and_coasts_to_a_stop()
    {
        using var bike = new Bicycle();
        var wheel = bike.Part("Front wheel");
        var momentum = wheel.Get<Momentum>()!;
        bike.Turn(wheel, 120f, steps: 20);
        wheel.StopDrag();
        // 6 degrees a frame is about 360 degrees a second, and the range allows 60 either way.
        Assert.InRange(momentum.Velocity, 300f, 420f);
        Assert.True(momentum.Sound!.IsPlaying);

        bike.Frames(60);
        Assert.InRange(momentum.Velocity, 200f, 400f);
        // At 45 degrees a second lost each second, 360 takes 8 seconds to run out. These 600
        // frames with the 60 before make about 11.
        bike.Frames(600);
        Assert.Equal(0f, momentum.Velocity);
        Assert.False(momentum.Sound.IsPlaying);
        // Spinning never takes it off the bike.
        Assert.False(wheel.GetDisassembled());
        Assert.Same(bike.Root, wheel.Transform.Parent);
    }

    [Fact]
    public void The_bell_rings_at_a_touch_and_its_lever_springs_back()
    {
        using var bike = new Bicycle();
        var bell = bike.Object("Handlebar/Bell");
        var lever = bike.Object("Handlebar/Bell/Bell lever");
        // Counts the sound objects standing at the root of the scenes. No frame runs between the
        // touches, so earlier rings are still there and the total goes 2, then 3 with the lever.
        int Rings() => bike.Run.Runtime.Scenes.AllRoots().Count(o => o.Name == "Button sound");

        bell.Send(MessageNames.OnTouch);
        bell.Send(MessageNames.OnTouch);
        Assert.Equal(2, Rings());

        var rest = lever.Transform.LocalRotation;
        lever.Send(MessageNames.OnTouch);
        Assert.True(lever.Get<ButtonSwitch>()!.isOn);
        Assert.NotEqual(rest, lever.Transform.LocalRotation);
        Assert.Equal(3, Rings());
        bike.Frames(30);
        Assert.False(lever.Get<ButtonSwitch>()!.isOn);
        // A dot product above 0.9999 puts the lever within about 1.6 degrees of rest, which allows
        // for a spring that has not quite closed.
        Assert.True(Quaternion.Dot(rest, lever.Transform.LocalRotation) > 0.9999f);
    }

    /// <summary>
    /// The last argument lists what holds the wheel in, in the order it is taken off. The rear
    /// wheel is also held by the chain, whose quick link goes first.
    /// </summary>
    [Theory]
    [InlineData("Front wheel", "Fork", new[] { "Front axle nut 1", "Front axle nut 2" })]
    [InlineData("Rear wheel", "Frame", new[] { "Rear axle nut 1", "Rear axle nut 2", "Chain quick link", "Chain" })]
    public void A_wheel_lifts_out_once_its_nuts_are_off_and_goes_back_into_its_dropouts(string name, string holder, string[] holding)
    {
        using var bike = new Bicycle();
        var wheel = bike.Part(name);
        var home = wheel.Transform.Position;
        bike.Turn(wheel, 40f, steps: 4);
        wheel.StopDrag();

        foreach (var p in holding)
        {
            // Checked before each removal, so the wheel must stay a spinning hinge until the very
            // last holder is gone; a zero angle means it is free to be lifted.
            Assert.NotEqual(0f, wheel.rotationAngle); // still only spins
            bike.Part(p).TakeOff();
            bike.Frames(1);
        }
        Assert.Equal(0f, wheel.rotationAngle);
        Assert.Equal(DisassembleState.Assembled, wheel.disassembleState);

        // Free now: lifted, it leaves the bike and is off when let go.
        Assert.True(wheel.StartDrag(home + new Vector3(0, 0.9f, 0), true));
        Assert.Null(wheel.Transform.Parent);
        wheel.StopDrag();
        Assert.True(wheel.GetDisassembled());
        // Moved well clear of the dropouts, and left there for some frames, so the refit starts
        // from a wheel lying apart from the bike.
        wheel.Transform.Position = home + new Vector3(0, -0.3f, -1.5f);
        bike.Frames(40);

        // Dragged into the slot it takes the slot's slide, and pushed home it stays on.
        var slot = bike.Object(holder + "/" + name + " slot").Get<Assemble>()!;
        var grab = wheel.Transform.Position + new Vector3(0.5f, 0.7f, 0); // on the tyre
        Assert.True(wheel.StartDrag(grab, true));
        // The slot's trigger is called directly instead of moving the wheel into it through
        // physics. The wheel must already be held, and a solid collider is passed, as a trigger
        // one would not stand for the wheel's body.
        slot.OnTriggerEnter(wheel.Object.GetAllInChildren<Collider>().First(c => !c.isTrigger));
        Assert.Same(bike.Object(holder).Transform, wheel.Transform.Parent);
        Assert.Equal(DisassembleState.InProgress, wheel.disassembleState);
        wheel.DoDrag(grab, true);
        // Pulled 3 units up, far beyond the slide's length, so the wheel must stop at its end and
        // count as assembled while still held.
        wheel.DoDrag(grab + Vector3.UnitY * 3f, true);
        Assert.Equal(DisassembleState.Assembled, wheel.disassembleState);
        wheel.StopDrag();
        bike.Frames(2);
        Assert.Equal(DisassembleState.Assembled, wheel.disassembleState);
        Assert.True(Vector3.Distance(home, wheel.Transform.Position) < 1e-3f, $"back at {wheel.Transform.Position}, home {home}");

        // Home again, it spins by hand as it did before it came out, and stays in.
        var momentum = wheel.Get<Momentum>()!;
        // The same spin as in the hand-spun wheel test, with the same speed range: refitting must
        // bring back the hinge and its momentum, not just the position.
        bike.Turn(wheel, 120f, steps: 20);
        wheel.StopDrag();
        Assert.InRange(momentum.Velocity, 300f, 420f);
        bike.Frames(30);
        Assert.False(wheel.GetDisassembled());
        Assert.Same(bike.Object(holder).Transform, wheel.Transform.Parent);
        Assert.True(Vector3.Distance(home, wheel.Transform.Position) < 1e-3f, $"spun out to {wheel.Transform.Position}");
    }


    [Fact]
    public void A_pedal_tapped_and_then_circled_with_the_mouse_turns_the_crank_and_drives_the_wheel_from_the_first_drag()
    {
        using var bike = new Bicycle();
        var runtime = bike.Run.Runtime;
        var camera = runtime.Scenes.Find("/Level/Camera rig/Main Camera")!.Get<EngineCamera>()!;
        Vector2 Screen(Vector3 w)
        {
            // The camera measures y from the bottom of the screen and the input from the top, so y
            // is flipped: on a screen 720 high, 500 becomes 220.
            Vector3 s = camera.WorldToScreenPoint(w);
            return new Vector2(s.X, runtime.Graphics.ScreenSize.Y - s.Y);
        }
        var axle = bike.Part("Crank axle");
        var wheel = bike.Part("Rear wheel");
        var pedal = bike.Object("Crank axle/Right crank/Right pedal");
        var axleFrom = axle.Transform.Rotation;
        var wheelFrom = wheel.Transform.Rotation;

        // The tap selects the pedal and the camera turns to it; the press comes once it has.
        Vector2 p = Screen(pedal.Transform.Position);
        new InputScript().Click(p.X, p.Y).Wait(90).Play(runtime);
        // Both points are projected again after the wait, since the camera has turned to the pedal
        // and the earlier position is out of date.
        Vector2 c = Screen(axle.Transform.Position);
        p = Screen(pedal.Transform.Position);
        var circle = new InputScript().Now(InputEvent.MouseMoved(p), InputEvent.MouseButton(MouseButton.Left, true, p)).Wait();
        for (int i = 1; i <= 20; i++)
        {
            // Twenty steps of 0.05 radians carry the mouse round 1 radian, about 57 degrees on
            // screen. The crank is asked for just 20, as the slanted view distorts the circle.
            Vector2 at = c + Vector2.Transform(p - c, Matrix3x2.CreateRotation(i * 0.05f));
            circle.MoveTo(at.X, at.Y);
        }
        float crank = 0f, turned = 0f, tilt = 0f;
        // Feeds one frame's input and then runs that frame, so the pedal's tilt can be read after
        // each one. Playing the whole script at once would show the final pose alone.
        for (int f = 0; circle.Feed(runtime.Input, f); f++)
        {
            bike.Frames(1);
            crank = LinkScene.TurnAbout(axle.Transform.Rotation * Quaternion.Inverse(axleFrom), Vector3.UnitZ);
            turned = LinkScene.TurnAbout(wheel.Transform.Rotation * Quaternion.Inverse(wheelFrom), Vector3.UnitZ);
            tilt = MathF.Max(tilt, Quaternion.AngleBetween(Quaternion.Identity, pedal.Transform.Rotation));
        }
        Assert.True(MathF.Abs(crank) > 20f, $"the crank turned {crank}");
        // Drawn after the crank has moved, every frame, the pedal never shows a tilt.
        Assert.True(tilt < 0.5f, $"the pedal tilted {tilt}");
        // Compared to the whole degree. Both turns are counted from before the tap, so any step
        // the wheel missed at the start of the drag would show.
        Assert.Equal(crank * ChainringTeeth / SprocketTeeth, turned, 0);
    }

    /// <summary>The level, live, with its parts found by path below the bicycle.</summary>
    private sealed class Bicycle : IDisposable
    {
        private readonly LevelHand hand = new("bicycle");

        public Bicycle() => Root = hand.Find("/Bicycle").Transform;

        public TestRun Run => hand.Run;

        public Transform Root { get; }

        public SceneObject Object(string path) => hand.Find("/Bicycle/" + path);

        /// <summary>
        /// A path whose object has no Disassemble gives null here in spite of the exclamation mark,
        /// and the test then fails where the part is first used.
        /// </summary>
        public Disassemble Part(string path) => Object(path).Get<Disassemble>()!;

        public void Frames(int n) => hand.Frames(n);

        /// <summary>Drags a hinge part round its z axis by <paramref name="degrees"/>, a frame a step, and keeps hold.</summary>
        public void Turn(Disassemble part, float degrees, int steps)
        {
            Vector3 centre = part.Transform.Position;
            Vector3 At(float a) => centre + Vector3.Transform(new Vector3(0.4f, 0, 0), Quaternion.AngleAxis(a, Vector3.UnitZ));
            Assert.True(part.StartDrag(At(0), true));
            // Runs steps + 1 frames, the first at angle zero: 60 degrees in 12 steps goes 0, 5, 10
            // up to 60. Degrees per step set the speed the part has on release, and the caller
            // must call StopDrag to let go.
            for (int i = 0; i <= steps; i++)
            {
                part.DoDrag(At(degrees * i / steps), true);
                Frames(1);
            }
        }

        public void Look(Vector3 aim, Vector3 from) => hand.Look(aim, from);

        public Vector2 Screen(Vector3 world) => hand.Screen(world);

        public void Click(Vector2 at)
        {
            hand.Press(at);
            hand.Release(at);
        }

        public void Press(Vector2 at) => hand.Press(at);

        public void Move(Vector2 at) => hand.Move(at);

        public void Release(Vector2 at) => hand.Release(at);

        public void Dispose() => hand.Dispose();
    }
}
