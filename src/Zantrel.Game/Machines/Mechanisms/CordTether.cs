using Zantrel.Engine.Physics;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Mechanisms;

/// <summary>
/// A cord that keeps hold of what it is plugged into: once <see cref="part"/> (a phone's handset)
/// is lifted off, it hangs on the first link of the <see cref="Rope"/> on this object as its load, so
/// it goes only as far as the cord reaches; once <see cref="plug"/> is pulled out, the cord lets it
/// go. Both parts list this object among their listeners.
/// </summary>
public sealed class CordTether : Component
{
    /// <summary>The part at the rope's first end.</summary>
    public Disassemble? part;

    /// <summary>The plug at the other end, whose pulling frees the part.</summary>
    public Disassemble? plug;

    private Rope? rope;

    /// <summary>The cord holds the part now.</summary>
    public bool Holds => part.IsAlive() && part!.disassembleState == DisassembleState.Disassembled
                         && !(plug.IsAlive() && plug!.disassembleState == DisassembleState.Disassembled);

    protected override void Start() => rope = Get<Rope>();

    public void OnLinkedDisassemble(DisassembleState state) => Hold();

    /// <summary>A part that has lain still gives its body up, and a new drag makes another: the cord takes that one.</summary>
    protected override void FixedStep()
    {
        if (rope != null && Holds && rope.load is not { Alive: true }) Hold();
    }

    private void Hold()
    {
        if (rope != null) rope.load = Holds ? part!.Get<Rigidbody>() : null;
    }
}
