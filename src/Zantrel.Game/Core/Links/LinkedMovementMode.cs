namespace Zantrel.Game.Core.Links;

/// <summary>
/// Which linked value drives a follower, and whether it follows that value itself or only its
/// changes. The numbers are stored in scenes.
/// </summary>
public enum LinkedMovementMode
{
    /// <summary>Turns, moves and grows by each change of a linked angle.</summary>
    Rotation = 0,

    /// <summary>Turns, moves and grows by each change of a linked travel.</summary>
    Translation = 1,

    /// <summary>Takes a freely turning part's rotation.</summary>
    FreeRotation = 2,

    /// <summary>Like <see cref="Rotation"/>, but the turn is set from the angle itself, whatever came before.</summary>
    AbsoluteRotation = 3,

    /// <summary>Like <see cref="Translation"/>, but the position is set from the travel itself.</summary>
    AbsoluteTranslation = 4,
}
