using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// A building part that collapses when the weight of its standing support beams falls to
/// <see cref="supportThreshold"/>. A beam stops carrying as soon as it, or any part above it that
/// the building does not share, starts to come off.
/// </summary>
/// <remarks>
/// A collapsed part has broken away from what carried it: it no longer touches its support beams, so
/// it comes down past them. Loose, it would otherwise sit on them as a stacked block does, and a
/// block counted as fallen would go on standing.
/// </remarks>
public sealed class Demolish : Component
{
    /// <summary>The part collapses once the weight its standing beams carry is no more than this.</summary>
    public float supportThreshold = 0.5f;
    /// <summary>The beams that hold it up, each with the weight it carries.</summary>
    public SupportBeam[] supports = [];
    [State] public DemolishState demolishState;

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
        BreakAway();
    }

    private void BreakAway()
    {
        var own = Object.GetAllInChildren<Collider>();
        foreach (var beam in supports)
        {
            if (beam?.dis is not { Alive: true } support) continue;
            foreach (var theirs in support.Object.GetAllInChildren<Collider>())
                foreach (var mine in own) Engine.Physics.Physics.IgnoreCollision(mine, theirs);
        }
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
