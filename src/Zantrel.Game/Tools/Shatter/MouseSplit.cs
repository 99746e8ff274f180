using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Input;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// A swipe of the mouse across an object cuts it along the line drawn: the plane holds the swipe's
/// direction and the direction of view. A tap is no swipe, nor is a drag begun on the interface.
/// </summary>
public sealed class MouseSplit : Component
{
    public ShatterScheduler? scheduler;
    /// <summary>Rays cast along the swipe, from its start towards (not including) its end.</summary>
    public int raycastCount = 5;
    [State] public bool started;
    /// <summary>Pointer at the press, pixels from the bottom left, z 0.</summary>
    [State] public Vector3 start;
    [State] public Vector3 end;

    protected override void Update()
    {
        var mouse = Runtime.Input.Mouse;
        if (mouse.Pressed(MouseButton.Left))
        {
            start = new Vector3(mouse.PositionYUp, 0f);
            // A press on a control of the interface is the control's, not the start of a swipe.
            started = Runtime.Ui.Raycast(mouse.Position).Target?.GetInParent<Selectable>() == null;
        }
        if (!mouse.Released(MouseButton.Left) || !started) return;
        end = new Vector3(mouse.PositionYUp, 0f);
        started = false;
        // Released where it was pressed, it was a tap: there is no line to cut along.
        if (Vector3.Distance(start, end) < TapState.TapRadius * Runtime.Input.Screen.PixelScale) return;
        if (Camera.Main is not { } cam) return;
        float z = cam.nearClip;
        Vector3 line = cam.ScreenToWorldPoint(end with { Z = z }) - cam.ScreenToWorldPoint(start with { Z = z });
        for (int i = 0; i < raycastCount; i++)
        {
            Vector3 screen = start + (end - start) * i / raycastCount;
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) continue;
            Vector3 normal = Vector3.Cross(line, ray.Direction).Normalized();
            var plane = new Plane(normal, -Vector3.Dot(normal, hit.point));
            // A part's proxy stands for the part: the cut goes to what the proxy names.
            var target = PartPick.Resolve(hit.collider);
            if (scheduler != null) scheduler.AddTask(new SplitTask(target, [plane]));
            else target.Send(ShatterTool.SplitMessage, new[] { plane });
            return;
        }
    }
}
