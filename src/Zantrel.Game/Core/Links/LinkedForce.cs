using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Pushes its object's body from linked values: a kick for each message, and a steady push in
/// proportion to the last value (a throttle). Its sound runs while the pushed body moves.
/// </summary>
public sealed class LinkedForce : Component
{
    /// <summary>Speed above which the body counts as moving for the sound, scene units per second.</summary>
    public const float SoundSpeed = 0.1f;

    /// <summary>Force in the body's own frame, pushed once for each linked message.</summary>
    public Vector3 linkedForceDirection;
    /// <summary>Torque in the body's own frame, given once for each linked message.</summary>
    public Vector3 linkedTorqueDirection;

    /// <summary>Force in the body's own frame per unit of the last linked value, pushed every physics step.</summary>
    public Vector3 linkedConstantForceDirection;

    /// <summary>Torque per unit of the last linked value; pushed only along with a constant force.</summary>
    public Vector3 linkedConstantTorqueDirection;

    /// <summary>Cleared for good when a listed object enters its trigger.</summary>
    public bool canOn = true;

    /// <summary>Objects that, entering its trigger, stop it for good.</summary>
    public SceneObject?[] disableOnCollisionWith = [];

    /// <summary>The last linked value received.</summary>
    [State] public float delta;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedRotation(float angle) => Kick(angle);

    public void OnLinkedMovement(float travel) => Kick(travel);

    private void Kick(float value)
    {
        if (!canOn) return;
        delta = value;
        if (PartOff || Body() is not { } rb) return;
        if (linkedForceDirection != Vector3.Zero) rb.AddRelativeForce(linkedForceDirection);
        if (linkedTorqueDirection != Vector3.Zero) rb.AddRelativeTorque(linkedTorqueDirection);
    }

    protected override void FixedStep()
    {
        if (!canOn) return;
        if (PartOff)
        {
            StopSound();
            return;
        }
        // An infinite value would push the body to a pose that is not a number.
        if (linkedConstantForceDirection == Vector3.Zero || delta == 0f || !float.IsFinite(delta)) return;
        if (Body() is not { } rb) return;
        if (!rb.isKinematic)
        {
            rb.AddRelativeForce(linkedConstantForceDirection * delta);
            rb.AddRelativeTorque(linkedConstantTorqueDirection * delta);
        }
        if (Get<AudioSource>() is not { } source) return;
        if (rb.Velocity.Length() > SoundSpeed)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying) source.Stop();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other is not { Alive: true } || Array.IndexOf(disableOnCollisionWith, other.Object) < 0) return;
        Runtime.Log.Info("linked force disable");
        StopSound();
        canOn = false;
    }

    private bool PartOff => dis.IsAlive() && dis!.GetDisassembled();

    private Rigidbody? Body() => Get<Rigidbody>() ?? Get<PrepRigidbody>()?.CreateRigidbody();

    private void StopSound()
    {
        if (Get<AudioSource>() is { IsPlaying: true } source) source.Stop();
    }
}
