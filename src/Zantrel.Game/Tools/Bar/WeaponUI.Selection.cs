using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Grips;
using Zantrel.Game.Tools.Spawn;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Tools.Bar;

public sealed partial class WeaponUI
{
    /// <summary>
    /// Selects a button: puts the held tool away (a spawn tool is let go aimed at nothing, any
    /// other tool saves its options and is destroyed) and holds the button's tool instead, when
    /// this level allows it. Selecting the selected button again replaces its tool all the same.
    /// </summary>
    public void FireSelectionChanged(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex >= weaponButtons.Length) return;
        if (this.buttonIndex != -1 && buttonIndex != this.buttonIndex && buttonSound != null) PlayButtonSound();
        this.buttonIndex = buttonIndex;
        foreach (var b in weaponButtons)
            if (b != null) b.isSelected = false;
        var button = weaponButtons[buttonIndex];
        if (button == null) return;
        button.isSelected = true;

        PutAwayCurrentTool();

        int index = button.WeaponIndex;
        var template = ToolAt(index);
        if (toolMenuUi != null && template != null)
        {
            toolMenuUi.SetToolName(template.uiName);
            toolMenuUi.SetToolDesc(template.uiDesc);
            toolMenuUi.SetSandboxOnly(template.sandboxModeOnly);
        }
        bool usable = template != null && GetToolUnlocked(index);
        button.SetLocked(!usable);
        // In VR mode a hand holds the tool; the bare hands are the hands themselves.
        if (usable && HandTool.Active(Runtime) is { } vrHand && template is not SteamVRSpawnTool)
        {
            if (index != 0)
            {
                currentTool = InstantiateTool(template!, null).Get<SteamVRTool>();
                vrHand.Hold(currentTool!);
            }
        }
        else if (usable && Camera.Main is { } main)
        {
            var tool = InstantiateTool(template!, main.Transform);
            tool.Transform.LocalPosition = HoldPose(HoldForward, HoldRight, adToolOffset + HoldDown);
            tool.Transform.LocalEulerAngles = template!.grabNoVRRotation;
            currentTool = tool.Get<SteamVRTool>();
            tool.SetActive(true);
            tool.Transform.LocalPosition += template.grabNoVROffset;
            tool.Send(MessageNames.OnGrab, tool.Transform.Parent?.Object);
        }
        UpdateWeaponExpander();
    }

    private void PutAwayCurrentTool()
    {
        if (currentTool is SteamVRSpawnTool { Alive: true } model && HandTool.Holding(model) is { } modelHand)
        {
            ReturnToSlot(model, modelHand.Transform);
            modelHand.PutAway();
            currentTool = null;
            return;
        }
        if (currentTool is { Alive: true } held && HandTool.Holding(held) is { } vrHand)
        {
            vrHand.PutAway();
            foreach (var state in held.Object.GetAllInChildren<IWeaponState>()) state.SaveState(weaponStates);
            Runtime.Destroy(held.Object);
            currentTool = null;
            return;
        }
        if (currentTool is not { Alive: true } tool || !tool.IsGrabbed()) return;
        var holder = tool.Transform.Parent!;
        // A sticky tool is a spawn tool that places itself; put away, it is destroyed like any other tool.
        if (tool is SteamVRSpawnTool and not SteamVRStickyTool) ReturnToSlot(tool, holder);
        else
        {
            foreach (var state in tool.Object.GetAllInChildren<IWeaponState>()) state.SaveState(weaponStates);
            Runtime.Destroy(tool.Object);
        }
        currentTool = null;
    }

    /// <summary>Released with the view far away, a spawn tool finds nothing to place on and goes back to its slot.</summary>
    private static void ReturnToSlot(SteamVRTool tool, Transform holder)
    {
        var view = Camera.Main?.Transform ?? holder;
        Vector3 at = view.Position;
        view.Position = RemoteSpot;
        tool.Object.Send(MessageNames.OnUnGrab, holder.Object);
        view.Position = at;
    }

    /// <summary>
    /// Makes a tool from its template under the camera. Its grips stop colliding, its proxies
    /// ignore the walking body, and its options take the level's saved values. The copy is as
    /// active as the template.
    /// </summary>
    public SceneObject InstantiateTool(SteamVRTool template) =>
        InstantiateTool(template, Camera.Main?.Transform);

    private SceneObject InstantiateTool(SteamVRTool template, Transform? holder)
    {
        var tool = Copying.Instantiate(template.Object, holder);
        foreach (var grip in tool.GetAllInChildren<SteamVRGrip>())
            if (grip.Get<Rigidbody>() is { } body) body.detectCollisions = false;
        if (mouseOrbit?.character is { } walker)
            foreach (var proxy in tool.GetAllInChildren<ConcaveRehit>(includeInactive: true))
                if (proxy.Get<Collider>() is { } c) Physics.IgnoreCollision(c, walker);
        foreach (var state in tool.GetAllInChildren<IWeaponState>()) state.LoadState(weaponStates);
        return tool;
    }

    /// <summary>Tools 0 and 1 are always usable; sandbox-only tools only in a sandbox level.</summary>
    public bool GetToolUnlocked(int weaponIdx)
    {
        if (weaponIdx is 0 or 1 || isSandboxMode) return true;
        return ToolAt(weaponIdx) is not { sandboxModeOnly: true };
    }

    /// <summary>The selected button's tool goes one back; below tool 1 it wraps to the last. The first button always keeps the bare hands.</summary>
    public void OnLeftArrow()
    {
        if (SelectedButton is not { } b) return;
        int i = b.WeaponIndex - 1;
        b.WeaponIndex = i <= 0 ? weaponList.Length - 1 : i;
        ChangedTool(b);
    }

    /// <summary>The selected button's tool goes one on; past the last it wraps to tool 1.</summary>
    public void OnRightArrow()
    {
        if (SelectedButton is not { } b) return;
        int i = b.WeaponIndex + 1;
        b.WeaponIndex = i >= weaponList.Length ? 1 : i;
        ChangedTool(b);
    }

    private WeaponButton? SelectedButton => buttonIndex > 0 && buttonIndex < weaponButtons.Length ? weaponButtons[buttonIndex] : null;

    private void ChangedTool(WeaponButton b)
    {
        ShowTool(b);
        SaveButtonList();
        FireSelectionChanged(buttonIndex);
    }

    /// <summary>
    /// Fire input in seconds held, 0 on release. The held tool hears its fire message with the
    /// value x 100; a value equal to the last one is dropped, which swallows the 0 a press starts with.
    /// </summary>
    public void OnFire(float buttonTime)
    {
        if (buttonTime == lastTriggerVal) return;
        // Under the camera, or in the headset's hand.
        if (ToolInHand) currentTool!.Object.Send(currentTool.fireMessage, buttonTime * 100f);
        lastTriggerVal = buttonTime;
    }

    /// <summary>
    /// The back key while a model or the work light is being placed: the placing is called off,
    /// with the bare hands in hand again, and the press goes no further.
    /// </summary>
    public void OnBack()
    {
        if (currentTool is not SteamVRSpawnTool { Alive: true } tool || !tool.IsGrabbed()) return;
        FireSelectionChanged(0);
        Runtime.Ui.UseBack();
    }

    /// <summary>Takes the spawn menu's tool itself (not a copy) into the camera's hold, or a VR hand, over the bare hands.</summary>
    public void OnSpawnToolSelected(SteamVRTool spawnTool)
    {
        FireSelectionChanged(0);
        if (spawnTool is not { Alive: true }) return;
        // In VR mode the hand takes the model; its trigger places it where the view meets the world.
        if (HandTool.Active(Runtime) is { } vrHand)
        {
            currentTool = spawnTool;
            vrHand.Hold(spawnTool);
            UpdateWeaponExpander();
            return;
        }
        if (Camera.Main is not { } main) return;
        var screen = Controls.Screen;
        bool tallPhone = screen.Width < screen.Height && (float)screen.Height / screen.Width > 1.35f;
        var o = spawnTool.Object;
        o.Transform.SetParent(main.Transform);
        o.Transform.LocalPosition = HoldPose(0.4f, tallPhone ? 0.04f : 0.1f, adToolOffset + HoldDown);
        o.Transform.LocalEulerAngles = spawnTool.grabNoVRRotation;
        currentTool = spawnTool;
        o.SetActive(true);
        o.Transform.LocalPosition += spawnTool.grabNoVROffset;
        float scale = IsLargeScreen(screen) || screen.Height >= screen.Width ? 1f : 1.5f;
        foreach (var options in o.GetAllInChildren<ObjectOptions>(includeInactive: true))
        {
            var e = options.Transform.LocalEulerAngles;
            options.Transform.LocalEulerAngles = e with { X = 0f };
            options.SetScaleFactor(scale);
        }
        o.Send(MessageNames.OnGrab, o.Transform.Parent?.Object);
        UpdateWeaponExpander();
    }

    /// <summary>A screen of seven inches across or more; unknown when the density is not reported.</summary>
    private static bool IsLargeScreen(ScreenInfo screen)
    {
        if (screen.Dpi <= 0) return false;
        float w = screen.Width / screen.Dpi, h = screen.Height / screen.Dpi;
        return MathF.Sqrt(w * w + h * h) >= 7f;
    }

    private void PlayButtonSound()
    {
        var source = Get<AudioSource>() ?? (AudioSource)Object.Add(new AudioSource { playOnAwake = false });
        source.PlayOneShot(buttonSound);
    }

    // ---- Expander and info panel -----------------------------------------------------------------------

    /// <summary>
    /// Shows the fire button and crosshair the held tool asks for; the expanded bar hides the fire
    /// button. A tool let go (a model placed, the work light stuck down) asks for nothing, so no
    /// button is left that fires nothing.
    /// </summary>
    public void UpdateWeaponExpander()
    {
        heldShown = ToolInHand;
        if (weaponBarExpanded)
        {
            fireButton?.SetActive(false);
            return;
        }
        var tool = heldShown ? currentTool : null;
        fireButton?.SetActive(tool is { showFireButton: true });
        crossHair?.SetActive(tool is { showCrosshair: true });
        toolMenuUi?.Object.SetActive(false);
    }

    /// <summary>Whether the fire button and crosshair were last laid out for a tool in hand.</summary>
    private bool heldShown;

    private bool ToolInHand => currentTool is { Alive: true } tool && (tool.IsGrabbed() || HandTool.Holding(tool) != null);

    public void OnWeaponExpander()
    {
        weaponBarExpanded = !weaponBarExpanded;
        UpdateWeaponExpander();
    }

    /// <summary>Shows or hides the info panel for the selected tool.</summary>
    public void OnDot()
    {
        if (toolMenuUi == null) return;
        if (buttonIndex >= 0 && buttonIndex < weaponButtons.Length && ToolAt(weaponButtons[buttonIndex].WeaponIndex) is { } tool)
            toolMenuUi.SetSandboxOnly(tool.sandboxModeOnly);
        toolMenuUi.Object.SetActive(!toolMenuUi.Object.ActiveSelf);
    }
}
