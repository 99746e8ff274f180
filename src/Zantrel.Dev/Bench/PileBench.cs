using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using SolverThreads = Jitter2.Parallelization.ThreadPool;

namespace Zantrel.Dev.Bench;

/// <summary>
/// A thousand loose parts tumbling into a pile: a whole game frame (highlights, pick proxies,
/// impact sounds and all) against a bare solver world holding the same boxes with the same step
/// settings and threads. Both start from the same places and run side by side, frame for frame,
/// so they price the same moment of the pile. Both sides share the solver's pool of threads, so a
/// run on one thread and a run on all compare like with like; the game's sound is mixed on a
/// thread of its own, as the speakers would pull it.
/// </summary>
internal static class PileBench
{
    private const int Count = 1000, Side = 10, WarmFrames = 20, MeasuredFrames = 60;
    private const float Size = 0.3f, Gap = 0.04f, Mass = 1f, AngularDrag = 0.3f;

    /// <summary>The world runs this many times the scene's scale (the engine's units, mirrored here).</summary>
    private const float WorldScale = 10f;

    private const float Tick = 0.02f, SolverStep = 0.01f;

    /// <summary>The solver's own choice of threads for this machine.</summary>
    public static int AllThreads => SolverThreads.ThreadCountSuggestion;

    /// <summary>Game frame time over bare world time on <paramref name="threads"/> threads; the median of a few rounds after a warm-up round.</summary>
    public static double Ratio(string content, int threads)
    {
        var pool = SolverThreads.Instance;
        int before = pool.ThreadCount;
        pool.ChangeThreadCount(threads);
        try
        {
            Round(content, WarmFrames);
            var ratios = new List<double>();
            for (int i = 0; i < 3; i++) ratios.Add(Round(content, MeasuredFrames));
            ratios.Sort();
            return ratios[ratios.Count / 2];
        }
        finally
        {
            pool.ChangeThreadCount(before);
        }
    }

    private static double Round(string content, int frames)
    {
        using var game = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = game.Enter();
        var loader = GameContent.Install(game, content);
        using var speakers = new BenchSpeakers(game.Audio);
        var floor = new SceneObject("Floor");
        var slab = floor.Add<BoxCollider>();
        slab.size = new Vector3(120f, 1f, 120f);
        slab.center = new Vector3(0f, -0.5f, 0f);
        var mesh = Shapes.Box(new Vector3(Size), Size * 0.08f);
        var parts = new List<Disassemble>(Count);
        foreach (var (position, turn) in Places())
        {
            var o = loader.Instantiate("part") ?? throw new InvalidOperationException("The content has no part template.");
            o.Transform.SetPositionAndRotation(position, turn);
            o.Add<MeshRenderer>().mesh = mesh;
            o.Add<BoxCollider>().size = new Vector3(Size);
            parts.Add(o.Get<Disassemble>()!);
        }
        game.Frame(Tick);
        foreach (var p in parts) p.TakeOff();

        using var bare = BareWorld(game.Physics.Gravity);
        var clock = new Stopwatch();
        double gameTime = 0, bareTime = 0;
        for (int f = 0; f < frames; f++)
        {
            clock.Restart();
            game.Frame(Tick);
            gameTime += clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (int s = 0; s < (int)MathF.Round(Tick / SolverStep); s++) bare.World.Step(SolverStep, true);
            bareTime += clock.Elapsed.TotalMilliseconds;
        }
        return gameTime / bareTime;
    }

    /// <summary>Ten layers of ten by ten, each layer turned a little so the pile tumbles as it settles.</summary>
    private static IEnumerable<(Vector3, Quaternion)> Places()
    {
        float pitch = Size + Gap;
        for (int i = 0; i < Count; i++)
        {
            int x = i % Side, z = i / Side % Side, y = i / (Side * Side);
            var at = new Vector3((x - (Side - 1) * 0.5f) * pitch, Size * 0.5f + 0.05f + y * pitch, (z - (Side - 1) * 0.5f) * pitch);
            yield return (at, Quaternion.CreateFromYawPitchRoll(y * 0.2f, 0.1f * (x % 3), 0.1f * (z % 2)));
        }
    }

    private sealed class Bare(World world) : IDisposable
    {
        public World World => world;

        public void Dispose() => world.Dispose();
    }

    /// <summary>The same floor and boxes in a solver world of their own, set up as the engine sets up loose bodies.</summary>
    private static Bare BareWorld(Vector3 gravity)
    {
        var world = new World
        {
            SubstepCount = 2,
            SolverIterations = (4, 2),
            Gravity = new JVector(gravity.X * WorldScale, gravity.Y * WorldScale, gravity.Z * WorldScale),
            AllowDeactivation = true,
        };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(120f * WorldScale, 1f * WorldScale, 120f * WorldScale));
        floor.Position = new JVector(0f, -0.5f * WorldScale, 0f);
        floor.MotionType = MotionType.Static;
        float angular = 1f - 1f / (1f + AngularDrag * SolverStep);
        foreach (var (position, turn) in Places())
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(Size * WorldScale));
            body.SetMassInertia(Mass);
            body.Position = new JVector(position.X * WorldScale, position.Y * WorldScale, position.Z * WorldScale);
            body.Orientation = new JQuaternion(turn.X, turn.Y, turn.Z, turn.W);
            body.DeactivationTime = TimeSpan.FromSeconds(PhysicsWorld.SleepSeconds);
            body.DeactivationThreshold = (PhysicsWorld.SleepSpin, PhysicsWorld.SleepSpeed * WorldScale);
            body.Damping = (0f, angular);
            body.Friction = 0.6f;
            body.Restitution = 0f;
        }
        return new Bare(world);
    }
}
