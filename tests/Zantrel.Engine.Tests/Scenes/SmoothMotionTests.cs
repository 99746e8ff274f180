/*
 * Checks that an object moved in fixed physics steps is drawn evenly between them by SmoothMotion,
 * while the steps go on working from its true position. Build makes the moving object, Mover
 * records where each step found it, and FrameMoves measures how far it went in each frame.
 * Comparing the two tells a drawn pose from a true one: the steps see whole numbers, while a
 * smoothed position may lie between them.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class SmoothMotionTests
{
    /// <summary>Moves its object a unit along z each physics step, noting where each step found it.</summary>
    private sealed class Mover : Component
    {
        public readonly List<float> seen = [];

        protected override void FixedStep()
        {
            // Read before the move, so the first entry is 0 and the true position afterwards is
            // always the last entry plus one.
            seen.Add(Transform.Position.Z);
            Transform.Position += Vector3.UnitZ;
        }
    }

    private static (Mover, SmoothMotion?) Build(bool smooth)
    {
        var o = new SceneObject("Locomotive");
        var mover = o.Add<Mover>();
        return (mover, smooth ? o.Add<SmoothMotion>() : null);
    }

    /// <summary>How far the object was drawn to move in each of <paramref name="frames"/> frames.</summary>
    private static List<float> FrameMoves(TestRun run, Transform t, int frames, double fps)
    {
        var moves = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            float before = t.Position.Z;
            run.Frames(1, 1.0 / fps);
            moves.Add(t.Position.Z - before);
        }
        return moves;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_bodiless_mover_is_drawn_the_same_way_on_in_every_frame_while_its_steps_see_its_true_pose(int fps)
    {
        using var run = new TestRun();
        var (mover, _) = Build(smooth: true);
        run.Frames(10, 1.0 / fps);
        var moves = FrameMoves(run, mover.Transform, 60, fps);
        // One unit a step, shared among the frames of that step. Were a step 0.02 seconds, 60
        // frames a second would give 1 / (0.02 * 60), about 0.83 a frame.
        float even = 1f / (RunClock.FixedDelta * fps);
        Assert.All(moves, m => Assert.InRange(m, even * 0.97f, even * 1.03f));
        // The steps carry on from where the last step left it, never from a pose drawn between two.
        Assert.All(mover.seen, z => Assert.Equal(MathF.Round(z), z));
        Assert.Equal(Enumerable.Range(0, mover.seen.Count).Select(i => (float)i), mover.seen);
    }

    [Fact]
    public void Switched_off_it_leaves_the_mover_at_its_true_pose_standing_still_in_some_frames_and_jumping_in_others()
    {
        using var run = new TestRun();
        var (mover, smooth) = Build(smooth: true);
        run.Frames(10);
        smooth!.Enabled = false;
        var moves = FrameMoves(run, mover.Transform, 60, 60);
        // A frame that holds no step moves 0 and one that holds a single step moves 1; both must
        // turn up in the 60 frames.
        Assert.Contains(0f, moves);
        Assert.Contains(1f, moves);
        Assert.All(moves, m => Assert.True(m is 0f or 1f, $"it was drawn {m} on in a frame"));
        Assert.Equal(mover.seen[^1] + 1f, mover.Transform.Position.Z);
    }

    [Fact]
    public void An_object_with_a_body_of_its_own_is_left_to_the_physics()
    {
        using var run = new TestRun();
        var (mover, _) = Build(smooth: true);
        // Kinematic, so the mover's own steps stay the only thing that moves it.
        mover.Object.Add<Rigidbody>().isKinematic = true;
        run.Frames(10);
        var moves = FrameMoves(run, mover.Transform, 60, 60);
        Assert.All(moves, m => Assert.True(m is 0f or 1f, $"it was drawn {m} on in a frame"));
        Assert.Equal(mover.seen[^1] + 1f, mover.Transform.Position.Z);
    }

    [Fact]
    public void A_move_made_outside_the_steps_is_kept_and_taking_it_away_leaves_the_true_pose()
    {
        using var run = new TestRun();
        var (mover, smooth) = Build(smooth: true);
        run.Frames(7);
        var t = mover.Transform;
        t.Position = new Vector3(5, 0, 100);
        run.Frames(2);
        Assert.Equal(5f, t.Position.X);
        // The mover adds only to z, so x stays at 5, and two short frames leave room for two steps
        // at most.
        Assert.InRange(t.Position.Z, 100f, 102f);
        // A step must have started from exactly 100, which shows that the outside move became the
        // true pose.
        Assert.Contains(100f, mover.seen);

        run.Frames(4);
        smooth!.Enabled = false;
        Assert.Equal(mover.seen[^1] + 1f, t.Position.Z);
    }
}
