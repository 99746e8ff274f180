using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Mechanisms;

/// <summary>
/// Hands its object from one holder to another as a linked travel passes marks: a disc carried in
/// on a tray is put on the spindle once the tray is in, and goes back to the tray as it opens.
/// Each <see cref="SliderSection"/> names a mark, the way it is passed and the part that holds the
/// object beyond it; of the sections passed, in order, the last wins. A holder that has started
/// to come off cannot take the object: the object's own part steps off instead.
/// </summary>
public sealed class SliderReparent : Component
{
    /// <summary>One mark on the travel and the part that holds the object past it.</summary>
    public sealed class SliderSection
    {
        /// <summary>Where on the linked travel the mark stands.</summary>
        public float distance;

        /// <summary>+1: passed by travel beyond the mark; -1: passed by travel below it.</summary>
        public int direction = 1;

        public Disassemble? newparent;
    }

    public SliderSection[] sections = [];

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMovement(float deltadist)
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        foreach (var section in sections)
        {
            if (section.direction * deltadist <= section.direction * section.distance || !section.newparent.IsAlive()) continue;
            var holder = section.newparent!;
            if (holder.disassembleState != DisassembleState.Assembled)
            {
                dis?.OnDisassemble();
                return;
            }
            dis?.ReparentProgressTransform(holder.Transform);
            Transform.SetParent(holder.Transform);
        }
    }
}
