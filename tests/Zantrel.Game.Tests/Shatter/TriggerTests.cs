/*
 * Covers what leads to a break and what follows it: queued tasks, impacts, the search for a nearby
 * piece and the removal of late pieces. For the queue, BreakRecorder stands in for the shatter
 * component and notes what arrives and in which frame, so timing and geometry can be checked
 * without cutting a mesh. The impact and removal tests use a real breakable part from
 * ShatterToolTests.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Shatter;

namespace Zantrel.Game.Tests.Shatter;

/// <summary>Writes down the planes and points its object is told to break at.</summary>
internal sealed class BreakRecorder : Component
{
    /// <summary>
    /// The frame number is stored with the planes because the scheduler test is about when a split
    /// arrives.
    /// </summary>
    public readonly List<(long Frame, Plane[] Planes)> splits = [];
    public readonly List<Vector3> shatters = [];

    /// <summary>
    /// A task is given only the scene object, yet its call reaches this class. Name and parameter
    /// types must therefore stay in step with what the tasks call.
    /// </summary>
    public void Split(Plane[] planes) => splits.Add((Runtime.Clock.Frame, planes));

    public void Shatter(Vector3 point) => shatters.Add(point);
}

public class TriggerTests
{
    /// <summary>
    /// Counted from the frame in which both tasks are queued, a cooldown of 1 runs them in frames 1
    /// and 2, while a cooldown of 0 runs both in frame 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, 1)]
    public void QueuedSplitsRunOnePerCooldown(int cooldown, int firstFrame, int secondFrame)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var scheduler = new SceneObject("Scheduler").Add<ShatterScheduler>();
        scheduler.frameCooldown = cooldown;
        var a = new SceneObject("A").Add<BreakRecorder>();
        var b = new SceneObject("B").Add<BreakRecorder>();
        run.Frames(1);
        long start = run.Runtime.Clock.Frame;
        scheduler.AddTask(new SplitTask(a.Object, [new Plane(Vector3.UnitY, 0f)]));
        scheduler.AddTask(new SplitTask(b.Object, [new Plane(Vector3.UnitY, 0f)]));
        run.Frames(3);
        // Single also fails if a task ran twice or not at all.
        Assert.Equal(start + firstFrame, a.splits.Single().Frame);
        Assert.Equal(start + secondFrame, b.splits.Single().Frame);
    }

    [Fact]
    public void AQueuedCutFollowsItsObjectAndAGoneObjectIsSkipped()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var target = new SceneObject("Target").Add<BreakRecorder>();
        // The plane x = 0.25 through the target at the origin.
        var split = new SplitTask(target.Object, [new Plane(Vector3.UnitX, -0.25f)]);
        // Both tasks are made while the target is still at the origin and unturned. They have to
        // keep the cut relative to the object, or the move below would leave it behind.
        var shatter = new ShatterTask(target.Object, new Vector3(0.25f, 0f, 0f));
        target.Transform.Position = new Vector3(0f, 2f, 0f);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        split.Run();
        shatter.Run();
        // Turned a quarter about y, the object's +x now points along world -z.
        var plane = target.splits.Single().Planes.Single();
        // The local point (0.25, 0, 0) turns to (0, 0, -0.25), and the move by (0, 2, 0) then
        // gives this world point.
        Vector3 expectedPoint = new(0f, 2f, -0.25f);
        // A point lies on the plane when normal · point + D is 0. Here that is (0, 0, -1) · (0, 2,
        // -0.25) = 0.25, so D must be -0.25.
        Assert.Equal(0f, Vector3.Dot(plane.Normal, expectedPoint) + plane.D, 1e-5f);
        Assert.Equal(-1f, plane.Normal.Z, 1e-5f);
        Assert.True(Vector3.Distance(expectedPoint, target.shatters.Single()) < 1e-5f);

        target.Object.Destroy();
        run.Frames(1);
        split.Run();
        // Still the one entry from before: running a task whose object is gone does nothing and
        // does not throw.
        Assert.Single(target.splits);
    }

    /// <summary>
    /// The rows differ only in the impulse, 0.5 against 0.49, so the threshold lies between them
    /// and 0.5 itself already breaks.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, true)]
    [InlineData(2f, 0.49f, false)]
    public void AnImpactBreaksTheObjectOnlyFromTheRequiredForceOn(float strikerMass, float impulse, bool breaks)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = ShatterToolTests.Breakable("Pot", HullTests.Shape("box"), Vector3.Zero);
        var trigger = tool.Object.Add<ShatterOnCollision>();
        trigger.cooldownTime = 0f;
        var striker = new SceneObject("Hammer");
        striker.Transform.Position = new Vector3(2f, 0f, 0f);
        var strikerCollider = striker.Add<BoxCollider>();
        striker.Add<Rigidbody>().mass = strikerMass;
        run.Frames(1);
        var own = tool.Get<BoxCollider>()!;
        var contact = new ContactPoint(new Vector3(0.6f, 0f, 0f), Vector3.UnitX, own, strikerCollider, 0f);
        // The collision is made by hand, as the hammer stands 2 units away and never touches the
        // pot. This fixes the impulse exactly, which a simulated hit could not.
        trigger.OnCollisionEnter(new Collision(strikerCollider, striker.Get<Rigidbody>(), [contact], Vector3.UnitX, new Vector3(impulse, 0f, 0f)));
        Assert.Equal(breaks, !tool.isIntact);
    }

    [Fact]
    public void TheClosestPieceIsTheNearestWithinReachAndTheEarlierOnATie()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        ShatterTool At(float x)
        {
            var o = new SceneObject("Piece");
            o.Transform.Position = new Vector3(x, 0f, 0f);
            return o.Add<ShatterTool>();
        }
        var reference = At(0f);
        var left = At(-0.5f);
        var right = At(0.5f);
        var far = At(1f);
        Assert.Null(HierarchyHandler.FindClosestPiece(reference, [], 1f));
        // The null entry is passed over. Left and right are both 0.5 away, so the first in the
        // list wins.
        Assert.Same(left, HierarchyHandler.FindClosestPiece(reference, [null, left, right], 1f));
        Assert.Same(right, HierarchyHandler.FindClosestPiece(reference, [far, right], 1f));
        // The piece is exactly 1 away with a reach of 1 and is not found, so the reach itself is
        // excluded.
        Assert.Null(HierarchyHandler.FindClosestPiece(reference, [far], 1f));
    }

    /// <summary>
    /// Generation 3, the last, is cleared away, while generation 2 stays. The test adds no camera
    /// that could have the piece in view.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void LatePiecesAreClearedAwayOutOfView(int generation, bool stays)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = ShatterToolTests.Breakable("Crumb", HullTests.Shape("box"), Vector3.Zero);
        tool.generation = generation;
        tool.Object.Add<PieceRemover>();
        // At 60 frames a second the piece must still be there after 9 seconds and be gone by 11,
        // which leaves the exact moment of removal open.
        run.Frames(9 * 60);
        Assert.True(tool.Object.Alive);
        run.Frames(2 * 60);
        Assert.Equal(stays, tool.Object.Alive);
    }
}
