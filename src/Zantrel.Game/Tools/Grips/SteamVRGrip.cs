using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tools.Grips;

/// <summary>
/// A grip a tool holds a part by, moving it physically. A part with a grip may be dragged by more than
/// one driver at once, even along a slide or about a hinge: a pistol's slide is held on its rail by
/// the grip while a hand racks it, fires it back or locks it open.
/// </summary>
/// <remarks>
/// With <see cref="usePhysics"/> the grip keeps a drag open on its part for as long as it lives, and
/// every frame pins the part to its rail (only the slide's own axis left free) before driving it
/// where it is, so the joint's spring does the moving. The lock and fire calls are for hand drivers;
/// screen play never calls them.
/// </remarks>
public sealed class SteamVRGrip : Component
{
    /// <summary>Drive the slide through the physics drag; the tool bar clears it for tools under the camera.</summary>
    public bool usePhysics;

    /// <summary>Where the drag takes hold, in the part's parent frame.</summary>
    public Vector3 localOffset;

    /// <summary>Slide travel left free while locked, scene units.</summary>
    public float lockedConstraint = 0.005f;

    /// <summary>Impulse along the slide when the tool fires.</summary>
    public float fireImpulse = 2f;

    public Disassemble? dis;
    [State] public Vector3 initialPosition;
    [State] public Quaternion initialRotation = Quaternion.Identity;
    [State] public Vector3 origAnchor;
    [State] public Vector3 origTargetPosition;
    [State] public ConfigurableJoint? cj;

    /// <summary>The joint's linear limit after start-up scaling, scene units.</summary>
    [State] public float origLinearLimit;
    [State] public bool isLocked;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (!usePhysics || dis == null) return;
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        float scale = Transform.LossyScale.Z;
        cj = Get<ConfigurableJoint>();
        if (cj != null)
        {
            origAnchor = cj.anchor;
            cj.targetPosition *= scale;
            cj.linearLimit *= scale;
            cj.anchor = origAnchor;
            origTargetPosition = cj.targetPosition;
            origLinearLimit = cj.linearLimit;
        }
        var parent = Transform.Parent;
        dis.StartDrag(parent?.TransformPoint(localOffset) ?? localOffset, false);
    }

    protected override void LateUpdate()
    {
        if (!usePhysics || dis == null) return;
        if (dis.constrainDirection.Z != 0f)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(initialPosition.X, initialPosition.Y, p.Z);
            Transform.LocalRotation = initialRotation;
        }
        dis.DoDrag(Transform.Position, false);
    }

    /// <summary>The part is being dragged and has not come off.</summary>
    public bool IsDragging() => dis != null && dis.IsDragging() && !dis.GetDisassembled();

    public Vector3 GetConstraintDirection() => dis?.constrainDirection ?? Vector3.Zero;

    public float GetConstraintDistance() => dis?.constrainDistance ?? 0f;

    /// <summary>Where the part's spring pulls, world space.</summary>
    public Vector3 GetSupportGripPosition() => dis?.GetSpringPosPositionWorld() ?? Vector3.Zero;

    public Vector3 GetSupportGripOffset() => dis?.GetSpringPosOffsetWorld() ?? Vector3.Zero;

    public Vector3 GetProgressTouchPosition() => dis?.GetProgressTouchPositionWorld() ?? Vector3.Zero;

    /// <summary>Kicks the slide back along its rail, as a shot does.</summary>
    public void FireSlide()
    {
        if (dis?.Get<Rigidbody>() is { } body) body.AddRelativeForce(fireImpulse * GetConstraintDirection(), ForceMode.Impulse);
    }

    /// <summary>Holds the slide at the far end of its travel, with only <see cref="lockedConstraint"/> of play.</summary>
    public void LockSlide()
    {
        if (isLocked || cj == null || dis == null) return;
        Vector3 c = cj.connectedAnchor;
        Vector3 e = initialPosition + dis.constrainDirection * (dis.constrainDistance - lockedConstraint);
        cj.anchor = c - e;
        cj.SetTargetPositionLocal(c - e);
        cj.linearLimit = lockedConstraint * Transform.LossyScale.Z;
        isLocked = true;
    }

    /// <summary>Gives the slide back its full travel.</summary>
    public void UnlockSlide()
    {
        if (!isLocked || cj == null) return;
        cj.anchor = origAnchor;
        cj.targetPosition = origTargetPosition;
        cj.linearLimit = origLinearLimit;
        isLocked = false;
    }
}
