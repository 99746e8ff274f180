using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Followers;

/// <summary>Puts another object at this object's pose once, when it starts: a spawn mark.</summary>
public sealed class ObjectTeleporter : Component
{
    public SceneObject? targetObject;

    protected override void Start()
    {
        if (targetObject.IsAlive()) targetObject!.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
