using System.Diagnostics;
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Bench;

/// <summary>
/// A model standing untouched: every part fastened in place, as a level waits for the first tap.
/// Such a frame should cost next to nothing, allocate nothing, and grow no faster than the part
/// count.
/// </summary>
internal static class RestBench
{
    private const int WarmFrames = 600, MeasuredFrames = 240;
    private const float Size = 0.1f;

    public readonly record struct Result(double Milliseconds, double BytesPerFrame);

    public static Result Measure(string content, int parts)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        var loader = GameContent.Install(runtime, content);
        var mesh = Shapes.Box(new Vector3(Size), Size * 0.08f);
        var model = new SceneObject("Model");
        // A block of parts, each touching its neighbours, twenty a row and twenty rows a layer.
        for (int i = 0; i < parts; i++)
        {
            var o = loader.Instantiate("part", model.Transform) ?? throw new InvalidOperationException("The content has no part template.");
            o.Name = "Part " + i;
            o.Transform.LocalPosition = new Vector3(i % 20, Size * 0.5f + i / 400, i / 20 % 20) * Size;
            o.Add<MeshRenderer>().mesh = mesh;
            o.Add<BoxCollider>().size = new Vector3(Size);
        }
        const double frame = 1.0 / 60;
        for (int f = 0; f < WarmFrames; f++) runtime.Frame(frame);

        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        long bytes = 0;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            runtime.Frame(frame);
            times[f] = clock.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        return new Result(times[MeasuredFrames / 2], (double)bytes / MeasuredFrames);
    }
}
