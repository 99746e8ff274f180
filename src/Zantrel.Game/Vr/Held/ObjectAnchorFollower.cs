using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Vr.Held;

/// <summary>
/// Ties a held thing to the drawn wrist it hangs from: it remembers where, in the wrist's frame,
/// the holding joint grips it at the pose it is meant to sit at in the hand, and each physics step
/// its follow step points the joint's target there, easing in when the grab asks for a smooth
/// start. At most one follower a wrist; one made for a thing that no hand holds waits for a wrist.
/// </summary>
public sealed class ObjectAnchorFollower : Component
{
    /// <summary>Metres and degrees a second the smooth start eases by, times the unscaled frame time.</summary>
    public const float EaseSpeed = 2f, EaseTurn = 10f;

    [State] public Transform? wrist;
    [State] public bool debugMode;
    [State] public bool rigidDetectCollision;

    /// <summary>Where the joint grips, in the wrist's frame at the grab pose; and the thing's turn there against the wrist.</summary>
    [State] public Vector3 anchorOffset;
    [State] public Quaternion anchorRot = Quaternion.Identity;
    [State] public ConfigurableJoint? cj;
    [State] public bool jointConnected;
    [State] public bool smoothGrabTransition;

    /// <summary>
    /// Ties a tool its holder has taken to the wrist, measured at the tool's grab pose in the
    /// holder, and leaves the tool where it was. A holder's joint gives the anchor; without one
    /// the anchor is the tool's own place at that pose.
    /// </summary>
    public static ObjectAnchorFollower Init(SteamVRTool tool, Transform? wrist, Vector3 localPosition, Quaternion localRotation, bool transition)
    {
        var follower = For(tool.Object, wrist);
        if (tool.Transform.Parent == null || wrist == null || !tool.parentObj.IsAlive()) return follower;
        follower.smoothGrabTransition = false;
        var t = tool.Transform;
        var (position, rotation) = (t.LocalPosition, t.LocalRotation);
        t.SetLocalPositionAndRotation(localPosition, localRotation);
        follower.wrist = wrist;
        if (tool.GetParentJoint() is ConfigurableJoint joint) follower.UpdateJoint(joint);
        else follower.FromPose();
        t.SetLocalPositionAndRotation(position, rotation);
        return follower;
    }

    /// <summary>Ties a grabbed thing to the wrist through the joint that holds it.</summary>
    public static ObjectAnchorFollower Init(SceneObject grabbed, Transform? wrist, ConfigurableJoint? joint)
    {
        var follower = For(grabbed, wrist);
        if (wrist == null) return follower;
        follower.wrist = wrist;
        follower.UpdateJoint(joint);
        return follower;
    }

    /// <summary>The thing's follower for this wrist; or one still waiting for a wrist, so followers never pile up.</summary>
    private static ObjectAnchorFollower For(SceneObject o, Transform? wrist)
    {
        ObjectAnchorFollower? waiting = null;
        foreach (var f in o.GetAll<ObjectAnchorFollower>())
        {
            if (f.wrist == wrist && wrist != null) return f;
            if (f.wrist == null) waiting ??= f;
        }
        return waiting ?? o.Add<ObjectAnchorFollower>();
    }

    public void UpdateJoint(ConfigurableJoint? joint)
    {
        cj = joint;
        jointConnected = IsJointConnected();
        if (wrist == null) return;
        anchorRot = Quaternion.Inverse(wrist.Rotation) * Transform.Rotation;
        if (cj != null) anchorOffset = wrist.InverseTransformPoint(Transform.TransformPoint(cj.connectedAnchor));
    }

    public bool IsJointConnected() => cj.IsAlive() && cj!.connectedBody is { Alive: true } body && body.Object == Object;

    public void InitDebug(SceneObject o, Transform wrist)
    {
        this.wrist = wrist;
        debugMode = true;
        anchorOffset = wrist.InverseTransformPoint(o.Transform.Position);
        anchorRot = Quaternion.Inverse(wrist.Rotation) * o.Transform.Rotation;
    }

    /// <summary>No joint: the anchor is the thing's own place against the wrist.</summary>
    private void FromPose()
    {
        anchorOffset = wrist!.InverseTransformPoint(Transform.Position);
        anchorRot = Quaternion.Inverse(wrist.Rotation) * Transform.Rotation;
    }

    /// <summary>The follow step: the holding joint's target is pointed at where the thing belongs against the wrist.</summary>
    public void NoFixedUpdate()
    {
        bool was = jointConnected;
        jointConnected = IsJointConnected();
        if (jointConnected && !was) UpdateJoint(cj);
        if (Get<Rigidbody>() is { } body) rigidDetectCollision = body.detectCollisions;
        if (wrist == null) return;
        if (jointConnected)
        {
            var joint = cj!;
            Vector3 offset = anchorOffset;
            if (smoothGrabTransition)
            {
                float dt = Runtime.Clock.RealDelta;
                Quaternion now = Quaternion.Inverse(wrist.Rotation) * Transform.Rotation;
                Vector3 at = wrist.InverseTransformPoint(Transform.TransformPoint(joint.connectedAnchor));
                offset = Vector3.MoveTowards(at, anchorOffset, EaseSpeed * dt);
                Quaternion turned = Quaternion.RotateTowards(now, anchorRot, EaseTurn * dt);
                joint.SetTargetRotationLocal(turned);
                if (Vector3.Distance(offset, anchorOffset) < 1e-5f && MathF.Abs(Quaternion.Dot(turned, anchorRot)) > 1f - 1e-6f) smoothGrabTransition = false;
            }
            joint.SetTargetPositionLocal(joint.Transform.InverseTransformPoint(wrist.TransformPoint(offset)));
        }
        if (debugMode && Transform.Parent is { } parent) Transform.LocalPosition = parent.InverseTransformPoint(wrist.TransformPoint(anchorOffset));
    }
}
