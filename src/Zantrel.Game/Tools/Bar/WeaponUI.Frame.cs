using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Tools.Bar;

public sealed partial class WeaponUI
{
    /// <summary>Real seconds the fly hint stays up after the last change.</summary>
    public const float FlyHintSeconds = 2f;

    public const string FlyStartedHint = "Double tap movement arrows to stop flying";
    public const string FlyEndedHint = "Double tap movement arrows to fly";

    /// <summary>The message the on-screen fire control answers; the bar finds the control by it.</summary>
    private const string ControlPressMessage = "OnButtonPress";

    private Component? fireControl;

    protected override void Update()
    {
        LayOutRow();
        if (mouseOrbit is { Alive: true } orbit) orbit.AddViewCover(buttonTray ?? buttonBar?.Get<RectTransform>());
        ReadKeys();
        MouseFire();
        if (timeSlider != null) timeSlider.SetValueWithoutNotify(MapToTimeSlider(Time.Scale));
        AimLauncher();
        if (heldShown != ToolInHand) UpdateWeaponExpander();
        FlyHint();
        BannerRoom();
    }

    /// <summary>
    /// Keeps the row clear of the screen's edges, works out how many buttons fit its width and
    /// shows those; a selected button pushed off the row gives way to the first.
    /// </summary>
    private void LayOutRow()
    {
        if (buttonBar?.Get<RectTransform>() is not { } row) return;
        var screen = Controls.Screen;
        var inset = buttonBar.Get<iPhoneXInset>();
        if (screen.Width > screen.Height)
        {
            row.sizeDelta = row.sizeDelta with { X = -160f - (inset?.sizeDelta.X ?? 0f) };
            row.anchoredPosition = row.anchoredPosition with { X = (inset?.inset.X ?? 0f) + 110f };
        }
        else
        {
            row.sizeDelta = row.sizeDelta with { X = -110f };
            row.anchoredPosition = row.anchoredPosition with { X = 110f };
        }

        var grid = buttonBar.Get<GridLayout>();
        if (grid != null) grid.cellSize = grid.cellSize with { X = FittedCellWidth(row.Rect.Width, grid) };
        float c = grid?.cellSize.X ?? 0f, s = grid?.spacing.X ?? 0f;
        int n = (int)MathF.Floor((row.Rect.Width - 10f - c - (s + 2f)) / (c + s + 2f));
        // The first button always stays: before the first layout, or on a row too narrow for
        // even one, the sum falls below one.
        n = Math.Clamp(n, 1, Math.Max(1, weaponButtons.Length));
        weaponButtonsLength = n;
        // A button whose tool this level does not have stays hidden, so one row serves any tool list.
        int shown = 0;
        bool selectedHidden = false;
        for (int i = 0; i < weaponButtons.Length; i++)
        {
            if (weaponButtons[i] is not { } b) continue;
            bool show = i < n && ToolAt(b.WeaponIndex) != null;
            b.Object.SetActive(show);
            if (show) shown++;
            else if (i == buttonIndex) selectedHidden = true;
        }
        if (buttonTray != null && grid != null)
            buttonTray.sizeDelta = new Vector2(
                shown * grid.cellSize.X + Math.Max(0, shown - 1) * grid.spacing.X + grid.padding.left + grid.padding.right,
                grid.cellSize.Y + grid.padding.top + grid.padding.bottom);
        if (buttonIndex >= n || (buttonIndex > 0 && selectedHidden)) FireSelectionChanged(0);
        ShowToolArrows(shown);
    }

    /// <summary>The narrowest a tool button gets on an upright or small screen, interface units.</summary>
    public const float NarrowestCell = 54f;

    private float fullCellWidth;

    /// <summary>
    /// The buttons' width: as the row was made where every button with a tool fits, else narrower,
    /// down to <see cref="NarrowestCell"/>, so that an upright phone still shows every tool of a
    /// level. The row keeps one cell's room free at its end, as the count of buttons that fit does,
    /// and one more for the arrows when the level has more tools than buttons.
    /// </summary>
    private float FittedCellWidth(float rowWidth, GridLayout grid)
    {
        if (fullCellWidth <= 0f) fullCellWidth = grid.cellSize.X;
        int cells = 0;
        foreach (var b in weaponButtons)
            if (b != null && ToolAt(b.WeaponIndex) != null) cells++;
        if (ToolCount > cells) cells++;
        float gap = grid.spacing.X + 2f;
        float fit = (rowWidth - 10f - gap - cells * gap) / (cells + 1);
        return Math.Clamp(fit, NarrowestCell, fullCellWidth);
    }

    /// <summary>With fewer buttons in view than tools, the arrows beside the row turn a button through the rest.</summary>
    private void ShowToolArrows(int shown) => toolArrows?.SetActive(shown < ToolCount);

    /// <summary>The level's tools, the bare hands included.</summary>
    private int ToolCount
    {
        get
        {
            int tools = 0;
            foreach (var t in weaponList)
                if (t is { Alive: true }) tools++;
            return tools;
        }
    }

    /// <summary>
    /// The arrow beside the row: turns the selected button to the tool before its own. With the
    /// bare hands in hand, the last button in view is the one turned, so the arrow always brings
    /// another tool into view.
    /// </summary>
    public void OnPreviousTool()
    {
        SelectLastShownUnlessChosen();
        OnLeftArrow();
    }

    /// <summary>The arrow beside the row: turns the selected button (or the last in view) to the next tool.</summary>
    public void OnNextTool()
    {
        SelectLastShownUnlessChosen();
        OnRightArrow();
    }

    private void SelectLastShownUnlessChosen()
    {
        if (SelectedButton != null) return;
        for (int i = Math.Min(weaponButtonsLength, weaponButtons.Length) - 1; i > 0; i--)
            if (weaponButtons[i] is { } b && b.Object.ActiveSelf)
            {
                FireSelectionChanged(i);
                return;
            }
    }

