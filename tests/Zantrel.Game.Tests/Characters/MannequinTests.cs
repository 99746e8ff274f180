/*
 * Tests MannequinMan's walking, climbing and state stack without a ragdoll, so that nothing but
 * its own decisions moves the figure. World builds the floor, the boxes and the path grid first,
 * then puts the figure together by hand and runs one frame. Two tests let frames run and watch the
 * states; the others call the detector, clip event and balance handlers directly. For climbs the
 * order matters: switch to Walking, call DoClimbDetect, and only then send the hand, grip or
 * ending events.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using State = Zantrel.Game.Characters.Mannequins.MannequinMan.MannequinState;

namespace Zantrel.Game.Tests.Characters;

/// <summary>The live mannequin's brain on the real figure and animator, with no ragdoll, on a floor under a path grid.</summary>
public sealed class MannequinTests
{
    private static string ContentFolder() => Checkout.Content();

    private sealed class World : IDisposable
    {
        /// <summary>
        /// Must stay above Target: initialisers run in written order, and a scene object needs the
        /// run to exist.
        /// </summary>
        public readonly TestRun Run = new();
        public readonly MannequinMan Man;
        public readonly SceneObject Target = new("Target");

        /// <summary>
        /// Each box is given by its centre, full size and tag, so one standing on the floor needs
        /// half its height as its centre's y.
        /// </summary>
        public World(Vector3 target, params (Vector3 At, Vector3 Size, string Tag)[] boxes)
        {
            var loader = GameContent.Install(Run.Runtime, ContentFolder());
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add<BoxCollider>().size = new Vector3(30, 1, 30);
            foreach (var (at, size, tag) in boxes)
            {
                var box = new SceneObject("Box") { Tag = tag };
                box.Transform.Position = at;
                box.Add<BoxCollider>().size = size;
            }
            var grid = new SceneObject("Grid").Add<NavGraph>();
            grid.size = new Vector2(16, 16);
            grid.climbPenalty = 0f;
            Target.Transform.Position = target;
            var body = loader.Instantiate("mannequin/figure")!;
            var animator = body.Add<Animator>();
            // The controller has to be in place before Bind, which ties its clips to this figure's
            // bones.
            animator.controller = loader.Asset<AnimatorController>("mannequin");
            animator.Bind();
            body.Add<FullBodyIK>();
            body.Add<NavAgent>();
            body.Add<Seeker>();
            body.Add<DestinationSetter>();
            Man = body.Add<MannequinMan>();
            Man.target = Target;
            // One frame lets the components start, so that tests can use the animator, IK and
            // agent straight away.
            Run.Frames(1);
        }

        public Animator Animator => Man.animator!;

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void It_walks_to_its_target_vaulting_the_box_in_the_way_and_stops_there()
    {
        using var w = new World(new Vector3(0, 0, 7), (new Vector3(0, 0.45f, 3.2f), new Vector3(2, 0.9f, 0.5f), "Untagged"));
        var seen = new HashSet<State>();
        var clips = new HashSet<string>();
        float highest = 0f, lowest = 0f;
        // Waits for the Idle clip as well as the Stopped state, as the stopping clip can still be
        // playing when the state changes. Gives up after 900 frames.
        for (int i = 0; i < 900 && !(seen.Contains(State.Walking) && w.Man.State == State.Stopped && w.Animator.GetCurrentStateInfo().IsName("Idle")); i++)
        {
            w.Run.Frames(1);
            seen.Add(w.Man.State);
            clips.Add(w.Animator.GetCurrentStateInfo().Name);
            highest = MathF.Max(highest, w.Man.Transform.Position.Y);
            lowest = MathF.Min(lowest, w.Man.Transform.Position.Y);
        }
        // Passes when all four states were seen; others may occur too, and their order is not
        // checked.
        Assert.Superset(new HashSet<State> { State.Walking, State.Climbing, State.Stopping, State.Stopped }, seen);
        Assert.Contains("Vault1m", clips);
        Assert.Contains(clips, c => c.StartsWith("Stop", StringComparison.Ordinal));
        // Over the top of the box and never through the floor.
        Assert.InRange(highest, 0.8f, 0.91f);
        Assert.True(lowest > -0.05f, $"sank to {lowest}");
        var p = w.Man.Transform.Position;
        // The box ends at z 3.45 and the target is at 7, so this range means past the one and
        // short of, or at, the other.
        Assert.InRange(p.Z, 5f, 7f);
        Assert.True(MathF.Abs(p.X) < 1f, $"ended at {p}");
        Assert.False(w.Man.canMove);
    }

    [Fact]
    public void A_target_within_twice_the_stopping_distance_is_not_walked_to_and_no_target_is_no_fault()
    {
        using var w = new World(new Vector3(0, 0, 1.5f));
        w.Run.Frames(30);
        Assert.Equal(State.Stopped, w.Man.State);
        Assert.False(w.Man.canMove);
        w.Man.target = null;
        // Movement is allowed by force, so that only the missing target can keep it from walking.
        w.Man.canMove = true;
        w.Run.Frames(30);
        Assert.Equal(State.Stopped, w.Man.State);
    }

    [Theory]
    [InlineData(0.5f, null)]         // exactly the minimum: not climbed
    [InlineData(0.9f, "Vault1m")]
    [InlineData(1.19f, "Vault1m")]
    [InlineData(1.5f, "Vault1_5m")]
    [InlineData(1.79f, "Vault1_5m")]
    [InlineData(2.0f, "Vault2m")]
    [InlineData(2.29f, "Vault2m")]
    [InlineData(2.4f, null)]         // too tall for any clip: no climb that could never end
    public void An_obstacle_under_both_near_rays_is_climbed_by_the_vault_for_its_height(float height, string? vault)
    {
        // The box's near face is at z 0.5 whatever its height, so height is the only thing that
        // differs between the rows.
        using var w = new World(new Vector3(0, 0, 8), (new Vector3(0, height / 2, 1.1f), new Vector3(2, height, 1.2f), "Untagged"));
        w.Man.SwitchState(State.Walking);
        bool climbed = w.Man.DoClimbDetect(Vector3.UnitZ);
        Assert.Equal(vault != null, climbed);
        // At most one vault flag may be set. When no vault is expected the name is null, matches
        // none, and all three must be off.
        foreach (string v in new[] { "Vault1m", "Vault1_5m", "Vault2m" })
            Assert.Equal(v == vault, w.Animator.GetBool(v));
        if (!climbed)
        {
            Assert.Equal(State.Walking, w.Man.State);
            return;
        }
        Assert.Equal(State.Climbing, w.Man.State);
        Assert.Equal(height, w.Man.climbSurfacePos.Y, 2);
        // Taking hold is left to the clip's events, so nothing is gripped when the climb is only
        // just chosen.
        Assert.Empty(w.Man.climbGripMuscles);
        Assert.False(w.Man.ai!.canMove);
        // The hand targets sit on the top where the rays found it, left and right of the body.
        Assert.Equal(height, w.Man.leftHandIkTarget!.Position.Y, 2);
        Assert.True(w.Man.leftHandIkTarget.Position.X < 0 && w.Man.rightHandIkTarget!.Position.X > 0);
    }

    [Theory]
    [InlineData(0.8f, 0.9f, "Untagged", true)]   // far rays alone see a low box
    [InlineData(0.8f, 1.3f, "Untagged", false)]  // ... but not one of 1.2 m or more
    [InlineData(0.2f, 0.9f, "Stairs", false)]    // stairs are walked
    public void Far_obstacles_count_only_when_low_and_stairs_never(float nearEdge, float height, string tag, bool climbed)
    {
        // Half of this is added to the near edge to get the centre: an edge at 0.8 gives a box
        // centred at 1.3.
        float depth = 1f;
        using var w = new World(new Vector3(0, 0, 8), (new Vector3(0, height / 2, nearEdge + depth / 2), new Vector3(2, height, depth), tag));
        w.Man.SwitchState(State.Walking);
        Assert.Equal(climbed, w.Man.DoClimbDetect(Vector3.UnitZ));
    }

    [Fact]
    public void A_narrow_post_under_one_ray_of_each_pair_is_not_climbed()
    {
        // The post is 1 high, which could be climbed, but covers only x from 0.15 to 0.35. Its
        // narrowness alone must rule it out.
        using var w = new World(new Vector3(0, 0, 8), (new Vector3(0.25f, 0.5f, 0.8f), new Vector3(0.2f, 1f, 0.8f), "Untagged"));
        w.Man.SwitchState(State.Walking);
        Assert.False(w.Man.DoClimbDetect(Vector3.UnitZ));
    }

    [Fact]
    public void Grip_limbs_are_named_by_clip_events_and_the_climb_ends_at_walking_pace()
    {
        using var w = new World(new Vector3(0, 0, 8), (new Vector3(0, 0.45f, 1.1f), new Vector3(2, 0.9f, 1.2f), "Untagged"));
        w.Man.SwitchState(State.Walking);
        Assert.True(w.Man.DoClimbDetect(Vector3.UnitZ));
        var ik = w.Man.ik!;
        // The empty entry and the unknown XX are passed over; the other three give their bones in
        // the order they were named.
        w.Man.ClimbGripCheck("LH,,RF,XX,LT");
        Assert.Equal([ik.leftHand.Bone!, ik.rightFoot.Bone!, ik.leftFoot.Root!], w.Man.climbGripMuscles);
        w.Man.LeftHandIKStart();
        Assert.Equal(0.01f, ik.leftHand.positionWeight);
        // While the left hand is held by IK, LH means its IK target and no longer the bone.
        // Finding it at index 0 shows that each call replaces the list.
        w.Man.ClimbGripCheck("LH");
        Assert.Same(w.Man.leftHandIkTarget, w.Man.climbGripMuscles[0]);
        w.Man.LeftHandIKEnd();
        Assert.Equal(0f, ik.leftHand.positionWeight);
        Assert.False(w.Man.leftHandIkGripping);

        // Ending the climb must give the agent back both moving and searching, or the figure would
        // stand still in its Walking state.
        w.Man.ClimbEnd();
        Assert.Equal(State.Walking, w.Man.State);
        Assert.Equal(w.Man.walkingSpeed, w.Animator.GetFloat("InputMagnitude"));
        Assert.True(w.Man.ai!.canMove && w.Man.ai.canSearch);
    }

    [Theory]
    [InlineData(true)]    // knocked off the obstacle
    [InlineData(false)]   // a stray get-up message mid-climb
    public void A_climb_cut_short_by_the_balance_lets_go_with_the_hands_and_grounds_the_feet_again(bool lost)
    {
        using var w = new World(new Vector3(0, 0, 8), (new Vector3(0, 0.45f, 1.1f), new Vector3(2, 0.9f, 1.2f), "Untagged"));
        w.Man.SwitchState(State.Walking);
        Assert.True(w.Man.DoClimbDetect(Vector3.UnitZ));
        var ik = w.Man.ik!;
        Assert.False(ik.grounding);
        w.Man.LeftHandIKStart();
        w.Man.RightHandIKStart();
        if (lost) w.Man.OnLostBalance();
        else w.Man.OnRegainBalance();
        // Climbing is gone in both cases and Stopped is at the bottom, so getting up never resumes
        // a climb whose obstacle was left behind.
        Assert.Equal(lost ? [State.LostBalance, State.Stopped] : [State.Stopped], w.Man.stateStack);
        Assert.True(ik.grounding);
        Assert.False(w.Man.leftHandIkGripping || w.Man.rightHandIkGripping);
        Assert.Equal(0f, ik.leftHand.positionWeight + ik.rightHand.positionWeight);
    }

    [Fact]
    public void Pushed_states_stack_over_the_current_one_and_a_switch_clears_them_all()
    {
        using var w = new World(new Vector3(0, 0, 8));
        var m = w.Man;
        m.SwitchState(State.Walking);
        m.PushState(State.Pulling);
        m.PushState(State.LostBalance);
        // Pushing the state that is already on top adds nothing, so a single pop is enough to
        // remove it.
        m.PushState(State.LostBalance);
        Assert.Equal([State.LostBalance, State.Pulling, State.Walking], m.stateStack);
        // Removes a state from the middle of the stack; the one on top stays current.
        m.PopState(State.Pulling);
        Assert.Equal(State.LostBalance, m.State);
        m.PopState(State.LostBalance);
        Assert.Equal(State.Walking, m.State);
        m.PushState(State.LostBalance);
        // Unlike a pop, a switch throws away the whole stack, the fall included, and leaves only
        // the new state.
        m.SwitchState(State.Stopped);
        Assert.Equal([State.Stopped], m.stateStack);
        Assert.False(m.HasState(State.LostBalance));
    }
}
