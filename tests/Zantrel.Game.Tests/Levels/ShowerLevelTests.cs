using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Plumbing;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The shower level worked by hand: the start button tapped and the hose pulled apart through the input queue.</summary>
public sealed class ShowerLevelTests
{
    private const string Hose = "/Shower/Shower unit/Outlet elbow/Hose nut";

    /// <summary>The camera in front of the wall, a little to the right.</summary>
    private static readonly Vector3 Front = new(0.3f, 0.1f, -1.4f);

    private sealed class Corner : IDisposable
    {
        public readonly LevelHand Hand = new("shower");

        public readonly ShowerButton Button;

        public Corner() => Button = Hand.Get<ShowerButton>("/Shower/Shower unit/Control board/Start button");

        public Sink Tray => Hand.Get<Sink>("/Shower/Tray");

        /// <summary>The n-th segment of the hose, or its head with 0.</summary>
        public static string Segment(int n) => n == 0 ? "/Shower/Hose/Shower head" : "/Shower/Hose/Hose segment " + n;

        /// <summary>Whether the piece's own water runs (not that of the pieces riding on it).</summary>
        public static bool Pours(Disassemble piece) =>
            piece.Object.GetAllInChildren<ParticleEmitter>().Any(e => e.emitting && e.Object.GetInParent<Disassemble>() == piece);

        /// <summary>Every piece of the way that pours now.</summary>
        public string[] Pouring() => Button.showerTargets.Where(p => Pours(p!)).Select(p => p!.Name).ToArray();

        public void PressButton() => Hand.Tap(Button.Transform.Position + new Vector3(0.02f, 0.02f, 0), Front);

        /// <summary>Drags a piece of the hose from <paramref name="grab"/> along <paramref name="way"/> and lets go.</summary>
        public void Pull(Vector3 grab, Vector3 way) => Hand.Drag(grab, Front, t => grab + way * t, 10);

        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_button_sprays_from_the_head_into_the_tray_which_runs_wet_and_drains_when_it_stops()
    {
        using var shower = new Corner();
        Assert.True(shower.Hand.CountedParts >= 40, $"{shower.Hand.CountedParts} parts");
        var pump = shower.Hand.Find("/Shower/Shower unit/Control board/Start button/Shower sound").Get<AudioSource>()!;

        var lamp = shower.Hand.Get<LEDMaterial>("/Shower/Shower unit/Control board/Start button/Lamp");
        Assert.False(lamp.on, "the button's lamp is dark while the shower is off");

        shower.PressButton();
        Assert.True(shower.Button.isOn, "a tap on the button starts the shower");
        Assert.Equal(["Shower head"], shower.Pouring());
        Assert.True(pump.IsPlaying, "the pump runs");
        Assert.True(lamp.on, "and the lamp in the button shows it");
        Assert.Same(lamp.onMaterial, lamp.Get<MeshRenderer>()!.materials[0]);
        Assert.Equal(Highlight.Green, shower.Button.Get<TouchAnim>()!.selectedColor);
        shower.Run(2);
        Assert.True(shower.Tray.tapOn, "the spray falls on the tray");
        Assert.True(shower.Tray.HasWater && shower.Tray.volume > 0.005f, $"the tray runs wet: {shower.Tray.volume}");
        var surface = shower.Hand.Get<WaterSurface>("/Shower/Tray/Water");
        Assert.False(surface.Settled, "the drops ripple it");

        shower.PressButton();
        Assert.False(shower.Button.isOn);
        Assert.Empty(shower.Pouring());
        Assert.False(pump.IsPlaying);
        Assert.False(lamp.on);
        Assert.Same(lamp.offMaterial, lamp.Get<MeshRenderer>()!.materials[0]);
        shower.Run(4);
        Assert.Equal(0f, shower.Tray.volume);
        Assert.False(shower.Tray.HasWater, "the tray drains dry");
    }

    /// <summary>A ball of 0.2 dropped from <paramref name="height"/> over the middle of the tray.</summary>
    private static SceneObject Drop(Corner shower, float height)
    {
        var water = shower.Hand.Find("/Shower/Tray/Water").Transform.Position;
        var ball = SceneObject.Create("Ball", null, water + new Vector3(0.3f, height, -0.3f));
        ball.Add<SphereCollider>().radius = 0.05f;
        ball.Add<Rigidbody>().mass = 0.2f;
        return ball;
    }

