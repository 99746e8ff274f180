/*
 * Loads the real fan level from the content folder and works it through its switch and its motor
 * lead, reading lamp, motor, draught and materials back from the scene. Load must come first in
 * each test: it installs the game content, runs frames until the level is in, and gives the new
 * objects two frames more. Find then fetches objects by their path in the level, so renaming one
 * there breaks these tests. Time is stepped in frames of 0.02 seconds, which turns frame counts
 * into seconds.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The desk fan level as a player meets it: switch, lamp, blades, swing and the wire that kills it.</summary>
public sealed class FanLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Throws with the path in the message, so a renamed or missing object is named at once instead
    /// of surfacing later as a null reference.
    /// </summary>
    private static SceneObject Find(TestRun run, string path) =>
        run.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"No {path} in the fan level.");

    private static void Load(TestRun run)
    {
        // The level screen calls any run of the level shorter than a minute too fast; these are.
        run.Expect("too fast");
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("fan");
        // Loading moves on as frames run. The limit of 400 makes a load that never ends fail the
        // assertion below rather than hang.
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(2);
    }

    [Fact]
    public void The_pilot_lamp_comes_up_to_full_glow_over_a_moment_each_time_it_is_switched_on()
    {
        using var run = new TestRun();
        Load(run);
        var glow = Find(run, "/Fan/Control box/Lamp bulb").GetInChildren<Light>()!;
        var button = Find(run, "/Fan/Control box/Switch").Get<ButtonSwitch>()!;
        Assert.Equal(0f, glow.intensity);

        // The second round shows that the lamp starts from dark again and keeps no glow from the
        // first.
        for (int round = 0; round < 2; round++)
        {
            button.OnTouch();
            Assert.True(glow.Enabled);
            var rising = new List<float>();
            // Fifteen frames are 0.3 seconds, when the glow must be well up but short of its full
            // 2.5. The 20 after them make 0.7 seconds, enough to reach it.
            for (int i = 0; i < 15; i++)
            {
                run.Frames(1, 0.02);
                rising.Add(glow.intensity);
            }
            Assert.InRange(rising[0], 0f, 0.5f);
            Assert.Equal(rising.Order(), rising); // never dims on the way up
            Assert.InRange(rising[^1], 1f, 2.4f);
            run.Frames(20, 0.02);
            Assert.Equal(2.5f, glow.intensity, 2);

            // Off, it is dark at once, and the filament cools for the next start.
            button.OnTouch();
            Assert.False(glow.Enabled);
            // The light is already disabled here, yet its intensity must go on falling to 0 for
            // the next start to rise from dark.
            run.Frames(30, 0.02);
            Assert.Equal(0f, glow.intensity, 2);
        }
    }

    [Fact]
    public void The_switch_lights_the_lamp_and_runs_the_blades_up_the_head_swings_and_pulling_the_lead_ends_it()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Find(run, "/Fan").GetAllInChildren<Disassemble>();
        Assert.True(parts.Count(p => !p.isOptional) >= 45, $"{parts.Length} parts");

        var motor = Find(run, "/Fan/Head/Motor unit/Rotor").Get<Motor>()!;
        var head = Find(run, "/Fan/Head").Transform;
        var lamp = Find(run, "/Fan/Control box/Lamp bulb").GetInChildren<Light>()!;
        var lens = Find(run, "/Fan/Control box/Lamp lens").Get<LEDColor>()!;
        var draught = Find(run, "/Fan/Head/Motor unit/Breeze").GetAllInChildren<ParticleEmitter>();
        Assert.NotEmpty(draught);
        Assert.False(lamp.Enabled);
        var label = Find(run, "/Fan/Control box/Control cover/Switch window").Get<MeshRenderer>()!;
        var buttonTop = Find(run, "/Fan/Control box/Switch/Button light").Get<MeshRenderer>()!;
        // Kept from before the switch is touched, so the end of the test can ask for this very
        // material and label offset back.
        Material unlitTop = buttonTop.materials[0];
        Vector2 offFrame = label.materials[0].MainTextureOffset;

        Find(run, "/Fan/Control box/Switch").Get<ButtonSwitch>()!.OnTouch();
        Assert.True(motor.on);
        Assert.True(lamp.Enabled);
        Assert.True(lens.on);
        Assert.Equal(offFrame + new Vector2(0.5f, 0), label.materials[0].MainTextureOffset); // the label's other frame: "ON"
        Assert.True(buttonTop.materials[0].emission.X > 1f, "the button's top should glow");
        Assert.All(draught, e => Assert.False(e.emitting)); // not before the blades are up to speed
        Quaternion facing = head.LocalRotation;
        // Six seconds, enough for the blades to reach full speed, the draught to start and the
        // head to swing.
        run.Frames(300, 0.02);
        Assert.All(draught, e => Assert.True(e.emitting));
        // Compared without tolerance: the run-up has to end exactly on the set speed.
        Assert.Equal(motor.speed, motor.GetVelocity());
        Assert.True(Quaternion.AngleBetween(facing, head.LocalRotation) > 10f, "the head should have swung");

        Find(run, "/Fan/Motor lead").Get<Disassemble>()!.OnDisassemble();
        Assert.False(motor.on);
        Assert.False(lamp.Enabled);
        run.Frames(30, 0.02);
        Assert.InRange(motor.GetVelocity(), 1f, motor.speed - 1f); // coasting
        // Two touches take the switch through both of its positions, so neither of them can start
        // the motor with the lead off.
        Find(run, "/Fan/Control box/Switch").Get<ButtonSwitch>()!.OnTouch();
        Find(run, "/Fan/Control box/Switch").Get<ButtonSwitch>()!.OnTouch();
        Assert.False(motor.on);
        Assert.False(lamp.Enabled);
        Assert.Equal(offFrame, label.materials[0].MainTextureOffset);
        // Same asks for the identical object, so an equal copy of the unlit material would fail.
        Assert.Same(unlitTop, buttonTop.materials[0]);
        // Ten seconds, long enough for the coasting blades to come to a full stop.
        run.Frames(500, 0.02);
        Assert.Equal(0f, motor.GetVelocity());
        Assert.All(draught, e => Assert.False(e.emitting));
    }
}
