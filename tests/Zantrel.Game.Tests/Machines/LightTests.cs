/*
 * Checks the parts that react to a switch: lamps, colour, material and texture swaps, and
 * particles. Each test builds a small object tree, adds the receiver, and runs one frame before
 * switching it, by direct call or by a message sent to its object. Lights and materials are
 * checked right after the switch with no frame between, while particles can have delays, so those
 * tests count frames as time. A recurring rule is that a part coming out of its place settles the
 * state, and later switching cannot change it.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Tests.Machines;

public sealed class LightTests
{
    private static Light Bulb(Transform parent, float range = 3f)
    {
        var light = SceneObject.Create("Bulb", parent).Add<Light>();
        (light.type, light.range, light.Enabled) = (LightType.Point, range, false);
        return light;
    }

    /// <summary>A bulb's glare a level further down, dark until switched.</summary>
    private static LensFlare Glare(Light bulb)
    {
        var flare = SceneObject.Create("Glare", bulb.Transform).Add<LensFlare>();
        flare.Enabled = false;
        return flare;
    }

    /// <summary>
    /// Each row gives the negation, the switch sent and the expected light. With negation the
    /// result is inverted, so switching off lights the lamp: (true, false) gives lit. The bulb, its
    /// glare and the lamp's own flag must agree.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void A_lamp_follows_its_switch_or_the_opposite_with_negated_logic(bool negate, bool switched, bool lit)
    {
        using var run = new TestRun();
        var led = new SceneObject("Lamp").Add<LED>();
        var light = Bulb(led.Transform);
        var glare = Glare(light);
        led.negateLogic = negate;
        if (!switched) led.On(); // so that switching off has something to do
        run.Frames(1);
        led.Object.Send("OnLinkedTouch", switched);
        Assert.Equal(lit, light.Enabled);
        Assert.Equal(lit, glare.Enabled);
        Assert.Equal(lit, led.on);
    }

    [Fact]
    public void A_scaled_lamp_doubles_its_ranges_while_lit_and_restores_them_however_often_it_is_put_out()
    {
        using var run = new TestRun();
        var led = new SceneObject("Lamp").Add<LED>();
        led.Transform.LocalScale = new Vector3(2f);
        led.adjustScale = true;
        var (near, far) = (Bulb(led.Transform, 3f), Bulb(led.Transform, 5f));
        run.Frames(1);
        led.On();
        Assert.Equal((6f, 10f), (near.range, far.range));
        led.Off();
        // The second Off must leave the ranges alone: halving again would give 1.5 and 2.5 instead
        // of 3 and 5. Likewise the repeated On below must not double 6 and 10 to 12 and 20.
        led.Off();
        Assert.Equal((3f, 5f), (near.range, far.range));
        led.On();
        led.On();
        Assert.Equal((6f, 10f), (near.range, far.range));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_lamp_goes_dark_for_good_when_its_part_comes_out_or_lights_for_good_when_negated(bool negateDisassembly, bool lit)
    {
        using var run = new TestRun();
        var led = new SceneObject("Lamp").Add<LED>();
        var light = Bulb(led.Transform);
        var glare = Glare(light);
        led.negateDisassembly = negateDisassembly;
        run.Frames(1);
        // Puts the lamp in the state opposite to the expected one, so that the part coming out has
        // to change it. An Assembled report alone must not lock it.
        led.OnLinkedTouch(!lit);
        led.OnLinkedDisassemble(DisassembleState.Assembled);
        Assert.True(led.canOn);
        led.OnLinkedDisassemble(DisassembleState.InProgress);
        led.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(lit, light.Enabled);
        // Both switch positions and a direct On are tried after the lock, and none of them may
        // move the lamp from the state it was left in.
        led.OnLinkedTouch(!lit);
        led.OnLinkedTouch(lit);
        led.On();
        Assert.Equal(lit, light.Enabled);
        Assert.Equal(lit, glare.Enabled);
        Assert.False(led.canOn);
    }

    private static MeshRenderer Renderer(string name, Transform? parent, params Material[] materials)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        var r = o.Add<MeshRenderer>();
        r.materials = materials;
        return r;
    }

    [Fact]
    public void A_colour_light_recolours_its_own_copy_of_each_material_and_leaves_the_shared_one_alone()
    {
        using var run = new TestRun();
        var shared = new Material("Plastic");
        var root = Renderer("Indicator", null, shared);
        var child = Renderer("Lens", root.Transform, shared, new Material("Rim"));
        var color = root.Object.Add<LEDColor>();
        (color.onMain, color.onEmissive) = (new Vector4(1, 0, 0, 1), new Vector4(4, 0, 0, 1));
        (color.offMain, color.offEmissive) = (new Vector4(0.2f, 0.2f, 0.2f, 1), new Vector4(0, 0, 0, 1));
        run.Frames(1);

        color.OnLinkedTouch(true);
        Assert.Equal(new Vector3(4, 0, 0), root.materials[0].emission);
        Assert.Equal(new Vector4(1, 0, 0, 1), child.materials[0].color);
        Assert.Equal("Rim", child.materials[1].Name);
        // Root and lens began with the same shared material, so each renderer needs a copy of its
        // own. The shared one keeps its white colour, and other objects using it would not change.
        Assert.NotSame(root.materials[0], child.materials[0]);
        Assert.Equal(Vector4.One, shared.color);

        var lit = root.materials[0];
        color.OnLinkedTouch(false);
        Assert.Same(lit, root.materials[0]); // one copy, recoloured again
        Assert.Equal(Vector3.Zero, lit.emission);
    }

    [Fact]
    public void A_material_light_swaps_the_slot_on_every_renderer_below_it()
    {
        using var run = new TestRun();
        Material body = new("Body"), dark = new("Dark"), lit = new("Lit");
        var root = new SceneObject("Screen");
        var renderers = Enumerable.Range(1, 3).Select(i => Renderer($"Panel {i}", root.Transform, body, dark)).ToArray();
        var swap = root.Add<LEDMaterial>();
        (swap.materialIndex, swap.onMaterial, swap.offMaterial) = (1, lit, dark);
        run.Frames(1);

        // The swap starts off, so the first toggle lights it. Only slot 1 changes; slot 0 keeps
        // the body material on all three panels.
        swap.OnLinkedToggle();
        Assert.All(renderers, r => Assert.Equal(["Body", "Lit"], r.materials.Select(m => m.Name)));
        swap.Object.Send("OnLinkedToggle");
        Assert.All(renderers, r => Assert.Same(dark, r.materials[1]));
        swap.On();
        // The swap is on at this point, so the part coming out has to restore the dark material
        // itself, and the toggle that follows must have no effect.
        swap.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.All(renderers, r => Assert.Same(dark, r.materials[1]));
        Assert.False(swap.on);
        swap.OnLinkedToggle();
        Assert.All(renderers, r => Assert.Same(dark, r.materials[1]));
    }

    [Fact]
    public void A_missing_material_slot_is_reported_once_and_skipped_while_the_others_change()
    {
        using var run = new TestRun();
        Material lit = new("Lit");
        var root = new SceneObject("Dial");
        var full = Renderer("Face", root.Transform, new Material("A"), new Material("B"));
        // With one material this renderer has no slot 1. Switching has to pass over it, leaving
        // its single material in place, and still change the other renderer.
        var small = Renderer("Needle", root.Transform, new Material("C"));
        var swap = root.Add<LEDMaterial>();
        (swap.materialIndex, swap.onMaterial, swap.offMaterial) = (1, lit, new Material("Off"));
        var warnings = new List<string>();
        run.Runtime.Log.AddSink(e => { if (e.Level == Zantrel.Engine.Platform.LogLevel.Warning) warnings.Add(e.Message); });
        run.Frames(1);

        // Two switches both meet the missing slot, yet only one warning naming the slot and the
        // renderer may be logged.
        swap.On();
        swap.Off();
        Assert.Equal("Off", full.materials[1].Name);
        Assert.Equal(["C"], small.materials.Select(m => m.Name));
        Assert.Single(warnings, w => w.Contains("slot 1") && w.Contains("Needle"));
    }

    [Fact]
    public void A_texture_light_gives_each_renderer_its_texture_and_offset_and_drops_the_glow_when_told()
    {
        using var run = new TestRun();
        Texture on = new(1, 1, name: "On"), off = new(1, 1, name: "Off");
        var r = Renderer("Display", null, new Material("Glass") { MainTextureScale = new Vector2(0.5f, 1) });
        r.Object.Add<TouchAnim>();
        var tex = r.Object.Add<LEDTexture>();
        (tex.recursive, tex.onTexture, tex.onTextureOffset, tex.offTexture) = (false, on, new Vector2(0.5f, 0), off);
        tex.highlightOnSelect = false;
        run.Frames(1);
        var highlight = r.Object.Get<TouchAnim>()!;
        // The highlight is selected before the switch, so the later check shows that switching on,
        // with highlightOnSelect false, cleared it.
        highlight.OnSelected();

        tex.OnLinkedTouch(true);
        Assert.Same(on, r.materials[0].albedoMap);
        // The offset is the one the renderer places the picture by, beside a tiling left as it was.
        Assert.Equal(new Vector2(0.5f, 0), r.materials[0].MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 1), r.materials[0].MainTextureScale);
        Assert.False(highlight.GetSelected());
        tex.OnLinkedDisassemble(DisassembleState.InProgress);
        Assert.Same(off, r.materials[0].albedoMap);
        // No off offset was set, so the picture returns to zero offset along with the off texture
        // instead of keeping the 0.5 from the lit state.
        Assert.Equal(Vector2.Zero, r.materials[0].MainTextureOffset);
        tex.OnLinkedToggle();
        Assert.Same(off, r.materials[0].albedoMap);
    }

    /// <summary>
    /// Builds a spout whose emitter is a child and starts silent. The Disassemble on the same
    /// object lets a test take the part out, and its out-of-bounds destruction is turned off so the
    /// spout lasts through long runs.
    /// </summary>
    private static (ParticleLinked Effect, ParticleEmitter Emitter) Steam(TestRun run, float onDelay, float offDelay = 0f)
    {
        var o = new SceneObject("Spout");
        o.Add<Disassemble>().outOfBoundsDestroy = false;
        var effect = o.Add<ParticleLinked>();
        (effect.emitterOnDelay, effect.emitterOffDelay) = (onDelay, offDelay);
        var emitter = SceneObject.Create("Steam", o.Transform).Add<ParticleEmitter>();
        emitter.emitting = false;
        run.Frames(1);
        return (effect, emitter);
    }

    [Fact]
    public void Particles_start_after_their_delay_of_game_time_which_slow_motion_stretches()
    {
        using var run = new TestRun();
        var (effect, emitter) = Steam(run, onDelay: 1f, offDelay: 0.5f);
        run.Runtime.Clock.Scale = 0.5f;
        effect.OnLinkedTouch(true);
        run.Frames(110, 0.01); // 0.55 s of game time
        Assert.False(emitter.emitting);
        // At half scale each 0.01 frame adds 0.005 seconds, so the 210 frames so far make 1.05
        // seconds, just past the one-second delay. Had the delay counted unscaled time, the
        // particles would already have started within the first 110 frames.
        run.Frames(100, 0.01);
        Assert.True(emitter.emitting);

        run.Runtime.Clock.Scale = 1f;
        effect.OnLinkedTouch(false);
        // At full scale again, 40 frames are 0.4 seconds, short of the half-second stop delay; 20
        // more make 0.6 and pass it.
        run.Frames(40, 0.01);
        Assert.True(emitter.emitting);
        run.Frames(20, 0.01);
        Assert.False(emitter.emitting);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("part out")]
    [InlineData("linked part out")]
    public void A_delayed_start_does_not_happen_once_what_asked_for_it_has_changed(string change)
    {
        using var run = new TestRun();
        var (effect, emitter) = Steam(run, onDelay: 1f, offDelay: 2f);
        effect.OnLinkedTouch(true);
        // Only 0.3 of the one-second start delay has passed when the change comes, so the start is
        // still pending. The 300 frames after it cover 3 seconds, well past the moment it would
        // have fired.
        run.Frames(30, 0.01);
        switch (change)
        {
            case "switched off": effect.Object.Send("OnLinkedTouch", false); break;
            // The part's state is set directly and no message is sent to the effect, so the
            // pending start has to take the part's own state into account.
            case "part out": effect.Get<Disassemble>()!.disassembleState = DisassembleState.Disassembled; break;
            default: effect.OnLinkedDisassemble(DisassembleState.InProgress); break;
        }
        run.Frames(300, 0.01);
        Assert.False(emitter.emitting);
        effect.OnLinkedTouch(change == "switched off");
        run.Frames(150, 0.01);
        // Only the receiver that was merely switched off can start again.
        Assert.Equal(change == "switched off", emitter.emitting);
    }

    [Fact]
    public void Switching_back_on_while_a_delayed_stop_waits_keeps_the_particles_going()
    {
        using var run = new TestRun();
        var (effect, emitter) = Steam(run, onDelay: 0f, offDelay: 1f);
        effect.OnLinkedTouch(true);
        Assert.True(emitter.emitting);
        effect.OnLinkedTouch(false);
        run.Frames(50, 0.01);
        // The stop asked for half a second ago is still waiting. Switching on must cancel it: the
        // next 100 frames carry the clock to 1.5 seconds after that request, beyond the one-second
        // delay, so a stop left pending would have silenced the emitter.
        effect.OnLinkedTouch(true);
        run.Frames(100, 0.01);
        Assert.True(emitter.emitting);
    }
}
