/*
 * Tests the sink, the tap with its pipes, and the hose with its clamps, by calling the handlers
 * that linked parts would trigger and then stepping frames. Basin, Pipe and HoseOnClamps each
 * build a small scene, and a test changes it by hand. Outcomes are read from public fields, from
 * the emitters under the pipes, from listener components that record what they are told, and from
 * the root objects that splashes and clicks leave in the scene. Taking a pipe off does not reach
 * the tap by itself in these scenes, so the tests follow TakeOff with OnLinkedDisassemble.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Plumbing;

namespace Zantrel.Game.Tests.Machines;

public sealed class PlumbingTests
{
    /// <summary>Counts what a sink tells its listeners.</summary>
    private sealed class Ear : Component
    {
        public readonly List<bool> empties = [];

        /// <summary>
        /// The sink is given just this component's object, so the method's name and its bool
        /// parameter are what tie the two together.
        /// </summary>
        public void OnSinkEmpty(bool isEmpty) => empties.Add(isEmpty);
    }

    /// <summary>
    /// Places the water at 0.1 plus the volume, so level and volume agree from the start: a volume
    /// of 0.2 puts it at 0.3. The tests rely on 0.1 as the height of an empty basin.
    /// </summary>
    private static (Sink sink, Ear ear) Basin(float volume = 0f)
    {
        var basin = new SceneObject("Basin");
        var water = SceneObject.Create("Water", basin.Transform);
        water.Transform.LocalPosition = new Vector3(0, 0.1f + volume, 0);
        // The template is a child of the basin and switched off. Spills looks at root objects, so
        // it counts copies thrown out by the sink and not this one.
        var splash = SceneObject.Create("Splash", basin.Transform);
        splash.Add<ParticleEmitter>().emitting = false;
        splash.SetActive(false);
        var ear = new SceneObject("Ear").Add<Ear>();
        var sink = basin.Add<Sink>();
        sink.liquid = water;
        sink.liquidSplashSystem = splash.Get<ParticleEmitter>();
        sink.splashSoundClip = new AudioClip("splash", 8000, 1, new float[800]);
        sink.volume = volume;
        sink.sinkListeners = [ear.Object];
        return (sink, ear);
    }

    /// <summary>What spills have left in the scene: the splash copies and their sounds.</summary>
    private static int Spills(TestRun run) => run.Runtime.Scenes.AllRoots().Count(o => o.Name.StartsWith("Splash"));

    /// <summary>
    /// Gives the pipe exactly one emitter, silent at first. Pours depends on that, since Single
    /// throws on none or several.
    /// </summary>
    private static Disassemble Pipe(string name)
    {
        var o = new SceneObject(name);
        SceneObject.Create("Outlet", o.Transform).Add<ParticleEmitter>().emitting = false;
        return o.Add<Disassemble>();
    }

    [Fact]
    public void A_running_tap_fills_to_just_past_full_and_a_drain_empties_the_basin_to_nothing_telling_each_change_once()
    {
        using var run = new TestRun();
        var (sink, ear) = Basin();
        // The starting state is announced too, so the list already holds one entry before any
        // water has run.
        run.Frames(1, 0.02);
        Assert.Equal([true], ear.empties);
        Assert.False(sink.HasWater);

        sink.tapOn = true;
        // 1100 frames of 0.02 are 22 seconds, enough to reach full, after which the level has to
        // hold.
        run.Frames(1100, 0.02);
        Assert.True(sink.HasWater);
        // Filling may overshoot by the one step that passes maxVolume; the extra hundredth of
        // fillRate leaves room for rounding.
        Assert.InRange(sink.volume, sink.maxVolume, sink.maxVolume + sink.fillRate * 1.01f);
        Assert.Equal(0.1f + sink.volume, sink.liquid!.Transform.LocalPosition.Y, 1e-4f);

        // Tap on and stopper out: it drains at the difference, all the way down. The drain's steps
        // do not divide what it held, so its last step leaves less than a step.
        sink.OnLinkedMovement(0.05f);
        run.Frames(1100, 0.02);
        // Closed before the basin is tipped, so no fresh water can account for a splash.
        sink.tapOn = false;

        // Empty is empty: tipped over, it throws out no splash and makes no sound, as nothing is
        // left over where the drain stopped.
        sink.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f);
        run.Frames(5, 0.02);
        Assert.Equal(0, Spills(run));
        Assert.Equal(0f, sink.volume);
        Assert.False(sink.HasWater);
        Assert.Equal(0.1f, sink.liquid.Transform.LocalPosition.Y, 1e-5f);
        // One entry each for starting empty, getting water and running dry; the 2206 frames in
        // between add no repeats.
        Assert.Equal([true, false, true], ear.empties);
    }

    [Fact]
    public void A_basin_below_its_lowest_level_swirls_at_an_open_drain_but_sinks_no_further()
    {
        using var run = new TestRun();
        var (sink, _) = Basin(0.15f);
        var swirl = SceneObject.Create("Swirl", sink.Transform);
        swirl.SetActive(false);
        sink.waterDrain = swirl;
        // The basin starts at 0.15, already under this floor. Forcing the volume up to minVolume
        // would give 0.2 and fail the check below, as would draining on.
        sink.minVolume = 0.2f;
        run.Frames(1, 0.02);
        sink.OnLinkedMovement(0.05f);
        run.Frames(100, 0.02);

        Assert.Equal(0.15f, sink.volume, 1e-6f);
        Assert.True(sink.HasWater);
        Assert.True(swirl.ActiveSelf);
    }

    [Fact]
    public void A_basin_that_starts_with_water_says_so_and_once_blown_up_it_spills_and_never_fills_again()
    {
        using var run = new TestRun();
        var (sink, ear) = Basin(0.2f);
        run.Frames(1, 0.02);
        Assert.Equal([false], ear.empties);
        Assert.True(sink.HasWater);

        // No frame runs before the checks that follow, so the break, the emptying and the message
        // to the listener must happen within this call.
        sink.OnExplode(null);
        Assert.True(sink.sinkBroken);
        Assert.Equal(0f, sink.volume);
        Assert.Equal([false, true], ear.empties);
        // One splash, playing, and one sound; broken again, an empty basin throws out nothing more.
        sink.OnBreak(10f);
        // The copy has to be emitting although its template is both silent and inactive.
        Assert.Single(run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash" && o.Get<ParticleEmitter>()!.emitting);
        Assert.Single(run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash sound");

        // An open tap must not refill a broken sink, and the listener must not hear "empty" a
        // second time.
        sink.tapOn = true;
        run.Frames(50, 0.02);
        Assert.Equal(0f, sink.volume);
        Assert.False(sink.HasWater);
        Assert.Equal([false, true], ear.empties);
    }

    /// <summary>
    /// The sign of the angle does not matter but its size does: 6 and -6 both run the water, while
    /// exactly 5 does not. The limit is the same when closing, as a running tap turned back to 5
    /// stops.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, true)]
    [InlineData(false, -6f, true)]
    [InlineData(false, 5f, false)]
    [InlineData(true, 5f, false)]
    [InlineData(true, 4f, false)]
    [InlineData(true, 30f, true)]
    public void The_handle_runs_the_water_only_past_its_on_angle(bool runningBefore, float angle, bool runningAfter)
    {
        using var run = new TestRun();
        var (sink, _) = Basin();
        var tap = new SceneObject("Tap").Add<Tap>();
        tap.sink = sink;
        run.Frames(1);
        // 20 is well past the limit, so the tap is surely running before the angle under test
        // arrives.
        if (runningBefore) tap.OnLinkedRotation(20f);
        tap.OnLinkedRotation(angle);
        Assert.Equal(runningAfter, tap.isOn);
        Assert.Equal(runningAfter, sink.tapOn);
    }

    [Fact]
    public void Draining_water_leaves_by_the_last_pipe_still_joined_and_a_pulled_supply_leaves_the_tap_dry()
    {
        using var run = new TestRun();
        var spout = Pipe("Spout");
        Disassemble a = Pipe("A"), b = Pipe("B"), c = Pipe("C"), d = Pipe("D"), hose = Pipe("Hose");
        var tap = new SceneObject("Tap").Add<Tap>();
        // The first entry is the spout the tap pours from; the rest are the waste pieces in the
        // order the water passes them.
        tap.pipeTargets = [spout, a, b, c, d];
        tap.prereqHose = [hose];
        run.Frames(1);
        bool Pours(Disassemble p) => p.Object.GetAllInChildren<ParticleEmitter>().Single().emitting;

        tap.OnLinkedTouch(true);
        // The touch starts the water and the movement opens the drain; the waste pipes need both
        // to pour.
        tap.OnLinkedMovement(0.05f);
        Assert.Same(d, tap.pipeTarget0);
        // With c gone the chain is broken in the middle. The outlet becomes b, and d stays dry
        // although it is still joined, because it lies beyond the gap.
        c.TakeOff();
        tap.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Same(b, tap.pipeTarget0);
        Assert.True(Pours(spout));
        Assert.True(Pours(b));
        Assert.False(Pours(c) || Pours(d) || Pours(a));

        // With only a spout there is no waste to pour from, even while a waste piece was the outlet.
        tap.pipeTargets = [spout];
        // b was the outlet until now, so a stale pipeTarget0 would show here.
        tap.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Null(tap.pipeTarget0);
        Assert.True(Pours(spout));
        tap.pipeTargets = [spout, a, b, c, d];

        // The piece the water would leave by, itself off, pours nothing.
        a.TakeOff();
        b.TakeOff();
        tap.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Null(tap.pipeTarget0);
        Assert.False(Pours(a) || Pours(b));

        // Losing the supply does more than stop the water: canOn goes false, so neither the handle
        // nor a touch can start it again.
        hose.TakeOff();
        tap.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.False(tap.isOn);
        Assert.False(tap.canOn);
        Assert.False(Pours(spout));
        tap.OnLinkedRotation(40f);
        tap.OnLinkedTouch(true);
        Assert.False(tap.isOn);
    }

    /// <summary>
    /// Builds a locked hose held by two closed clamps, which hose.count starts out counting as 2. A
    /// clamp's hose field takes the Disassemble part, not the Hose component beside it. Opening and
    /// closing share one clip, so Clicks counts either kind.
    /// </summary>
    private static (Hose hose, HoseClamp top, HoseClamp bottom) HoseOnClamps(bool fullDisassemble = false)
    {
        var o = new SceneObject("Hose");
        var part = o.Add<Disassemble>();
        part.canDisassemble = false;
        var hose = o.Add<Hose>();
        hose.fullDisassemble = fullDisassemble;
        HoseClamp Clamp(string name)
        {
            var c = new SceneObject(name).Add<HoseClamp>();
            c.hose = part;
            c.openSoundClip = c.closeSoundClip = new AudioClip("click", 8000, 1, new float[800]);
            return c;
        }
        return (hose, Clamp("Top"), Clamp("Bottom"));
    }

    /// <summary>
    /// Counts sound objects present in the scene, so it holds for clicks made since the last frame;
    /// the tests step no frame between a click and its count.
    /// </summary>
    private static int Clicks(TestRun run) => run.Runtime.Scenes.AllRoots().Count(o => o.Name == "HoseClamp sound");

    [Fact]
    public void Both_clamps_slid_open_free_the_hose_one_closed_again_locks_it_and_the_count_stays_within_two()
    {
        using var run = new TestRun();
        var (hose, top, bottom) = HoseOnClamps();
        var part = hose.Get<Disassemble>()!;
        run.Frames(1);

        // The first steps of an opening are silent; passing the open point clicks once.
        top.OnLinkedMovement(0.05f);
        Assert.Equal(0, Clicks(run));
        // The open point lies between 0.1 and 0.16, since 0.1 counts as closed later on and 0.16
        // clicks here.
        top.OnLinkedMovement(0.16f);
        // The hose is told at the end of the drag, not on the way: count is read after this call,
        // and a drag that ends where it began reports nothing.
        top.OnDragStop();
        Assert.Equal(1, Clicks(run));
        Assert.Equal(1, hose.count);
        Assert.False(part.canDisassemble);

        bottom.OnLinkedMovement(0.2f);
        bottom.OnDragStop();
        // The part unlocks at zero, that is when the second clamp has opened as well.
        Assert.Equal(0, hose.count);
        Assert.True(part.canDisassemble);

        top.OnLinkedMovement(0.1f);
        top.OnDragStop();
        Assert.Equal(1, hose.count);
        Assert.False(part.canDisassemble);
        // A close with every clamp already counted closed changes nothing.
        hose.OnClampClose();
        // The first of these calls takes count from 1 to 2, and the second must leave it at 2.
        hose.OnClampClose();
        Assert.Equal(2, hose.count);

        // Past the open point and back in one drag, a clamp that was never open tells nothing.
        var (other, there, _) = HoseOnClamps();
        run.Frames(1);
        there.OnLinkedMovement(0.2f);
        there.OnLinkedMovement(0.1f);
        there.OnDragStop();
        Assert.Equal(2, other.count);
    }

    /// <summary>
    /// A clamp set to check is told of its hose only a second in: one on a hose already off opens
    /// itself then and tells the hose, and its drags tell nothing after; one on a hose still on waits.
    /// </summary>
    [Fact]
    public void A_clamp_on_a_hose_already_off_opens_itself_a_second_in_and_tells_nothing_after()
    {
        using var run = new TestRun();
        var (off, top, _) = HoseOnClamps();
        var (on, waiting, _) = HoseOnClamps();
        top.clampParentCheck = waiting.clampParentCheck = true;
        // Sits on the same object as the Hose and so hears the messages sent there, which lets the
        // test count them.
        var heard = off.Object.Add<ClampEar>();
        // Set directly, without a message, so the clamp can learn of it just by checking for
        // itself.
        off.Get<Disassemble>()!.disassembleState = DisassembleState.Disassembled;
        // 40 frames of 0.02 make 0.8 seconds and the next 15 bring it to 1.1, so the two checks
        // stand on either side of the one-second mark.
        run.Frames(40, 0.02);
        Assert.False(top.isOpen, "not before the second is up");
        run.Frames(15, 0.02);
        Assert.True(top.isOpen);
        Assert.Equal(["OnClampOpen"], heard.messages);
        Assert.False(waiting.isOpen, "a clamp on a hose still on stays shut");
        Assert.Equal(2, on.count);

        // 0.05 is a closed position; on a hose still in place, ending the drag there would report
        // a close.
        top.OnLinkedMovement(0.05f);
        top.OnDragStop();
        Assert.True(top.isOpen, "slid back shut on a hose that is off, it tells it nothing");
        Assert.Equal(["OnClampOpen"], heard.messages);
    }

    /// <summary>Hears what clamps tell a hose's object.</summary>
    private sealed class ClampEar : Component
    {
        public readonly List<string> messages = [];

        public void OnClampOpen() => messages.Add(nameof(OnClampOpen));

        public void OnClampClose() => messages.Add(nameof(OnClampClose));
    }

    [Fact]
    public void A_hose_comes_off_by_itself_after_its_last_clamp_when_so_set_or_once_both_its_joints_break()
    {
        using var run = new TestRun();
        var (loose, top, bottom) = HoseOnClamps(fullDisassemble: true);
        var (jointed, _, _) = HoseOnClamps();
        run.Frames(1);
        top.OnLinkedMovement(0.2f);
        top.OnDragStop();
        bottom.OnLinkedMovement(0.2f);
        bottom.OnDragStop();
        // Opening the last clamp does not take the hose off within the call. It is still assembled
        // here and comes off in the frames that follow.
        Assert.Equal(DisassembleState.Assembled, loose.Get<Disassemble>()!.disassembleState);
        run.Frames(2, 0.02);
        Assert.Equal(DisassembleState.Disassembled, loose.Get<Disassemble>()!.disassembleState);

        jointed.Object.Send(MessageNames.OnJointBreak, 100f);
        run.Frames(2, 0.02);
        Assert.Equal(DisassembleState.Assembled, jointed.Get<Disassemble>()!.disassembleState);
        jointed.Object.Send(MessageNames.OnJointBreak, 100f);
        // One break more than there are joints: jointCount must stop at 0 and not go to -1.
        jointed.Object.Send(MessageNames.OnJointBreak, 100f);
        run.Frames(2, 0.02);
        Assert.Equal(0, jointed.jointCount);
        Assert.Equal(DisassembleState.Disassembled, jointed.Get<Disassemble>()!.disassembleState);
        // Broken joints take the hose off without opening a clamp, so the clamp count is
        // untouched.
        Assert.Equal(2, jointed.count);
    }
}
