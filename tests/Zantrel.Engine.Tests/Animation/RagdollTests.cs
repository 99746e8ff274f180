/*
 * Runs the jointed figure from the content through its ragdoll and measures the physics bodies
 * that result. Figure builds the shared setup: a floor, a figure serving as the ragdoll's target,
 * and a separate puppet that carries Ragdoll and RagdollBalance. Tests then advance frames, push
 * bodies or change weights and modes, and read back the muscles, the balance state and the
 * messages Ears collected. Bend puts a known pose on a bone, and Hooks records the ragdoll's
 * callbacks. Frames last a sixtieth of a second, so the usual Frames(30) gives the figure half a
 * second to settle before it is disturbed.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Content;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Animation;

public sealed class RagdollTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>Records what the figure's root heard from its ragdoll.</summary>
    public sealed class Ears : Component
    {
        public readonly List<string> heard = [];

        /// <summary>
        /// Neither handler overrides a base member or is called here, so its name and empty
        /// parameter list are what tie it to the balance's messages.
        /// </summary>
        public void OnLostBalance() => heard.Add("lost");

        public void OnRegainBalance() => heard.Add("regain");
    }

    /// <summary>Stands in for an animator: holds one bone bent about its own x each frame.</summary>
    public sealed class Bend : Poser
    {
        /// <summary>
        /// Stays null until a test picks a bone, and Pose leaves the figure alone until then.
        /// </summary>
        public Transform? bone;
        public float degrees;

        protected internal override void Pose(float dt)
        {
            // Replaces the bone's whole local rotation instead of adding to it, so the angle stays
            // the same however many frames run.
            if (bone != null) bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        }
    }

    /// <summary>The angle a body makes with its parent's body about its own x, degrees.</summary>
    private static float BendOf(Quaternion parent, Quaternion child)
    {
        // The child's rotation seen from its parent. Only its x and w parts are used below, so
        // turning about the other axes is left out of the angle.
        var r = Quaternion.Normalize(Quaternion.Inverse(parent) * child);
        // A quaternion and its negative are the same rotation, but only the one with w ≥ 0 gives
        // an angle from -180 to 180. A bend of -70 has x ≈ -0.57 and w ≈ 0.82; with both signs
        // flipped the formula would give 290.
        if (r.W < 0f) r = -r;
        return 2f * MathF.Atan2(r.X, r.W) * 180f / MathF.PI;
    }

    /// <summary>The jointed figure on a floor, with a ragdoll and its balance beside it.</summary>
    private static (Ragdoll Ragdoll, RagdollBalance Balance, Ears Ears) Figure(TestRun run, Action<SceneObject>? before = null)
    {
        var loader = new ContentLoader(run.Runtime, ContentFolder(), new ContentTypes().Register(typeof(Ears))).Install();
        var floor = new SceneObject("Floor");
        floor.Add<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high, so its centre at -0.5 puts the walking surface at y 0, from which the
        // tests measure heights.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var rig = new SceneObject("Mannequin rig");
        var figure = loader.Instantiate("mannequin/figure", rig.Transform)!;
        var ears = figure.Add<Ears>();
        // The puppet is the figure's sibling under the rig, not its child, so moving the rig
        // carries both.
        var puppet = SceneObject.Create("Puppet", rig.Transform);
        var ragdoll = puppet.Add<Ragdoll>();
        ragdoll.target = figure.Transform;
        var balance = puppet.Add<RagdollBalance>();
        // Runs once the components are in place but before the first frame, so a test can swap the
        // ragdoll's behaviours before it starts.
        before?.Invoke(puppet);
        // The ragdoll builds its muscles while frames run, so callers may use Root and Muscle(...)
        // as soon as this returns.
        run.Frames(2);
        return (ragdoll, balance, ears);
    }

    /// <summary>How far each body is from its parent's, as built: a joint that lets go changes it.</summary>
    private static float[] Spans(Ragdoll r) =>
        [.. r.Muscles.Select(m => m.Parent < 0 ? 0f : Vector3.Distance(m.Body.Position, r.Muscles[m.Parent].Body.Position))];

    private static float MaxSpeed(Ragdoll r) => r.Muscles.Max(m => m.Body.Velocity.Length());

    [Fact]
    public void Without_a_target_it_makes_no_bodies_and_logs_no_error()
    {
        // A target the content names but cannot find is the content's located error already.
        using var run = new TestRun();
        // The target is left unset on purpose, and the physics count below shows that no stray
        // body was made elsewhere either.
        var ragdoll = new SceneObject("Puppet").Add<Ragdoll>();
        run.Frames(3);
        Assert.Empty(ragdoll.Muscles);
        Assert.Equal(0, run.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Standing_it_holds_still_on_its_feet_without_a_tremble()
    {
        using var run = new TestRun();
        var (ragdoll, balance, ears) = Figure(run);
        Assert.Equal(17, ragdoll.Muscles.Count);
        // A second to settle, so that the first small movements after the bodies are made don't
        // count as trembling.
        run.Frames(60);
        var before = ragdoll.Muscles.Select(m => m.Body.Position).ToArray();
        float moved = 0f;
        for (int i = 0; i < 12; i++)
        {
            run.Frames(10);
            var now = ragdoll.Muscles.Select(m => m.Body.Position).ToArray();
            for (int k = 0; k < now.Length; k++) moved = MathF.Max(moved, Vector3.Distance(now[k], before[k]));
            // The comparison moves along with each look, so the 1 mm limit applies to ten frames
            // at a time and not to the whole two seconds.
            before = now;
        }
        Assert.True(moved < 0.001f, $"a body moved {moved} between looks");
        Assert.True(RagdollBalance.KnockedFurthest(ragdoll) < 0.02f);
        Assert.Equal(BalanceState.Balanced, balance.state);
        Assert.Empty(ears.heard);
        // What is drawn is the physics: each bone sits on its body.
        Assert.All(ragdoll.Muscles, m => Assert.True(Vector3.Distance(m.Target.Position, m.Body.Transform.Position) < 1e-4f));
    }

    [Theory]
    [InlineData(1.5f, false)]   // a nudge: it sways and comes back
    [InlineData(10f, true)]     // a shove: down it goes
    public void A_push_on_the_chest_knocks_it_over_only_when_hard(float speed, bool falls)
    {
        using var run = new TestRun();
        var (ragdoll, balance, ears) = Figure(run);
        run.Frames(30);
        var hips = ragdoll.Root!.Body;
        Vector3 start = hips.Position;
        // VelocityChange ignores mass, so the number is the chest's change of speed itself.
        ragdoll.Muscle("Chest")!.Body.AddForce(new Vector3(0, 0, -speed), ForceMode.VelocityChange);
        float lowest = start.Y;
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            // The lowest height is kept over the whole second, as the hips may have bounced or
            // begun to rise again by its last frame.
            lowest = MathF.Min(lowest, hips.Position.Y);
        }
        Assert.Equal(falls, ears.heard.Contains("lost"));
        if (falls) Assert.True(lowest < 0.5f, $"the hips only came down to {lowest}");
        else
        {
            Assert.Equal(BalanceState.Balanced, balance.state);
            // Being Balanced is not enough for a nudge: the hips, which stand about 0.98 up, must
            // also have come back to within 3 cm of their start.
            Assert.True(Vector3.Distance(start, hips.Position) < 0.03f, $"hips at {hips.Position}, from {start}");
        }
    }

    [Theory]
    [InlineData("LowerLeg.L", -70f)]   // a knee bends back
    [InlineData("LowerLeg.R", -120f)]  // as far as a tucked jump
    [InlineData("LowerArm.R", 100f)]   // an elbow bends forward
    public void A_knee_or_an_elbow_bends_as_far_as_its_bone_is_bent(string name, float degrees)
    {
        using var run = new TestRun();
        var (ragdoll, balance, _) = Figure(run);
        run.Frames(30);
        var m = ragdoll.Muscle(name)!;
        // The poser goes on the target figure, not on the puppet: the ragdoll follows the figure's
        // bones, so the bend reaches the body only through its muscle.
        var bend = ragdoll.target!.Object.Add<Bend>();
        bend.bone = m.Target;
        bend.degrees = degrees;
        run.Frames(90);
        var parent = ragdoll.Muscles[m.Parent];
        // First shows that the ragdoll read the pose at all, within 1 degree. The body then gets
        // 15 degrees of slack, since it is moved by forces and carries weight.
        Assert.Equal(degrees, BendOf(parent.TargetRotation, m.TargetRotation), 1f);
        float bent = BendOf(parent.Body.Rotation, m.Body.Rotation);
        Assert.True(MathF.Abs(bent - degrees) < 15f, $"{name} bent {bent} for {degrees}");
        Assert.Equal(BalanceState.Balanced, balance.state);
    }

    [Theory]
    [InlineData(1f, 1f, true)]   // as set up: the elbow bends to its bone
    [InlineData(1f, 0f, true)]   // no damper: the spring alone still bends it
    [InlineData(0f, 1f, false)]  // no spring: it hangs where it was
    public void An_elbows_own_spring_and_damper_share_the_ragdolls(float spring, float damper, bool bends)
    {
        using var run = new TestRun();
        var (ragdoll, _, _) = Figure(run);
        run.Frames(30);
        var m = ragdoll.Muscle(HumanBone.RightLowerArm)!;
        // Unpinned, only the muscle can bend the arm.
        foreach (var arm in new[] { HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand })
            ragdoll.Muscle(arm)!.pinWeight = 0f;
        (m.muscleSpring, m.muscleDamper) = (spring, damper);
        var bend = ragdoll.target!.Object.Add<Bend>();
        (bend.bone, bend.degrees) = (m.Target, 90f);
        // Starts at 0 and only grows, so it holds the furthest forward bend of the 90 frames and a
        // backward swing leaves it alone.
        float most = 0f;
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            most = MathF.Max(most, BendOf(ragdoll.Muscles[m.Parent].Body.Rotation, m.Body.Rotation));
        }
        // Unpinned, the hanging forearm's weight holds it short of its bone; slack, it barely moves.
        Assert.True(bends ? most > 40f : most < 15f, $"the elbow bent at most {most}");
    }

    /// <summary>Writes down the hooks its ragdoll calls.</summary>
    public sealed class Hooks : RagdollBehaviour
    {
        public readonly List<string> heard = [];

        protected internal override void OnRagdollStart(Ragdoll ragdoll) => heard.Add("start " + ragdoll.Muscles.Count);

        protected internal override void OnReactivate(Ragdoll ragdoll) => heard.Add("again");

        protected internal override void LateStep(Ragdoll ragdoll, float dt) => heard.Add($"late {dt:0.###}");
    }

    [Fact]
    public void Kinematic_the_bodies_ride_exactly_on_their_bones_and_active_again_they_go_on_as_the_bones_went()
    {
        using var run = new TestRun();
        Hooks? hooks = null;
        // The ragdoll's behaviour is the first on it: the hooks, in place of the balance.
        var (ragdoll, _, _) = Figure(run, puppet =>
        {
            // Figure still returns the balance destroyed here, which is why this test discards
            // that part of the result.
            run.Runtime.Destroy(puppet.Get<RagdollBalance>()!);
            hooks = puppet.Add<Hooks>();
        });
        ragdoll.mode = RagdollMode.Kinematic;
        // The figure carried off at 3 units a second.
        var root = ragdoll.target!.Parent!;
        for (int i = 0; i < 30; i++)
        {
            // The rig's root moves by 0.05 before each frame, so the bones are already ahead when
            // the ragdoll follows.
            root.Position += new Vector3(0.05f, 0f, 0f);
            run.Frames(1);
        }
        // The 0.06 allowance is just over one frame's travel of 0.05: a body one frame behind
        // passes, one two frames behind (0.10) does not.
        Assert.All(ragdoll.Muscles, m => Assert.True(m.Body.isKinematic && m.PositionOffset < 0.06f, $"{m.Name} is {m.PositionOffset} off its bone"));
        ragdoll.mode = RagdollMode.Active;
        // Two more frames of the same motion, so the bodies are released while the bones are still
        // moving and should keep part of their 3 units a second.
        for (int i = 0; i < 2; i++)
        {
            root.Position += new Vector3(0.05f, 0f, 0f);
            run.Frames(1);
        }
        Assert.All(ragdoll.Muscles, m => Assert.False(m.Body.isKinematic));
        Assert.True(ragdoll.Root!.Body.Velocity.X > 1f, $"the hips let go at {ragdoll.Root.Body.Velocity}");

        Assert.Equal("start 17", hooks!.heard[0]);
        // A step of 1/60 s is 0.01667, which the three-decimal format writes as 0.017.
        Assert.Contains("late 0.017", hooks.heard);
        ragdoll.Enabled = false;
        run.Frames(1);
        ragdoll.Enabled = true;
        run.Frames(1);
        // Exactly one entry: switching the ragdoll off and on reports a reactivation, while its
        // first start was reported as "start" only.
        Assert.Single(hooks.heard, "again");
    }

    [Fact]
    public void Knocked_down_it_lies_still_gets_up_and_stands_again()
    {
        using var run = new TestRun();
        var (ragdoll, balance, ears) = Figure(run);
        run.Frames(30);
        ragdoll.Muscle("Chest")!.Body.AddForce(new Vector3(0, 0, -10f), ForceMode.VelocityChange);
        bool gotUp = false;
        // The state is Balanced before the blow lands, so the loop waits until getting up has been
        // seen as well. It gives up after 600 frames, ten seconds, and the checks below then fail.
        for (int i = 0; i < 600 && !(gotUp && balance.state == BalanceState.Balanced); i++)
        {
            run.Frames(1);
            gotUp |= balance.state == BalanceState.GettingUp;
        }
        Assert.Equal(["lost", "regain"], ears.heard);
        Assert.Equal(0.98f, ragdoll.Root!.Body.Position.Y, 0.03f);
        // It stands where it fell, not back where it started.
        Assert.True(Vector3.Distance(ragdoll.target!.Position with { Y = 0 }, ragdoll.Root.Body.Position with { Y = 0 }) < 0.15f);
    }

    [Fact]
    public void Killed_it_falls_limp_in_one_piece_and_comes_to_rest()
    {
        using var run = new TestRun();
        var (ragdoll, balance, _) = Figure(run);
        run.Frames(30);
        var spans = Spans(ragdoll);
        ragdoll.Kill();
        // Checked before any frame runs: the kill and the loss of the pins take effect within the
        // call.
        Assert.False(ragdoll.IsAlive);
        Assert.Equal(BalanceState.Unpinned, balance.state);
        run.Frames(240);
        Assert.True(ragdoll.Root!.Body.Position.Y < 0.4f, $"hips still at {ragdoll.Root.Body.Position}");
        Assert.True(MaxSpeed(ragdoll) < 0.3f, $"still moving at {MaxSpeed(ragdoll)}");
        var after = Spans(ragdoll);
        // Limp bodies may turn about their joints but not leave them, so the distance to the
        // parent must hold within 2 cm while the pose changes freely.
        for (int i = 0; i < spans.Length; i++) Assert.True(MathF.Abs(after[i] - spans[i]) < 0.02f, $"{ragdoll.Muscles[i].Name} moved off its joint");
        // Dead is dead: it never gets up.
        run.Frames(300);
        Assert.True(ragdoll.Root.Body.Position.Y < 0.4f);
    }

    [Fact]
    public void A_violent_blow_to_the_head_throws_it_down_without_tearing_it_apart()
    {
        using var run = new TestRun();
        var (ragdoll, _, ears) = Figure(run);
        run.Frames(30);
        var spans = Spans(ragdoll);
        // The blow is about 25.5 a second (√(25² + 5²)), so the limit of 30 below leaves little
        // room for the joints to add speed of their own.
        ragdoll.Muscle("Head")!.Body.AddForce(new Vector3(25f, 5f, 0f), ForceMode.VelocityChange);
        float fastest = 0f;
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            fastest = MathF.Max(fastest, MaxSpeed(ragdoll));
        }
        Assert.Contains("lost", ears.heard);
        Assert.True(fastest < 30f, $"a body reached {fastest}");
        var after = Spans(ragdoll);
        for (int i = 0; i < spans.Length; i++) Assert.True(MathF.Abs(after[i] - spans[i]) < 0.03f, $"{ragdoll.Muscles[i].Name}: {spans[i]} became {after[i]}");
    }

    [Fact]
    public void A_detached_hand_falls_away_while_the_figure_stays_standing()
    {
        using var run = new TestRun();
        var (ragdoll, balance, _) = Figure(run);
        run.Frames(30);
        var hand = ragdoll.Muscle("Hand.L")!;
        ragdoll.Detach(hand);
        // The flag is set at once, while the joint is looked at only after frames have run.
        Assert.True(hand.Detached);
        run.Frames(120);
        Assert.Null(hand.Joint);
        Assert.True(hand.Body.Position.Y < 0.1f, $"hand at {hand.Body.Position}");
        // Losing a hand must not count as losing balance: the hips stay at their standing height
        // of 0.98.
        Assert.Equal(BalanceState.Balanced, balance.state);
        Assert.Equal(0.98f, ragdoll.Root!.Body.Position.Y, 0.02f);
    }

    [Fact]
    public void A_figure_that_takes_its_pose_keeps_the_arm_where_it_was_pushed()
    {
        using var run = new TestRun();
        var (ragdoll, _, _) = Figure(run);
        run.Frames(30);
        var hand = ragdoll.Muscle("Hand.R")!;
        Vector3 rest = hand.Body.Position;
        // The arm is swung forward and up, with nothing pinning it while it moves.
        ragdoll.pinWeight = 0f;
        // A tenth of the muscle strength remains, so the arm gives way to the push without going
        // fully limp.
        ragdoll.muscleWeight = 0.1f;
        ragdoll.Muscle("UpperArm.R")!.Body.AddForce(new Vector3(0, 2f, 3f), ForceMode.VelocityChange);
        ragdoll.Muscle("LowerArm.R")!.Body.AddForce(new Vector3(0, 2f, 3f), ForceMode.VelocityChange);
        run.Frames(12);
        // The pose must be taken before the weights go back to 1; otherwise the muscles and pins
        // would pull the arm to the old pose again.
        ragdoll.TakePose();
        ragdoll.pinWeight = 1f;
        ragdoll.muscleWeight = 1f;
        Vector3 posed = hand.Body.Position;
        run.Frames(120);
        // Guards the check after it: if the arm had hardly moved, staying near posed would prove
        // nothing.
        Assert.True(Vector3.Distance(posed, rest) > 0.2f, "the push should have moved the arm");
        Assert.True(Vector3.Distance(hand.Body.Position, posed) < 0.06f, $"hand went from {posed} to {hand.Body.Position}");
    }
}