    [Fact]
    public void A_body_dropped_into_the_wet_tray_splashes_and_one_set_down_gently_does_not()
    {
        using var shower = new Corner();
        bool Splashed() => shower.Hand.Run.Runtime.Scenes.AllRoots().Any(o => o.Name == "Splash sound Water");
        shower.PressButton();
        shower.Run(2);
        Assert.True(shower.Tray.HasWater);

        // Let down onto the water from a few millimetres, it lands too slowly to throw any up.
        var eased = Drop(shower, 0.06f);
        shower.Run(1);
        Assert.False(Splashed(), $"a ball set down gently makes no splash: it lies at {eased.Transform.Position}");
        eased.Destroy();

        var ball = Drop(shower, 1.2f);
        for (int i = 0; i < 60 && !Splashed(); i++) shower.Hand.Frames(1);
        Assert.True(Splashed(), $"the ball splashed into the tray: {ball.Transform.Position}");
        Assert.Contains(shower.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash burst"));
        shower.Hand.Frames(120);
        Assert.DoesNotContain(shower.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash burst"));
    }

    [Fact]
    public void Pulled_apart_the_hose_pours_from_where_it_now_ends()
    {
        using var shower = new Corner();
        shower.PressButton();
        var head = shower.Hand.Part(Corner.Segment(0));
        var third = shower.Hand.Part(Corner.Segment(3));

        // Lifted out of its holder and let go, the head swings down on the hose and goes on spraying.
        shower.Pull(new Vector3(0.4f, 3.05f, 0.752f), new Vector3(0, 0.35f, 0));
        Assert.Equal(DisassembleState.Disassembled, head.disassembleState);
        // It swings on it a few seconds, then rests.
        shower.Run(5);
        Assert.Equal(["Shower head"], shower.Pouring());
        Assert.All(Enumerable.Range(1, 6), n => Assert.True(shower.Hand.Find(Corner.Segment(n)).Has<ConfigurableJoint>(), "the drop tears nothing"));

        // The third segment pulled out of the second, wherever the hose now hangs: the rest of the
        // hose comes with it, and the water comes out of the second.
        Vector3 grab = third.Transform.TransformPoint(new Vector3(0.172f, 1.397f, 0.768f));
        shower.Hand.Drag(grab, Front, t => grab + new Vector3(-0.3f, -0.3f, -0.3f) * t, 10);
        Assert.Equal(DisassembleState.Disassembled, third.disassembleState);
        Assert.True(shower.Hand.Find(Corner.Segment(4)).Has<ConfigurableJoint>(), "the fourth segment still hangs from it");
        Assert.Equal(["Hose segment 2"], shower.Pouring());

        // Off at its nut, the hose leaves the pump's elbow pouring.
        shower.Hand.Part(Hose).TakeOff();
        shower.Hand.Frames(2);
        Assert.Equal(["Outlet elbow"], shower.Pouring());
    }

    /// <summary>
    /// The third segment, with the rest of the hose and the head hanging from it, drawn out of the
    /// second after another drag has left the hand far up by the head's holder: the segment goes
    /// smoothly with the pointer, at each frame rate, and ends close under it.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_segment_drawn_out_with_the_rest_of_the_hose_hanging_from_it_keeps_with_the_pointer(int fps)
    {
        using var shower = new Corner();
        var third = shower.Hand.Part(Corner.Segment(3));
        shower.Pull(new Vector3(0.4f, 3.05f, 0.752f), new Vector3(0, 0.35f, 0));
        shower.Run(5);

        Vector3 grab = third.Transform.TransformPoint(new Vector3(0.172f, 1.397f, 0.768f));
        shower.Hand.Tap(grab, Front);
        Vector3 held = third.Transform.InverseTransformPoint(grab), was = grab;
        shower.Hand.FrameSeconds = 1.0 / fps;
        shower.Hand.Press(shower.Hand.Screen(grab));
        // A third of a metre out and down towards the player over half a second, then held still.
        Vector3 way = new(-0.2f, -0.2f, -0.2f);
        int frames = fps / 2;
        float longest = 0f;
        for (int i = 1; i <= frames * 2; i++)
        {
            shower.Hand.Move(shower.Hand.Screen(grab + way * MathF.Min(1f, i / (float)frames)));
            Vector3 now = third.Transform.TransformPoint(held);
            longest = MathF.Max(longest, Vector3.Distance(now, was));
            was = now;
        }
        Assert.Equal(DisassembleState.InProgress, third.disassembleState);
        float pointerStep = way.Length() / frames;
        Assert.True(longest < pointerStep + 0.05f, $"the segment leapt {longest:0.000} in a frame, the pointer moving {pointerStep:0.000}");
        float off = Vector2.Distance(shower.Hand.Screen(was), shower.Hand.Screen(grab + way));
        Assert.True(off < 40f, $"the grab ends {off:0} px from the pointer");
        shower.Hand.Release(shower.Hand.Screen(grab + way));
        Assert.Equal(DisassembleState.Disassembled, third.disassembleState);
    }

    [Fact]
    public void The_head_lifted_out_of_its_holder_is_not_taken_while_it_hangs_on_its_hose_and_is_once_the_hose_lets_it_go()
    {
        using var shower = new Corner();
        var hub = Zantrel.Game.Core.Hub.GameManager.Instance;
        int left = hub.GetParts();
        var head = shower.Hand.Part(Corner.Segment(0));
        shower.Pull(new Vector3(0.4f, 3.05f, 0.752f), new Vector3(0, 0.35f, 0));
        Assert.Equal(DisassembleState.Disassembled, head.disassembleState);
        shower.Run(3);
        Assert.Equal(left, hub.GetParts());

        // The last segment pulled out of the one before it lets go of the head as well: both are taken.
        var sixth = shower.Hand.Part(Corner.Segment(6));
        Vector3 grab = sixth.Transform.TransformPoint(new Vector3(0.398f, 2.704f, 0.76f));
        shower.Hand.Drag(grab, Front, t => grab + new Vector3(-0.3f, 0.3f, -0.3f) * t, 10);
        Assert.Equal(DisassembleState.Disassembled, sixth.disassembleState);
        shower.Run(0.1f);
        Assert.Equal(left - 2, hub.GetParts());
    }

    [Fact]
    public void The_hose_lying_in_the_tray_is_picked_by_a_tap_beside_it_from_the_opening_view()
    {
        using var shower = new Corner();
        var cam = Zantrel.Engine.Graphics.Camera.Main!;
        Vector3 eye = cam.Transform.Position;
        shower.Pull(new Vector3(0.4f, 3.05f, 0.752f), new Vector3(0, 0.35f, 0));
        shower.Run(5);
        var lowest = Enumerable.Range(1, 6).Select(n => shower.Hand.Find(Corner.Segment(n))).MinBy(s => s.Transform.Find("Hose middle")!.Position.Y)!;
        Vector3 middle = lowest.Transform.Find("Hose middle")!.Position;
        Assert.True(middle.Y < 0.45f, $"{lowest.Name} lies in the tray at {middle}");

        // Seen from as far off as the level opens, a tap a little off the hose's line, as a finger
        // lands on a thin thing, still takes the hose and not the tray under it.
        shower.Hand.Look(middle, eye);
        Vector2 at = shower.Hand.Screen(middle), edge = shower.Hand.Screen(middle + cam.Transform.Up * 0.025f);
        Vector2 beside = at + (edge - at) * 1.6f;
        shower.Hand.Press(beside);
        shower.Hand.Release(beside);
        shower.Hand.Frames(40);
        Assert.Equal(lowest.Name, cam.Object.Get<Zantrel.Game.Interface.Camera.MouseOrbit>()!.target?.Name);
        Assert.False(shower.Tray.Get<TouchAnim>()!.GetSelected());
    }

    [Fact]
    public void A_joint_of_the_hose_that_gives_way_sends_the_water_out_of_the_segment_before_it()
    {
        using var shower = new Corner();
        shower.PressButton();
        // The fifth segment's joint made weaker than the hose's own weight: it tears, and the break
        // reaches the button, which no part's coming off has told of.
        shower.Hand.Find(Corner.Segment(5)).Get<ConfigurableJoint>()!.breakForce = 0.2f;
        shower.Run(1);
        Assert.False(shower.Hand.Find(Corner.Segment(5)).Has<ConfigurableJoint>());
        Assert.All(shower.Button.showerTargets, p => Assert.Equal(DisassembleState.Assembled, p!.disassembleState));
        Assert.Equal(["Hose segment 4"], shower.Pouring());
    }

    [Fact]
    public void The_spray_plate_pulled_while_the_head_is_on_lifts_the_head_and_once_it_is_off_unscrews()
    {
        using var shower = new Corner();
        var head = shower.Hand.Part(Corner.Segment(0));
        var plate = shower.Hand.Part(Corner.Segment(0) + "/Spray plate");
        Vector3 face = plate.Transform.Position, below = new(0.3f, -0.3f, -1.4f);

        // The plate is the face of the head a tap lands on first: it glows green, as the head it hands
        // its drag to can come off, and pulled up and out, it takes the head with it.
        shower.Hand.Tap(face, below);
        Assert.True(plate.Get<TouchAnim>()!.GetSelected(), "the tap landed on the plate");
        Assert.Equal(Highlight.Green, plate.Get<TouchAnim>()!.selectedColor);
        shower.Hand.Drag(face, below, t => face + new Vector3(0, 0.5f, -0.3f) * t, 10);
        Assert.Equal(DisassembleState.Disassembled, head.disassembleState);
        Assert.Equal(DisassembleState.Assembled, plate.disassembleState);

        // Where the head comes to rest, the plate unscrews out of its face.
        shower.Run(3);
        face = plate.Transform.Position;
        Vector3 outwards = -plate.Transform.Up, from = outwards + new Vector3(0, 0.6f, 0);
        shower.Hand.Drag(face, from, t => face + outwards * (0.2f * t), 10);
        Assert.Equal(DisassembleState.Disassembled, plate.disassembleState);
    }

    [Fact]
    public void The_cover_comes_off_over_the_running_shower_whose_button_goes_on_switching_it_until_it_is_pulled_off_its_switch()
    {
        using var shower = new Corner();
        var lamp = shower.Hand.Get<LEDMaterial>("/Shower/Shower unit/Control board/Start button/Lamp");
        shower.PressButton();
        // The cover's screws, in the foot of its face, are picked and drawn out from in front.
        shower.Hand.Part("/Shower/Shower unit/Temperature knob").TakeOff();
        foreach (var name in new[] { "Cover screw 1", "Cover screw 2" })
        {
            var screw = shower.Hand.Part("/Shower/Shower unit/" + name);
            var head = screw.Transform.Position;
            shower.Hand.Drag(head, new Vector3(0.1f, 0.15f, -0.8f), t => head + new Vector3(0, 0, -0.12f * t), 10);
            Assert.Equal(DisassembleState.Disassembled, screw.disassembleState);
        }

        // Drawn off by its face, beside the button, it leaves the button on its switch and the water running.
        var cover = shower.Hand.Part("/Shower/Shower unit/Cover");
        var button = shower.Button.Get<Disassemble>()!;
        var face = cover.Transform.Position + new Vector3(0.15f, -0.1f, -0.011f);
        shower.Hand.Drag(face, new Vector3(0.3f, 0.2f, -1.4f), t => face + new Vector3(0, 0, -0.55f * t), 10);
        Assert.Equal(DisassembleState.Disassembled, cover.disassembleState);
        shower.Run(1);
        Assert.Equal(DisassembleState.Assembled, button.disassembleState);
        Assert.True(shower.Button.isOn, "the shower runs on with its cover off");
        Assert.Equal(["Shower head"], shower.Pouring());

        // The button still works the switch: it stops the shower and starts it again.
        shower.PressButton();
        Assert.False(shower.Button.isOn);
        Assert.Empty(shower.Pouring());
        shower.PressButton();
        Assert.True(shower.Button.isOn);
        Assert.Equal(["Shower head"], shower.Pouring());

        // Pulled off its plunger, there is nothing left to switch the shower with: it stops for good.
        Vector3 cap = shower.Button.Transform.Position;
        shower.Hand.Drag(cap, new Vector3(0.3f, 0.2f, -1.4f), t => cap + new Vector3(0, 0, -0.12f * t), 10);
        Assert.Equal(DisassembleState.Disassembled, button.disassembleState);
        Assert.False(shower.Button.isOn);
        Assert.Empty(shower.Pouring());
        Assert.False(lamp.on, "its lamp goes out");
        shower.Button.OnTouch();
        shower.Hand.Frames(2);
        Assert.False(shower.Button.isOn, "and it never runs again");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_hose_glows_in_a_halo_as_thin_as_it_shows_and_the_unit_cover_in_a_wide_one(int width, int height)
    {
        using var hand = new LevelHand("shower", screen: new Vector2(width, height));
        var graphics = hand.Run.Runtime.Graphics;
        var hose = hand.Find("/Shower/Hose");
        var cam = Zantrel.Engine.Graphics.Camera.Main!;
        // Tapped where it shows in the opening view.
        Vector2 at = hand.Screen(hand.Find(Corner.Segment(3)).Transform.Find("Hose middle")!.Position);
        hand.Press(at);
        hand.Release(at);
        hand.Frames(40);
        Assert.True(hose.Get<TouchAnim>()!.GetSelected());
        float thin = GlowController.PixelsThick(cam, hose.Get<MeshRenderer>()!);
        Assert.InRange(thin, 2f, 30f);
        Assert.InRange(graphics.glowSpread, GlowController.LeastSpread, 0.3f);

        var cover = hand.Find("/Shower/Shower unit/Cover");
        hand.Tap(cover.Transform.Position, Front);
        Assert.True(cover.Get<TouchAnim>()!.GetSelected());
        Assert.Equal(1f, graphics.glowSpread);
    }

    [Fact]
    public void The_first_cover_screw_tapped_tells_once_how_a_screw_comes_out()
    {
        using var shower = new Corner();
        var tip = shower.Hand.Get<LevelUI>("/Level/HUD").turningTip!;
        void TapScrew(int n) => shower.Hand.Tap(shower.Hand.Find("/Shower/Shower unit/Cover screw " + n).Transform.Position, new Vector3(0.1f, 0.15f, -0.8f));

        // A button is worked, not pulled: it says nothing of turning.
        shower.PressButton();
        Assert.False(tip.ActiveSelf);
        TapScrew(1);
        Assert.True(tip.ActiveSelf, "the first screw tapped shows the tip");
        Assert.Contains("turns", tip.Get<Zantrel.Engine.UI.Text>()!.text);
        shower.Hand.Frames(60 * 6);
        Assert.False(tip.ActiveSelf, "it goes after a few seconds");
        TapScrew(2);
        Assert.False(tip.ActiveSelf, "and is not shown again in the level");
    }

    [Fact]
    public void The_hose_is_one_cable_that_a_tap_lights_whole_a_drag_pulls_by_any_segment_and_that_parts_where_they_do()
    {
        using var shower = new Corner();
        shower.Run(2);
        var hose = shower.Hand.Find("/Shower/Hose");
        var rope = hose.Get<Rope>()!;
        var segments = Enumerable.Range(1, 6).Select(n => shower.Hand.Find(Corner.Segment(n))).ToArray();
        Vector3 Anchor(int n, string name) => segments[n - 1].Transform.Find(name)!.Position;
        float FromCable(Vector3 p) => Enumerable.Range(0, rope.LinkCount).Min(i => Vector3.Distance(rope.GetLink(i), p));
        Assert.Equal(1, rope.Pieces.Length);
        Assert.All(Enumerable.Range(1, 6), n => Assert.True(FromCable(Anchor(n, "Hose middle")) < rope.radius, $"the cable runs through segment {n}"));

        // A tap on the cable lands on the segment under it, and the whole hose glows with its ferrules.
        shower.Hand.Tap(Anchor(3, "Hose middle"), Front);
        Assert.True(segments[2].Get<TouchAnim>()!.GetSelected(), "the tap selects the segment it lands on");
        Assert.True(hose.Get<TouchAnim>()!.GetSelected(), "and lights the hose");
        Assert.Contains(hose.Get<MeshRenderer>()!, GlowController.Glowing.Renderers);
        Assert.All(segments, s => Assert.True(s.Transform.Find("Ferrule")!.Object.Get<TouchAnimLinked>()!.GetSelected()));

        // While the hose is lit a press on another segment drags that one: it comes out of the one
        // before it, and the cable parts there, each side ending at its own segment.
        Vector3 grab = Anchor(5, "Hose middle"), was = grab;
        shower.Hand.Press(shower.Hand.Screen(grab));
        for (int i = 1; i <= 10; i++) shower.Hand.Move(shower.Hand.Screen(grab + new Vector3(-0.05f, -0.04f, -0.05f) * i));
        Assert.True(Vector3.Distance(Anchor(5, "Hose middle"), was) > 0.1f, $"the fifth segment is pulled from {was} to {Anchor(5, "Hose middle")}");
        shower.Hand.Release(shower.Hand.Screen(grab + new Vector3(-0.5f, -0.4f, -0.5f)));
        Assert.False(segments[4].Has<ConfigurableJoint>(), "out of the fourth");
        shower.Run(1);
        Assert.Equal(2, rope.Pieces.Length);
        int cut = rope.Pieces[1];
        Assert.True(Vector3.Distance(rope.GetLink(cut - 1), Anchor(4, "Hose end")) < 1e-3f, "the upper piece ends at the fourth segment");
        Assert.True(Vector3.Distance(rope.GetLink(cut), Anchor(5, "Hose start")) < 1e-3f, "the lower begins at the fifth");
        Assert.True(Vector3.Distance(Anchor(4, "Hose end"), Anchor(5, "Hose start")) > 0.1f, "with a gap between them");
        Assert.Equal((rope.LinkCount - 2) * 10 * 6, hose.Get<MeshRenderer>()!.mesh!.CopyIndices(0).Length);
    }
}
