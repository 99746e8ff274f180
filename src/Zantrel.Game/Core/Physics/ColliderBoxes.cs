using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>The rough test of whether a thing is in a zone: the world boxes of their colliders meet.</summary>
public static class ColliderBoxes
{
    /// <summary>True when the first colliders of both objects have world boxes that meet; false when either has none.</summary>
    public static bool Meet(SceneObject? zone, SceneObject? thing) =>
        zone?.Get<Collider>() is { } a && thing?.Get<Collider>() is { } b && a.Bounds.Intersects(b.Bounds);
}
