using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The workbench's socket strip and lamp, switched and taken apart by hand.</summary>
public sealed class WorkbenchLevelTests
{
    private const string Strip = "/Workbench/Socket strip";
    private const string Cover = Strip + "/Strip base/Strip cover";

    private static readonly Vector3 Above = new(0.05f, 0.9f, -0.35f);

    [Fact]
    public void The_strip_button_lights_the_lamp_only_while_the_master_rocker_is_on_and_the_rocker_going_off_puts_it_out()
    {
        using var bench = new LevelHand("workbench");
        Assert.True(bench.CountedParts >= 75, $"{bench.CountedParts} parts");
        var lamp = new Lamp(bench);
        var master = bench.Get<ButtonSwitch>(Cover + "/Master switch");
        var button = bench.Find(Cover + "/Lamp button");
        var latch = button.Get<ButtonSwitchLinked>()!;
        float up = button.Transform.Position.Y;

        bench.Tap(button, Above);
        Assert.False(latch.isOn, "with the strip off the button does nothing");
        Assert.False(lamp.Lit);

        bench.Tap(master.Object, Above);
        Assert.True(master.isOn);
        Assert.True(master.Get<LEDColor>()!.on, "the rocker lights");
        bench.Tap(button, Above);
        Assert.True(latch.isOn);
        Assert.True(lamp.Lit, "the bulb lights and the transformer hums");
        lamp.AssertLightsTheBench(bench.Find("/Workbench/Bench top"));
        Assert.Equal(up - 0.014f, button.Transform.Position.Y, 3);

        bench.Tap(button, Above);
        Assert.False(lamp.Lit);
        bench.Tap(button, Above);
        Assert.True(lamp.Lit);

        // The rocker off: the lamp goes out, its button springs up and stays dead until the rocker is on again.
        bench.Tap(master.Object, Above);
        Assert.False(master.isOn);
        Assert.False(lamp.Lit);
        Assert.Equal(up, button.Transform.Position.Y, 3);
        bench.Tap(button, Above);
        Assert.False(lamp.Lit);
    }

    [Fact]
    public void The_lamp_knob_clicks_on_past_its_mark_and_off_below_it_and_comes_off_its_spindle_once_the_grub_screw_is_out()
    {
        using var bench = new LevelHand("workbench");
        var lamp = new Lamp(bench);
        var knob = bench.Part("/Workbench/Lamp/Lamp base/Knob");
        var slide = knob.Get<ButtonSlideSwitch>()!;

        Vector3 top = knob.Transform.Position + new Vector3(0, 0.05f, 0);
        void Turn(float from, float by) =>
            bench.Drag(top + Vector3.Transform(new Vector3(0.03f, 0, 0), Quaternion.AngleAxis(from, Vector3.UnitY)), Above,
                LevelHand.Around(top, 0.12f, from, by), steps: 12);

        // With the strip off the knob clicks over, and the lamp stays dark.
        Turn(0f, 90f);
        Assert.True(slide.isOn);
        Assert.False(lamp.Lit);
        Turn(90f, -70f);
        Assert.False(slide.isOn);

        bench.Tap(bench.Find(Cover + "/Master switch"), Above);
        Turn(20f, 30f);
        Assert.InRange(knob.GetDistanceRotated(), 45f, 55f);
        Assert.False(slide.isOn, "short of the click the lamp stays dark");
        Assert.False(lamp.Lit);
        Turn(50f, 40f);
        Assert.True(slide.isOn);
        Assert.True(lamp.Lit);
        // Back to between the two marks it holds; below the lower one it clicks off.
        Turn(90f, -40f);
        Assert.True(lamp.Lit);
        Turn(50f, -30f);
        Assert.False(slide.isOn);
        Assert.False(lamp.Lit);
        Assert.NotEqual(DisassembleState.Disassembled, knob.disassembleState);

        // The grub screw out, the knob loses its spindle's hold: a pull takes it off.
        var grub = bench.Part("/Workbench/Lamp/Lamp base/Knob/Grub screw");
        grub.TakeOff();
        bench.Frames(2);
        Assert.Equal(0f, knob.rotationAngle);
        Assert.Equal(Vector3.Zero, knob.rotationDirection);
        Vector3 at = knob.Transform.Position + new Vector3(0, 0.05f, 0);
        bench.Drag(at, new Vector3(0.6f, 0.5f, -0.6f), t => at + new Vector3(0, 0.5f * t, 0), steps: 10);
        Assert.Equal(DisassembleState.Disassembled, knob.disassembleState);
        Assert.Null(knob.Transform.Parent);
    }

