using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tools.Hammer;

/// <summary>
/// A hammer that knocks parts about: a hard, fast contact while it is held delivers a blow to each
/// part it touches (see <see cref="HammerBlow"/>), at most once per cool-down of real time, and never
/// to a friend of whoever holds it. Every contact that is hard and fast enough sounds, friend or not.
/// </summary>
public sealed class SteamVRHammer : Component
{
    public const string SoundTitle = "Hammer sound";

    /// <summary>Least contact impulse, times the square of the hammer's world scale.</summary>
    public float hitThreshold = 2f;

    /// <summary>Least hammer speed, times the hammer's world scale.</summary>
    public float velocityThreshold;

    /// <summary>Least real seconds between blows.</summary>
    public float coolDownTime = 0.5f;

    /// <summary>Power of the dummy bomb each blow carries.</summary>
    public float power = 10f;

    public List<AudioClip?> hammerSounds = [];
    public float pitchVariance;

    /// <summary>Blows damage their target at all.</summary>
    public bool breakTarget = true;

    [State] public bool isGrabbed;

    private float lastHammerTime;
    private Bomb? bombu;
    private Vector3 lastPosition;
    private Vector3 measuredVelocity;

    /// <summary>Real time of the last blow.</summary>
    public float LastHammerTime => lastHammerTime;

    protected override void Start()
    {
        bombu = HammerBlow.MakeDummy(this, power);
        bombu.IgnoreObject = Transform.Root;
        bombu.slowMotion = 0f;
        string layer = Runtime.Layers.NameOf(Object.Layer);
        if (layer is "Puppet" or "HandCollider") isGrabbed = true;
        lastPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        float dt = Runtime.Clock.FrameDelta;
        Vector3 p = Transform.Position;
        if (dt > 0f) measuredVelocity = (p - lastPosition) / dt;
        lastPosition = p;
    }

    public void OnGrab()
    {
        isGrabbed = true;
        lastHammerTime = (float)Runtime.Clock.RealNow;
    }

    public void OnUnGrab() => isGrabbed = false;

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsActiveAndEnabled || bombu == null) return;
        // A hand's tracked pose knows the swing best; in screen play the hammer's own motion tells it.
        Vector3 v = GetInChildren<SteamVRMouseOrbit>()?.trackedObj is { Alive: true } pose
            ? pose.velocity
            : HammerBlow.VelocityOf(GetInParent<Rigidbody>(), measuredVelocity);
        float s = Transform.LossyScale.Y;
        float impulse = collision.impulse.Length();
        float now = (float)Runtime.Clock.RealNow;
        if (v.Length() < s * velocityThreshold || impulse < s * s * hitThreshold || !isGrabbed || now - lastHammerTime <= coolDownTime)
            return;

        var mine = GetInParent<Faction>();
        var striker = new HammerBlow.Striker(Transform, mine, mine?.Transform ?? Transform.Root, mine?.Object ?? Transform.Root.Object,
            bombu, breakTarget, TakeOff: false, s, v.Length(), DummyMass: 0.1f);
        foreach (var contact in collision.contacts)
            if (HammerBlow.Strike(striker, contact)) lastHammerTime = now;

        if (hammerSounds.Count > 0 && hammerSounds[Runtime.Random.Next(hammerSounds.Count)] is { } clip)
            PlayOneShot(clip, Math.Clamp(impulse * impulse / 10f, 0f, 1f));
    }

    /// <summary>Plays through the sound pool, following the hammer.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        var slot = AudioPlayerManager.PrepSound(clip, SoundTitle, Object, 0, null);
        if (slot == null) return;
        slot.Volume = volume;
        slot.Pitch = OneShotSound.VariedPitch(pitchVariance, Runtime.Random);
        slot.Play();
    }
}
