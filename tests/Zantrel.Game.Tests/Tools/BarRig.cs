using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tests.Tools;

/// <summary>What the tools of a rig did, in order; shared by a template and all its copies.</summary>
public sealed class Journal
{
    public readonly List<string> lines = [];

    public void Add(string line) => lines.Add(line);

    public List<string> Starting(string prefix) => lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// <summary>Sits on a test tool and writes down what reaches it.</summary>
public sealed class ToolProbe : Component
{
    public Journal? journal;

    protected override void Awake() => journal?.Add("awake " + Name);

    public void OnDestroy() => journal?.Add("destroy " + Name);

    public void OnGrab(SceneObject? holder) => journal?.Add($"grab {Name} by {holder?.Name}");

    public void OnUnGrab(SceneObject? holder) => journal?.Add($"ungrab {Name} at {Camera.Main!.Transform.Position.X:0}");

    public void OnFire(float value) => journal?.Add($"fire {value:0.##}");

    public void SetSize(float size) => journal?.Add($"size {Name} {size:0.##}");

    public void OnPinch(float v) => journal?.Add($"pinch {v:0.##}");

    public void OnTouch() => journal?.Add("touch");
}

/// <summary>Answers the loading screen's progress as the real one would.</summary>
public sealed class ProgressProbe : Component
{
    public Journal? journal;

    public void SetProgress(float progress) => journal?.Add($"progress {progress:0.###}");
}

/// <summary>
/// A headless level with a tool bar: the main camera, a row of buttons, a loading screen template
/// and tool templates kept under an inactive holder, as a level's content lays them out. The bar
/// starts on the first frame; <see cref="Start"/> runs the warm-up through.
/// </summary>
public sealed class BarRig : IDisposable
{
    public BarRig(int buttons, string[] tools, bool sandbox = false, int[]? saved = null)
    {
        Run = new TestRun();
        if (saved != null) GameManager.Instance.SetWeaponButtons(saved);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 1f, -3f);
        Camera = cam.Add<Camera>();

        var barObject = SceneObject.CreateDetached("WeaponUI", Runtime);
        barObject.Add<Canvas>();
        Bar = barObject.Add<WeaponUI>();
        Bar.isSandboxMode = sandbox;

        var holder = SceneObject.Create("Tools", barObject.Transform);
        holder.SetActive(false);
        Bar.weaponList = [.. tools.Select(name => Tool(name, holder.Transform))];

        var loading = SceneObject.Create("Loading", barObject.Transform);
        loading.Add<ProgressProbe>().journal = Journal;
        loading.SetActive(false);
        Bar.loadingScreen = loading;

        var row = SceneObject.Create("Buttons", barObject.Transform);
        var rowRect = row.Add<RectTransform>();
        rowRect.anchorMin = Vector2.Zero;
        rowRect.anchorMax = Vector2.UnitX;
        rowRect.pivot = Vector2.Zero;
        rowRect.sizeDelta = new Vector2(0, 60);
        row.Add<GridLayout>().cellSize = new Vector2(66, 60);
        Bar.buttonBar = row;
        Bar.weaponButtons = new WeaponButton[buttons];
        for (int i = 0; i < buttons; i++)
        {
            var b = SceneObject.Create("Button " + i, row.Transform);
            b.Add<RectTransform>();
            var face = b.Add<Button>();
            var lockImage = SceneObject.Create("Lock", b.Transform).Add<Image>();
            var wb = b.Add<WeaponButton>();
            wb.buttonIcon = face;
            wb.buttonLock = lockImage;
            wb.buttonKeyCode = Key.Digit1 + i;
            wb.weaponIdx = Math.Min(i, tools.Length - 1);
            wb.SetLocked(false);
            Bar.weaponButtons[i] = wb;
        }
        barObject.AttachTo(Runtime.Scenes.Active);
    }

    public TestRun Run { get; }

    public Runtime Runtime => Run.Runtime;

    public Journal Journal { get; } = new();

    public Camera Camera { get; }

    public WeaponUI Bar { get; }

    public SteamVRTool Template(string name) => Bar.weaponList.First(t => t.Name == name);

    public SteamVRTool? Held => Bar.currentTool is { Alive: true } t ? t : null;

    /// <summary>A tool template: a part with a deferred body, a probe, and an options panel with one option "Size" that calls the probe.</summary>
    private SteamVRTool Tool(string name, Transform holder)
    {
        var o = SceneObject.Create(name, holder);
        var tool = o.Add<SteamVRTool>();
        tool.uiName = name;
        o.Add<ToolProbe>().journal = Journal;
        o.Add<BoxCollider>().size = new Vector3(0.1f);
        o.Add<PrepRigidbody>().useGravity = true;
        o.Add<Disassemble>();
        var options = o.Add<ObjectOptions>();
        options.properties =
        [
            new ObjectProperty
            {
                name = "Size", component = nameof(ToolProbe), property = "SetSize()",
                presets = [new() { name = "Small", value = "1" }, new() { name = "Medium", value = "2" }, new() { name = "Large", value = "3" }],
            },
        ];
        return tool;
    }

    /// <summary>Runs frames until the warm-up has ended and the first button is selected.</summary>
    public BarRig Start()
    {
        for (int i = 0; i < 20 && Bar.preloading; i++) Frames(1);
        Frames(1);
        Assert.False(Bar.preloading);
        return this;
    }

    public void Frames(int n) => Run.Frames(n);

    public void Input(params InputEvent[] events) => Runtime.Input.Enqueue(events);

    public void Dispose() => Run.Dispose();
}
