using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Vr;

/// <summary>
/// The pointer every tool carries beside its <see cref="Tools.Core.SteamVRTool"/>. It turns the
/// fire value into a pinch for its listeners, and lets a tool be thrown or set down: a tool whose
/// fire message is "OnThrow" or "OnPlace" is released by firing it. The hand driver that moves
/// the pointer in VR play is not part of this component.
/// </summary>
public sealed class SteamVRMouseOrbit : Component
{
    /// <summary>A pinch at or above this counts as a touch.</summary>
    public const float TouchThreshold = 0.05f;

    /// <summary>Speed of a throw, scene units per second at a holder scale of 1.</summary>
    public const float ThrowSpeed = 10f;

    /// <summary>The points the pointer casts from.</summary>
    public Transform?[] raycastOrigins = [];

    /// <summary>The pointer's probe; tools smooth its position.</summary>
    public Transform? sphereCast;
    public SceneObject?[] listeners = [];

    /// <summary>The last pinch value passed on, 0 to 1.</summary>
    public float lastTriggerVal;

    /// <summary>The tracked pose of the hand holding the tool; empty in screen play.</summary>
    public Transform? trackedObj;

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
            listeners.Send(MessageNames.OnPinch, v);
            if (v >= TouchThreshold && lastTriggerVal < TouchThreshold) listeners.Send(MessageNames.OnTouch);
        }
        lastTriggerVal = v;
    }

    /// <summary>Lets go of the tool and sends it flying along the holder's forward direction.</summary>
    public void OnThrow(float buttonTime)
    {
        var holder = Transform.Parent;
        Release(holder);
        if (holder != null && Get<Rigidbody>() is { } body)
            body.Velocity = holder.TransformDirection(Vector3.UnitZ) * ThrowSpeed / holder.LossyScale.Y;
    }

    /// <summary>Lets go of the tool where it is, with its colliders on so that it lands.</summary>
    public void OnPlace(float buttonTime)
    {
        if (Get<Rigidbody>() == null) Get<PrepRigidbody>()?.CreateRigidbody();
        foreach (var c in Object.GetAllInChildren<Collider>()) c.Enabled = true;
        Release(Transform.Parent);
    }

    private void Release(Transform? holder) => Object.Send(MessageNames.OnUnGrab, holder?.Object);
}
