using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Plumbing;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The sink level worked by hand: the lever tapped and the plug lifted through the input queue, the trap and hoses taken apart.</summary>
public sealed class SinkLevelTests
{
    /// <summary>Where the camera stands to work the tap: in front, above the basin's front edge.</summary>
    private static readonly Vector3 Above = new(0.25f, 0.45f, -0.9f);

    /// <summary>Where it stands to reach inside the cabinet: low in front, off to one side.</summary>
    private static readonly Vector3 Inside = new(0.3f, 0.05f, -1f);

    private sealed class Vanity : IDisposable
    {
        public readonly LevelHand Hand = new("sink");

        public Sink Basin => Hand.Get<Sink>("/Sink/Vanity top");

        public Tap Tap => Hand.Get<Tap>("/Sink/Tap body");

        /// <summary>The water's surface, found while it shows; it is switched off with the water.</summary>
        public WaterSurface Surface => surface ??= Hand.Get<WaterSurface>("/Sink/Vanity top/Water");

        private WaterSurface? surface;

        public bool Pours(string path) => Pours(Hand.Find(path));

        public static bool Pours(SceneObject o) => o.GetAllInChildren<ParticleEmitter>().Any(e => e.emitting);

        public void Lever() => Hand.Tap(Hand.Find("/Sink/Handle").Transform.Position + new Vector3(0, 0.01f, -0.12f), Above);

        /// <summary>Lifts the plug a few centimetres by its cap and lets it go there.</summary>
        public void LiftPlug()
        {
            var cap = Hand.Find("/Sink/Stopper").Transform.Position + new Vector3(0.03f, 0.01f, 0);
            Hand.Drag(cap, new Vector3(0.1f, 0.7f, -0.5f), t => cap + new Vector3(0, 0.08f * t, 0), 8);
        }

        /// <summary>Slides a hose clamp along its slide, far enough to open it but not off its hose, and lets go.</summary>
        public void OpenClamp(string name)
        {
            // From its own side, where the other hose does not stand in front of it.
            var clamp = Hand.Part("/Sink/" + name);
            var at = clamp.Transform.Position;
            var side = new Vector3(MathF.Sign(at.X), 1f, 1f);
            var grab = at + new Vector3(0.016f, 0, 0) * side;
            var way = Vector3.Normalize(clamp.Transform.Parent!.TransformDirection(clamp.constrainDirection));
            Hand.Drag(grab, Inside * side, t => grab + way * (0.1f * t), 8);
        }

        public void Off(params string[] parts)
        {
            foreach (var p in parts) Hand.Part("/Sink/" + p).TakeOff();
            Hand.Frames(2);
        }

        /// <summary>Runs the water into the basin for a few seconds, as the tap does, and stops it.</summary>
        public void Fill()
        {
            Basin.tapOn = true;
            Run(4);
            Basin.tapOn = false;
            Assert.True(Basin.HasWater);
        }

