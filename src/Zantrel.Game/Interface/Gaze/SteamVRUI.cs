using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Interface.Gaze;

/// <summary>
/// A tool panel in the world. One panel at a time is the current one: its on-screen controls
/// answer their keys, and the sandbox screen, when there is one, shows a copy of its content so it
/// can be used with the fingers too.
/// </summary>
public sealed class SteamVRUI : Component
{
    /// <summary>The panel may be shown and hidden.</summary>
    public bool canToggle = true;
    /// <summary>The panel is shown.</summary>
    [State] public bool showToggle;
    [State] public Canvas? canvas;
    [State] public Collider? canvasCollider;

    /// <summary>The object of the sandbox screen, which hears "CaptureUI" with the new current panel.</summary>
    public const string SandboxPath = "/SandboxUI";

    public const string CaptureMessage = "CaptureUI";

    /// <summary>Tells the sandbox screen that the current panel is gone, so its copy goes too.</summary>
    public const string ReleaseMessage = "ReleaseUI";

    private sealed class Current
    {
        public SteamVRUI? panel;
    }

    /// <summary>The run's current panel, or null.</summary>
    public static SteamVRUI? CurrentUi => Runtime.Current.Single<Current>().panel;

    protected override void Awake()
    {
        canvas ??= Get<Canvas>();
        canvasCollider ??= Get<Collider>();
    }

    public bool IsActiveUI() => CurrentUi == this;

    /// <summary>Makes this panel the current one; only a panel whose canvas lies in the world can be.</summary>
    public void SetActiveUI()
    {
        var slot = Runtime.Single<Current>();
        if (slot.panel == this || canvas == null || canvas.renderMode != CanvasRenderMode.WorldSpace) return;
        if (slot.panel.IsAlive()) SetControlsCurrent(slot.panel!, false);
        slot.panel = this;
        SetControlsCurrent(this, true);
        Runtime.Scenes.Find(SandboxPath)?.Send(CaptureMessage, this);
    }

    /// <summary>The current panel going (its object undone, cleared or broken) takes its copy on the sandbox screen with it.</summary>
    public void OnDestroy()
    {
        var slot = Runtime.Single<Current>();
        if (slot.panel != this) return;
        slot.panel = null;
        Runtime.Scenes.Find(SandboxPath)?.Send(ReleaseMessage);
    }

    private static void SetControlsCurrent(SteamVRUI panel, bool current)
    {
        foreach (var control in panel.Object.GetAllInChildren<ControlUI>(includeInactive: true)) control.IsCurrentUi = current;
    }

    public void ShowHideUI()
    {
        if (!canToggle) return;
        showToggle = !showToggle;
        Apply(showToggle);
    }

    public void ShowUI()
    {
        if (!canToggle || showToggle) return;
        showToggle = true;
        Apply(true);
    }

    public void HideUI()
    {
        if (!canToggle || !showToggle) return;
        showToggle = false;
        Apply(false);
    }

    public void OnSteamVRConnectedChanged(bool connected)
    {
        if (!canToggle) return;
        Apply(connected && showToggle);
    }

    private void Apply(bool shown)
    {
        if (canvas.IsAlive()) canvas!.Enabled = shown;
        if (canvasCollider.IsAlive()) canvasCollider!.Enabled = shown;
    }
}
