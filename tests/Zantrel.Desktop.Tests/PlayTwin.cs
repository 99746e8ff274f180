using System.Numerics;
using Zantrel.Desktop.Interface;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Desktop.Tests;

/// <summary>
/// A windowless run of the same content at the window's size, with the real typeface's measure:
/// it lays out the same screens and frames the same opening view, so it says where on the
/// window a button or a part is, and it tries a pull before the window is asked to make it.
/// </summary>
internal sealed class PlayTwin : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { Deterministic = true, Headless = true });
    private readonly InterfacePainter painter = new();
    private readonly Runtime.Scope scope;

    public PlayTwin(string scene)
    {
        scope = runtime.Enter();
        runtime.Ui.FollowInput = false;
        runtime.Ui.SetScreen(PlayGame.Width, PlayGame.Height);
        runtime.Ui.TextMeasure = painter.Fonts;
        runtime.Graphics.ScreenSize = new Vector2(PlayGame.Width, PlayGame.Height);
        GameContent.Install(runtime, PlayGame.ContentFolder);
        runtime.Scenes.Load(scene);
        runtime.Run(10);
    }

    public Runtime Runtime => runtime;

    /// <summary>The centre of the active element at <paramref name="path"/>, in window pixels.</summary>
    public Vector2 Centre(string path)
    {
        var o = runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"No active '{path}' in the twin.");
        runtime.Run(1);
        return o.Get<RectTransform>()!.ScreenRect.Center;
    }

    public UiRect Rect(string path) =>
        (runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"No active '{path}' in the twin.")).Get<RectTransform>()!.ScreenRect;

    /// <summary>The first screw, in scene order, that may come off now.</summary>
    public Disassemble FirstFreeScrew()
    {
        var all = new List<Disassemble>();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        return all.First(p => p.Object.Name.Contains("screw", StringComparison.OrdinalIgnoreCase) && p.Object.ActiveInHierarchy
                              && p.GetAssembleCounted() && p.GetDisassembleState() == DisassembleState.Assembled && p.CanDisassemble()
                              && TryPressPoint(p, out _));
    }

    /// <summary>
    /// Where a press takes the part, and a drag that draws it out along its own axis: the part's
    /// origin seen on screen, nudged outward until a pick ray through it meets the part first.
    /// </summary>
    public (Vector2 Press, List<Vector2> Path) PullPlan(Disassemble part, float pixels = 320f, int steps = 24)
    {
        var camera = EngineCamera.Main ?? throw new InvalidOperationException("The level has no camera.");
        Vector3 origin = part.Transform.Position, axis = part.Transform.Up;
        if (!TryPressPoint(part, out Vector2 press))
            throw new InvalidOperationException($"No point of {part.Object.Path} is seen first, clear of the interface, from the opening view.");
        Vector2 outward = (Window(camera.WorldToScreenPoint(origin + axis)) - press).Normalized2();
        var path = new List<Vector2>();
        for (int i = 1; i <= steps; i++) path.Add(press + outward * (pixels * i / steps));
        return (press, path);
    }

    /// <summary>A point of the part's axis on screen that a pick ray meets first, and that no interface element covers.</summary>
    private bool TryPressPoint(Disassemble part, out Vector2 press)
    {
        var camera = EngineCamera.Main ?? throw new InvalidOperationException("The level has no camera.");
        Vector3 origin = part.Transform.Position, axis = part.Transform.Up;
        for (float along = 0f; along < 0.05f; along += 0.004f)
        {
            press = Window(camera.WorldToScreenPoint(origin + axis * along));
            var ray = camera.ScreenPointToRay(new Vector2(press.X, PlayGame.Height - press.Y));
            if (PartPick.Raycast(ray.Origin, ray.Direction, out _, out var target) && target == part.Object && !runtime.Ui.Raycast(press).IsValid)
                return true;
        }
        press = default;
        return false;
    }

    /// <summary>A tap on the part, as the window gets it; then frames until the camera stands still. Returns those frames.</summary>
    public int Tap(Vector2 at)
    {
        Send(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at));
        Send(InputEvent.MouseButton(MouseButton.Left, false, at));
        var camera = EngineCamera.Main!;
        int frames = 2;
        for (int still = 0; still < 10 && frames < 600; frames++)
        {
            Vector3 was = camera.Transform.Position;
            Quaternion turned = camera.Transform.Rotation;
            runtime.Run(1);
            bool moved = Vector3.Distance(was, camera.Transform.Position) > 1e-4f || MathF.Abs(Quaternion.Dot(turned, camera.Transform.Rotation)) < 1f - 1e-7f;
            still = moved ? 0 : still + 1;
        }
        return frames;
    }

    /// <summary>A press and drag as the window will get it; true when the part came off.</summary>
    public bool Drag(Disassemble part, Vector2 press, List<Vector2> path)
    {
        Send(InputEvent.MouseMoved(press), InputEvent.MouseButton(MouseButton.Left, true, press));
        runtime.Run(5);
        foreach (var p in path)
        {
            Send(InputEvent.MouseMoved(p));
            runtime.Run(1);
        }
        runtime.Run(12);
        Send(InputEvent.MouseButton(MouseButton.Left, false, path[^1]));
        runtime.Run(5);
        return !part.Alive || part.GetDisassembleState() == DisassembleState.Disassembled;
    }

    private void Send(params InputEvent[] events)
    {
        runtime.Input.Enqueue(events);
        runtime.Run(1);
    }

    private static Vector2 Window(Vector3 screen) => new(screen.X, PlayGame.Height - screen.Y);

    public void Dispose()
    {
        Zantrel.Game.Core.Hub.GameManager.Instance.OnDestroyLevel();
        scope.Dispose();
        painter.Dispose();
        runtime.Dispose();
    }
}

internal static class PlayVectors
{
    public static Vector2 Normalized2(this Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.UnitX;
}
