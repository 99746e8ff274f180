using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// A click breaks whatever it lands on, at the point it lands. A press on a control of the interface
/// (a tool button, the fire button, the slider) belongs to that control and breaks nothing behind it.
/// </summary>
public sealed class MouseShatter : Component
{
    public ShatterScheduler? scheduler;

    protected override void Update()
    {
        var mouse = Runtime.Input.Mouse;
        if (!mouse.Pressed(MouseButton.Left) || Camera.Main is not { } cam) return;
        if (Runtime.Ui.Raycast(mouse.Position).Target?.GetInParent<Selectable>() != null) return;
        var ray = cam.ScreenPointToRay(mouse.PositionYUp);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return;
        // A part's proxy stands for the part: the break goes to what the proxy names.
        var target = PartPick.Resolve(hit.collider);
        if (scheduler != null) scheduler.AddTask(new ShatterTask(target, hit.point));
        else target.Send(ShatterTool.ShatterMessage, hit.point);
    }
}
