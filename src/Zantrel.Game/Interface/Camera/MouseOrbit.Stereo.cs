namespace Zantrel.Game.Interface.Camera;

/// <summary>Stereo viewing: the switch the level screen's 3D button and the back key use.</summary>
public sealed partial class MouseOrbit
{
    /// <summary>Switches stereo viewing on or off for this level. While it is on, taps pick through the camera whose half of the screen they land on.</summary>
    public void TurnOn3D(bool turnOn) => turnOn3D = turnOn;

    public bool IsTurnOn3D() => turnOn3D;
}
