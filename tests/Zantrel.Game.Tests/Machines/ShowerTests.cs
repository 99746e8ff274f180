/*
 * Covers the shower button with its chain of pieces and its delayed pump sound, and the splashes
 * made by bodies and characters meeting water. The button tests call its handlers directly and
 * read showerTarget, the emitters and the audio source. The splash tests let physics bring a Ball
 * or a walker to the water and count the sound objects by name. Those objects come from a small
 * pool kept by each run, renamed while in use, so the names show which are taken.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Plumbing;
using Zantrel.Game.Machines.Water;

namespace Zantrel.Game.Tests.Machines;

public sealed class ShowerTests
{
    /// <summary>Half a second of sound.</summary>
    private static AudioClip Clip(string name) => new(name, 48000, 1, new float[24000]);

    /// <summary>
    /// Each piece carries exactly one emitter, which Pours relies on through Single.
    /// </summary>
    private static Disassemble Piece(string name)
    {
        var o = new SceneObject(name);
        SceneObject.Create("Outlet", o.Transform).Add<ParticleEmitter>().emitting = false;
        return o.Add<Disassemble>();
    }

    private static bool Pours(Disassemble p) => p.Object.GetAllInChildren<ParticleEmitter>().Single().emitting;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Any_number_of_pieces_pours_from_the_last_whole_one(int count)
    {
        using var run = new TestRun();
        var pieces = Enumerable.Range(0, count).Select(i => Piece("Piece " + i)).ToArray();
        var button = new SceneObject("Button").Add<ShowerButton>();
        button.showerTargets = pieces;
        run.Frames(1);

        button.OnTouch();
        Assert.Same(pieces[^1], button.showerTarget);
        Assert.True(Pours(pieces[^1]));
        // The button is not told by this call, so the message is sent by hand on the next step.
        pieces[^1].TakeOff();
        button.OnLinkedDisassemble(DisassembleState.Disassembled);
        // The first piece is the outlet itself: with it off there is nowhere for the water to come from.
        Assert.Equal(count > 1 ? pieces[^2] : null, button.showerTarget);
        // Exactly one piece may pour. A lone piece that is off leaves none, and the added 1 evens
        // that out: 0 + 1 for one piece, 1 + 0 for more.
        Assert.Equal(1, pieces.Count(Pours) + (count > 1 ? 0 : 1));
    }

    [Fact]
    public void A_segment_on_its_way_off_or_loose_from_a_broken_joint_ends_the_hose_before_it()
    {
        using var run = new TestRun();
        var pieces = Enumerable.Range(0, 4).Select(i => Piece("Segment " + i)).ToArray();
        // Only this segment has a joint; the others count as whole without one, so it is losing a
        // joint that makes a segment loose.
        var joint = pieces[1].Object.Add<ConfigurableJoint>();
        var button = new SceneObject("Button").Add<ShowerButton>();
        button.showerTargets = pieces;
        run.Frames(1);
        button.OnTouch();
        Assert.Same(pieces[3], button.showerTarget);

        // Merely starts the removal. A segment in progress already ends the hose, so the water
        // falls back to segment 1.
        pieces[2].OnDisassemble();
        button.OnLinkedDisassemble(DisassembleState.InProgress);
        Assert.Same(pieces[1], button.showerTarget);

        // The break is told while the joint is still there: the water finds its way at the frame's end.
        button.OnJointBreak(10f);
        // Destroyed after the button has heard of the break, so a search made at once would still
        // find the joint and keep segment 1 as the outlet.
        run.Runtime.Destroy(joint);
        run.Frames(1);
        Assert.Same(pieces[0], button.showerTarget);
        Assert.True(Pours(pieces[0]));
        // Segment 3 is still whole but cut off from the water by the gap.
        Assert.False(Pours(pieces[1]) || Pours(pieces[3]));
    }

    [Fact]
    public void Two_taps_start_and_stop_the_pump_a_quarter_second_behind_and_a_needed_part_off_ends_it_for_good()
    {
        using var run = new TestRun();
        var pump = Piece("Pump");
        var button = new SceneObject("Button").Add<ShowerButton>();
        (button.showerTargets, button.prereqShowers, button.pumpSoundClip) = ([Piece("Outlet"), Piece("Head")], [pump], Clip("pump"));
        run.Frames(1);
        // The audio source sits on a child object that exists once the first frame has run.
        var sound = button.Object.Transform.Find("Shower sound")!.Object.Get<AudioSource>()!;

        button.OnTouch();
        // 10 frames of 0.02 make 0.2 seconds, short of the quarter second; the next 5 reach 0.3
        // and pass it.
        run.Frames(10, 0.02);
        Assert.False(sound.IsPlaying, "not yet");
        run.Frames(5, 0.02);
        Assert.True(sound.IsPlaying);
        button.OnTouch();
        run.Frames(15, 0.02);
        // The pump has sounded for less than the clip's half second by now, so the silence comes
        // from the tap and not from the clip running out.
        Assert.False(sound.IsPlaying);

        button.OnTouch();
        // Taken off while the start is still pending: the delayed sound must be dropped, not
        // played a quarter second later.
        pump.TakeOff();
        button.OnLinkedDisassemble(DisassembleState.Disassembled);
        run.Frames(15, 0.02);
        Assert.False(button.isOn);
        Assert.False(sound.IsPlaying);
        button.OnTouch();
        Assert.False(button.isOn, "taps do nothing once the pump is out");
    }

    /// <summary>A pool of water with its splash, and a ball held still over it.</summary>
    private static Splash Pool(AudioClip clip)
    {
        // The box is one unit high and centred half a unit down, so the water's surface lies at y
        // = 0.
        var water = new SceneObject("Pool");
        var volume = water.Add<BoxCollider>();
        (volume.size, volume.center, volume.isTrigger) = (new Vector3(4, 1, 4), new Vector3(0, -0.5f, 0), true);
        var splash = water.Add<Splash>();
        (splash.collisionSound, splash.splashThreshold) = (clip, 2f);
        return splash;
    }

    /// <summary>
    /// Takes the speed as positive downwards. Without gravity the ball keeps it, so a test chooses
    /// the speed of entry exactly.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float downSpeed)
    {
        var ball = SceneObject.Create("Ball", null, at);
        ball.Add<SphereCollider>().radius = 0.1f;
        var body = ball.Add<Rigidbody>();
        body.useGravity = false;
        body.Velocity = new Vector3(0, -downSpeed, 0);
        return body;
    }

    /// <summary>
    /// Matches the name a sound takes from the pool object while in use, so sounds back under their
    /// free name are not counted.
    /// </summary>
    private static int Splashing(TestRun run) => run.Runtime.Scenes.AllRoots().Count(o => o.Name == "Splash sound Pool");

    [Theory]
    [InlineData(2f, 0)]
    [InlineData(2.05f, 1)]
    public void A_body_splashes_only_going_in_faster_than_the_threshold(float speed, int sounds)
    {
        using var run = new TestRun();
        Pool(Clip("splash"));
        run.Frames(1, 0.02);
        // With a radius of 0.1 the ball's lowest point is already at -0.05, just under the
        // surface, so it meets the water at once.
        Ball(new Vector3(0, 0.05f, 0), speed);
        // Held at its speed, so it meets the water going exactly that fast.
        run.Frames(3, 0.02);
        Assert.Equal(sounds, Splashing(run));
    }

    [Fact]
    public void Three_splashes_in_one_clip_sound_twice_and_a_pool_lost_with_its_scene_is_made_again()
    {
        using var run = new TestRun();
        var clip = Clip("splash");
        var pool = Pool(clip);
        run.Frames(1, 0.02);
        // Set one unit apart so that the balls do not touch each other. They go in together, and
        // the third finds both sounds taken.
        foreach (int x in new[] { -1, 0, 1 }) Ball(new Vector3(x, 0.05f, 0), 4f);
        run.Frames(3, 0.02);
        Assert.Equal(2, Splashing(run));

        // A clip's length later both are free again, under their plain name.
        run.Frames(30, 0.02);
        // 30 frames of 0.02 are 0.6 seconds, longer than the half-second clip. This splash takes
        // one sound and leaves the other free.
        Ball(new Vector3(0, 0.05f, 1), 4f);
        run.Frames(3, 0.02);
        Assert.Equal(1, Splashing(run));
        Assert.Equal(1, run.Runtime.Scenes.AllRoots().Count(o => o.Name == SplashSounds.FreeName));

        // The sound objects went with the scene they were made in: the next splash makes new ones.
        foreach (var o in run.Runtime.Scenes.AllRoots().Where(o => o.Name.StartsWith("Splash sound")).ToList()) o.Destroy();
        run.Frames(1, 0.02);
        // The pool's earlier objects are destroyed by now, so it must notice that and not try to
        // play through them.
        Ball(new Vector3(1, 0.05f, 1), 4f);
        run.Frames(3, 0.02);
        Assert.Equal(1, Splashing(run));
        Assert.Same(clip, run.Runtime.Scenes.AllRoots().Single(o => o.Name == "Splash sound Pool").Get<AudioSource>()!.clip);
    }

    /// <summary>Each run keeps its own pool: two splashing at once in one run leave another run's sounds free.</summary>
    [Fact]
    public void The_pool_of_splash_sounds_belongs_to_its_run()
    {
        using var busy = new TestRun();
        using var other = new TestRun();
        var clip = Clip("splash");
        // Both runs are alive at once, so each Play is made inside the Enter of the run whose pool
        // it uses.
        using (busy.Runtime.Enter())
        {
            Assert.True(SplashSounds.For(busy.Runtime).Play(clip, AudioRolloffMode.Linear, Vector3.Zero, "Splash sound A"));
            Assert.True(SplashSounds.For(busy.Runtime).Play(clip, AudioRolloffMode.Linear, Vector3.Zero, "Splash sound A"));
            // A refused sound is reported by returning false, and no third object appears.
            Assert.False(SplashSounds.For(busy.Runtime).Play(clip, AudioRolloffMode.Linear, Vector3.Zero, "Splash sound A"), "both of its sounds are busy");
        }
        using (other.Runtime.Enter())
            Assert.True(SplashSounds.For(other.Runtime).Play(clip, AudioRolloffMode.Linear, Vector3.Zero, "Splash sound B"), "the other run's are free");
        Assert.Equal(2, busy.Runtime.Scenes.AllRoots().Count(o => o.Name == "Splash sound A"));
        Assert.Single(other.Runtime.Scenes.AllRoots(), o => o.Name == "Splash sound B");
    }

    [Fact]
    public void A_character_stepping_onto_a_film_of_water_splashes_once_and_a_dropped_body_landing_on_it_too()
    {
        using var run = new TestRun();
        var film = new SceneObject("Pool");
        // A solid box here, not a trigger, with its top at y = 0.01. The floor's top is at the
        // same height and ends at x = -2 where the film begins, so the walker crosses without a
        // step.
        film.Add<BoxCollider>().size = new Vector3(4, 0.02f, 4);
        var splash = film.Add<Splash>();
        (splash.collisionSound, splash.splashThreshold) = (Clip("splash"), 1f);
        var walker = SceneObject.Create("Walker", null, new Vector3(-3f, 1.02f, 0)).Add<CharacterController>();
        (walker.radius, walker.height) = (0.3f, 1.8f);
        SceneObject.Create("Floor", null, new Vector3(-3f, -0.49f, 0)).Add<BoxCollider>().size = new Vector3(2, 1, 4);
        run.Frames(1, 0.02);

        // Walking in at about two units a second, then on across the water.
        for (int i = 0; i < 60; i++)
        {
            // 0.04 in a frame of 0.02 seconds is 2 units a second, above the threshold of 1. The
            // small downward part keeps the walker pressed to the ground.
            walker.Move(new Vector3(0.04f, -0.02f, 0));
            run.Frames(1, 0.02);
        }
        Assert.True(walker.Transform.Position.X > -1f, $"walked in to {walker.Transform.Position}");
        // The walker stays in contact with the film for many frames after stepping on, and those
        // must add no further splash.
        Assert.Equal(1, Splashing(run));

        // The walker's sound keeps its name until the pool next plays: the ball's splash is told by where it sounds.
        run.Frames(30, 0.02);
        // Starts at rest with gravity turned on next, so its speed at the film comes from the fall
        // alone.
        var ball = Ball(new Vector3(1, 1, 1), 0f);
        ball.useGravity = true;
        run.Frames(40, 0.02);
        var sound = run.Runtime.Scenes.AllRoots().Single(o => o.Name == "Splash sound Pool");
        // The walker came in near x = -2, so a sound at x = 1 can only be the ball's.
        Assert.Equal(1f, sound.Transform.Position.X, 0.05f);
        Assert.Equal(1f, sound.Transform.Position.Z, 0.05f);
        Assert.True(sound.Get<AudioSource>()!.IsPlaying, "the ball landing on the film splashed");
    }
}
