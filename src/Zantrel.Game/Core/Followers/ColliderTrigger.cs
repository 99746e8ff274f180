using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Followers;

/// <summary>Keeps its object's collider a trigger, whatever else switches it solid.</summary>
public sealed class ColliderTrigger : Component
{
    protected override void FixedStep()
    {
        if (Get<Collider>() is { isTrigger: false } c) c.isTrigger = true;
    }
}
