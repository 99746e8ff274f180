using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Constraints;

/// <summary>When a stage of a <see cref="Reconstrain"/> is applied.</summary>
public enum ConstraintCondition
{
    /// <summary>When the part's slide or hinge reaches a limit.</summary>
    Disassembled = 0,
    /// <summary>When the object receives "OnDetach".</summary>
    Detach = 1,
    /// <summary>When a linked part reports that it is off.</summary>
    LinkedDisassemble = 2,
}

/// <summary>One stage of slide and hinge settings.</summary>
[Serializable]
public sealed class Constraint
{
    public ConstraintCondition constrainCondition;
}

/// <summary>
/// Gives a part a sequence of slide and hinge settings applied one after another: a knob that first
/// turns, then pulls out. A part whose stage advances at a limit is not a fixture, so it cannot be
/// moved while it may not come off.
/// </summary>
public sealed class Reconstrain : Component
{
    /// <summary>The stage in force, or none once all are used.</summary>
    public Constraint? Constraint { get; set; }
}
