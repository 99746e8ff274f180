using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.UI;

/// <summary>The bridge from the run's input state to the interface's pointer feed.</summary>
public sealed partial class UiSystem
{
    private Vector2 lastMouse = new(float.NaN);

    /// <summary>When false, only what is fed by hand reaches the interface (tests of the toolkit alone).</summary>
    public bool FollowInput { get; set; } = true;

    /// <summary>Turns this frame's mouse, touches and back key into pointer events, and follows the screen's size.</summary>
    private void FeedFromInput()
    {
        if (!FollowInput) return;
        var input = runtime.Input;
        var screen = input.Screen;
        if (screen.Width != (int)ScreenSize.X || screen.Height != (int)ScreenSize.Y || screen.PixelScale != PixelDensity)
            SetScreen(screen.Width, screen.Height, screen.PixelScale);

        var mouse = input.Mouse;
        // A locked cursor turns a view and is no pointer: it leaves whatever it was on, and a
        // panel drawn where it rests (one in the world, looked at) takes none of its clicks.
        if (input.Cursor.Locked)
        {
            if (!float.IsNaN(lastMouse.X)) PointerCancel(PointerId.Mouse);
            lastMouse = new Vector2(float.NaN);
        }
        else
        {
            if (mouse.Position != lastMouse)
            {
                PointerMove(PointerId.Mouse, mouse.Position);
                lastMouse = mouse.Position;
            }
            Buttons(mouse, MouseButton.Left, PointerButton.Left);
            Buttons(mouse, MouseButton.Right, PointerButton.Right);
            Buttons(mouse, MouseButton.Middle, PointerButton.Middle);
            if (mouse.Wheel != Vector2.Zero) Wheel(mouse.Wheel);
        }

        foreach (var t in input.Touches)
        {
            int id = (int)(t.Id & 0x3fffffff);
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(id, t.Position); break;
                case TouchPhase.Moved: PointerMove(id, t.Position); break;
                case TouchPhase.Ended: PointerUp(id, t.Position); break;
                case TouchPhase.Canceled: PointerCancel(id); break;
            }
        }

        if (input.Keyboard.Pressed(Key.Escape)) KeyDown(UiKey.Back);
        if (input.Keyboard.Released(Key.Escape)) KeyUp(UiKey.Back);
        if (input.Keyboard.Pressed(Key.Return)) KeyDown(UiKey.Submit);
        if (input.Keyboard.Released(Key.Return)) KeyUp(UiKey.Submit);
    }

    private void Buttons(MouseState mouse, MouseButton b, PointerButton pointer)
    {
        if (mouse.Pressed(b)) PointerDown(PointerId.Mouse, mouse.Position, pointer);
        if (mouse.Released(b)) PointerUp(PointerId.Mouse, mouse.Position, pointer);
    }
}
