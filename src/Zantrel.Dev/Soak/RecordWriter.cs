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
        var o = new SceneObject("Part");
        var mesh = new Mesh();
        o.Add<MeshRenderer>().mesh = mesh;
        var part = o.Add<WriterPart>();
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int i = 0; i < PerRound; i++)
        {
            int level = random.Next(GameManager.numberOfLevels);
            int score = round * PerRound + i + 1;
            mesh.Set(new Vector3[score], null, null, [[]]);
            part.Reset();
            hub.OnLoadLevel(level);
            // A minute and a bit: a best time the hub takes without calling it too fast.
            runtime.Frame(61 + random.NextDouble() * 10);
            part.state = DisassembleState.Disassembled;
            hub.OnDisassemble(part);
            // Settings change in between, so the store's own timed writes cross the flushes.
            hub.SetMasterVolume(random.NextSingle());
            runtime.Preferences.Flush();
            Console.Out.WriteLine($"saved {level} {hub.Save.hiScores[level]}");
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        return 0;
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
