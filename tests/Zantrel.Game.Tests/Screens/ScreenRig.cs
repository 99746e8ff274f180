using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;

namespace Zantrel.Game.Tests.Screens;

/// <summary>A headless run with a small content folder of its own: templates and scenes written by the test.</summary>
internal sealed class ScreenRig : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zantrel-screens-" + Guid.NewGuid().ToString("N"));

    public ScreenRig(params (string Path, string Yaml)[] files)
    {
        Directory.CreateDirectory(Path.Combine(folder, "screens"));
        File.WriteAllText(Path.Combine(folder, "project.yaml"), "title: Test\nfirst: start\n"); File.WriteAllText(Path.Combine(folder, "screens", "start.yaml"), "- name: Start\n");
        foreach (var (path, yaml) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, yaml);
        }
        Run = new TestRun();
        Content = new ContentLoader(Run.Runtime, folder, GameContent.Types().Register(typeof(InitProbe)).Register(typeof(Heard))).Install();
    }

    public TestRun Run { get; }

    public Runtime Runtime => Run.Runtime;

    public ContentLoader Content { get; }

    public void Frames(int n, double seconds = 1.0 / 60) => Run.Frames(n, seconds);

    public void Dispose()
    {
        Zantrel.Game.Core.Hub.GameManager.Instance.OnDestroyLevel();
        Run.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Counts the "InitGUI" messages its object received.</summary>
public sealed class InitProbe : Component
{
    public int inits;

    public void InitGUI() => inits++;
}

/// <summary>Records the float messages its object hears, by name, and the bare clicks (as NaN).</summary>
public sealed class Heard : Component
{
    public readonly List<(string Name, float Value)> all = [];

    public void OnFire(float t) => all.Add(("OnFire", t));

    public void OnLeftPedal(float t) => all.Add(("OnLeftPedal", t));

    public void OnGearButton() => all.Add(("OnGearButton", float.NaN));
}
