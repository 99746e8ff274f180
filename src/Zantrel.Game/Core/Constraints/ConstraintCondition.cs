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
