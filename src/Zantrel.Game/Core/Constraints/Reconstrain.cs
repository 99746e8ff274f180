using System.Collections;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// Gives a part a sequence of slide and hinge settings applied one after another: a knob that first
/// turns, then pulls out; a panel that slides, then lifts. A stage is applied when its condition is
/// met, at the end of that frame, so a drag step finishes on the settings it began with.
/// <para>
/// The part must list its own object among its listeners for its travel and state to reach this.
/// A part whose stage advances at a limit is not a fixture, so it cannot be moved while it may not come off.
/// </para>
/// </summary>
public sealed class Reconstrain : Component
{
    /// <summary>The part's slide or hinge stage by stage, in order: each comes into force when the one before it is met (its condition).</summary>
    public Constraint[] constraints = [];

    /// <summary>The stage in force; past the last one the component stops reacting.</summary>
    [State] public int constraintIndex;

    /// <summary>
    /// The stage a part goes back to once it has been put back into a slot and pushed home, so a
    /// wheel refitted to its dropouts spins again; below 0 it keeps the slot's slide.
    /// </summary>
    public int refitIndex = -1;

    private Disassemble? dis;
    private readonly List<ConstraintCondition> pending = [];
    private Routine? flush;
    private bool wasOff;
    private bool refit;

    /// <summary>The stage in force, or none once all are used. Setting it replaces that stage.</summary>
    public Constraint? Constraint
    {
        get => GetCurrentConstraint();
        set
        {
            if (value != null && GetCurrentConstraint() != null) constraints[constraintIndex] = value;
        }
    }

    public Constraint? GetCurrentConstraint() =>
        constraints != null && constraintIndex >= 0 && constraintIndex < constraints.Length ? constraints[constraintIndex] : null;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMovement(float travel)
    {
        if (GetCurrentConstraint() is not { constrainCondition: ConstraintCondition.Disassembled } || Part is not { } part) return;
        if ((part.constrainMinDistance != 0f && travel <= part.constrainMinDistance)
            || (part.constrainDistance != 0f && travel >= part.constrainDistance))
            AtLimit(part);
    }

    public void OnLinkedRotation(float angle)
    {
        if (GetCurrentConstraint() is not { constrainCondition: ConstraintCondition.Disassembled } || Part is not { } part) return;
        if ((part.rotationMinAngle != 0f && angle <= part.rotationMinAngle)
            || (part.rotationAngle != 0f && angle >= part.rotationAngle))
            AtLimit(part);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled
            && GetCurrentConstraint() is { constrainCondition: ConstraintCondition.LinkedDisassemble })
            Schedule(ConstraintCondition.LinkedDisassemble);
        // Only the part's own steps tell a refit: off, then home again.
        if (Part is not { } part) return;
        if (part.disassembleState == DisassembleState.Disassembled) wasOff = true;
        else if (wasOff && part.disassembleState == DisassembleState.Assembled && state == DisassembleState.Assembled)
        {
            wasOff = false;
            if (refitIndex < 0 || refitIndex >= constraints.Length) return;
            StartFlush();
            refit = true;
        }
    }

    public void OnDetach() => Schedule(ConstraintCondition.Detach);

    private Disassemble? Part => dis.IsAlive() ? dis : null;

    private void AtLimit(Disassemble part)
    {
        part.ResetProgressTransform();
        Schedule(ConstraintCondition.Disassembled);
    }

    /// <summary>
    /// Stage changes wait for the end of the frame; each is tested against the stage current at its
    /// turn, so two limits reached in one frame advance one stage unless the next one asks for it too.
    /// </summary>
    private void Schedule(ConstraintCondition trigger)
    {
        StartFlush();
        pending.Add(trigger);
    }

    private void StartFlush()
    {
        if (flush is { Done: false }) return;
        // A routine stopped by deactivation leaves its changes unapplied; they go with it.
        pending.Clear();
        refit = false;
        flush = StartRoutine(FlushAtEndOfFrame());
    }

    private IEnumerator FlushAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        // A refit replaces whatever else the frame asked for: the part starts over from that stage.
        if (refit)
        {
            refit = false;
            pending.Clear();
            if (Part is { } home) Apply(constraints[refitIndex], home);
            constraintIndex = refitIndex + 1;
            yield break;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (GetCurrentConstraint() is not { } stage || stage.constrainCondition != pending[i]) continue;
            if (Part is { } part) Apply(stage, part);
            constraintIndex++;
        }
        pending.Clear();
    }

    private static void Apply(Constraint stage, Disassemble part)
    {
        part.ResetProgressTransform();
        part.constrainDirection = stage.constrainDirection;
        part.constrainMandatory = stage.constrainMandatory;
        part.constrainMinDistance = stage.constrainMinDistance;
        part.constrainDistance = stage.constrainDistance;
        part.rotationDirection = stage.rotationDirection;
        part.rotationMandatory = stage.rotationMandatory;
        part.rotationMinAngle = stage.rotationMinAngle;
        part.rotationAngle = stage.rotationAngle;
        part.freeRotation = stage.freeRotation;
        part.disassembleOnExceedMinConstraint = stage.disassembleOnExceedMinConstraint;
        part.disassembleOnExceedConstraint = stage.disassembleOnExceedConstraint;
        part.renableCollisionsOnDisassemble = stage.renableCollisionsOnDisassemble;
        part.canDisassemble = stage.canDisassemble;
        if (stage.setDisassembleState) part.disassembleState = stage.disassembleState;
        if (stage.setDisassembleSound) part.disassembleSound = stage.disassembleSound;
    }
}