        /// <summary>Runs for some seconds of play, 50 frames to the second.</summary>
        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_lever_runs_water_into_the_basin_and_the_lifted_plug_lets_it_all_run_away()
    {
        using var sink = new Vanity();
        Assert.True(sink.Hand.CountedParts >= 50, $"{sink.Hand.CountedParts} parts");
        // The basin starts dry, and its tap knows.
        Assert.False(sink.Basin.HasWater);
        Assert.False(sink.Tap.sinkHasWater);
        Assert.Equal(0f, sink.Basin.volume);
        float start = 0f;
        float startHeight = sink.Basin.Transform.TransformPoint(sink.Basin.emptyLiquidPosition).Y;

        sink.Lever();
        Assert.True(sink.Tap.isOn, "a tap on the lever lifts it and the water runs");
        Assert.True(sink.Basin.tapOn);
        Assert.True(sink.Pours("/Sink/Tap body"));
        sink.Run(3);
        Assert.True(sink.Basin.volume > start + 0.02f, $"it fills: {sink.Basin.volume}");
        Assert.Equal(startHeight + sink.Basin.volume - start, sink.Surface.Transform.Position.Y, 1e-4f);
        Assert.False(sink.Surface.Settled, "the water ripples where the stream lands");
        Assert.True(sink.Surface.ripple > sink.Basin.rippleMin);

        sink.LiftPlug();
        Assert.False(sink.Basin.stopperOn, "the lifted plug stays up");
        Assert.Equal(DisassembleState.InProgress, sink.Hand.Part("/Sink/Stopper").disassembleState);
        Assert.True(sink.Tap.Draining);
        float full = sink.Basin.volume;
        sink.Run(1);
        Assert.True(sink.Basin.volume < full, "running and draining, the basin goes down");
        // All joined up, the water goes into the wall: the spout runs and no piece of the waste pours.
        Assert.True(sink.Pours("/Sink/Tap body/Stream"));
        Assert.Same(sink.Hand.Part("/Sink/Trap arm"), sink.Tap.pipeTarget0);
        Assert.DoesNotContain(sink.Tap.pipeTargets.Skip(1), p => Vanity.Pours(p!.Object));

        sink.Lever();
        Assert.False(sink.Tap.isOn);
        Assert.False(sink.Pours("/Sink/Tap body"));
        sink.Run(10);
        Assert.Equal(startHeight - start, sink.Surface.Transform.Position.Y, 1e-4f);
        // Empty is empty: nothing left over where the drain stopped spills when the basin is tipped.
        sink.Basin.Transform.Rotation = Quaternion.AngleAxis(120f, Vector3.UnitZ);
        sink.Run(0.1f);
        Assert.DoesNotContain(sink.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash"));
        Assert.Equal(0f, sink.Basin.volume);
        Assert.False(sink.Basin.HasWater);
        Assert.False(sink.Tap.sinkHasWater);
        Assert.False(sink.Tap.Draining);
    }

    /// <summary>The lever is a slim bar: a tap beside it in the opening view, off its chrome, still works it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_tap_just_beside_the_lever_in_the_opening_view_runs_the_water(int width, int height)
    {
        using var hand = new LevelHand("sink", screen: new Vector2(width, height));
        var lever = hand.Find("/Sink/Handle");
        var tap = hand.Get<Tap>("/Sink/Tap body");
        Vector3 beside = lever.Transform.TransformPoint(new Vector3(0.04f, 0.012f, -0.15f));
        Vector2 at = hand.Screen(beside);
        hand.Press(at);
        hand.Release(at);
        hand.Frames(10);
        Assert.True(tap.isOn, "the water runs");
        // Held on by its grub screw, the lever still glows green: the tap worked it.
        Assert.False(hand.Part("/Sink/Handle").CanDrag());
        Assert.Equal(Highlight.Green, lever.Get<TouchAnim>()!.selectedColor);
    }

    [Fact]
    public void The_plug_under_the_water_is_tapped_and_lifted_from_the_opening_view()
    {
        using var sink = new Vanity();
        sink.Fill();
        var stopper = sink.Hand.Part("/Sink/Stopper");
        var cap = stopper.Transform.Position + new Vector3(0, 0.015f, 0);
        Assert.True(cap.Y < sink.Surface.Transform.Position.Y, "the plug lies under the water");
        sink.Hand.Press(sink.Hand.Screen(cap));
        sink.Hand.Release(sink.Hand.Screen(cap));
        sink.Hand.Frames(40);
        Assert.True(stopper.Get<TouchAnim>()!.GetSelected(), "the tap went through the water to the plug");

        Vector2 at = sink.Hand.Screen(cap);
        sink.Hand.Press(at);
        for (int i = 0; i < 6; i++) sink.Hand.Move(at += new Vector2(0, -8));
        sink.Hand.Release(at);
        Assert.False(sink.Basin.stopperOn, "lifted, it lets the water go");
    }

    /// <summary>A tap on the water over the plug, off its small knob, while the stream runs onto it, takes the plug.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_tap_beside_the_plug_under_the_running_stream_in_the_opening_view_takes_the_plug(int width, int height)
    {
        using var hand = new LevelHand("sink", screen: new Vector2(width, height));
        var cam = Zantrel.Engine.Graphics.Camera.Main!;
        Vector3 eye = cam.Transform.Position;
        var stopper = hand.Part("/Sink/Stopper");
        Vector2 lever = hand.Screen(hand.Find("/Sink/Handle").Transform.TransformPoint(new Vector3(0, 0.012f, -0.15f)));
        hand.Press(lever);
        hand.Release(lever);
        hand.Run.Frames(200, 0.02);
        Assert.True(hand.Get<Tap>("/Sink/Tap body").isOn);
        Assert.True(hand.Get<Sink>("/Sink/Vanity top").volume > 0f, "the basin fills under the stream");

        // Stood back where the level opens, a tap on the water just beside the knob.
        Vector3 beside = stopper.Transform.Position + new Vector3(0.055f, 0.03f, 0);
        hand.Look(stopper.Transform.Position, eye);
        hand.Press(hand.Screen(beside));
        hand.Release(hand.Screen(beside));
        hand.Frames(40);
        Assert.True(stopper.Get<TouchAnim>()!.GetSelected(), "the tap took the plug");
    }

    /// <summary>
    /// The tap body glows red, held on by what is fitted to it; dragged all the same, it leaves the
    /// view where it is and the line over the tool bar names those parts, until they come off.
    /// </summary>
    [Fact]
    public void A_drag_on_the_red_tap_body_holds_the_view_still_and_says_what_must_come_off_first()
    {
        using var sink = new Vanity();
        var body = sink.Hand.Part("/Sink/Tap body");
        var tip = sink.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single().heldTip!;
        var grab = body.Transform.Position + new Vector3(0, 0.14f, -0.05f);
        sink.Hand.Tap(grab, Above);
        Assert.True(body.Get<TouchAnim>()!.GetSelected(), "the tap landed on the tap body");
        Assert.Equal(Highlight.Red, body.Get<TouchAnim>()!.selectedColor);
        Assert.False(tip.ActiveSelf);

        var camera = Camera.Main!.Transform;
        Vector3 stood = camera.Position;
        Vector2 at = sink.Hand.Screen(grab);
        sink.Hand.Press(at);
        for (int i = 1; i <= 10; i++) sink.Hand.Move(at + new Vector2(0, -12 * i));
        Assert.True(Vector3.Distance(stood, camera.Position) < 1e-4f, $"the view stays: {stood} to {camera.Position}");
        sink.Hand.Release(at + new Vector2(0, -120));
        Assert.True(tip.ActiveSelf, "the line shows");
        Assert.Equal("Tap body: first take off the Cartridge, Aerator, Threaded stud, Hot hose and Cold hose", tip.Get<Text>()!.text);
        sink.Hand.Frames((int)(LevelUI.HeldTipSeconds * 60) + 5);
        Assert.False(tip.ActiveSelf, "and goes a while later");

        // With the aerator and the hoses off, it names only what is left; the orbit still works off the part.
        sink.Off("Aerator", "Hot hose", "Cold hose");
        sink.Hand.Press(at);
        for (int i = 1; i <= 10; i++) sink.Hand.Move(at + new Vector2(0, -12 * i));
        sink.Hand.Release(at + new Vector2(0, -120));
        Assert.Equal("Tap body: first take off the Cartridge and Threaded stud", tip.Get<Text>()!.text);
    }

    /// <summary>
    /// With the plug out and the view turned off to one side, the hint from its buttons lights a
    /// part and turns the view to it, and the glow lasts until the view is there and a moment more.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_hint_turns_the_view_to_the_part_it_lights_and_keeps_it_lit_until_it_shows_there(int width, int height)
    {
        using var hand = new LevelHand("sink", screen: new Vector2(width, height));
        hand.Part("/Sink/Stopper").TakeOff();
        var basin = hand.Find("/Sink/Vanity top").Transform.Position;
        hand.Look(basin + new Vector3(1.2f, 0, 0), basin + new Vector3(1.2f, 0.8f, -1.6f));
        var parts = hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>()).ToList();

        hand.Click("Hint");
        hand.Frames(2);
        hand.Click("Show hints");
        hand.Frames(2);
        var lit = Assert.Single(parts, p => p.Get<TouchAnim>() is { } anim && anim.GetSelected());
        float Across() => MathF.Abs(hand.Screen(lit.Transform.Position).X - width / 2f);
        Assert.True(Across() > width / 8f, $"the {lit.Name} shows off to the side before the hint: {Across()} px");
        hand.Frames((int)((MouseOrbit.FocusDelaySeconds + MouseOrbit.FocusTurnSeconds) * 60) + 3);
        Assert.True(Across() < width / 40f, $"the view has turned to the {lit.Name}: {Across()} px off the middle");
        Assert.True(lit.Get<TouchAnim>()!.GetSelected(), "still lit once the view is there");
        hand.Frames((int)(LevelUI.HintSeconds * 60) + 3);
        Assert.False(lit.Get<TouchAnim>()!.GetSelected(), "and out a moment later");
    }