    /// <summary>
    /// Zoomed in on the knob from where the level opens, its top shows as a narrow ellipse a few
    /// pixels across. Drawn round the wrong way first, against its stop, it stays off; drawn round
    /// the other way straight after, it turns at once, clicks on and lights the lamp, and back, off.
    /// </summary>
    [Theory]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    public void The_lamp_knob_drawn_round_after_a_turn_against_its_stop_turns_at_once_and_lights_the_lamp(float distance)
    {
        using var bench = new LevelHand("workbench");
        var lamp = new Lamp(bench);
        var knob = bench.Part("/Workbench/Lamp/Lamp base/Knob");
        var slide = knob.Get<ButtonSlideSwitch>()!;
        var camera = Camera.Main!;
        Vector3 toEye = Vector3.Normalize(camera.Transform.Position - camera.Get<MouseOrbit>()!.GetCameraTarget()!.Position);
        bench.Tap(bench.Find(Cover + "/Master switch"), Above);
        Vector3 top = knob.Transform.Position + new Vector3(0, 0.05f, 0);
        bench.Tap(top, toEye * distance);
        Vector2 centre = bench.Screen(top);

        // Pressed on the knob's top off its centre, the pointer is drawn round a circle on the screen.
        void Round(float radians)
        {
            Vector2 from = bench.Screen(knob.Transform.TransformPoint(new Vector3(-0.015f, 0.05f, 0)));
            float start = MathF.Atan2(from.Y - centre.Y, from.X - centre.X);
            Vector2 At(float t) => centre + 30f * new Vector2(MathF.Cos(start + radians * t), MathF.Sin(start + radians * t));
            bench.Press(from);
            for (int i = 1; i <= 24; i++) bench.Move(At(i / 24f));
            bench.Release(At(1f));
            bench.Frames(2);
        }

        Round(-1.6f);
        Assert.Equal(0f, knob.GetDistanceRotated(), 1);
        Assert.False(lamp.Lit);
        Round(1.6f);
        Assert.True(slide.isOn, $"the knob stands at {knob.GetDistanceRotated():0} degrees");
        Assert.True(lamp.Lit);
        Round(-MathF.PI);
        Assert.False(slide.isOn, $"the knob stands at {knob.GetDistanceRotated():0} degrees");
        Assert.False(lamp.Lit);
    }

    [Fact]
    public void With_its_two_screws_out_the_strip_cover_leaves_the_switches_on_the_base_and_lifts_off_over_them()
    {
        using var bench = new LevelHand("workbench");
        var lamp = new Lamp(bench);
        var cover = bench.Part(Cover);
        var baseObject = bench.Find(Strip + "/Strip base");
        SceneObject[] held = [bench.Find(Cover + "/Master switch"), bench.Find(Cover + "/Lamp button"), bench.Find(Cover + "/Neon")];
        var master = held[0].Get<ButtonSwitch>()!;
        bench.Tap(master.Object, Above);
        bench.Tap(held[1], Above);
        Assert.True(lamp.Lit);
        var places = held.Select(o => o.Transform.Position).ToArray();

        // Unplugged, the lamp goes out for good, whatever its switches say; the plug's travel
        // reaches the lamp only as its state, so the bulb stays screwed in as it was.
        var bulb = bench.Part("/Workbench/Lamp/Shade/Bulb");
        var bulbAt = bulb.Transform.LocalPosition;
        var plug = bench.Part(Strip + "/Lamp plug");
        Vector3 plugTop = plug.Transform.Position + new Vector3(0, 0.08f, 0);
        bench.Drag(plugTop, new Vector3(0.5f, 0.2f, -0.8f), t => plugTop + new Vector3(0, 0.3f * t, 0), steps: 10);
        Assert.Equal(DisassembleState.Disassembled, plug.disassembleState);
        Assert.False(lamp.Lit);
        Assert.Equal(bulbAt, bulb.Transform.LocalPosition);
        Assert.Equal(0f, bulb.GetDistanceRotated());

        bench.Part(Strip + "/Cover screw 1").TakeOff();
        bench.Frames(2);
        Assert.All(held, o => Assert.Same(cover.Transform, o.Transform.Parent));
        bench.Part(Strip + "/Cover screw 2").TakeOff();
        bench.Frames(2);
        Assert.All(held, o => Assert.Same(baseObject.Transform, o.Transform.Parent));
        for (int i = 0; i < held.Length; i++) Assert.True(Vector3.Distance(places[i], held[i].Transform.Position) < 1e-4f, held[i].Name + " moved");
        Assert.Equal(DisassembleState.Assembled, cover.disassembleState);

        // Grabbed between the sockets and the switches, clear of the plug lying on the strip.
        Vector3 grab = cover.Transform.Position + new Vector3(0.13f, 0.07f, -0.04f);
        // Up off its slide, then carried forward and put down on the bench.
        bench.Drag(grab, new Vector3(0.3f, 0.4f, -0.9f),
            t => grab + new Vector3(0, 0.5f * MathF.Min(t * 2f, 1f), -0.8f * MathF.Max(t * 2f - 1f, 0f)), steps: 24);
        Assert.Equal(DisassembleState.Disassembled, cover.disassembleState);
        for (int i = 0; i < held.Length; i++) Assert.True(Vector3.Distance(places[i], held[i].Transform.Position) < 1e-4f, held[i].Name + " went with the cover");
        // The rocker still works where it sits.
        bench.Tap(master.Object, Above);
        Assert.False(master.isOn);
    }

