using Zantrel.Engine.Graphics;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso machine's steam button: on, it steams from the wand while its knob is open, the pump
/// running only while steam flows. It blinks for its extraction time and then shows steadily lit,
/// steaming on until it is tapped off.
/// </summary>
public sealed class SteamShot : EspressoValveButton
{
    protected override string LogName => "water";

    protected override (Texture? First, Texture? Second) Blink => (onButtons, offButtons);

    protected override bool PumpWithRun => false;

    /// <summary>Its time counted, it stops blinking but keeps steaming, the others still locked out.</summary>
    protected override void RunOver()
    {
        currentTime = 0;
        ShowFace(onButtons);
    }
}
