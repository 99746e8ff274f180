/*
 * Puts the whole mannequin, brain, animator and ragdoll together, through standing, walking,
 * pushes, pulls, falls, fights and knocks. Each test opens a World, which installs the content,
 * lays a floor, instantiates the live mannequin and lets it settle for 30 frames. The test then
 * either calls MannequinMan's handlers directly, to check one step alone, or sets a target or
 * enemy and lets frames run. Results are read from the state stack, the animator's parameters and
 * the ragdoll's balance. The stack lists the newest state first, and that one is the current
 * State.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using State = Zantrel.Game.Characters.Mannequins.MannequinMan.MannequinState;

namespace Zantrel.Game.Tests.Characters;

/// <summary>The live mannequin's balance, falls, pushes and fights, on the whole mannequin with its ragdoll.</summary>
public sealed class MannequinBalanceTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Holds the run that everything else lives in, so each test must dispose of it. Run comes
    /// first because field initialisers go in written order and the constructor builds its scene
    /// inside it.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly TestRun Run = new();
        public readonly MannequinMan Man;
        public readonly Ragdoll Puppet;
        private readonly Zantrel.Engine.Content.ContentLoader loader;

        public World(Vector3 at = default, float scale = 1f)
        {
            loader = GameContent.Install(Run.Runtime, ContentFolder());
            var floor = new SceneObject("Floor");
            // The slab is 1 thick and centred at -0.5, which puts its top at height 0, where the
            // figures stand.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add<BoxCollider>().size = new Vector3(30, 1, 30);
            var whole = loader.Instantiate("mannequin/mannequin", null, new Dictionary<string, object?> { ["live"] = true })!;
            // Place and scale are set on the root before any frame runs, so figure and ragdoll
            // start out together at the right size.
            whole.Transform.Position = at;
            whole.Transform.LocalScale = new Vector3(scale);
            Man = whole.Transform.FindChild("Mannequin")!.Object.Get<MannequinMan>()!;
            Puppet = whole.GetInChildren<Ragdoll>()!;
            // The enemy is the test's to choose.
            Man.Get<Zantrel.Game.Characters.Spawning.EnemyFinder>()!.Enabled = false;
            // Half a second to settle; tests that read a starting value rely on it.
            Run.Frames(30);
        }

        /// <summary>
        /// The cast throws if the ragdoll carries some other behaviour.
        /// </summary>
        public RagdollBalance Balance => (RagdollBalance)Puppet.Behaviour!;

        public Animator Animator => Man.animator!;

        /// <summary>
        /// Places a bare figure to serve as an enemy. No frame is run here, so a test can finish
        /// setting it up before the mannequin reacts.
        /// </summary>
        public SceneObject Figure(Vector3 at) => loader.Instantiate("mannequin/figure", null, new Dictionary<string, object?>())! is var f
            ? Placed(f, at) : throw new InvalidOperationException();

        private static SceneObject Placed(SceneObject o, Vector3 at)
        {
            o.Transform.Position = at;
            return o;
        }

        /// <summary>
        /// Counts 60 frames to the second and drops any part of a frame: 1.5 s is 90 frames.
        /// </summary>
        public void Seconds(float s) => Run.Frames((int)(s * 60));

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Standing_it_stays_on_its_feet_and_stopped()
    {
        using var w = new World();
        w.Seconds(2f);
        Assert.Equal(State.Stopped, w.Man.State);
        Assert.Equal(BalanceState.Balanced, w.Balance.state);
        Assert.False(w.Animator.GetBool("IsFalling"));
        // The last argument is a float and so a tolerance: a hip height from 0.95 to 1.01 passes.
        // An integer there, as in other tests, means decimal places.
        Assert.Equal(0.98f, w.Puppet.Root!.Body.Position.Y, 0.03f);
    }

    [Fact]
    public void Walking_to_a_target_and_stopping_there_it_keeps_its_balance()
    {
        using var w = new World();
        var grid = new SceneObject("Grid").Add<Zantrel.Engine.Navigation.NavGraph>();
        grid.size = new Vector2(16, 16);
        var goal = new SceneObject("Goal");
        goal.Transform.Position = new Vector3(0, 0, 6);
        w.Man.target = goal;
        var seen = new HashSet<State>();
        float worst = 0f;
        // Fifteen seconds, stepped singly so that even a fall lasting one frame would be caught in
        // the set of states.
        for (int i = 0; i < 900; i++)
        {
            w.Run.Frames(1);
            seen.Add(w.Man.State);
            worst = MathF.Max(worst, RagdollBalance.KnockedFurthest(w.Puppet));
        }
        Assert.Contains(State.Walking, seen);
        Assert.DoesNotContain(State.LostBalance, seen);
        Assert.True(w.Man.Transform.Position.Z > 4.5f, $"got to {w.Man.Transform.Position}");
    }

    [Fact]
    public void Overlapping_boosts_double_the_knock_out_distance_once_and_it_comes_back_once_the_last_ends()
    {
        using var w = new World();
        // Must be read before the first boost, since it is the value the boosts have to give back.
        float plain = w.Balance.knockOutDistance;
        w.Man.DoBalanceBoost(1f);
        w.Man.DoBalanceBoost(3f);
        Assert.Equal(plain * 2f, w.Balance.knockOutDistance, 5);
        // At 2 s the 1 s boost is over but the 3 s one is not: the distance is still doubled,
        // neither restored early nor doubled twice. At 3.5 s both are over.
        w.Seconds(2f);
        Assert.Equal(plain * 2f, w.Balance.knockOutDistance, 5);
        w.Seconds(1.5f);
        Assert.Equal(plain, w.Balance.knockOutDistance, 5);
        // A later boost starts afresh.
        w.Man.DoBalanceBoost(1f);
        Assert.Equal(plain * 2f, w.Balance.knockOutDistance, 5);
        w.Seconds(1.5f);
        Assert.Equal(plain, w.Balance.knockOutDistance, 5);
    }

    [Fact]
    public void A_push_that_ends_while_it_is_down_is_cleared_and_it_gets_up_to_where_it_was()
    {
        using var w = new World();
        var push = new Vector3(0.3f, 0f, 0f);
        w.Man.OnPressureStart(push);
        Assert.Equal(State.Pulling, w.Man.State);
        w.Man.OnLostBalance();
        // The fall lies on top of the push, which is kept beneath it and not replaced.
        Assert.Equal([State.LostBalance, State.Pulling, State.Stopped], w.Man.stateStack);
        // Down, a new push is not taken, but the end of the old one is.
        w.Man.OnPressureStart(new Vector3(0, 0, 1));
        Assert.Equal(push, w.Man.pressureDir);
        // Takes Pulling out from under LostBalance. If it stayed there, the figure would get up
        // still pulling at a push that had ended.
        w.Man.OnPressureStop();
        Assert.Equal(Vector3.Zero, w.Man.pressureDir);
        Assert.Equal([State.LostBalance, State.Stopped], w.Man.stateStack);
        w.Man.OnRegainBalance();
        Assert.Equal(State.Stopped, w.Man.State);
        Assert.False(w.Animator.GetBool("Pull"));
    }

    /// <summary>
    /// The step is the sideways part of the push, divided by what the crouch leaves over and then
    /// by the figure's scale: 0.5 / 1 / 1 = 0.5, 0.1 / 0.00999999 = 10.00001 and 0.5 / 1 / 2 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, 0.5f, 1f)]       // sideways: footwork along x, no crouch
    [InlineData(0f, -1f, 0f, 1f, 0f, 1f)]          // straight down: a full crouch, no step
    [InlineData(0.1f, -1f, 0f, 1f, 10.00001f, 1f)] // down with a little sideways: divided by 0.00999999, not by 0
    [InlineData(0.5f, 0f, 0f, 0f, 0.25f, 2f)]      // a figure twice the size takes half the step in its own units
    public void A_push_becomes_footwork_and_a_crouch(float x, float y, float z, float crouch, float stepX, float scale)
    {
        using var w = new World(scale: scale);
        var dir = new Vector3(x, y, z);
        w.Man.OnPressureStart(dir);
        // Both vectors passed in are zero, so the step can only come from the direction
        // OnPressureStart stored; that call has to come first.
        w.Man.DoPressure(Vector3.Zero, Vector3.Zero, out var step);
        Assert.Equal(crouch, w.Animator.GetFloat("CrouchFactor"), 4);
        // The figure faces +z, so its own x is the world's.
        Assert.Equal(stepX, step.X, 3);
        Assert.Equal(0f, step.Z, 3);
    }

    [Fact]
    public void Pulled_by_both_hands_it_steps_towards_the_middle_of_the_pulls_and_stops_when_let_go()
    {
        using var w = new World();
        var left = w.Puppet.Muscle("Hand.L")!.Body.Get<Disassemble>()!;
        var right = w.Puppet.Muscle("Hand.R")!.Body.Get<Disassemble>()!;
        // Each drag begins at the hand's own place, so taking hold does not yet pull anywhere.
        Vector3 l = left.Transform.Position, r = right.Transform.Position;
        Assert.True(left.StartDrag(l, true));
        Assert.True(right.StartDrag(r, true));
        Assert.Equal(State.Pulling, w.Man.State);
        Assert.Equal(2, w.Man.pulledLimbs.Count);
        // The hands go different ways, so the middle of the two drag points differs from either:
        // it lies (1.4, 0, 0.2) from the middle of the hands' starting places.
        Vector3 lTo = l + new Vector3(1.2f, 0, 0), rTo = r + new Vector3(1.6f, 0, 0.4f);
        left.DoDrag(lTo, true);
        right.DoDrag(rTo, true);
        w.Man.DoPulling(out var at, out _);
        Assert.True(Vector3.Distance((lTo + rTo) / 2f, at) < 1e-4f, $"pulled to {at}");
        w.Run.Frames(2);
        Assert.True(w.Animator.GetBool("Pull"));
        Assert.True(w.Animator.GetFloat("X") > 0.5f, $"X {w.Animator.GetFloat("X")}");

        // Letting go with one hand must not end the pull; only the last release takes Pulling off
        // the stack and clears the footwork.
        left.StopDrag();
        Assert.Equal(State.Pulling, w.Man.State);
        right.StopDrag();
        Assert.Empty(w.Man.pulledLimbs);
        Assert.Equal(State.Stopped, w.Man.State);
        Assert.False(w.Animator.GetBool("Pull"));
        Assert.Equal(0f, w.Animator.GetFloat("X"));
    }

    [Fact]
    public void Lifted_off_the_ground_it_falls_and_on_the_ground_it_stands()
    {
        using var w = new World();
        Assert.False(w.Man.DoFallDetect());
        // No frame runs after the lift, so the detector itself has to set the flag, give the body
        // a downward speed and move it, all in one call.
        w.Man.Transform.Position = new Vector3(0, 3f, 0);
        Assert.True(w.Man.DoFallDetect());
        Assert.True(w.Animator.GetBool("IsFalling"));
        float y = w.Man.Transform.Position.Y;
        Assert.True(y < 3f, "a falling body drops");
        Assert.True(w.Man.fallVelocity.Y < 0f);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]   // exactly at the range is out of it
    [InlineData(3.0f, false)]
    public void An_enemy_within_reach_starts_a_fight(float distance, bool fights)
    {
        using var w = new World();
        var enemy = w.Figure(new Vector3(0, 0, distance));
        w.Man.enemy = enemy;
        // Called directly, with no frame in between, so the distance is exactly the one given. The
        // flag, the return value and the state must agree.
        Assert.Equal(fights, w.Man.DoFightDetect());
        Assert.Equal(fights, w.Animator.GetBool("IsFighting"));
        Assert.Equal(fights ? State.Fighting : State.Stopped, w.Man.State);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_fighter_measures_its_stand_off_in_its_own_size(float scale)
    {
        using var w = new World(scale: scale);
        var t = w.Man.Transform;
        // 0.8 of the figure's own metres ahead: just outside the nearest stand-off of 0.7.
        var enemy = w.Figure(t.Position + t.Forward * (0.8f * scale));
        w.Man.enemy = enemy;
        w.Run.Frames(2);
        Assert.Equal(State.Fighting, w.Man.State);
        // It closes the last tenth of a metre slowly rather than striding in.
        Assert.Equal(0.2f, w.Animator.GetFloat("Z"), 1);
    }

    /// <summary>
    /// The two rows share one flat direction to the enemy and differ in whether a head can be found
    /// and how high it is.
    /// </summary>
    [Theory]
    [InlineData(true)]    // a figure whose head is under a metre: low kicks only
    [InlineData(false)]   // no animator to find a head by: counted as standing tall
    public void Fighting_it_turns_to_face_its_enemy_and_kicks_low_only_at_a_head_that_is_low(bool lowHead)
    {
        using var w = new World();
        // Sinking the figure by 1.2 brings its head down and still leaves it within reach: the
        // distance is about 1.53, under the range of 2.
        var enemy = w.Figure(new Vector3(0.9f, lowHead ? -1.2f : 0f, 0.3f));
        if (lowHead)
        {
            // The head is found through an animator, so the enemy gets one with the same
            // controller. It is switched off after binding, so the pose stays still.
            var eyes = enemy.Add<Animator>();
            eyes.controller = w.Animator.controller;
            eyes.Bind();
            eyes.Enabled = false;
        }
        w.Man.enemy = enemy;
        // Equal limits make the wait between attacks a fixed 0.5 s, which leaves room for several
        // in the 240 frames, or 4 s, below.
        w.Man.attackCooldownMin = w.Man.attackCooldownMax = 0.5f;
        var seen = new HashSet<string>();
        for (int i = 0; i < 240; i++)
        {
            w.Run.Frames(1);
            seen.Add(w.Animator.GetCurrentStateInfo().Name);
        }
        Assert.Equal(State.Fighting, w.Man.State);
        // Height is left out, as the figure only turns about the upright axis. A dot product above
        // 0.9 means facing within about 26 degrees.
        Vector3 towards = Vector3.Normalize(new Vector3(0.9f, 0, 0.3f));
        Assert.True(Vector3.Dot(w.Man.Transform.Forward, towards) > 0.9f, $"faces {w.Man.Transform.Forward}");
        string[] high = ["Jab", "Hook", "UpperCut", "Elbow", "Kick", "Roundhouse"];
        // A low head must draw at least one low kick and none of the high attacks; a tall enemy
        // must draw at least one high attack and no low kick.
        Assert.Equal(lowHead, seen.Contains("LowKick"));
        Assert.Equal(!lowHead, seen.Overlaps(high));
    }

    [Fact]
    public void Knocked_over_while_fighting_it_stops_its_footwork_and_gets_up_fighting()
    {
        using var w = new World();
        w.Man.enemy = w.Figure(new Vector3(0, 0, 1.2f));
        w.Seconds(0.5f);
        Assert.Equal(State.Fighting, w.Man.State);
        w.Man.OnLostBalance();
        // Fighting stays under the fall, and that is how the figure knows to get up into a fight.
        Assert.Equal([State.LostBalance, State.Fighting], w.Man.stateStack);
        Assert.Equal(0f, w.Animator.GetFloat("X"));
        Assert.Equal(0f, w.Animator.GetFloat("Z"));
        Assert.True(w.Animator.GetBool("GetUpFighting"));
        // Takes LostBalance off the stack and trades the get-up flag for the fighting one.
        w.Man.OnGetUpStartTurn();
        Assert.Equal(State.Fighting, w.Man.State);
        Assert.True(w.Animator.GetBool("IsFighting"));
        Assert.False(w.Animator.GetBool("GetUpFighting"));
    }

    [Fact]
    public void It_walks_over_a_box_to_its_target_on_its_feet_with_its_legs_on_the_animation()
    {
        using var w = new World();
        var box = new SceneObject("Box");
        // Half the box's height is its centre, so it rests on the floor; it fills z from 2.95 to
        // 3.45, across the straight way to the target.
        box.Transform.Position = new Vector3(0, 0.45f, 3.2f);
        box.Add<BoxCollider>().size = new Vector3(2, 0.9f, 0.5f);
        var grid = new SceneObject("Grid").Add<NavGraph>();
        grid.size = new Vector2(16, 16);
        // With no extra cost for climbing, the path may go over the box instead of round it.
        grid.climbPenalty = 0f;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 7);
        w.Man.target = target;
        var seen = new HashSet<State>();
        // The largest gap seen, over the whole walk, between a leg or foot body and the place the
        // animation wants it.
        float legsOff = 0f;
        // Ends once it has climbed and then stopped, or after 15 s at the latest. Needing Climbing
        // first keeps the Stopped state at the start from ending it at once.
        for (int i = 0; i < 60 * 15 && !(seen.Contains(State.Climbing) && w.Man.State == State.Stopped); i++)
        {
            w.Run.Frames(1);
            seen.Add(w.Man.State);
            Assert.Equal(BalanceState.Balanced, w.Balance.state);
            // What is drawn is the bodies; a shin held straight while the clip bends the knee trails far behind.
            foreach (var m in w.Puppet.Muscles)
                if (m.Group is RagdollGroup.Leg or RagdollGroup.Foot)
                    legsOff = MathF.Max(legsOff, Vector3.Distance(m.Body.Position, m.TargetPosition));
        }
        Assert.Contains(State.Climbing, seen);
        Assert.Equal(State.Stopped, w.Man.State);
        Assert.True(w.Man.Transform.Position.Z > 5.5f, $"stopped at {w.Man.Transform.Position}");
        Assert.True(legsOff < 0.45f, $"a leg was {legsOff} from its animated place");
    }

    [Fact]
    public void A_hard_knock_puts_it_down_and_it_gets_up_again()
    {
        using var w = new World();
        var chest = w.Puppet.Muscle("Chest")!.Body;
        // A velocity change takes no account of mass: the chest alone gets 10 units a second
        // forward.
        chest.AddForce(new Vector3(0, 0, 10f), ForceMode.VelocityChange);
        w.Seconds(0.5f);
        Assert.Equal(BalanceState.Unpinned, w.Balance.state);
        Assert.Equal(State.LostBalance, w.Man.State);
        // Long enough to lie, get up and settle. The hip height is then given a little more room
        // than in the standing test, 0.05 instead of 0.03.
        w.Seconds(8f);
        Assert.Equal(BalanceState.Balanced, w.Balance.state);
        Assert.NotEqual(State.LostBalance, w.Man.State);
        Assert.Equal(0.98f, w.Puppet.Root!.Body.Position.Y, 0.05f);
    }
}
