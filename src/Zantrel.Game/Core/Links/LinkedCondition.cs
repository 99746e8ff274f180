namespace Zantrel.Game.Core.Links;

/// <summary>Which linked value a component listens to.</summary>
public enum LinkedCondition
{
    /// <summary>A travel along a slide.</summary>
    Movement = 0,

    /// <summary>A hinge angle.</summary>
    Rotation = 1,
}