    /// <summary>The left door starts shut and is swung open; the right one starts open on the pipes and is swung half shut.</summary>
    [Theory]
    [InlineData("Left door", -1, 60f)]
    [InlineData("Right door", 1, -40f)]
    public void A_door_swung_and_let_go_stays_on_its_hinge_where_it_is_left(string name, int side, float swing)
    {
        using var sink = new Vanity();
        var door = sink.Hand.Part("/Sink/" + name);
        var hinge = door.Transform.Position;
        // Its handle's edge, 0.45 out from the hinge, swung out towards the front or back in.
        var panel = door.Transform.TransformDirection(new Vector3(-side, 0, 0));
        float from = MathF.Atan2(-panel.Z, panel.X) * 180f / MathF.PI;
        var grab = LevelHand.Around(hinge, 0.45f, from, 0f)(0f);
        sink.Hand.Drag(grab, new Vector3(-1.2f * side, 0.4f, -1.4f), LevelHand.Around(hinge, 0.45f, from, -swing * side), 12);
        sink.Run(1);
        Assert.Equal(DisassembleState.InProgress, door.disassembleState);
        Assert.Same(sink.Hand.Find("/Sink"), door.Transform.Parent?.Object);
        Assert.InRange(door.GetDistanceRotated() / swing, 0.66f, 1.17f);
        Assert.Equal(hinge, door.Transform.Position);
    }

