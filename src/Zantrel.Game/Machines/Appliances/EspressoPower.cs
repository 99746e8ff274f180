using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>An espresso machine's power button: lit while the machine has power, dark once a part it listens to comes off.</summary>
public sealed class EspressoPower : Component
{
    /// <summary>The dark face.</summary>
    public Texture? offButtons;

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) EspressoButton.ShowFace(this, offButtons);
    }
}
