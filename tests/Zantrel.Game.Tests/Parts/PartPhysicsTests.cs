/*
 * Checks how Disassemble parts react to blasts, knocks, rest and refitting. Bomb and Blast stand
 * in for a real explosion, Struck throws a ball at a part without gravity, and Resting leaves a
 * removed part asleep on a floor. Some tests call OnExplode or TakeOff directly and read the state
 * at once, while bodies, sounds, sleep and destroyed objects are read after frames have run.
 * PartScene and Recorder supply the parts and the listeners whose notes show the order of events.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Core.Hub;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Parts;

public sealed class PartPhysicsTests
{
    /// <summary>
    /// usedBomb separates a real bomb, which marks a part as exploded, from a crash blast, which
    /// takes it off without the mark.
    /// </summary>
    private static Bomb Bomb(Vector3 at, bool usedBomb = true)
    {
        var o = new SceneObject("Bomb");
        o.Transform.Position = at;
        var bomb = o.Add<Bomb>();
        bomb.usedBomb = usedBomb;
        return bomb;
    }

    /// <summary>Delivers a blast the way a bomb does, to each target in turn.</summary>
    private static void Blast(Bomb bomb, params Disassemble[] targets)
    {
        // The colliders are gathered before the first target is hit, so each part is told of the
        // same full set whatever the earlier ones did on coming off.
        var reached = targets.SelectMany(t => t.Object.GetAll<Collider>()).ToList();
        foreach (var t in targets)
        {
            t.Object.Send("OnPreExplode", (IReadOnlyList<Collider>)reached);
            t.Object.Send("OnExplode", bomb);
        }
    }

    [Fact]
    public void A_blast_takes_a_part_off_with_its_child_once_each_and_throws_them_up()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var model = new SceneObject("Model");
        var cover = PartScene.Part("Cover", model.Transform, new Vector3(0, 1, 0), new Vector3(1, 0.1f, 1));
        var knob = PartScene.Part("Knob", cover.Transform, new Vector3(0, 1.2f, 0));
        var listener = PartScene.Listener();
        cover.listeners = [listener.Object];
        run.Frames(1);
        var hub = GameManager.Instance;
        // The level is loaded once both parts exist, so they are part of its count, which the
        // blast then has to bring down to 0.
        hub.OnLoadLevel(StateStepTests.NoRecords);

        var bomb = Bomb(Vector3.Zero);
        bomb.power = 500f;
        // The knob is hit first and then its parent, the cover. Each must be counted off once,
        // though both messages concern the same branch of the model.
        Blast(bomb, knob, cover);
        Assert.Equal((DisassembleState.Disassembled, DisassembleState.Disassembled), (cover.disassembleState, knob.disassembleState));
        Assert.True(cover.isExploded && knob.isExploded);
        // A parent without a body of any kind holds on to its part; a part with a body lets go.
        Assert.Same(model.Transform, cover.Transform.Parent);
        Assert.Null(knob.Transform.Parent);
        Assert.True(cover.GetDisassembleCounted() && knob.GetDisassembleCounted());
        Assert.Equal(0, hub.GetParts());
        Assert.Equal(0, hub.GetScore());
        // One notice for the cover, and no InProgress before it: a blast goes straight to
        // Disassembled.
        Assert.Equal(["tracker Cover", "Disassembled"], listener.heard);
        // The throw shows as velocity after physics has run, so it is read two frames later.
        run.Frames(2);
        Assert.True(cover.Object.Get<Rigidbody>()!.Velocity.Y > 1f);
        Assert.True(knob.Object.Get<Rigidbody>()!.Velocity.Y > 1f);

        // Blown off by a real bomb, the part refuses every later blast.
        Assert.False(cover.OnExplode(Bomb(Vector3.Zero)));
    }

    [Fact]
    public void A_blast_on_a_part_in_the_hand_goes_the_way_a_pull_does()
    {
        using var run = new TestRun();
        var plate = new SceneObject("Plate");
        plate.Add<BoxCollider>().size = new Vector3(1, 0.1f, 1);
        // With a body on the plate, dragging this mandatory screw puts a placeholder on it, which
        // the blast then has to clear away.
        plate.Add<Rigidbody>().isKinematic = true;
        var screw = PartScene.Slide("Screw", plate.Transform, new Vector3(0, 0.1f, 0), 0.1f);
        screw.constrainMandatory = true;
        // Joints are set not to break, and the washer's body is still expected to be freed at the
        // end.
        screw.breakJoints = false;
        var hum = screw.Object.Add<AudioSource>();
        // Ten seconds of samples at 8000 a second, looped and not played on awake, so the hum
        // heard later is the drag's doing and cannot have run out.
        hum.clip = new AudioClip("hum", 8000, 1, new float[80000]);
        hum.loop = true;
        hum.playOnAwake = false;
        // A washer hangs from the screw on a joint, still and weightless until the screw lets it go.
        var washer = new SceneObject("Washer");
        washer.Transform.Position = new Vector3(0, -0.2f, 0);
        washer.Add<SphereCollider>().radius = 0.05f;
        var washerBody = washer.Add<Rigidbody>();
        washerBody.isKinematic = true;
        washerBody.useGravity = false;
        run.Frames(1);
        var grab = screw.Transform.Position + new Vector3(0.05f, 0, 0);
        Assert.True(screw.StartDrag(grab, true));
        // The joint is added after the drag has begun, so the blast has to find it on the screw as
        // it is at that time.
        screw.Object.Add<FixedJoint>().connectedBody = washerBody;
        run.Frames(1);
        Assert.True(hum.IsPlaying);
        Assert.Equal(3, plate.Transform.ChildCount); // the screw, its drag frame and its placeholder

        Assert.True(screw.OnExplode(Bomb(Vector3.Zero)));
        run.Frames(1);
        Assert.True(screw.GetDisassembled());
        Assert.False(hum.IsPlaying);
        // The placeholder is recognised as a child with a box that is not the screw. It must be
        // gone, or the plate would keep an invisible copy of the screw in the way.
        Assert.DoesNotContain(plate.Transform.Children, c => c.Object.Has<BoxCollider>() && c != screw.Transform);
        // The washer was made kinematic and weightless above; both settings turn round when the
        // screw lets it go.
        Assert.False(washerBody.isKinematic);
        Assert.True(washerBody.useGravity);
    }

    [Fact]
    public void A_crash_blast_does_not_mark_the_part_and_a_real_bomb_may_still_blow_it()
    {
        using var run = new TestRun();
        var part = PartScene.Part("Fender", null, Vector3.Zero);
        run.Frames(1);
        // The crash blast is accepted and yet leaves isExploded false, which is why the real bomb
        // after it is accepted too. Once that one has set the mark, the next is refused.
        Assert.True(part.OnExplode(Bomb(Vector3.One, usedBomb: false)));
        Assert.False(part.isExploded);
        Assert.True(part.OnExplode(Bomb(Vector3.One)));
        Assert.True(part.isExploded);
        Assert.False(part.OnExplode(Bomb(Vector3.One)));
        // A missing bomb is refused and does not throw.
        Assert.False(part.OnExplode(null));
    }

    [Fact]
    public void Hit_points_left_keep_a_part_on_and_unmarked()
    {
        using var run = new TestRun();
        var part = PartScene.Part("Pane", null, Vector3.Zero);
        // With 5 hit points left the blast returns false before it changes the state or sets the
        // mark.
        part.Object.Add<HitPoints>().hitPoints = 5f;
        run.Frames(1);
        Assert.False(part.OnExplode(Bomb(Vector3.One)));
        Assert.False(part.isExploded);
        Assert.Equal(DisassembleState.Assembled, part.disassembleState);
        // The hit points go to 0 as well, so canExplode is what refuses this second blast.
        part.canExplode = false;
        part.Object.Get<HitPoints>()!.hitPoints = 0f;
        Assert.False(part.OnExplode(Bomb(Vector3.One)));
    }

    /// <summary>A ball flung at a still part in empty space.</summary>
    private static Disassemble Struck(TestRun run, float speed, out AudioClip hitSound, out AudioClip finish)
    {
        // Without gravity the ball flies straight and the panel stays put, so the speed given is
        // the speed of the hit.
        run.Runtime.Physics.Gravity = Vector3.Zero;
        var part = PartScene.Part("Panel", null, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // The callers choose speeds on either side of this 5: 6 takes the panel off and 4 does
        // not.
        part.collisionThreshold = 5f;
        part.Object.Add<AudioSource>().playOnAwake = false;
        // Each clip lasts ten seconds, so a sound object that was started is still there when the
        // test counts them.
        part.disassembleSound = hitSound = new AudioClip("click", 8000, 1, new float[80000]);
        part.finishSound = finish = new AudioClip("clunk", 8000, 1, new float[80000]);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-1, 0, 0);
        ball.Add<SphereCollider>().radius = 0.1f;
        ball.Add<Rigidbody>().Velocity = new Vector3(speed, 0, 0);
        run.Frames(1);
        return part;
    }

    /// <summary>
    /// Sounds played by a part are found as root objects by their name, and listed in root order,
    /// which the tests use as the playing order.
    /// </summary>
    private static List<AudioClip?> SoundsPlayed(TestRun run) =>
        run.Runtime.Scenes.Active.Roots.Where(o => o.Name == "Disassemble sound").Select(o => o.Get<AudioSource>()!.clip).ToList();

    [Fact]
    public void A_knock_above_the_threshold_takes_a_part_off_without_its_start_sound()
    {
        using var run = new TestRun();
        var part = Struck(run, 6f, out var hitSound, out var finish);
        run.Frames(30);
        Assert.True(part.GetDisassembled());
        // The finish sound alone: the knock skips the start sound for this removal but leaves it
        // set on the part, as the next check shows.
        Assert.Equal([finish], SoundsPlayed(run));
        Assert.Same(hitSound, part.disassembleSound);
    }

    [Fact]
    public void A_part_struck_off_by_a_tool_sounds_as_one_pulled_off()
    {
        using var run = new TestRun();
        // At speed 0 the ball never reaches the panel, so the TakeOff call is the one cause of
        // removal. Unlike a knock, it plays both sounds.
        var part = Struck(run, 0f, out var hitSound, out var finish);
        part.TakeOff(RemovalCause.Struck);
        run.Frames(1);
        Assert.True(part.GetDisassembled());
        Assert.Equal([hitSound, finish], SoundsPlayed(run));
    }

    [Fact]
    public void A_knock_below_the_threshold_leaves_a_part_on()
    {
        using var run = new TestRun();
        var part = Struck(run, 4f, out _, out _);
        run.Frames(30);
        Assert.Equal(DisassembleState.Assembled, part.disassembleState);
        Assert.Empty(SoundsPlayed(run));
    }

    /// <summary>A removed part lying asleep on a floor.</summary>
    private static Disassemble Resting(TestRun run, out Rigidbody body)
    {
        var floor = new SceneObject("Floor");
        // Half a unit down with a height of 1, so the floor's top is at height 0 and the bolt has
        // 0.1 above it to settle in.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(10, 1, 10);
        var part = PartScene.Part("Bolt", null, new Vector3(0, 0.1f, 0));
        run.Frames(1);
        part.TakeOff();
        body = part.Object.Get<Rigidbody>()!;
        // Time to fall, settle and go to sleep; the check after it stops a test from going on with
        // a body that is still moving.
        run.Frames(90);
        Assert.True(body.IsSleeping);
        return part;
    }

    /// <summary>
    /// The limit is the part's default rest time, and the rows stand half a second to either side
    /// of ten seconds.
    /// </summary>
    [Theory]
    [InlineData(9.5, true)]
    [InlineData(10.5, false)]
    public void A_removed_part_gives_up_its_body_once_it_has_slept_long_enough(double restedSeconds, bool keepsBody)
    {
        using var run = new TestRun();
        var part = Resting(run, out var body);
        // Waking the part restarts its rest, so the time is measured from here and not from the
        // unknown frame in which it first fell asleep.
        part.WakeUp();
        double wake = run.Runtime.Clock.Now;
        while (run.Runtime.Clock.Now - wake < restedSeconds) run.Frames(1);
        // A few frames more than the rest time, so the outcome does not hang on the exact frame in
        // which the part looks at its body. The half second of margin covers them.
        run.Frames(4);
        Assert.Equal(keepsBody, body.Alive);
        Assert.True(part.Alive);
    }

    [Fact]
    public void A_joint_to_the_body_keeps_it_and_a_self_destroying_part_goes_at_rest()
    {
        using var run = new TestRun();
        var part = Resting(run, out var body);
        // The tag's joint hangs on the part's body. With the die time at 0 the body would
        // otherwise go at once, as another test shows, but the joint keeps it.
        var tag = SceneObject.Create("Tag", part.Transform);
        tag.Add<FixedJoint>().connectedBody = body;
        part.rigidbodyDieTime = 0f;
        run.Frames(8);
        Assert.True(body.Alive);
        // Self-destruction removes the whole part, and the joint that protected the body does not
        // hold it back.
        part.selfDestruct = true;
        run.Frames(8);
        Assert.False(part.Alive);
    }

    [Fact]
    public void A_resting_part_without_a_body_gets_it_back_when_something_lands_on_it()
    {
        using var run = new TestRun();
        var part = Resting(run, out var body);
        // A die time of 0 removes the body within a few frames of sleep. The part stays behind
        // with its collider, which is what the falling ball hits.
        part.rigidbodyDieTime = 0f;
        run.Frames(8);
        Assert.False(body.Alive);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = part.Transform.Position + new Vector3(0, 0.5f, 0);
        ball.Add<SphereCollider>().radius = 0.1f;
        ball.Add<Rigidbody>().Velocity = new Vector3(0, -3, 0);
        run.Frames(30);
        Assert.NotNull(part.Object.Get<Rigidbody>());
    }

    [Fact]
    public void An_automatic_part_takes_itself_off_once_it_may()
    {
        using var run = new TestRun();
        var screw = PartScene.Part("Screw", null, Vector3.One);
        var lid = PartScene.Part("Lid", null, Vector3.Zero);
        lid.prerequisites = [screw.Object];
        lid.autoDisassemble = true;
        // The lid waits on the screw for eight frames, and comes off by itself within eight more
        // once the screw is gone.
        run.Frames(8);
        Assert.Equal(DisassembleState.Assembled, lid.disassembleState);
        screw.TakeOff();
        run.Frames(8);
        Assert.True(lid.GetDisassembled());
        // The flag is cleared by the take off, so the lid would not take itself off again if it
        // were refitted.
        Assert.False(lid.autoDisassemble);
    }

    [Fact]
    public void A_removed_part_with_a_slide_goes_back_into_a_slot_and_one_without_is_left_alone()
    {
        using var run = new TestRun();
        var slot = new SceneObject("Slot");
        slot.Transform.Position = new Vector3(2, 0, 0);
        var heard = slot.Add<Recorder>();
        var listener = PartScene.Listener();
        var screw = PartScene.Slide("Screw", null, new Vector3(0, 0.1f, 0), 0.1f, listener);
        var washer = PartScene.Part("Washer", null, Vector3.Zero);
        run.Frames(1);
        screw.TakeOff();
        washer.TakeOff();
        // The washer has no slide to go back along, so the call changes neither its state nor its
        // parent.
        washer.OnAssemble(slot.Transform);
        Assert.True(washer.GetDisassembled());
        Assert.Null(washer.Transform.Parent);

        // The screw re-enters at the far end of its slide, which is why it reads InProgress and
        // not Assembled. The slot is told as well as the screw's own listener.
        screw.OnAssemble(slot.Transform);
        Assert.Equal(DisassembleState.InProgress, screw.disassembleState);
        Assert.Same(slot.Transform, screw.Transform.Parent);
        Assert.Equal(["assembled Screw"], heard.heard);
        Assert.Equal("InProgress", listener.heard[^1]);
        // The body given to the screw when it came off is gone after a frame, so it no longer
        // falls out of the slot.
        run.Frames(1);
        Assert.Null(screw.Object.Get<Rigidbody>());
    }
}