    /// <summary>
    /// Seen from in front, a door's handle drawn level across the screen, over the hinge and on
    /// past it, swings the door steadily round until it lifts off. Seen from high over its hinge,
    /// where the door's swing shows nearly round, the handle drawn round the hinge the way the door
    /// opens takes it round after the pointer, and it lifts off too.
    /// </summary>
    [Theory]
    [InlineData("Left door", -1, 0.2f, 0.4f, -3f, true)]
    [InlineData("Right door", 1, 0.2f, 0.4f, -3f, true)]
    [InlineData("Left door", -1, 1f, 4.2f, -2.5f, false)]
    [InlineData("Right door", 1, 1f, 4.2f, -2.5f, false)]
    public void A_door_dragged_across_the_screen_or_round_its_hinge_swings_round_steadily_and_lifts_off(string name, int side, float x, float y, float z, bool across)
    {
        using var sink = new Vanity();
        var door = sink.Hand.Part("/Sink/" + name);
        var hinge = door.Transform.Position;
        var closed = door.Transform.Rotation;
        var handle = door.Transform.TransformPoint(new Vector3(-0.5f * side, 0.1f, -0.04f));
        sink.Hand.Tap(handle, new Vector3(x * side, y, z));
        Assert.True(door.Get<TouchAnim>()!.GetSelected());

        Vector2 from = sink.Hand.Screen(handle), to = sink.Hand.Screen(hinge + new Vector3(0.6f * side, 0, 0));
        to.Y = from.Y;
        // Round the hinge, out towards the room.
        Vector3 spoke = handle - hinge;
        Vector2 Round(float t) => sink.Hand.Screen(hinge + Vector3.Transform(spoke, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * float.DegreesToRadians(150f * t))));
        sink.Hand.Press(from);
        float last = 0f;
        for (int i = 1; i <= 40 && door.disassembleState != DisassembleState.Disassembled; i++)
        {
            sink.Hand.Move(across ? Vector2.Lerp(from, to, i / 30f) : Round(i / 30f));
            float turned = float.RadiansToDegrees(2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(closed, door.Transform.Rotation)))));
            Assert.True(MathF.Abs(turned - last) < 20f, $"step {i} jumped from {last} to {turned} degrees");
            last = turned;
        }
        Assert.Equal(DisassembleState.Disassembled, door.disassembleState);
        sink.Hand.Release(sink.Hand.Screen(hinge));
    }

    /// <summary>
    /// The right door stands open as the level starts: through it, with the left one still shut,
    /// the cold hose's clamps slide open and the trap's slip nut undoes. Swung shut, the door stands
    /// in front of the plumbing, and a tap where the other slip nut shows lands on the door.
    /// </summary>
    [Fact]
    public void What_is_under_the_basin_comes_out_through_the_open_door_and_a_shut_door_stands_in_front_of_it()
    {
        using var sink = new Vanity();
        var left = sink.Hand.Part("/Sink/Left door");
        var hose = sink.Hand.Get<Hose>("/Sink/Cold hose");
        sink.OpenClamp("Cold hose/Cold clamp top");
        sink.OpenClamp("Cold hose/Cold clamp bottom");
        Assert.Equal(0, hose.count);
        Assert.True(sink.Hand.Part("/Sink/Cold hose").CanDisassemble(), "both clamps open, the hose may be pulled");

        // The slip nut where the trap meets its arm, unwound straight out along the arm from the right, through the door.
        var nut = sink.Hand.Part("/Sink/Lower slip nut");
        var at = nut.Transform.Position;
        var way = Vector3.Normalize(nut.Transform.TransformDirection(nut.constrainDirection));
        var grab = at + new Vector3(0.02f, 0.02f, 0);
        var from = grab + new Vector3(0.45f, 0.15f, -0.5f);
        sink.Hand.Tap(grab, from - grab);
        // The view is stood back where it looked in, wherever the tap turned it.
        sink.Hand.Look(grab, from);
        sink.Hand.Press(sink.Hand.Screen(grab));
        for (int i = 1; i <= 10; i++) sink.Hand.Move(sink.Hand.Screen(grab + way * (0.012f * i)));
        sink.Hand.Release(sink.Hand.Screen(grab + way * 0.12f));
        Assert.Equal(DisassembleState.Disassembled, nut.disassembleState);
        Assert.Equal(DisassembleState.Assembled, left.disassembleState);

        // The right door swung back shut by its handle, drawn across the screen to where it shuts.
        var door = sink.Hand.Part("/Sink/Right door");
        var hinge = door.Transform.Position;
        bool Shut() => door.Transform.TransformDirection(Vector3.UnitZ).Z > 0.97f;
        var handle = door.Transform.TransformPoint(new Vector3(-0.5f, 0.1f, -0.04f));
        sink.Hand.Tap(handle, new Vector3(0.2f, 0.4f, -3f));
        Vector2 start = sink.Hand.Screen(handle), end = sink.Hand.Screen(hinge + new Vector3(-0.6f, 0.1f, -0.04f));
        sink.Hand.Press(start);
        for (int i = 1; i <= 30; i++) sink.Hand.Move(Vector2.Lerp(start, end, i / 30f));
        sink.Hand.Release(end);
        sink.Run(1);
        Assert.True(Shut(), $"the door is shut: {door.GetDistanceRotated()}");

        var upper = sink.Hand.Part("/Sink/Upper slip nut");
        sink.Hand.Tap(upper.Transform.Position, new Vector3(0.2f, 0.1f, -1.2f));
        Assert.True(door.Get<TouchAnim>()!.GetSelected(), "the tap lands on the shut door");
        Assert.False(upper.Get<TouchAnim>()!.GetSelected());
    }

    [Fact]
    public void A_trap_taken_apart_pours_from_the_last_pipe_still_on_and_a_pulled_hose_leaves_the_tap_dry()
    {
        using var sink = new Vanity();
        sink.Lever();
        sink.LiftPlug();
        var bend = sink.Hand.Find("/Sink/Trap bend");
        sink.Off("Left door", "Right door");
        sink.Run(3);
        sink.Off("Lower slip nut", "Trap arm");
        Assert.Same(sink.Hand.Part("/Sink/Trap bend"), sink.Tap.pipeTarget0);
        Assert.True(sink.Pours("/Sink/Trap bend"));
        sink.Off("Upper slip nut", "Trap bend");
        Assert.Same(sink.Hand.Part("/Sink/Tailpiece"), sink.Tap.pipeTarget0);
        Assert.True(sink.Pours("/Sink/Tailpiece"));
        Assert.False(Vanity.Pours(bend), "the pipe lying on the floor is dry");

        // The hot hose's clamps slide along it and open, and only then does the hose come off.
        var hose = sink.Hand.Get<Hose>("/Sink/Hot hose");
        Assert.False(sink.Hand.Part("/Sink/Hot hose").canDisassemble);
        sink.OpenClamp("Hot hose/Hot clamp top");
        Assert.Equal(1, hose.count);
        Assert.False(sink.Hand.Part("/Sink/Hot hose").canDisassemble);
        sink.OpenClamp("Hot hose/Hot clamp bottom");
        Assert.Equal(0, hose.count);
        Assert.True(sink.Hand.Part("/Sink/Hot hose").canDisassemble);

        sink.Off("Hot hose");
        Assert.False(sink.Tap.isOn);
        Assert.False(sink.Basin.tapOn);
        Assert.False(sink.Pours("/Sink/Tap body/Stream"));
        sink.Lever();
        sink.Lever();
        Assert.False(sink.Tap.isOn, "the lever no longer runs a dry tap");
    }

    [Fact]
    public void The_bomb_from_its_buttons_blows_the_basin_apart_and_its_water_out()
    {
        using var sink = new Vanity();
        sink.Fill();
        sink.Hand.Click("Bomb");
        sink.Hand.Click("Fire");
        sink.Run(0.5f);
        Assert.True(sink.Basin.sinkBroken);
        Assert.Equal(0f, sink.Basin.volume);
        Assert.False(sink.Basin.HasWater);
        Assert.False(sink.Tap.sinkHasWater);
        Assert.Contains(sink.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash" && o.Has<ParticleEmitter>());
        Assert.Contains(sink.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash sound");
    }

    [Fact]
    public void Tipped_over_the_basin_throws_its_water_out_in_one_splash_that_clears_itself_away()
    {
        using var sink = new Vanity();
        sink.Fill();
        sink.Basin.Transform.Rotation = Quaternion.AngleAxis(100f, Vector3.UnitX);
        sink.Run(0.1f);
        Assert.Equal(0f, sink.Basin.volume);
        Assert.False(sink.Basin.HasWater);
        Assert.False(sink.Tap.sinkHasWater);
        var splashes = sink.Hand.Run.Runtime.Scenes.AllRoots().Where(o => o.Name.StartsWith("Splash")).ToList();
        Assert.Equal(2, splashes.Count);
        Assert.Contains(splashes, o => o.Has<ParticleEmitter>());
        Assert.Contains(splashes, o => o.Has<Zantrel.Engine.Audio.AudioSource>());
        sink.Run(3);
        Assert.DoesNotContain(sink.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash"));
    }

    [Fact]
    public void The_basin_lifted_off_stays_whole_and_dropped_it_breaks_into_its_pieces_and_spills()
    {
        using var sink = new Vanity();
        sink.Fill();
        var top = sink.Hand.Part("/Sink/Vanity top");
        var basin = sink.Basin;
        var breakable = top.Get<Zantrel.Game.Tools.Damage.Breakable>()!;
        var pieces = top.Transform.Children.Select(c => c.Object).Where(o => o.Has<Zantrel.Game.Core.Physics.PrepRigidbody>()).ToList();
        Assert.Equal(9, pieces.Count);
        int counted = sink.Hand.CountedParts;

        // Taken off its cabinet it only settles, still holding its water.
        sink.Off("Tap body", "Waste body", "Lift rod", "Base seal");
        top.TakeOff();
        sink.Run(1.2f);
        Assert.False(breakable.IsBroken());
        Assert.True(basin.HasWater);

        // Held out in front with its bowl at waist height and let go, it lands hard on the floor,
        // cracks apart and throws its water out.
        var body = top.Get<Zantrel.Engine.Physics.Rigidbody>()!;
        body.Position = new Vector3(0, 0, -1.8f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        sink.Run(1.2f);
        Assert.True(breakable.IsBroken());
        Assert.True(basin.sinkBroken);
        Assert.False(basin.HasWater);
        Assert.Contains(sink.Hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash") && o.Has<ParticleEmitter>());
        Assert.All(pieces, p => Assert.Equal(DisassembleState.Disassembled, p.Get<Disassemble>()!.disassembleState));
        Assert.Equal(counted, sink.Hand.CountedParts);
    }

    [Fact]
    public void A_supply_hose_is_one_cable_that_any_length_lights_whole_and_that_a_drag_on_a_length_pulls_off_once_its_clamps_are_open()
    {
        using var sink = new Vanity();
        sink.Off("Left door", "Right door");
        sink.Run(3);
        var hose = sink.Hand.Find("/Sink/Cold hose");
        var rope = hose.Get<Rope>()!;
        var glow = hose.Get<TouchAnim>()!;
        var part = hose.Get<Disassemble>()!;
        var middle = hose.Transform.Find("Middle length")!.Object;
        Vector3 Point(string name) => hose.Transform.Find(name)!.Position;
        float FromCable(Vector3 p) => Enumerable.Range(1, rope.LinkCount - 1).Min(i => FromSpan(rope.GetLink(i - 1), rope.GetLink(i), p));
        string[] points = ["Tail end", "Tail drop", "Upper bend", "Lower bend", "Valve drop", "Valve end"];
        Assert.All(points, p => Assert.True(FromCable(Point(p)) < 0.002f, $"the cable runs through {p}"));

        // A tap on the cable lands on the length under it, and the whole hose glows, red while its clamps hold it.
        Vector3 grab = new(0.1251f, 1.0419f, 0.3627f);
        sink.Hand.Tap(grab, Inside);
        Assert.True(middle.Get<TouchAnim>()!.GetSelected(), "the tap selects the length it lands on");
        Assert.True(glow.GetSelected(), "and lights the hose");
        Assert.Contains(hose.Get<MeshRenderer>()!, GlowController.Glowing.Renderers);
        Assert.Equal(Highlight.Red, glow.selectedColor);

        // Its clamps open, a drag on the length slides the whole hose off the valve, its cable with it.
        var top = sink.Hand.Part("/Sink/Cold hose/Cold clamp top");
        var bottom = sink.Hand.Part("/Sink/Cold hose/Cold clamp bottom");
        sink.OpenClamp("Cold hose/Cold clamp top");
        sink.OpenClamp("Cold hose/Cold clamp bottom");
        sink.Hand.Drag(grab, Inside, t => grab + new Vector3(0, 0, -0.7f) * t, 12);
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
        Assert.True(Point("Valve end").Z < 0.2f, $"pulled off to {Point("Valve end")}");
        sink.Hand.Frames(1);
        Assert.True(FromCable(Point("Valve end")) < 0.002f, "the cable goes with it");

        // Its clamps, open, ride on it where they were slid to; and the hose off, a clamp slid back
        // shut on it tells it nothing, while one slid on off its end comes away.
        sink.Run(2);
        Assert.All([top, bottom], c =>
        {
            Assert.Equal(DisassembleState.InProgress, c.disassembleState);
            Assert.Same(hose, c.Transform.Parent?.Object);
            Assert.True(FromCable(c.Transform.Position) < 0.05f, $"the {c.Name} rides on the hose at {c.Transform.Position}");
        });
        Assert.True(top.Transform.Position.Z < 0.2f && bottom.Transform.Position.Z < 0.2f, "away from where the hose was");
        var counter = hose.Get<Hose>()!;
        var clamp = top.Get<HoseClamp>()!;
        clamp.OnLinkedMovement(0f);
        clamp.OnDragStop();
        Assert.True(clamp.isOpen, "the clamp told the hose nothing");
        Assert.Equal(0, counter.count);
        bottom.TakeOff();
        Assert.Null(bottom.Transform.Parent);
    }

    [Theory]
    [InlineData("Hot")]
    [InlineData("Cold")]
    public void Each_stop_valve_and_its_escutcheon_wait_on_their_own_sides_knob_alone(string side)
    {
        using var sink = new Vanity();
        var valve = sink.Hand.Get<Disassemble>($"/Sink/{side} stop valve");
        var escutcheon = sink.Hand.Get<Disassemble>($"/Sink/{side} escutcheon");
        Assert.Equal([$"{side} valve knob"], valve.prerequisites.Select(p => p!.Name));
        Assert.Equal([$"{side} stop valve"], escutcheon.prerequisites.Select(p => p!.Name));
    }

    private static float FromSpan(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 d = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, d) / MathF.Max(d.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector3.Distance(a + d * t, p);
    }
}