    [Fact]
    public void Unscrewing_the_fuse_darkens_the_neon_and_puts_the_lamp_out_for_good()
    {
        using var bench = new LevelHand("workbench");
        var lamp = new Lamp(bench);
        var neon = bench.Find(Cover + "/Neon");
        var master = bench.Get<ButtonSwitch>(Cover + "/Master switch");
        var button = bench.Find(Cover + "/Lamp button");
        var lit = neon.Get<MeshRenderer>()!.materials[0];
        bench.Tap(master.Object, Above);
        bench.Tap(button, Above);
        Assert.True(lamp.Lit);

        var fuse = bench.Part(Strip + "/Fuse cap");
        Vector3 end = fuse.Transform.Position;
        bench.Drag(end, new Vector3(-0.7f, 0.3f, -0.5f), t => end + new Vector3(-0.05f * t, 0, 0), steps: 4);
        Assert.Equal(DisassembleState.Disassembled, fuse.disassembleState);
        Assert.Same(neon.Get<LinkedMaterial>()!.setMaterial, neon.Get<MeshRenderer>()!.materials[0]);
        Assert.NotSame(lit, neon.Get<MeshRenderer>()!.materials[0]);
        Assert.False(lamp.Lit);
        Assert.False(master.Get<LEDColor>()!.on, "the rocker's light goes out with the supply");

        bench.Tap(master.Object, Above);
        bench.Tap(button, Above);
        Assert.False(lamp.Lit, "with no supply nothing lights it again");
    }

    [Fact]
    public void The_vice_screw_winds_the_jaw_out_turn_by_turn_and_comes_out_only_at_the_fifth()
    {
        using var bench = new LevelHand("workbench");
        var screw = bench.Part("/Workbench/Vice/Vice screw");
        var jaw = bench.Part("/Workbench/Vice/Moving jaw");
        Vector3 axis = screw.Transform.TransformDirection(Vector3.UnitY);
        Vector3 jawAt = jaw.Transform.Position;
        // Held by the tommy bar near its end and swung a third of a turn about the screw, from in front.
        void Swing()
        {
            Vector3 hub = screw.Transform.TransformPoint(new Vector3(0, 0.12f, 0));
            Vector3 grab = screw.Transform.TransformPoint(new Vector3(0.25f, 0.12f, 0));
            bench.Drag(grab, axis * 1.6f + new Vector3(0, 0.4f, 0), t => hub + Vector3.Transform(grab - hub, Quaternion.AngleAxis(120f * t, axis)), steps: 12);
        }

        Swing();
        Assert.NotEqual(DisassembleState.Disassembled, screw.disassembleState);
        float turned = MathF.Abs(screw.GetDistanceRotated());
        Assert.InRange(turned, 100f, 125f);
        Assert.Equal(0.1f * turned / 360f, Vector3.Distance(jawAt, jaw.Transform.Position), 3);
        Assert.Same(bench.Find("/Workbench/Vice").Transform, screw.Transform.Parent);

        for (int i = 0; i < 20 && screw.disassembleState != DisassembleState.Disassembled; i++) Swing();
        Assert.Equal(DisassembleState.Disassembled, screw.disassembleState);
        Assert.Equal(1800f, MathF.Abs(screw.GetDistanceRotated()), 1);
        Assert.Equal(0.5f, Vector3.Distance(jawAt, jaw.Transform.Position), 2);
    }

