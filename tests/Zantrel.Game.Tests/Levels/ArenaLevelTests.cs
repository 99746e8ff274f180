using Zantrel.Engine.Navigation;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Xunit.Abstractions;

namespace Zantrel.Game.Tests.Levels;

public sealed class ArenaLevelTests
{
    private readonly ITestOutputHelper output;

    public ArenaLevelTests(ITestOutputHelper output) => this.output = output;

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zantrel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the test's folder.");
    }

    [Fact]
    public void Explore()
    {
        using var run = new TestRun().Expect(".*");
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("arena");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        var log = new List<string>();
        run.Runtime.Log.AddSink(e => { if (e.Level != Zantrel.Engine.Platform.LogLevel.Info) log.Add(e.Level + " " + e.Message); });
        var w = run.Runtime.Scenes.Find("/Walnut fighter 1/Mannequin")!;
        var hips = run.Runtime.Scenes.Find("/Walnut fighter 1/Puppet")!.Get<Zantrel.Engine.Animation.Ragdoll>()!;
        for (int f = 0; f < 0; f++)
        {
            run.Frames(1);
            if (f > 60 * 13 && f % 3 == 0)
            {
                var foot = w.Get<Zantrel.Engine.Animation.FullBodyIK>()!.leftFoot.Bone;
                output.WriteLine($"f={f} {w.Get<MannequinMan>()!.State} root={w.Transform.Position} foot={foot?.Position} hips={hips.Root?.Body.Position} fall={w.Get<MannequinMan>()!.fallVelocity}");
            }
        }
        for (int t = 0; t < 40; t++)
        {
            run.Frames(60);
            var men = run.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetAllInChildren<MannequinMan>()).Where(m => m.Object.ActiveInHierarchy && m.stateStack.Count > 0).ToList();
            output.WriteLine($"t={t + 1}s kills={StatsUI.kills} " + string.Join(" | ", men.Select(m =>
                $"{m.Transform.Parent?.Name} {m.State} {m.Transform.Position.X:F1},{m.Transform.Position.Y:F1},{m.Transform.Position.Z:F1} path={m.Get<NavAgent>()?.HasPath} en={m.enemy?.Name} dead={m.Get<Enemy>()?.isDead}")));
        }
        foreach (var l in log.Distinct().Take(30)) output.WriteLine(l);
    }
}
