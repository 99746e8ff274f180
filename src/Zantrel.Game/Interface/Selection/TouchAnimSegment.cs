using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>A segment of a rope: it counts as selected while its rope is, and may then be dragged.</summary>
public sealed class TouchAnimSegment : Component
{
    public SceneObject? parentObj;

    /// <summary>Whether the rope this segment hangs from (its parent, remembered at the first call) is selected.</summary>
    public bool GetSelected()
    {
        parentObj ??= Transform.Parent?.Object;
        return parentObj?.Get<TouchAnim>() is { selectedReferenceCount: > 0 };
    }
}
