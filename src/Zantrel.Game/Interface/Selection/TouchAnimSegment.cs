using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using PrepRigidbody = Zantrel.Game.Core.Physics.PrepRigidbody;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// A segment of a rope: it counts as selected while its rope is, and may then be dragged. A
/// segment with a body of its own is dragged by itself; one without is a fixed piece of its rope
/// (a length of a hose that comes off whole), and a drag on it moves the rope.
/// </summary>
public sealed class TouchAnimSegment : Component
{
    /// <summary>The rope: the segment's parent when it started, kept once a pull takes the segment out from under it.</summary>
    [State] public SceneObject? parentObj;

    protected override void Start() => parentObj ??= Transform.Parent?.Object;

    /// <summary>Whether the rope this segment hangs from (its parent, remembered at the first call) is selected.</summary>
    public bool GetSelected()
    {
        parentObj ??= Transform.Parent?.Object;
        return parentObj?.Get<TouchAnim>() is { selectedReferenceCount: > 0 };
    }

    /// <summary>What a drag on the segment moves: the segment with a body of its own, else its rope.</summary>
    public Transform Moved()
    {
        parentObj ??= Transform.Parent?.Object;
        return HasBody(Object) || parentObj is not { Alive: true } rope ? Transform : rope.Transform;
    }

    private static bool HasBody(SceneObject o) => o.Has<Rigidbody>() || o.Has<PrepRigidbody>();
}