    /// <summary>
    /// Seen at a slant, from in front and to the side or from above, the tommy bar's end drawn
    /// twice round the screw's hub on the screen winds the screw two turns and the jaw out with it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.6f, -1.2f)]
    [InlineData(0f, 2.5f, -0.8f)]
    [InlineData(0.8f, 1.6f, -2f)]
    public void The_vice_handle_drawn_round_its_hub_at_a_slant_winds_the_jaw(float x, float y, float z)
    {
        using var bench = new LevelHand("workbench");
        var screw = bench.Part("/Workbench/Vice/Vice screw");
        var jaw = bench.Part("/Workbench/Vice/Moving jaw");
        Vector3 jawAt = jaw.Transform.Position;
        Vector3 hub = screw.Transform.TransformPoint(new Vector3(0, 0.12f, 0));
        Vector3 grab = screw.Transform.TransformPoint(new Vector3(0.27f, 0.12f, 0));
        bench.Tap(grab, new Vector3(x, y, z));
        Vector2 h = bench.Screen(hub), g = bench.Screen(grab);
        // Round a circle on the screen, wider than the bar's end shows when the slant squeezes it.
        float r = MathF.Max(Vector2.Distance(h, g), 60f), start = MathF.Atan2(g.Y - h.Y, g.X - h.X);
        bench.Press(g);
        for (int i = 1; i <= 72; i++) bench.Move(h + r * new Vector2(MathF.Cos(start + i * MathF.PI / 18f), MathF.Sin(start + i * MathF.PI / 18f)));
        bench.Release(h + r * new Vector2(MathF.Cos(start), MathF.Sin(start)));

        Assert.InRange(MathF.Abs(screw.GetDistanceRotated()), 680f, 760f);
        Assert.Equal(0.1f * MathF.Abs(screw.GetDistanceRotated()) / 360f, Vector3.Distance(jawAt, jaw.Transform.Position), 2);
    }

    [Fact]
    public void The_drawer_pulls_out_silently_and_knocks_shut_when_slid_home()
    {
        using var bench = new LevelHand("workbench");
        var drawer = bench.Part("/Workbench/Drawer");
        Vector3 outwards = drawer.Transform.TransformDirection(-Vector3.UnitZ);
        Vector3 view = outwards * 3f + new Vector3(1.2f, 1.4f, 0);
        int Knocks() => bench.Run.Runtime.Scenes.AllRoots().Count(o => o.Alive && o.Name == "Drawer close sound");

        Vector3 front = drawer.Transform.Position + outwards * 0.03f;
        bench.Drag(front, view, t => front + outwards * 0.9f * t, steps: 12);
        Assert.InRange(drawer.GetDistanceMoved(), 0.3f, 1.2f);
        Assert.Equal(0, Knocks());

        front = drawer.Transform.Position + outwards * 0.03f;
        bench.Drag(front, view, t => front - outwards * 2.5f * t, steps: 16);
        Assert.True(drawer.GetDistanceMoved() <= 0.1f, $"the drawer is home, {drawer.GetDistanceMoved():0.00} out");
        Assert.Equal(1, Knocks());
        Assert.NotEqual(DisassembleState.Disassembled, drawer.disassembleState);
    }

    /// <summary>The lamp's bulb, its light and glare and the transformer's hum.</summary>
    private sealed class Lamp(LevelHand bench)
    {
        private readonly Light glow = bench.Get<Light>("/Workbench/Lamp/Shade/Bulb/Glow");
        private readonly LensFlare glare = bench.Get<LensFlare>("/Workbench/Lamp/Shade/Bulb/Glare");
        private readonly LED bulb = bench.Get<LED>("/Workbench/Lamp/Shade/Bulb");
        private readonly AudioSource hum = bench.Get<AudioSource>("/Workbench/Lamp/Lamp base/Transformer");

        public bool Lit
        {
            get
            {
                Assert.Equal(bulb.on, glow.Enabled);
                Assert.Equal(bulb.on, glare.Enabled);
                Assert.True(bulb.on == hum.IsPlaying, $"the bulb is {(bulb.on ? "lit" : "dark")} but the hum is {(hum.IsPlaying ? "on" : "off")}");
                return bulb.on;
            }
        }

        /// <summary>The light falls on the bench in front of the lamp: the top's surface there is inside its cone and reach.</summary>
        public void AssertLightsTheBench(SceneObject top)
        {
            Vector3 from = glow.Transform.Position, aim = glow.Transform.Forward;
            var bounds = top.Get<Collider>()!.Bounds;
            float surface = bounds.Max.Y;
            Assert.True(aim.Y < -0.5f, $"the light points {aim}, not down at the bench");
            Vector3 pool = from + aim * ((surface - from.Y) / aim.Y);
            Assert.True(Vector3.Distance(from, pool) < glow.range * 0.5f, $"the bench is {Vector3.Distance(from, pool)} from the bulb, beyond its light");
            Assert.InRange(pool.X, bounds.Min.X, bounds.Max.X);
            Assert.InRange(pool.Z, bounds.Min.Z, bounds.Max.Z);
        }
    }
}
