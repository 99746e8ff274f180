using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Vr;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// A level loaded from the game's own content and worked by hand through the input queue: the
/// camera is stood where it sees a part, and the mouse taps it or drags it as a player would.
/// </summary>
internal sealed class LevelHand : IDisposable
{
    /// <summary>Frames after a tap: past the half second in which a second tap would make a double tap.</summary>
    public const int AfterTap = 40;

    /// <param name="level">The level's scene.</param>
    /// <param name="vr">Load it in VR mode, the simulated headset driven through the same queue.</param>
    /// <param name="arguments">The game's command line ("-education").</param>
    /// <param name="screen">The window's size in pixels, 1280 by 720 when not given; the level is framed for it.</param>
    public LevelHand(string level, bool vr = false, string[]? arguments = null, Vector2? screen = null)
    {
        // Taking parts off in no time makes the hub call a finished level too fast.
        Run = new TestRun(new RuntimeOptions { Deterministic = true, Arguments = arguments ?? [] }).Expect("too fast");
        if (screen is { } size)
        {
            Run.Runtime.Graphics.ScreenSize = size;
            Run.Runtime.Input.Enqueue(InputEvent.Screen((int)size.X, (int)size.Y, 1f, 96f));
            Run.Frames(1);
        }
        GameContent.Install(Run.Runtime, Checkout.Content());
        VrMode.Set(Run.Runtime, vr);
        var load = Run.Runtime.Scenes.LoadAsync(level);
        for (int i = 0; i < 600 && !load.IsDone; i++) Run.Frames(1);
        Assert.True(load.IsDone, "the level loads");
        // Taps land on the level only once the loading screen over it has gone.
        for (int i = 0; i < 600 && Run.Runtime.Scenes.Find("/Loading") != null; i++) Run.Frames(1);
        Run.Frames(2);
    }

    public TestRun Run { get; }

