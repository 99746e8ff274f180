namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso machine's shot button (single or double): a run pours coffee from every stream
/// under the chosen outlet and ends by itself after its extraction time. The cups under the spout
/// fill while it is on.
/// </summary>
public sealed class EspressoShot : EspressoButton
{
    protected override string LogName => "espresso";

    protected override bool Flowing => isOn;
}
