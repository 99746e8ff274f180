using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>A break at a point kept relative to its object.</summary>
public sealed class ShatterTask : IShatterTask
{
    public SceneObject targetObject;
    public Vector3 localPoint;

    public ShatterTask(SceneObject targetObject, Vector3 point)
    {
        this.targetObject = targetObject;
        localPoint = targetObject.Transform.InverseTransformPoint(point);
    }

    /// <summary>Sends "Shatter" with the point where it now lies; nothing once the object is gone.</summary>
    public void Run()
    {
        if (targetObject.Alive) targetObject.Send(ShatterTool.ShatterMessage, targetObject.Transform.TransformPoint(localPoint));
    }
}
