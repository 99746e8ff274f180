using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr;

/// <summary>
/// A hand, and the pointer every tool carries beside its <see cref="Tools.Core.SteamVRTool"/>: the
/// references and grab state of one tracked hand that tools and the other hand components read.
/// Its own behaviour is the three tool messages: the fire value becomes a pinch for its
/// listeners, and a tool whose fire message is "OnThrow" or "OnPlace" is let go by firing it. The
/// hand driver that moves the hand and fills its state in VR play is not part of this component.
/// </summary>
public sealed class SteamVRMouseOrbit : Component
{
    /// <summary>The kind of hand controller a setting is meant for.</summary>
    public enum SteamVRDeviceType { None = 0, All = 1, HTCVive = 2, OculusTouch = 3, ValveIndex = 4, WindowsMR = 5 }

    /// <summary>A pinch at or above this counts as a touch.</summary>
    public const float TouchThreshold = 0.05f;

    /// <summary>Speed of a throw, scene units per second at a holder scale of 1.</summary>
    public const float ThrowSpeed = 10f;

    /// <summary>A point of the hand; the spawn and sticky tools smooth its position.</summary>
    public Transform? sphereCast;

    /// <summary>The points the hand casts its rays from.</summary>
    public Transform?[] raycastOrigins = [];
    public Transform? gripPoint;

    /// <summary>The tracked controller: which hand it is, and how fast it moves. Empty in screen play.</summary>
    public VrPose? trackedObj;

    /// <summary>The object carrying the hand's skeleton, and the one blending its poses.</summary>
    public SceneObject? skeleton;
    public SceneObject? skeletonPoser;

    /// <summary>The hand's finger posing, and its palm.</summary>
    public SteamVRDynamicFingers? dynamicFingers;
    public SteamVRPalm? palm;

    public SceneObject? renderHand;
    public Joint? pinchJoint;
    public Joint? palmJoint;

    [State] public bool isGrabbing;
    [State] public bool isPinchDragging;
    [State] public bool isPinchProgressDrag;
    [State] public bool isPalmDragging;
    [State] public bool isPalmProgressDrag;
    public bool isKinematicPinchDrag = true;
    public bool isKinematicPalmDrag = true;

    /// <summary>The longest reach of the hand's rays, scene units.</summary>
    public float distanceMax = 1000f;

    /// <summary>Hear "OnPinch" with each new pinch value and "OnTouch" when a pinch begins.</summary>
    public SceneObject?[] listeners = [];

    /// <summary>The hand may drag parts.</summary>
    public bool canDrag = true;

    /// <summary>Played in place of the usual grab sound.</summary>
    public AudioClip? soundOverride;
    public SceneObject? tooltipTemplate;

    /// <summary>The last pinch value passed on, 0 to 1.</summary>
    [State] public float lastTriggerVal;

    /// <summary>
    /// Fire value in: seconds held x 100 from the tool bar, so the pinch is full after a
    /// millisecond. Listeners hear "OnPinch" with each new value and "OnTouch" when it first
    /// reaches <see cref="TouchThreshold"/>.
    /// </summary>
    public void OnFire(float buttonTime)
    {
        float v = Math.Clamp(buttonTime * 10f, 0f, 1f);
        if (v != lastTriggerVal)
        {
            // Each listener hears its pinch and then its touch before the next hears anything.
            bool touch = v >= TouchThreshold && lastTriggerVal < TouchThreshold;
            foreach (var listener in listeners)
            {
                if (!listener.IsAlive()) continue;
                listener!.Send(MessageNames.OnPinch, v);
                if (touch) listener.Send(MessageNames.OnTouch);
            }
        }
        lastTriggerVal = v;
    }

    /// <summary>
    /// Lets go of the tool and sends it flying along the holder's forward direction, at
    /// <see cref="ThrowSpeed"/> whatever the holder's uniform scale: the holder's forward vector grows
    /// with its scale and is divided by it again.
    /// </summary>
    public void OnThrow(float buttonTime)
    {
        var holder = Transform.Parent;
        Release(holder);
        if (holder != null && Get<Rigidbody>() is { } body)
            body.Velocity = holder.TransformVector(Vector3.UnitZ) * ThrowSpeed / holder.LossyScale.Y;
    }

    /// <summary>Lets go of the tool where it is, with its colliders on so that it lands.</summary>
    public void OnPlace(float buttonTime)
    {
        if (Get<Rigidbody>() == null) Get<PrepRigidbody>()?.CreateRigidbody();
        foreach (var c in Object.GetAllInChildren<Collider>()) c.Enabled = true;
        Release(Transform.Parent);
    }

    /// <summary>The controller came or went; the hand driver handles it.</summary>
    public void OnConnectedChanged(VrPose pose, VrInputSource source, bool connected) { }

    public void OnDeviceIndexChanged(VrPose pose, VrInputSource source, int deviceIndex) { }

    /// <summary>The camera capture of screen play does not apply to a hand.</summary>
    public void OnCameraCapture(bool capture) { }

    private void Release(Transform? holder) => Object.Send(MessageNames.OnUnGrab, holder?.Object);
}
