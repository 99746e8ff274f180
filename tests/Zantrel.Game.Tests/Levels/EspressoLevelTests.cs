/*
 * Plays the espresso machine level by simulated taps and drags and checks how its keys, knobs,
 * removable parts and cup act on one another. The level tests each build a Machine, which wraps a
 * LevelHand, finds components by scene path and turns gestures into pointer paths in world space.
 * A test makes a gesture, steps frames of 0.02 s so that timed runs move on, then reads the keys,
 * particle emitters, cup and log. Order matters within a test, because a running key locks the
 * others out and a turned or pulled part stays as it was left. The last test does without the
 * level and calls a lone key directly.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Appliances;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The espresso machine level worked by hand: its keys tapped, knobs turned, portafilter and wands taken off, all through the input queue.</summary>
public sealed class EspressoLevelTests
{
    /// <summary>Where the camera stands to tap the keys and turn the knobs: in front, a little to the side.</summary>
    private static readonly Vector3 InFront = new(0.3f, 0.2f, -2.6f);

    /// <summary>
    /// One loaded level with its log and gestures. The key properties search by path on every read,
    /// so a test that pulls a key off keeps it in a local first.
    /// </summary>
    private sealed class Machine : IDisposable
    {
        public readonly LevelHand Hand = new("espresso");
        public readonly List<string> Log = [];

        /// <summary>
        /// The sink is added after the field initializer has built the hand, and keeps the messages
        /// in the order they arrive. Nothing clears the list, so a count covers the whole test so
        /// far.
        /// </summary>
        public Machine() => Hand.Run.Runtime.Log.AddSink(e => Log.Add(e.Message));

        public EspressoShot Single => Hand.Get<EspressoShot>("/Espresso machine/Single shot key");

        public EspressoShot Double => Hand.Get<EspressoShot>("/Espresso machine/Double shot key");

        public SteamShot Steam => Hand.Get<SteamShot>("/Espresso machine/Steam key");

        public WaterShot Water => Hand.Get<WaterShot>("/Espresso machine/Hot water key");

        public CoffeeCup Cup => Hand.Get<CoffeeCup>("/Espresso machine/Cup 1");

        /// <summary>
        /// The first read fixes the emitter. Tests that pull the portafilter off read this before
        /// the pull, so their later checks do not depend on the path still leading to it.
        /// </summary>
        public ParticleEmitter Coffee => coffee ??= Hand.Get<ParticleEmitter>("/Espresso machine/Portafilter/Coffee stream 1");

        private ParticleEmitter? coffee;

        public ParticleEmitter WandSteam => Hand.Get<ParticleEmitter>("/Espresso machine/Steam wand/Steam");

        public ParticleEmitter OutletWater => Hand.Get<ParticleEmitter>("/Espresso machine/Hot water outlet/Water");

        /// <summary>
        /// Kept from the first read for the same reason as the coffee stream: it is asked for its
        /// state after it has come off.
        /// </summary>
        public Disassemble Portafilter => portafilter ??= Hand.Part("/Espresso machine/Portafilter");

        private Disassemble? portafilter;

        /// <summary>
        /// Counts whole-line matches, so "espresso shot: 1" does not also count "espresso shot:
        /// 10".
        /// </summary>
        public int Lines(string line) => Log.Count(l => l == line);

        public void Tap(EspressoButton key) => Hand.Tap(key.Object, InFront);

        /// <summary>Takes a knob by its pointer and turns it anticlockwise, as seen from in front, by <paramref name="degrees"/>.</summary>
        public void TurnKnob(string knob, float degrees)
        {
            var part = Hand.Part("/Espresso machine/" + knob);
            Vector3 centre = part.Transform.Position + new Vector3(0, 0, -0.08f);
            // Angle 0 lies straight above the centre and 90 gives (-0.13, 0), so a growing angle
            // moves the pointer towards -X and a negative one turns the knob back.
            Vector3 Pointer(float a) => centre + 0.13f * new Vector3(-MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f), 0);
            Select(part, Pointer(0), InFront);
            // One step for every 6 degrees, but at least 6: a turn of 60 takes 10 steps, while one
            // of 3 would come to 0 and is raised to 6.
            Hand.Drag(Pointer(0), InFront, t => Pointer(degrees * t), steps: Math.Max(6, (int)MathF.Abs(degrees / 6f)));
            // A small turn lets go where it took hold, as a tap does: the next tap must not make it a double one.
            Hand.Frames(40);
        }

        /// <summary>Takes a part at <paramref name="grab"/>, seen from <paramref name="offset"/>, and pulls it by <paramref name="by"/>.</summary>
        public void Pull(Disassemble part, Vector3 grab, Vector3 offset, Vector3 by)
        {
            Select(part, grab, offset);
            Hand.Drag(grab, offset, t => grab + by * t, steps: 12);
        }

        /// <summary>Takes the portafilter by its handle, seen from above, and turns it to the left by <paramref name="degrees"/>.</summary>
        public void TurnPortafilter(float degrees)
        {
            Vector3 centre = Portafilter.Transform.Position + new Vector3(0, -0.1f, 0);
            // Where the handle points now, as a bearing from x: it starts out pointing to the front.
            Vector3 handle = Portafilter.Transform.TransformDirection(-Vector3.UnitZ);
            // Z is negated so that the front, -Z, reads as 90 degrees: a handle along (0, 0, -1)
            // gives Atan2(1, 0). Since the bearing comes from the present rotation, a second turn
            // carries on where the first one stopped.
            float from = MathF.Atan2(-handle.Z, handle.X) * 180f / MathF.PI;
            var path = LevelHand.Around(centre, 1.0f, from, degrees);
            var above = new Vector3(0, 3f, -0.6f);
            Select(Portafilter, path(0), above);
            Hand.Drag(path(0), above, path, steps: Math.Max(6, (int)(degrees / 4f)));
        }

        /// <summary>A part selected first is grabbed where the drag expects it, the drag's own tap only touching it again.</summary>
        private void Select(Disassemble part, Vector3 at, Vector3 offset)
        {
            // The part must have a TouchAnim, or this throws. One that is already selected gets no
            // extra tap.
            if (!part.Get<TouchAnim>()!.GetSelected()) Hand.Tap(at, offset);
        }

        /// <summary>
        /// Rounds to the nearest whole frame, so a product that falls just under a whole number
        /// loses none: 15.5 s is 775 frames.
        /// </summary>
        public void Run(float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    /// <summary>
    /// The texture the key shows now. Tests compare it by reference with the key's onButtons and
    /// offButtons, so it must be the same object and not merely look alike.
    /// </summary>
    private static Texture? Face(EspressoButton key) => key.Get<MeshRenderer>()!.materials[0].albedoMap;

    [Fact]
    public void A_single_shot_pours_into_the_cup_for_its_time_locking_the_other_keys_out_until_it_ends_by_itself()
    {
        using var m = new Machine();
        Assert.True(m.Hand.CountedParts >= 70, $"{m.Hand.CountedParts} parts");
        m.Tap(m.Single);
        Assert.True(m.Single.isOn);
        Assert.True(m.Coffee.emitting, "coffee runs from the spouts");
        Assert.True(m.Single.Pumping);
        // While one key runs, each of the other three refuses to turn on and shows its offButtons
        // texture. The same three are checked again once the shot has ended.
        Assert.All(new EspressoButton[] { m.Double, m.Steam, m.Water }, k =>
        {
            Assert.False(k.CanOn);
            Assert.Same(k.offButtons, Face(k));
        });

        // Locked out, the steam key takes no tap.
        m.Tap(m.Steam);
        Assert.False(m.Steam.isOn);

        // The frames spent on the two taps count towards the shot too, so 15.5 s more leaves it
        // running and a further 1.5 s carries it past its 18 s.
        m.Run(15.5f);
        Assert.True(m.Single.isOn);
        Assert.True(m.Cup.Volume > CoffeeCup.Half);
        m.Run(1.5f);
        Assert.False(m.Single.isOn, "the shot ends by itself");
        Assert.False(m.Coffee.emitting);
        Assert.False(m.Single.Pumping);
        Assert.All(new EspressoButton[] { m.Double, m.Steam, m.Water }, k =>
        {
            Assert.True(k.CanOn);
            Assert.Same(k.onButtons, Face(k));
        });
        Assert.Same(m.Single.onButtons, Face(m.Single));
        // An 18 s shot fills the cup by 0.45, a step of 0.0005 every 0.02 s.
        Assert.InRange(m.Cup.Volume, 0.449, 0.451);
        Assert.Equal(1, m.Lines("Achievement unlocked: " + CoffeeCup.HalfAchievement));
        // Each second from 0 to 17 must be logged exactly once, so a skipped or repeated second
        // brings the count below 18.
        Assert.Equal(18, Enumerable.Range(0, 18).Count(s => m.Lines("espresso shot: " + s) == 1));

        // A second shot tops the cup up to full, and the half-full mark is not unlocked again.
        m.Tap(m.Single);
        // Four seconds are 200 steps of 0.0005, which add 0.1 to the 0.45 already there and bring
        // the cup to about 0.55, above Full.
        m.Run(4f);
        Assert.True(m.Cup.Volume > CoffeeCup.Full);
        Assert.Equal(1, m.Lines("Achievement unlocked: " + CoffeeCup.FullAchievement));
        Assert.Equal(1, m.Lines("Achievement unlocked: " + CoffeeCup.HalfAchievement));
    }

    [Fact]
    public void Tapped_off_and_on_again_at_once_a_shot_starts_one_fresh_run_and_a_part_coming_off_never_starts_one()
    {
        using var m = new Machine();
        m.Tap(m.Single);
        m.Tap(m.Single);
        Assert.False(m.Single.isOn);
        Assert.False(m.Coffee.emitting);
        Assert.False(m.Single.Pumping, "the pump stops with the key");
        Assert.True(m.Steam.CanOn);

        m.Tap(m.Single);
        m.Run(5f);
        Assert.InRange(m.Single.Seconds, 5, 6);
        // Both starts log second 0, but only the second run gets as far as 5. Had the stopped run
        // lived on, it would have logged a 5 of its own.
        Assert.Equal(2, m.Lines("espresso shot: 0"));
        Assert.Equal(1, m.Lines("espresso shot: 5"));
        // The key is tapped off before the portafilter is touched, so that anything found running
        // afterwards must have been started by the part coming off.
        m.Tap(m.Single);

        // The portafilter turned and pulled off reports itself to the shot keys: no run starts.
        m.TurnPortafilter(70f);
        // Read after the turn, which has carried the handle round to a new place.
        var handle = m.Hand.Find("/Espresso machine/Portafilter/Portafilter handle").Transform.Position;
        m.Pull(m.Portafilter, handle, new Vector3(2.5f, 0.3f, -1f), new Vector3(0, -0.5f, 0));
        Assert.True(m.Portafilter.GetDisassembled());
        m.Run(2f);
        Assert.False(m.Single.isOn || m.Double.isOn);
        Assert.False(m.Single.Pumping);
        Assert.True(m.Steam.CanOn);

        // Without it a shot runs as water from the bare group.
        m.Tap(m.Double);
        Assert.Equal("Group head", m.Double.Outlet!.Name);
        Assert.True(m.Hand.Get<ParticleEmitter>("/Espresso machine/Group head/Group water").emitting);
    }

    [Fact]
    public void The_portafilter_keeps_its_turn_short_of_45_degrees_and_then_pulls_straight_down_and_moves_the_stream()
    {
        using var m = new Machine();
        // The shot is started first so that the stream can be followed through both turns and the
        // pull.
        m.Tap(m.Single);
        m.TurnPortafilter(30f);
        Assert.Equal(new Vector3(0, 1, 0), m.Portafilter.rotationDirection);
        Assert.Equal(0f, m.Portafilter.constrainDistance);
        // The two turns add up to 70 degrees, past the 45 limit. The part then swaps its
        // constraint from turning about Y to a pull of 0.35 straight down, and its rotationAngle
        // drops to 0.
        m.TurnPortafilter(40f);
        Assert.Equal(new Vector3(0, -1, 0), m.Portafilter.constrainDirection);
        Assert.Equal(0.35f, m.Portafilter.constrainDistance);
        Assert.True(m.Portafilter.constrainMandatory);
        Assert.Equal(0f, m.Portafilter.rotationAngle);
        Assert.True(m.Coffee.emitting, "still in the group, it still pours");

        var handle = m.Hand.Find("/Espresso machine/Portafilter/Portafilter handle").Transform.Position;
        // The drag of 0.5 goes beyond the 0.35 the constraint asks for, so the portafilter comes
        // free. The key stays on and only the outlet changes.
        m.Pull(m.Portafilter, handle, new Vector3(2.5f, 0.3f, -1f), new Vector3(0, -0.5f, 0));
        Assert.True(m.Portafilter.GetDisassembled());
        Assert.False(m.Coffee.emitting);
        Assert.True(m.Hand.Get<ParticleEmitter>("/Espresso machine/Group head/Group water").emitting, "the shot goes on from the group");
        Assert.True(m.Single.isOn);
    }

    [Fact]
    public void Steam_runs_while_its_knob_is_open_keeps_running_past_its_time_and_stops_when_tapped_off()
    {
        using var m = new Machine();
        // Three degrees is too little to count as open, so the key can be on below with neither
        // steam nor pump.
        m.TurnKnob("Steam knob", 3f);
        m.Tap(m.Steam);
        Assert.True(m.Steam.isOn);
        Assert.False(m.WandSteam.emitting, "the knob is shut");
        Assert.False(m.Steam.Pumping);

        // The wand swung out to a jug turns no valve.
        var wand = m.Hand.Part("/Espresso machine/Steam wand");
        Vector3 hinge = wand.Transform.Position + new Vector3(0, -0.8f, 0);
        // The path starts at 66 degrees on a circle of radius 0.11 round the hinge and runs 30
        // degrees on, to 96.
        var swing = LevelHand.Around(hinge, 0.11f, 66f, 30f);
        var side = new Vector3(2.2f, 0.4f, -1.5f);
        m.Hand.Tap(swing(0), side);
        m.Hand.Drag(swing(0), side, swing, steps: 10);
        m.Hand.Frames(20);
        // The sign depends on the way the wand swung, so only the size is checked, and 10 of the
        // 30 degrees dragged are enough to prove that it moved.
        Assert.True(MathF.Abs(wand.GetDistanceRotated()) > 10f, $"the wand turned {wand.GetDistanceRotated():0.0} degrees");
        Assert.False(m.Steam.Open);
        Assert.False(m.WandSteam.emitting, "the knob is still shut");

        m.TurnKnob("Steam knob", 60f);
        Assert.True(m.Steam.Open);
        Assert.True(m.WandSteam.emitting);
        Assert.True(m.Steam.Pumping);
        m.Run(20f);
        Assert.True(m.WandSteam.emitting, "it steams on past its time");
        // Steam does not end by itself as a shot does, so the other keys stay locked out until it
        // is tapped off.
        Assert.False(m.Single.CanOn);

        m.Tap(m.Steam);
        Assert.False(m.WandSteam.emitting);
        Assert.False(m.Steam.Pumping);
        Assert.True(m.Single.CanOn);
    }

    [Fact]
    public void Hot_water_flows_at_once_from_a_knob_opened_while_it_was_off_and_ends_by_itself()
    {
        using var m = new Machine();
        m.TurnKnob("Hot water knob", 90f);
        m.Tap(m.Water);
        Assert.True(m.OutletWater.emitting);
        Assert.True(m.Water.Pumping);
        // Turning back 88 of the 90 degrees leaves the knob about 2 short of its start, which
        // still counts as shut. The key stays on, since the knob governs the flow and not the run.
        m.TurnKnob("Hot water knob", -88f);
        Assert.False(m.OutletWater.emitting, "shut again");
        Assert.True(m.Water.isOn);
        // Part of the time has gone by already, so a full extractionTime from here is sure to pass
        // the end. The run is timed even with the knob shut.
        m.Run(m.Water.extractionTime);
        Assert.False(m.Water.isOn);
        Assert.False(m.Water.Pumping);
        Assert.True(m.Single.CanOn && m.Steam.CanOn, "the others are let in again");
    }

    [Fact]
    public void A_key_pulled_off_while_it_runs_dies_for_good_and_lets_the_others_in()
    {
        using var m = new Machine();
        m.TurnKnob("Steam knob", 60f);
        // Held in a local because the key is about to be pulled off, and the checks afterwards
        // must read this same component.
        var steam = m.Steam;
        m.Tap(steam);
        Assert.False(m.Single.CanOn);
        // The panel screws are removed by direct call before the key, which then comes off by a
        // real drag.
        for (int i = 1; i <= 4; i++) m.Hand.Part("/Espresso machine/Panel screw " + i).TakeOff();
        var key = m.Hand.Part("/Espresso machine/Steam key");
        m.Pull(key, key.Transform.Position, InFront, new Vector3(0, 0, -0.5f));
        Assert.True(key.GetDisassembled());
        Assert.True(steam.Dead);
        Assert.False(m.WandSteam.emitting);
        Assert.False(steam.Pumping);
        Assert.True(m.Single.CanOn, "a dead key leaves the others free");

        // A shot run and over does not bring the dead key back.
        m.Tap(m.Single);
        m.Tap(m.Single);
        Assert.False(steam.CanOn);
    }

    [Fact]
    public void The_cord_pulled_out_during_a_shot_stops_it_and_leaves_every_key_dead_and_dark()
    {
        using var m = new Machine();
        m.Tap(m.Single);
        var cord = m.Hand.Part("/Espresso machine/Cord");
        // The plug's place is given in the cord's own space and turned into a world point for the
        // pointer to grab.
        var plug = cord.Transform.TransformPoint(new Vector3(0.9f, 0.5f, 1.7f));
        m.Pull(cord, plug, new Vector3(0.6f, 0.8f, 2.6f), new Vector3(0, 0, 0.8f));
        Assert.True(cord.GetDisassembled());
        Assert.False(m.Single.isOn);
        Assert.False(m.Coffee.emitting);
        Assert.False(m.Single.Pumping);
        Assert.All(new EspressoButton[] { m.Single, m.Double, m.Steam, m.Water }, k =>
        {
            Assert.True(k.Dead);
            Assert.Same(k.offButtons, Face(k));
        });
        var power = m.Hand.Get<EspressoPower>("/Espresso machine/Power key");
        Assert.Same(power.offButtons, power.Get<MeshRenderer>()!.materials[0].albedoMap);
        m.Tap(m.Double);
        Assert.False(m.Double.isOn);
    }

    [Fact]
    public void The_steam_wand_drops_off_once_its_nut_is_down_and_steam_then_blows_from_the_valve()
    {
        using var m = new Machine();
        var wand = m.Hand.Part("/Espresso machine/Steam wand");
        var nut = m.Hand.Part("/Espresso machine/Steam wand nut");
        var side = new Vector3(2.2f, 0.2f, -1.5f);
        Assert.False(wand.CanDisassemble());
        m.Pull(nut, nut.Transform.Position + new Vector3(0.07f, 0, 0), side, new Vector3(0, -0.3f, 0));
        Assert.True(nut.GetDisassembled());
        // The wand's new pull distance is read two frames after the nut has gone, which gives the
        // level time to pass the change on.
        m.Hand.Frames(2);
        Assert.Equal(0.35f, wand.constrainDistance);
        m.Pull(wand, wand.Transform.TransformPoint(new Vector3(0.03f, -0.6f, -0.08f)), side, new Vector3(0, -0.6f, 0));
        Assert.True(wand.GetDisassembled());

        m.TurnKnob("Steam knob", 60f);
        m.Tap(m.Steam);
        Assert.True(m.Hand.Get<ParticleEmitter>("/Espresso machine/Steam valve/Steam").emitting);
    }

    [Fact]
    public void A_filled_cup_tipped_over_spills_once_and_its_splash_clears_itself_away()
    {
        using var m = new Machine();
        var surface = m.Cup.coffee!.Transform;
        float empty = surface.Position.Y;
        m.Tap(m.Single);
        m.Run(6f);
        Assert.True(m.Cup.Volume > 0.1);
        // The surface rises by as much as the volume grows: 6 s of pouring is 300 steps of 0.0005,
        // so at least about 0.15 above the empty height.
        Assert.Equal(empty + (float)m.Cup.Volume, surface.Position.Y, 3);
        var coffee = m.Cup.coffee!.Get<MeshRenderer>()!;
        Assert.True(coffee.Enabled);

        // The cup is rotated directly, to 100 degrees, so its opening points a little below the
        // horizontal.
        m.Cup.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 100f * MathF.PI / 180f);
        m.Hand.Frames(2);
        Assert.Equal(0, m.Cup.Volume);
        Assert.False(coffee.Enabled);
        // Measured in the cup's own space, because world height no longer tells the fill once the
        // cup is tipped. An emptied surface is back at 0.07.
        Assert.Equal(Vector3.Zero, surface.LocalPosition - new Vector3(0, 0.07f, 0));
        // The second emitter is the splash; two seconds later it has gone and the cup has one
        // again.
        Assert.Equal(2, m.Cup.Object.GetAllInChildren<ParticleEmitter>().Length);
        m.Run(2f);
        Assert.Single(m.Cup.Object.GetAllInChildren<ParticleEmitter>());
    }

    [Fact]
    public void A_shot_key_with_no_outlets_and_no_clicks_runs_its_pump_without_a_stream_and_stops_it_when_tapped_off()
    {
        using var run = new TestRun();
        var key = new SceneObject("Key").Add<EspressoShot>();
        key.pumpSoundClip = Mechanics.Mechanics.Clip("pump");
        // One frame is run before the first touch so that the new key has been through an update.
        run.Frames(1);
        key.OnTouch();
        run.Frames(30, 0.02);
        Assert.True(key.isOn);
        Assert.Null(key.Outlet);
        Assert.True(key.Pumping);
        // The part's report goes to the key directly and must not toggle it as OnTouch does. The
        // touch after it is what stops the pump.
        key.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.True(key.isOn, "a report from a part is no tap");
        key.OnTouch();
        Assert.False(key.Pumping);
    }
}