    public SceneObject Find(string path) => Run.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path);

    public T Get<T>(string path)
        where T : Component => Find(path).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public Disassemble Part(string path) => Get<Disassemble>(path);

    /// <summary>Whether the lamp is lit; every light and glare under it must agree.</summary>
    public static bool Lit(LED lamp)
    {
        Assert.All(lamp.Object.GetAllInChildren<Light>(includeInactive: true), l => Assert.Equal(lamp.on, l.Enabled));
        Assert.All(lamp.Object.GetAllInChildren<LensFlare>(includeInactive: true), f => Assert.Equal(lamp.on, f.Enabled));
        return lamp.on;
    }

    public int CountedParts => Run.Runtime.Scenes.AllRoots().Sum(o => o.GetAllInChildren<Disassemble>().Count(p => !p.isOptional && !p.doNotCount));

    /// <summary>The length of each frame that <see cref="Frames"/>, taps and drags run.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    public void Frames(int n) => Run.Frames(n, FrameSeconds);

    /// <summary>Holds the keys for <paramref name="seconds"/> at <paramref name="fps"/> frames a second, then lets go of them together.</summary>
    public void Hold(float seconds, int fps, params Key[] keys)
    {
        var script = new InputScript();
        foreach (var k in keys) script.Now(InputEvent.Key(k, true));
        script.Wait((int)MathF.Round(seconds * fps));
        foreach (var k in keys) script.Now(InputEvent.Key(k, false));
        script.Wait(2);
        script.Play(Run.Runtime, 1.0 / fps);
    }

    /// <summary>Stands the camera at <paramref name="from"/> looking at <paramref name="aim"/>, the orbit point on it.</summary>
    public void Look(Vector3 aim, Vector3 from)
    {
        var cam = EngineCamera.Main!;
        cam.Transform.Position = from;
        cam.Transform.LookAt(aim);
        if (cam.Object.Get<MouseOrbit>()?.GetCameraTarget() is { } pivot) pivot.Position = aim;
        Frames(3);
    }

    /// <summary>The share of the main view's height a part spans across its middle extent, as a hint measures it.</summary>
    public static float ShareOfView(Disassemble part)
    {
        var camera = EngineCamera.Main!;
        var bounds = part.Get<Engine.Graphics.MeshRenderer>()!.WorldBounds;
        float[] e = [bounds.Extents.X, bounds.Extents.Y, bounds.Extents.Z];
        Array.Sort(e);
        float view = 2f * Vector3.Distance(camera.Transform.Position, bounds.Center) * MathF.Tan(camera.fieldOfView * 0.5f * Scalar.Deg2Rad);
        return 2f * e[1] / view;
    }

    /// <summary>Looks at the object from <paramref name="offset"/> beside it and taps it.</summary>
    public void Tap(SceneObject target, Vector3 offset) => Tap(target.Transform.Position, offset);

    /// <summary>Looks at a world point from <paramref name="offset"/> beside it and taps what shows there.</summary>
    public void Tap(Vector3 aim, Vector3 offset)
    {
        Look(aim, aim + offset);
        Press(Screen(aim));
        Release(Screen(aim));
        Frames(AfterTap);
    }

    /// <summary>
    /// Taps the part at <paramref name="grab"/> to select it, then presses there and drags the
    /// pointer in <paramref name="steps"/> steps along the world points <paramref name="path"/>
    /// gives for 0 to 1, and lets go.
    /// </summary>
    public void Drag(Vector3 grab, Vector3 offset, Func<float, Vector3> path, int steps)
    {
        Tap(grab, offset);
        Press(Screen(grab));
        for (int i = 1; i <= steps; i++) Move(Screen(path(i / (float)steps)));
        Release(Screen(path(1f)));
        Frames(2);
    }

    /// <summary>
    /// A drag across the empty view from <paramref name="at"/>, <paramref name="pixels"/> to the
    /// right and nearly all the way back, which swings the camera out and leaves it close to where
    /// it stood, turned to the selected part; let go where it began, it would be a tap.
    /// </summary>
    public void OrbitOutAndBack(Vector2 at, float pixels)
    {
        Press(at);
        for (int i = 1; i <= 12; i++) Move(at + new Vector2(pixels * i / 12f, 0f));
        for (int i = 11; i >= 1; i--) Move(at + new Vector2(pixels * i / 12f, 0f));
        Release(at + new Vector2(pixels / 12f, 0f));
    }

    /// <summary>A drag round <paramref name="centre"/> about the up axis, from <paramref name="radius"/> out along x, by <paramref name="degrees"/>.</summary>
    public static Func<float, Vector3> Around(Vector3 centre, float radius, float from, float degrees) =>
        t => centre + Vector3.Transform(new Vector3(radius, 0, 0), Quaternion.AngleAxis(from + degrees * t, Vector3.UnitY));

    /// <summary>Where a world point shows, in the input system's pixels from the top left.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = EngineCamera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, Run.Runtime.Input.Screen.Height - p.Y);
    }

    /// <summary>How far a point stands off the nearest piece drawn on <paramref name="model"/>.</summary>
    public static float OffNearestPiece(SceneObject model, Vector3 point) =>
        model.GetAllInChildren<MeshRenderer>().Where(r => r.Enabled).Min(r => Vector3.Distance(point, r.WorldBounds.ClosestPoint(point)));

    /// <summary>Whether a world point shows inside the window, in front of the camera.</summary>
    public bool InView(Vector3 world)
    {
        var p = EngineCamera.Main!.WorldToScreenPoint(world);
        var size = Run.Runtime.Input.Screen;
        return p.Z > 0f && p.X >= 0f && p.X <= size.Width && p.Y >= 0f && p.Y <= size.Height;
    }

    /// <summary>Clicks the on-screen button of that name, where it shows now.</summary>
    public void Click(string button)
    {
        var at = Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<RectTransform>())
            .First(r => r.Name == button && r.Object.ActiveInHierarchy).ScreenRect.Center;
        Press(at);
        Release(at);
    }

    public void Press(Vector2 at)
    {
        Run.Runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);
        Frames(2);
    }

    public void Move(Vector2 at)
    {
        Run.Runtime.Input.Enqueue([InputEvent.MouseMoved(at)]);
        Frames(1);
    }

    public void Release(Vector2 at)
    {
        Run.Runtime.Input.Enqueue([InputEvent.MouseButton(MouseButton.Left, false, at)]);
        Frames(2);
    }

    public void Dispose()
    {
        GameManager.Instance.OnDestroyLevel();
        Run.Dispose();
    }
}
