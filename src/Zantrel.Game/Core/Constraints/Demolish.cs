using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// A building part that collapses when the weight of its standing support beams falls to
/// <see cref="supportThreshold"/>. A beam stops carrying as soon as it, or any part above it that
/// the building does not share, starts to come off.
/// </summary>
public sealed class Demolish : Component
{
    public float supportThreshold = 0.5f;
    public SupportBeam[] supports = [];
    public DemolishState demolishState;

    private Disassemble? dis0;
    private readonly HashSet<Disassemble> shared = [];

    protected override void Start() => dis0 = Get<Disassemble>();

    protected override void FixedStep()
    {
        if (demolishState != DemolishState.Standing || supports is not { Length: > 0 }) return;
        // Parts above the building itself may be on their way off without bringing it down.
        shared.Clear();
        if (dis0.IsAlive())
            for (var p = PartAbove(dis0!); p != null; p = PartAbove(p)) shared.Add(p);

        float carried = 0f;
        foreach (var beam in supports)
            if (beam != null && Carries(beam.dis)) carried += beam.weightage;
        if (carried > supportThreshold) return;

        Runtime.Log.Info(this + " collapse");
        demolishState = DemolishState.Demolished;
        if (dis0.IsAlive()) dis0!.TakeOff();
    }

    private bool Carries(Disassemble? beam)
    {
        if (!beam.IsAlive() || beam!.disassembleState != DisassembleState.Assembled) return false;
        for (var p = PartAbove(beam); p != null; p = PartAbove(p))
            if (p.disassembleState != DisassembleState.Assembled && !shared.Contains(p)) return false;
        return true;
    }

    /// <summary>The part on the parent object; the walk upward ends at a parent without one.</summary>
    private static Disassemble? PartAbove(Disassemble part) => part.Transform.Parent?.Object.Get<Disassemble>();
}
