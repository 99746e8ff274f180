using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Cutting planes kept relative to their object, so an object that moves or turns before its turn is
/// still cut where it was aimed.
/// </summary>
public sealed class SplitTask : IShatterTask
{
    public SceneObject targetObject;
    /// <summary>Per plane, a point on it in object space.</summary>
    public Vector3[] localPoints;
    /// <summary>Per plane, its normal turned into the object's orientation (not scaled).</summary>
    public Vector3[] localNormals;

    public SplitTask(SceneObject targetObject, Plane[] planes)
    {
        this.targetObject = targetObject;
        var t = targetObject.Transform;
        localPoints = new Vector3[planes.Length];
        localNormals = new Vector3[planes.Length];
        for (int k = 0; k < planes.Length; k++)
        {
            localPoints[k] = t.InverseTransformPoint(-planes[k].D * planes[k].Normal);
            localNormals[k] = t.InverseTransformDirection(planes[k].Normal);
        }
    }

    /// <summary>Sends "Split" with the planes where they now lie; nothing once the object is gone.</summary>
    public void Run()
    {
        if (!targetObject.Alive) return;
        var t = targetObject.Transform;
        var planes = new Plane[localPoints.Length];
        for (int k = 0; k < planes.Length; k++)
        {
            Vector3 n = t.TransformDirection(localNormals[k]);
            planes[k] = new Plane(n, -Vector3.Dot(n, t.TransformPoint(localPoints[k])));
        }
        targetObject.Send(ShatterTool.SplitMessage, planes);
    }
}
