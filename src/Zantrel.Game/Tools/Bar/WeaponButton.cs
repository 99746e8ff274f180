using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Tools.Bar;

/// <summary>
/// One button of the tool bar: which tool it holds, the key that selects it, and its faces. The
/// tool's icon and word are drawn by <see cref="buttonIcon"/>, which also gives the hover and
/// pressed looks and turns to the accent while the button is the selected one.
/// </summary>
public sealed class WeaponButton : Component
{
    /// <summary>Pressing this key selects the button, shown or not.</summary>
    public Key buttonKeyCode;

    /// <summary>The button's tool, an index into the tool bar's templates.</summary>
    public int weaponIdx;
    [State] public bool isSelected;

    /// <summary>Shown while the button is not selected; may be empty.</summary>
    public Graphic? buttonGraphic;

    /// <summary>Shown while the button is selected; may be empty.</summary>
    public Graphic? highlightGraphic;

    /// <summary>The button face that draws the tool's icon and word.</summary>
    public Button? buttonIcon;

    /// <summary>Enabled while the button's tool cannot be used in this level.</summary>
    public Image? buttonLock;

    public int WeaponIndex
    {
        get => weaponIdx;
        set => weaponIdx = value;
    }

    /// <summary>The icon's name ("weapon_hands").</summary>
    public string WeaponSprite
    {
        get => buttonIcon?.icon ?? "";
        set
        {
            if (buttonIcon != null) buttonIcon.icon = value;
        }
    }

    /// <summary>The word beside the icon.</summary>
    public string WeaponLabel
    {
        get => buttonIcon?.label ?? "";
        set
        {
            if (buttonIcon != null) buttonIcon.label = value;
        }
    }

    public bool GetLocked() => buttonLock is { Enabled: true };

    public void SetLocked(bool locked)
    {
        if (buttonLock != null) buttonLock.Enabled = locked;
    }

    protected override void Update()
    {
        if (highlightGraphic != null) highlightGraphic.Enabled = isSelected;
        if (buttonGraphic != null) buttonGraphic.Enabled = !isSelected;
        if (buttonIcon != null) buttonIcon.highlighted = isSelected;
    }
}
