using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>A click breaks whatever it lands on, at the point it lands.</summary>
public sealed class MouseShatter : Component
{
    public ShatterScheduler? scheduler;

    protected override void Update()
    {
        if (!Runtime.Input.Mouse.Pressed(MouseButton.Left) || Camera.Main is not { } cam) return;
        var ray = cam.ScreenPointToRay(Runtime.Input.Mouse.PositionYUp);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return;
        if (scheduler != null) scheduler.AddTask(new ShatterTask(hit.collider.Object, hit.point));
        else hit.collider.Object.Send(ShatterTool.ShatterMessage, hit.point);
    }
}
