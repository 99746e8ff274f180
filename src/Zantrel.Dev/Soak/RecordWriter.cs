using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Dev.Soak;

/// <summary>
/// The process the kill trial kills: a game without a window that completes levels one after
/// another through the hub, each with a higher score than the last, so every completion writes
/// records. After each record reaches the disk it says so on its output: "saved LEVEL SCORE".
/// </summary>
internal static class RecordWriter
{
    public const string Mode = "record-writer";

    /// <summary>Completions a round makes at most; scores rise by round and completion, so a later record always beats an earlier one.</summary>
    public const int PerRound = 200;

    public static int Run(DevOptions options)
    {
        string data = options.Value("--data") ?? throw new UsageException("record-writer needs --data DIR.");
        int round = int.Parse(options.Value("--round") ?? "0", CultureInfo.InvariantCulture);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Headless = true, Seed = round });
        using var scope = runtime.Enter();
        var hub = GameManager.Instance;
        var random = new Random(round);
        var level = new OnePartLevel(runtime);
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int i = 0; i < PerRound; i++)
        {
            int number = random.Next(GameManager.numberOfLevels);
            // A minute and a bit: a best time the hub takes without calling it too fast.
            level.Complete(number, round * PerRound + i + 1, 61 + random.NextDouble() * 10);
            // Settings change in between, so the store's own timed writes cross the flushes.
            hub.SetMasterVolume(random.NextSingle());
            runtime.Preferences.Flush();
            Console.Out.WriteLine($"saved {number} {hub.Save.hiScores[number]}");
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        return 0;
    }

    /// <summary>A level of one part, played to its end through the hub as often as asked.</summary>
    internal sealed class OnePartLevel
    {
        private readonly Runtime runtime;
        private readonly Mesh mesh = new();
        private readonly WriterPart part;

        public OnePartLevel(Runtime runtime)
        {
            this.runtime = runtime;
            var o = new SceneObject("Part");
            o.Add<MeshRenderer>().mesh = mesh;
            part = o.Add<WriterPart>();
        }

        /// <summary>Plays level <paramref name="number"/> for <paramref name="seconds"/> and takes its part off for <paramref name="score"/>.</summary>
        public void Complete(int number, int score, double seconds)
        {
            var hub = GameManager.Instance;
            mesh.Set(new Vector3[score], null, null, [[]]);
            part.Reset();
            hub.OnLoadLevel(number);
            runtime.Frame(seconds);
            part.state = DisassembleState.Disassembled;
            hub.OnDisassemble(part);
        }
    }

    /// <summary>The one part of the writer's level.</summary>
    private sealed class WriterPart : Component, ICountedPart
    {
        public DisassembleState state;

        public bool IsOptional => false;

        public bool DoNotCount => false;

        public bool IsExploded => false;

        public DisassembleState GetDisassembleState() => state;

        public void SetAssembleCounted() { }

        public void SetDisassembleCounted() { }

        public void Reset() => state = DisassembleState.Assembled;
    }
}
