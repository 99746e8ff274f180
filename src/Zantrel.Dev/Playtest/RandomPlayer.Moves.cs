using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Dev.Playtest;

/// <summary>The moves: each is a few frames of input events, queued at once and fed one frame at a time.</summary>
public sealed partial class RandomPlayer
{
    /// <summary>
    /// Every key the game reads: walking and flying, the arrows that drive, the digits that pick
    /// each tool of the bar, the letters that step through the tools and stand in for a
    /// controller's triggers, and a few it ignores.
    /// </summary>
    private static readonly Key[] HeldKeys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Q, Key.E,
        Key.Space, Key.LeftShift, Key.Escape, Key.Return, Key.Tab,
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
        Key.Y, Key.J, Key.H, Key.U, Key.O, Key.G, Key.L, Key.V, Key.R, Key.F,
    ];

    /// <summary>The simulated headset's keys that screen play leaves alone, pressed in VR mode only.</summary>
    private static readonly Key[] HeadsetOnlyKeys =
    [
        Key.LeftControl, Key.LeftAlt, Key.Z, Key.X, Key.T, Key.C, Key.LeftBracket, Key.RightBracket, Key.F1,
    ];

    private readonly List<Selectable> untried = [];

    private readonly List<Disassemble> parts = [];

    /// <summary>Chooses the next move and queues its frames.</summary>
    private void Choose()
    {
        int pick = random.Next(100);
        string move = pick switch
        {
            < 30 => PressWidget(),
            < 40 => TapPart(),
            < 48 => PullPart(),
            < 60 => DragPart(),
            < 68 => Orbit(),
            < 72 => Look(),
            < 76 => WheelTurn(),
            < 85 => HoldKey(),
            < 89 => Fire(),
            < 92 => Pinch(),
            < 93 => Upheaval(),
            _ => Idle(),
        };
        Trace(move);
    }

    private void Queue(params InputEvent[] frameEvents) => pending.Enqueue(frameEvents);

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) pending.Enqueue([]);
    }

    private Vector2 AnyPoint() => new(random.NextSingle() * ScreenSize.X, random.NextSingle() * ScreenSize.Y);

    private string Idle()
    {
        int n = 1 + random.Next(40);
        Wait(n);
        return $"idle {n}";
    }

    /// <summary>
    /// Presses what the screen offers, with the mouse or a finger; a slider is dragged along. Half
    /// the time it is something not pressed before, as a curious player tries each button once.
    /// </summary>
    private string PressWidget()
    {
        if (widgets.Count == 0) return Idle();
        untried.Clear();
        foreach (var s in widgets)
            if (!report.Pressed.Contains(s.Object.Path)) untried.Add(s);
        var from = untried.Count > 0 && random.Next(2) == 0 ? untried : widgets;
        var w = from[random.Next(from.Count)];
        if (!w.Alive) return Idle();
        report.Pressed.Add(w.Object.Path);
        var rect = w.RectTransform.ScreenRect;
        var at = rect.Center;
        bool finger = random.Next(4) == 0;
        int hold = random.Next(4);
        if (w is Slider or Scrollbar)
        {
            var to = new Vector2(rect.X + random.NextSingle() * rect.Width, rect.Y + random.NextSingle() * rect.Height);
            Press(at, finger);
            Glide(at, to, 2 + random.Next(8), finger);
            Release(to, finger);
            return $"slide {w.Object.Path} to {Fmt(to)}";
        }
        Press(at, finger);
        Wait(hold);
        Release(at, finger);
        Wait(random.Next(3));
        return $"press {w.Object.Path}{(finger ? " by touch" : "")}";
    }

    /// <summary>A tap on a part, as seen through the main camera, or on a point near it.</summary>
    private string TapPart()
    {
        if (PartOnScreen() is not { } at) return $"tap nothing at {Fmt(Tap(AnyPoint()))}";
        bool finger = random.Next(4) == 0;
        Press(at.Point, finger);
        Wait(random.Next(3));
        Release(at.Point, finger);
        Wait(random.Next(25));
        return $"tap {at.Name} at {Fmt(at.Point)}";
    }

    private Vector2 Tap(Vector2 at)
    {
        Press(at, false);
        Release(at, false);
        return at;
    }

    /// <summary>
    /// A pull as a player who knows the part would make it: a tap on a part that may come off, then
    /// a press on it and a drag along its slide, round its hinge, or away, worked out from the
    /// view the pull starts in (selecting may turn the camera, so it does not always land).
    /// </summary>
    private string PullPart()
    {
        if (Camera.Main is not { Alive: true } cam || cam.Get<MouseOrbit>() is not { } orbit) return TapPart();
        parts.Clear();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(parts);
        parts.RemoveAll(static p => !p.Object.ActiveInHierarchy || !p.GetAssembleCounted() || p.GetDisassembleState() != DisassembleState.Assembled
                                    || !p.CanDisassemble() || !p.Object.Has<TouchAnim>());
        for (int tries = 0; tries < 8 && parts.Count > 0; tries++)
        {
            var part = parts[random.Next(parts.Count)];
            if (PartShape.Of(part, part.Transform.LocalRotation) is not { } shape) continue;
            foreach (var aim in shape.Aims.Prepend(shape.Bounds.Center))
            {
                var s = cam.WorldToScreenPoint(aim);
                var press = new Vector2(s.X, ScreenSize.Y - s.Y);
                if (s.Z <= 0 || press.X < 0 || press.Y < 0 || press.X >= ScreenSize.X || press.Y >= ScreenSize.Y) continue;
                var ray = orbit.FindCameraScreenPointToRay(press);
                if (PickRay.Blocker(ray.Origin, ray.Direction, part.Object, out var hit, ties: true) != null) continue;
                var plan = new PullPlan(orbit, cam, ScreenSize, hit.point, hit.distance).For(shape, press, 1.4f, shape.Bounds.Center);
                if (plan.Problem != null || plan.Path.Count == 0) continue;
                Pull(press, plan.Path);
                return $"pull {part.Object.Path} from {Fmt(press)} in {plan.Path.Count}";
            }
        }
        return TapPart();
    }

    /// <summary>A tap to select, then a press and the planned path, carried a little further before the release.</summary>
    private void Pull(Vector2 press, List<Vector2> path)
    {
        Tap(press);
        Wait(2 + random.Next(3));
        Queue(InputEvent.MouseMoved(press), InputEvent.MouseButton(MouseButton.Left, true, press));
        foreach (var p in path) Queue(InputEvent.MouseMoved(p));
        var end = path[^1];
        var away = end + new Vector2(0, -120);
        Glide(end, away, 8, false);
        Release(away, false);
    }

    /// <summary>A press on a part and a drag away in some direction, slow or quick, short or far.</summary>
    private string DragPart()
    {
        var from = PartOnScreen() is { } p ? p.Point : AnyPoint();
        float angle = random.NextSingle() * MathF.Tau;
        float length = 20 + random.NextSingle() * 600;
        var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        bool finger = random.Next(4) == 0;
        int frames = 2 + random.Next(60);
        Press(from, finger);
        Wait(random.Next(3));
        Glide(from, to, frames, finger);
        Release(to, finger);
        return $"drag {Fmt(from)} to {Fmt(to)} in {frames}";
    }

    /// <summary>A drag anywhere: on empty space it turns the view.</summary>
    private string Orbit()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        bool finger = random.Next(3) == 0;
        int frames = 3 + random.Next(40);
        Press(from, finger);
        Glide(from, to, frames, finger);
        Release(to, finger);
        return $"orbit {Fmt(from)} to {Fmt(to)} in {frames}";
    }

    /// <summary>The right button held while the mouse moves: looking around.</summary>
    private string Look()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        int frames = 3 + random.Next(40);
        Queue(InputEvent.MouseMoved(from), InputEvent.MouseButton(MouseButton.Right, true, from));
        GlideMouse(from, to, frames);
        Queue(InputEvent.MouseButton(MouseButton.Right, false, to));
        return $"look {Fmt(from)} to {Fmt(to)} in {frames}";
    }

    private string WheelTurn()
    {
        var at = AnyPoint();
        int notches = random.Next(-6, 7);
        Queue(InputEvent.MouseMoved(at));
        for (int i = 0; i < Math.Abs(notches); i++) Queue(InputEvent.Wheel(new Vector2(0, Math.Sign(notches))));
        return $"wheel {notches} at {Fmt(at)}";
    }

    /// <summary>A key held for a moment or for a few seconds; now and then a second one with it.</summary>
    private string HoldKey()
    {
        var key = keys[random.Next(keys.Length)];
        var also = random.Next(4) == 0 ? keys[random.Next(keys.Length)] : Key.None;
        int frames = random.Next(3) == 0 ? random.Next(2) : random.Next(200);
        Queue(also == Key.None ? [InputEvent.Key(key, true)] : [InputEvent.Key(key, true), InputEvent.Key(also, true)]);
        Wait(frames);
        Queue(also == Key.None ? [InputEvent.Key(key, false)] : [InputEvent.Key(also, false), InputEvent.Key(key, false)]);
        return also == Key.None ? $"key {key} for {frames}" : $"keys {key}+{also} for {frames}";
    }

    /// <summary>Both buttons held: the tool in hand fires, for as long as they are held.</summary>
    private string Fire()
    {
        var at = PartOnScreen() is { } p ? p.Point : AnyPoint();
        int frames = random.Next(120);
        Queue(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at));
        Queue(InputEvent.MouseButton(MouseButton.Right, true, at));
        Wait(frames);
        Queue(InputEvent.MouseButton(MouseButton.Right, false, at), InputEvent.MouseButton(MouseButton.Left, false, at));
        return $"fire at {Fmt(at)} for {frames}";
    }

    /// <summary>Two fingers closing or spreading: a zoom.</summary>
    private string Pinch()
    {
        var centre = AnyPoint();
        float from = 20 + random.NextSingle() * 300, to = 20 + random.NextSingle() * 300;
        int frames = 3 + random.Next(30);
        var axis = new Vector2(1, 0);
        Queue(InputEvent.TouchBegan(1, centre - axis * from), InputEvent.TouchBegan(2, centre + axis * from));
        for (int i = 1; i <= frames; i++)
        {
            float d = from + (to - from) * i / frames;
            Queue(InputEvent.TouchMoved(1, centre - axis * d), InputEvent.TouchMoved(2, centre + axis * d));
        }
        Queue(InputEvent.TouchEnded(1, centre - axis * to), InputEvent.TouchEnded(2, centre + axis * to));
        return $"pinch at {Fmt(centre)} {from:0} to {to:0}";
    }

    /// <summary>What the desktop does to a game now and then: focus lost in the middle of a press, or the window resized and put back.</summary>
    private string Upheaval()
    {
        if (random.Next(2) == 0)
        {
            var at = AnyPoint();
            Queue(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at), InputEvent.Key(Key.W, true));
            Wait(random.Next(10));
            Queue(InputEvent.FocusLost());
            return "focus lost while held";
        }
        int w = 320 + random.Next(1600), h = 240 + random.Next(900);
        Queue(InputEvent.Screen(w, h, 1f, 96f));
        Wait(1 + random.Next(10));
        Queue(InputEvent.Screen((int)ScreenSize.X, (int)ScreenSize.Y, 1f, 96f));
        return $"resize to {w}x{h} and back";
    }

    // ---- Pointer strokes ---------------------------------------------------------------------------

    private void Press(Vector2 at, bool finger) =>
        Queue(finger ? [InputEvent.TouchBegan(0, at)] : [InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);

    private void Release(Vector2 at, bool finger) =>
        Queue(finger ? InputEvent.TouchEnded(0, at) : InputEvent.MouseButton(MouseButton.Left, false, at));

    private void Glide(Vector2 from, Vector2 to, int frames, bool finger)
    {
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            Queue(finger ? InputEvent.TouchMoved(0, p) : InputEvent.MouseMoved(p));
        }
    }

    private void GlideMouse(Vector2 from, Vector2 to, int frames) => Glide(from, to, frames, false);

    /// <summary>A part in front of the main camera and on the screen, and its place there (pixels, top left).</summary>
    private (string Name, Vector2 Point)? PartOnScreen()
    {
        if (Camera.Main is not { Alive: true } cam) return null;
        parts.Clear();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(parts);
        if (parts.Count == 0) return null;
        for (int tries = 0; tries < 4; tries++)
        {
            var part = parts[random.Next(parts.Count)];
            var s = cam.WorldToScreenPoint(part.Transform.Position);
            var at = new Vector2(s.X, ScreenSize.Y - s.Y);
            if (s.Z > 0 && at.X >= 0 && at.Y >= 0 && at.X < ScreenSize.X && at.Y < ScreenSize.Y)
                return (part.Object.Name, at);
        }
        return null;
    }
}
