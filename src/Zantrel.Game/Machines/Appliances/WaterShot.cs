namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso machine's hot-water button: a run draws hot water from the outlet while its knob is
/// open, the pump running for the whole run, and ends by itself after its extraction time.
/// </summary>
public sealed class WaterShot : EspressoValveButton
{
    protected override string LogName => "water";
}
