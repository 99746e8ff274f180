using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Followers;

/// <summary>Keeps its object at an offset from another object, as if parented to it, without being its child.</summary>
public sealed class ObjectParentFollower : Component
{
    public SceneObject? followObject;
    public bool followPosition = true;
    public bool followRotation = true;

    /// <summary>In the followed object's frame, scaled by its world scale.</summary>
    public Vector3 positionOffset;

    /// <summary>Applied after the followed object's rotation.</summary>
    public Quaternion rotationOffset = Quaternion.Identity;

    protected override void Update()
    {
        if (!followObject.IsAlive()) return;
        var target = followObject!.Transform;
        Vector3 position = followPosition ? target.Position + target.TransformDirection(positionOffset * target.LossyScale) : Transform.Position;
        Quaternion rotation = followRotation ? target.Rotation * rotationOffset : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }
}
