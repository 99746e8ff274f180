using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso machine's steam wand: once the part that holds it on (its nut) has come off, the
/// wand swings no more but slides straight down off its valve, coming off at the end of the pull.
/// The nut lists the wand among its listeners.
/// </summary>
public sealed class SteamWand : Component
{
    private Disassemble? dis;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (dis == null) Runtime.Log.Error($"{Object.Path}: a steam wand needs its part (a Disassemble) on the same object");
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled && dis.IsAlive() && !dis!.GetDisassembled()) PortaFilter.PullDown(dis);
    }
}
