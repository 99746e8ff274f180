using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Tools.Core;

/// <summary>
/// The component every hand-held tool carries: where it sits in a hand or under the camera, its
/// name and description for the tool bar, the message the fire input becomes, and the two calls
/// a holder reaches it by, "OnGrab" and "OnUnGrab". Letting go turns the tool into a loose
/// physics object: its own part comes fully off and its bodies fall from where they were.
/// </summary>
/// <remarks>
/// The grab poses, filters and corrections below are the hand driver's data; in screen play only
/// <see cref="grabNoVRRotation"/>, <see cref="grabNoVROffset"/> and the flags are read.
/// </remarks>
public class SteamVRTool : Component
{
    // ---- Poses in a hand (Euler angles in degrees) -------------------------------------------------

    /// <summary>Where the tool sits in the right hand, in the wrist's own space.</summary>
    public Vector3 grabOffset;
    /// <summary>Where it sits in the left hand, in the wrist's own space.</summary>
    public Vector3 grabLeftOffset;
    /// <summary>How it is turned in the right hand, Euler degrees.</summary>
    public Vector3 grabRotation;
    /// <summary>How it is turned in the left hand, Euler degrees.</summary>
    public Vector3 grabLeftRotation;

    /// <summary>Local rotation under the camera in screen play, Euler degrees.</summary>
    public Vector3 grabNoVRRotation;

    /// <summary>Added to the tool bar's pose under the camera, camera-local units.</summary>
    public Vector3 grabNoVROffset;

    /// <summary>One end of the line along which a hand may take the tool, tool-local.</summary>
    public Vector3 grabDynamicMinPoint;
    /// <summary>The other end of that line, tool-local.</summary>
    public Vector3 grabDynamicMaxPoint;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 grabBackwardsOffset;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 grabBackwardsLeftOffset;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 grabBackwardsRotation;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public bool enableCollisions;

    /// <summary>The hand input's action set for this tool; empty when it has none.</summary>
    public string actionSet = "";
    /// <summary>Where its action set stands among the sets in force: a higher one is heard first.</summary>
    public int actionSetPriority = 1;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public bool canPinchGrab;

    /// <summary>Name of the physics material a hand's colliders take while holding; empty for none.</summary>
    public string colliderMaterial = "";
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 uiOffset;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 uiRotation;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 uiScale;

    // ---- What the tool bar shows and sends ---------------------------------------------------------

    /// <summary>Shown by the tool bar's info panel and on the button.</summary>
    public string uiName = "";
    /// <summary>What the tool does, shown in the tool bar's info panel.</summary>
    public string uiDesc = "";
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public DisassembleTool[] toolCategory = [];
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public bool destroyOnDisassemble;

    /// <summary>The tool bar shows its fire button while this tool is held.</summary>
    public bool showFireButton;

    /// <summary>The tool bar shows its crosshair while this tool is held.</summary>
    public bool showCrosshair;

    /// <summary>Outside sandbox levels the tool stays locked.</summary>
    public bool sandboxModeOnly;

    /// <summary>What the tool bar sends the tool's object with the fire value (seconds held x 100).</summary>
    public string fireMessage = MessageNames.OnFire;

    /// <summary>Told "OnUnGrabInputSource" when the tool is let go.</summary>
    public SceneObject?[] listeners = [];
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Disassemble? dis;

    // ---- State -------------------------------------------------------------------------------------

    /// <summary>The holder, from "OnGrab" until that holder's "OnUnGrab"; empty while the tool lies free.</summary>
    [State] public SceneObject? parentObj;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 zOffset;
    [State] public Transform? oldHandParent;

    /// <summary>A hand model the tool has taken in; given back on release.</summary>
    [State] public SceneObject? myHand;
    [State] public Vector3 posVelocity;

    // Filters keep history, so each copy of a tool gets its own rather than sharing its template's.
    public readonly OneEuroFilter<Vector3> posFilter = new(10f, 1f, 0f, 1f);
    public readonly OneEuroFilter<Quaternion> rotFilter = new(10f, 1f, 0f, 1f);
    /// <summary>Taken into a hand, the tool glides to its place there rather than jumping.</summary>
    public bool smoothGrabTransition;
    [State] public bool firstTimeGrab = true;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 smoothLocalPosition;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Quaternion smoothLocalRotation;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Matrix4x4 grabOffsetCorrection = Matrix4x4.Identity;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Quaternion grabRotationCorrection = Quaternion.Identity;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Transform? gripPoint;
    [State] public bool isFullbody;
    [State] public bool rigidbodyKinematicState;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Vector3 enforcePositionConstraint;
    /// <summary>Kept as scenes wrote it; the hands do not read it.</summary>
    public Quaternion enforceRotationConstraint;
    [State] public bool isCaptured;

    /// <summary>Held by a live holder.</summary>
    public bool IsHeld => parentObj is { Alive: true };

    /// <summary>Held in screen play: the tool hangs under the main camera.</summary>
    public bool IsGrabbed() =>
        Camera.Main is { } main && Transform.Parent is { } parent && parent == main.Transform;

    public SceneObject? GetParentObject() => parentObj;

    /// <summary>The holder's joint that holds this tool's body, if any.</summary>
    public Joint? GetParentJoint()
    {
        if (parentObj is not { Alive: true } holder || Get<Rigidbody>() is not { } body) return null;
        foreach (var joint in holder.GetAll<Joint>())
            if (joint.connectedBody == body) return joint;
        return null;
    }

    public virtual bool IsConnectedToMe(Joint joint) => false;

    /// <summary>A holder takes the tool.</summary>
    public virtual void OnGrab(SceneObject? parentObj) => this.parentObj = parentObj;

    /// <summary>
    /// The holder lets go. Only the object the tool hangs under can release it; anything else is
    /// ignored, so a release meant for a tool held elsewhere does nothing.
    /// </summary>
    public virtual void OnUnGrab(SceneObject? parentObj)
    {
        if (parentObj == null || Transform.Parent != parentObj.Transform) return;
        Runtime.Log.Info("tool ungrab");
        Transform.SetParent(null);
        this.parentObj = null;

        if (Get<Disassemble>() is { } part)
        {
            part.TakeOff();
            part.WakeUp();
        }
        if (Get<Rigidbody>() == null && Get<PrepRigidbody>() is { } prep) prep.CreateRigidbody();
        foreach (var body in Object.GetAllInChildren<Rigidbody>())
        {
            body.useGravity = true;
            body.isKinematic = false;
            body.constraints = RigidbodyConstraints.None;
            body.interpolate = true;
        }

        parentObj.Send(MessageNames.OnDestroyFixedJoint, Object);
        if (actionSet.Length > 0) parentObj.Send(MessageNames.OnDectivateToolActionSet, actionSet);
        if (myHand is { Alive: true } hand)
        {
            hand.Transform.SetParent(oldHandParent, false);
            hand.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        myHand = null;
        oldHandParent = null;
        Send(MessageNames.OnUnGrabGripTracker, parentObj);
        listeners.Send(MessageNames.OnUnGrabInputSource);
    }
}