    private void ReadKeys()
    {
        int n = weaponButtonsLength;
        if (Pressed(Key.Y, ButtonNames.WeaponUp)) FireSelectionChanged(Math.Clamp(buttonIndex + 1, 0, n - 1));
        if (Pressed(Key.J, ButtonNames.WeaponDown)) FireSelectionChanged(Math.Clamp(buttonIndex - 1, 0, n - 1));
        if (Pressed(Key.H, ButtonNames.WeaponLeft)) OnLeftArrow();
        if (Pressed(Key.U, ButtonNames.WeaponRight)) OnRightArrow();
        for (int i = 0; i < weaponButtons.Length; i++)
            if (weaponButtons[i] is { buttonKeyCode: not Key.None } b && Controls.Pressed(b.buttonKeyCode)) FireSelectionChanged(i);
    }

    private static bool Pressed(Key key, string button) => Controls.Pressed(key) || Controls.ButtonPressed(button);

    /// <summary>Both mouse buttons together fire the held tool, for as long as they are held.</summary>
    private void MouseFire()
    {
        var mouse = Controls.Mouse;
        // In the headset the buttons are a hand's trigger and grip.
        if (Controls.TouchCount == 0 && !Runtime.Vr.On && mouse.Held(MouseButton.Left) && mouse.Held(MouseButton.Right))
        {
            SetFireControl(false);
            doubleMouseTime += Runtime.Clock.RealDelta;
            OnFire(doubleMouseTime);
        }
        else if (doubleMouseTime != 0f)
        {
            SetFireControl(true);
            doubleMouseTime = 0f;
            OnFire(0f);
        }
    }

    private void SetFireControl(bool on)
    {
        if (fireControl is not { Alive: true } && fireButton != null)
            foreach (var c in fireButton.Components)
                if (Messages.Handles(c.GetType(), ControlPressMessage)) { fireControl = c; break; }
        if (fireControl is { Alive: true }) fireControl.Enabled = on;
    }

    /// <summary>Degrees a held launcher turns toward the crosshair's target per second of real time.</summary>
    public const float AimRate = 90f;

    /// <summary>What the crosshair's ray can settle on.</summary>
    private static readonly string[] AimLayers = ["Default", "Ignore Raycast", "ConcaveRehit", "ShatterTool"];

    private const float AimReach = 1000f;

    /// <summary>
    /// The muzzle is held below and right of the eye, so a held launcher turns toward whatever the
    /// crosshair in the middle of the screen is on; over empty sky it points straight ahead.
    /// </summary>
    private void AimLauncher()
    {
        if (currentTool is not { Alive: true } tool || !tool.IsGrabbed() || Camera.Main is not { } cam) return;
        if (tool.Object.GetInChildren<Projectiles.ProjectileLauncher>() is not { } launcher) return;
        var screen = Controls.Screen;
        var ray = cam.ScreenPointToRay(new Vector2(screen.Width / 2, screen.Height / 2));
        RaycastHit? target = null;
        foreach (var hit in Physics.RaycastAll(ray.Origin, ray.Direction, AimReach, Runtime.Layers.Mask(AimLayers)))
        {
            // Nor the held tool nor the body that carries the camera is what it aims at.
            if (hit.collider.Transform.IsChildOf(cam.Transform) || hit.collider == mouseOrbit?.character) continue;
            if (target is not { } best || hit.distance < best.distance) target = hit;
        }
        if (target is not { } aim)
        {
            tool.Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        Vector3 muzzle = launcher.projectilePrefab?.Transform.Position ?? tool.Transform.Position;
        Vector3 to = aim.point - muzzle;
        if (to.LengthSquared() < 1e-12f) return;
        var look = Quaternion.LookRotation(to, Vector3.UnitY);
        tool.Transform.Rotation = Quaternion.RotateTowards(tool.Transform.Rotation, look, AimRate * Runtime.Clock.RealDelta);
    }

    private void FlyHint()
    {
        if (mouseOrbit is not { Alive: true } orbit || orbit.isFlying == isFlying) return;
        isFlying = orbit.isFlying;
        if (flyText != null)
        {
            flyText.text = isFlying ? FlyStartedHint : FlyEndedHint;
            flyText.Object.SetActive(true);
        }
        CancelInvoke(nameof(HideFlyText));
        Invoke(nameof(HideFlyText), FlyHintSeconds);
    }

    public void HideFlyText() => flyText?.Object.SetActive(false);

    /// <summary>
    /// Keeps room for an advertising banner below the bar. No banner is shown on the desktop, so
    /// the ratio is 0 and this only holds the fire button and the held tool at their places.
    /// </summary>
    private void BannerRoom()
    {
        const float bannerRatio = 0f;
        float h = Get<RectTransform>()?.sizeDelta.Y ?? 0f;
        if (adPanel?.Get<LayoutElement>() is { } room) room.preferredHeight = h * bannerRatio;
        if (fireButton?.Get<RectTransform>() is { } fire) fire.anchoredPosition = fireButtonYPos + new Vector2(0f, h * bannerRatio);
        adToolOffset = bannerRatio > 0f ? -0.1f : 0f;
    }

    /// <summary>The slow-motion slider's change: the time scale is the value squared, and near full speed snaps to it.</summary>
    public void OnTimeSlider()
    {
        if (timeSlider == null) return;
        float v = timeSlider.value;
        Time.Scale = v * v > 0.9f ? 1f : v * v;
    }

    /// <summary>The slider position for a time scale: its square root.</summary>
    public static float MapToTimeSlider(float timeScale) => MathF.Sqrt(MathF.Max(0f, timeScale));
}
