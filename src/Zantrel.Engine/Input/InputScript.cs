using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Input;

/// <summary>
/// Input laid out over frames, to replay into a run: for tests and the playtester. Each step
/// starts at the current frame and moves the script past its own last frame, so steps follow one
/// another. Positions are pixels from the top left, y down.
/// <code>
/// var script = new InputScript().Click(640, 360).Wait(5).Drag(new(600, 300), new(800, 300), frames: 10).Key(Key.W, heldFrames: 30);
/// script.Play(runtime);
/// </code>
/// The same steps can be written as text, one to a line (see <see cref="Parse(string)"/>).
/// </summary>
public sealed class InputScript
{
    private readonly List<List<InputEvent>> frames = [];
    private int at;

    /// <summary>Frames the script spans.</summary>
    public int Length => Math.Max(at, frames.Count);

    /// <summary>Lets frames pass with no input.</summary>
    public InputScript Wait(int frameCount = 1)
    {
        at += Math.Max(0, frameCount);
        return this;
    }

    /// <summary>Queues events in the current frame without moving on.</summary>
    public InputScript Now(params ReadOnlySpan<InputEvent> events)
    {
        Frame(at).AddRange(events);
        return this;
    }

    public InputScript MoveTo(float x, float y) => Now(InputEvent.MouseMoved(new Vector2(x, y))).Wait();

    /// <summary>Moves there, presses and releases in the same frame.</summary>
    public InputScript Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        var p = new Vector2(x, y);
        return Now(InputEvent.MouseMoved(p), InputEvent.MouseButton(button, true, p), InputEvent.MouseButton(button, false, p)).Wait();
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frameCount"/> frames and releases there.</summary>
    public InputScript Drag(Vector2 from, Vector2 to, int frameCount, MouseButton button = MouseButton.Left)
    {
        frameCount = Math.Max(1, frameCount);
        Now(InputEvent.MouseMoved(from), InputEvent.MouseButton(button, true, from));
        for (int i = 1; i <= frameCount; i++) Frame(at + i).Add(InputEvent.MouseMoved(Vector2.Lerp(from, to, i / (float)frameCount)));
        Frame(at + frameCount).Add(InputEvent.MouseButton(button, false, to));
        return Wait(frameCount + 1);
    }

    /// <summary>Presses a key and lets it go <paramref name="heldFrames"/> later (0: in the same frame).</summary>
    public InputScript Key(Key key, int heldFrames = 0)
    {
        heldFrames = Math.Max(0, heldFrames);
        Now(InputEvent.Key(key, true));
        Frame(at + heldFrames).Add(InputEvent.Key(key, false));
        return Wait(heldFrames + 1);
    }

    public InputScript Type(string text) => Now(InputEvent.Typed(text)).Wait();

    public InputScript Wheel(float notches) => Now(InputEvent.Wheel(new Vector2(0, notches))).Wait();

    /// <summary>A finger goes down and lifts at the same point in one frame.</summary>
    public InputScript Tap(float x, float y, long finger = 1)
    {
        var p = new Vector2(x, y);
        return Now(InputEvent.TouchBegan(finger, p), InputEvent.TouchEnded(finger, p)).Wait();
    }

    /// <summary>A finger goes down at <paramref name="from"/>, slides to <paramref name="to"/> over <paramref name="frameCount"/> frames and lifts.</summary>
    public InputScript Swipe(Vector2 from, Vector2 to, int frameCount, long finger = 1)
    {
        frameCount = Math.Max(1, frameCount);
        Now(InputEvent.TouchBegan(finger, from));
        for (int i = 1; i <= frameCount; i++) Frame(at + i).Add(InputEvent.TouchMoved(finger, Vector2.Lerp(from, to, i / (float)frameCount)));
        Frame(at + frameCount).Add(InputEvent.TouchEnded(finger, to));
        return Wait(frameCount + 1);
    }

    public InputScript FocusLost() => Now(InputEvent.FocusLost()).Wait();

    /// <summary>Queues the events of one frame of the script; false past its end.</summary>
    public bool Feed(InputSystem input, int frame)
    {
        if (frame >= Length) return false;
        if (frame < frames.Count) input.Enqueue(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frames[frame]));
        return true;
    }

    /// <summary>Runs the whole script, one runtime frame for each of its frames.</summary>
    public void Play(Runtime runtime, double secondsPerFrame = 1.0 / 60)
    {
        for (int f = 0; Feed(runtime.Input, f); f++) runtime.Frame(secondsPerFrame);
    }

    /// <summary>
    /// Reads a script written one step to a line; <c>#</c> starts a comment. Steps:
    /// <c>wait N</c>, <c>move X Y</c>, <c>click X Y [left|right|middle]</c>,
    /// <c>drag X1 Y1 X2 Y2 FRAMES [button]</c>, <c>key NAME [HELD_FRAMES]</c> (a <see cref="Input.Key"/> name),
    /// <c>type TEXT</c>, <c>wheel NOTCHES</c>, <c>tap X Y</c>, <c>swipe X1 Y1 X2 Y2 FRAMES</c>, <c>focuslost</c>.
    /// </summary>
    /// <exception cref="FormatException">A line does not read; the message names the line.</exception>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try
            {
                script.Step(line);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
            {
                throw new FormatException($"line {n + 1}: cannot read '{line}': {e.Message}", e);
            }
        }
        return script;
    }

    private void Step(string line)
    {
        string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float F(int i) => float.Parse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        int I(int i, int fallback) => i < w.Length ? int.Parse(w[i], CultureInfo.InvariantCulture) : fallback;
        MouseButton B(int i) => i < w.Length ? Enum.Parse<MouseButton>(w[i], ignoreCase: true) : MouseButton.Left;
        switch (w[0].ToLowerInvariant())
        {
            case "wait": Wait(I(1, 1)); break;
            case "move": MoveTo(F(1), F(2)); break;
            case "click": Click(F(1), F(2), B(3)); break;
            case "drag": Drag(new(F(1), F(2)), new(F(3), F(4)), I(5, 10), B(6)); break;
            case "key": Key(Enum.Parse<Key>(w[1], ignoreCase: true), I(2, 0)); break;
            case "type": Type(line[w[0].Length..].Trim()); break;
            case "wheel": Wheel(F(1)); break;
            case "tap": Tap(F(1), F(2)); break;
            case "swipe": Swipe(new(F(1), F(2)), new(F(3), F(4)), I(5, 10)); break;
            case "focuslost": FocusLost(); break;
            default: throw new FormatException($"unknown step '{w[0]}'");
        }
    }

    private List<InputEvent> Frame(int index)
    {
        while (frames.Count <= index) frames.Add([]);
        return frames[index];
    }
}
