using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Tests;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The mouse of a test run: where a world point shows, and a click there through the input queue.</summary>
internal static class Pointer
{
    /// <summary>Where a world point shows in the window, pixels from the top left.</summary>
    public static Vector2 OnScreen(TestRun run, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, run.Runtime.Input.Screen.Height - p.Y);
    }

    public static void Click(TestRun run, Vector2 at)
    {
        run.Runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);
        run.Frames(2);
        run.Runtime.Input.Enqueue([InputEvent.MouseButton(MouseButton.Left, false, at)]);
        run.Frames(2);
    }
}
