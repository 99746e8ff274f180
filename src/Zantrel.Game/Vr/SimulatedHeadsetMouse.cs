using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr;

/// <summary>
/// Shares the mouse between the simulated headset and the screen: while the view has it, the
/// cursor is locked and hidden and the mouse turns the head and works the hands; Escape gives it
/// back to the screen (that press does nothing else), where it works the panels as in screen play, and a click on the view
/// (not on a panel) takes it again. That click is no trigger pull. The simulated hands point at
/// what the view looks at, so their rays meet what is in the middle of the view.
/// </summary>
public sealed class SimulatedHeadsetMouse : Component
{
    protected override void OnEnable() => Look(true);

    private bool pressedOnView;

    protected override void Update()
    {
        if (VrMode.Simulated(Runtime) is not { } headset) return;
        // Only a click begun and ended on the view takes the mouse: one on a button that opens a
        // screen (the settings) ends on nothing yet, and must leave the mouse to that screen.
        if (Controls.Mouse.Pressed(MouseButton.Left)) pressedOnView = !Runtime.Ui.IsPointerOverUi();
        if (!headset.MouseLook && Controls.Mouse.Released(MouseButton.Left) && pressedOnView && !Runtime.Ui.IsPointerOverUi()) Look(true);
        if (Runtime.Vr.Rig?.head is { Object.Alive: true } head)
        {
            float scale = MathF.Max(Transform.LossyScale.Y, 1e-3f);
            float far = Physics.Raycast(head.Position, head.Forward, out var hit, MaxAim * scale, Runtime.Layers.Mask("Default", ConcaveRehit.LayerName, PartPick.ShatterLayer))
                ? hit.distance
                : MaxAim * scale;
            // A panel in the world before it, the height board looked down at, is what the hands point at.
            if (HandPanels.Meets(Runtime, Runtime.Layers.Of("UI"), head.Position, head.Forward, far, out float onPanel).IsValid) far = onPanel;
            headset.AimDistance = far / scale;
        }
    }

    /// <summary>Farthest the hands aim, metres at life size.</summary>
    public const float MaxAim = 20f;

    protected override void OnDisable() => Look(false);

    /// <summary>
    /// The back key while the view has the mouse: it goes back to the screen, and the press goes
    /// no further, so only the next one asks about leaving the level.
    /// </summary>
    public void OnBack()
    {
        if (VrMode.Simulated(Runtime) is not { MouseLook: true }) return;
        Look(false);
        Runtime.Ui.UseBack();
    }

    /// <summary>Gives the mouse to the view (true) or to the screen's panels.</summary>
    public void Look(bool look)
    {
        if (VrMode.Simulated(Runtime) is { } headset) headset.MouseLook = look;
        Controls.Cursor.Locked = look;
        Controls.Cursor.Visible = !look;
    }
}
