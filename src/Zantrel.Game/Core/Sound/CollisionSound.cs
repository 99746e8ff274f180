using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Sounds when its object is struck hard enough by something heavy enough, louder for faster hits.
/// One hit sounds at a time: hits that arrive while the last one still sounds are dropped, which
/// keeps a rattling heap from flooding the pool. The sound can change as the part comes off or
/// its pane breaks, stepping through <see cref="collisionSounds"/>.
/// </summary>
public sealed class CollisionSound : Component
{
    public const string SoundTitle = "Collision sound";

    /// <summary>Objects on this layer (the hands) weigh nothing to a collision sound.</summary>
    public const string HandLayer = "HandCollider";

    /// <summary>The sound of a hit, louder the faster it lands.</summary>
    public AudioClip? collisionSound;

    /// <summary>Kept for scenes; pooled sounds use the pool's roll-off.</summary>
    public AudioRolloffMode collisionRolloffMode = AudioRolloffMode.Linear;

    /// <summary>The other object must weigh at least this share of this one.</summary>
    public float colliderSizeThreshold = 0.1f;

    /// <summary>Units per second the hit must exceed.</summary>
    public float hitMagThreshold = 1f;

    /// <summary>Every hit picks one of <see cref="collisionSounds"/> at random, instead of <see cref="collisionSound"/>.</summary>
    public bool randomCollisionSounds;

    /// <summary>Above 0: a hit at least this fast picks a random clip of <see cref="collisionSounds"/>.</summary>
    public float thresholdCollisionSounds;

    /// <summary>
    /// Sounds to pick among at random, or else the sequence the hit sound steps through, one at a
    /// time, as a linked part comes off or its pane breaks (a pane that sounds cracked, then shattered).
    /// </summary>
    public AudioClip[] collisionSounds = [];

    /// <summary>Kept as scenes wrote it; a pane's shattering sound is its glass's.</summary>
    public AudioClip? shatterSound;
    /// <summary>Kept as scenes wrote it; a pane shatters at its glass's own threshold.</summary>
    public float shatterThreshold;

    /// <summary>Above 0: each hit's pitch is drawn from 1 - v to 1 + v.</summary>
    public float pitchVariance;

    /// <summary>The entry of <see cref="collisionSounds"/> the next step of the sequence switches to.</summary>
    [State] public int collisionIndex;

    [State] public bool isColliding;

    public void OnCollisionEnter(Collision collision) => PerformCollision(collision.gameObject, collision.relativeVelocity.Length());

    /// <summary>Sounds a hit by <paramref name="other"/> at <paramref name="hitmag"/> units per second, as if it had struck.</summary>
    public void PerformCollision(SceneObject other, float hitmag)
    {
        // A heap rattles with hits that cannot sound: they are turned away here, before a routine
        // is made for them. An object that runs no routines hears nothing, as before.
        if (!Alive || !Object.ActiveInHierarchy) return;
        var clip = PickClip(hitmag);
        if (isColliding || clip == null || !(hitmag > hitMagThreshold) || !Enabled) return;
        if (MassOf(other) < MassOf(Object) * colliderSizeThreshold) return;
        StartRoutine(Hit(clip, hitmag));
    }

    /// <summary>A linked part came off: the next sound of <see cref="collisionSounds"/>, if it has any.</summary>
    [HeardWith(nameof(collisionSounds))]
    public void OnLinkedDisassemble(DisassembleState state) => OnChangeCollisionSound(state);

    /// <summary>Steps to the next sound of <see cref="collisionSounds"/> when <paramref name="state"/> is off, if it has any.</summary>
    [HeardWith(nameof(collisionSounds))]
    public void OnChangeCollisionSound(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) NextSound();
    }

    private IEnumerator Hit(AudioClip clip, float hitmag)
    {
        isColliding = true;
        // A pane this hit shatters goes out of sight with the sound and is gone once it has played.
        // The pane may hear the contact after this does, so the hit itself says whether it shatters;
        // one that stays whole is left alone.
        var panes = Object.GetAll<Glass>();
        foreach (var pane in panes)
            if (pane.ShattersAt(hitmag)) pane.HideGlass();
        var slot = AudioPlayerManager.PrepSound(clip, SoundTitle, Object, 0, null);
        if (slot != null)
        {
            slot.Volume = hitmag / 10f;
            slot.Pitch = OneShotSound.VariedPitch(pitchVariance);
            slot.Play();
            yield return Wait.Seconds(clip.Length);
        }
        foreach (var pane in panes)
            if (pane is { Alive: true, broken: true }) pane.DestroyGlass();
        if (panes.Length > 0 && panes[0] is { Alive: true, broken: true }) NextSound();
        isColliding = false;
    }

    private AudioClip? PickClip(float hitmag)
    {
        bool random = randomCollisionSounds || (thresholdCollisionSounds > 0f && hitmag >= thresholdCollisionSounds);
        if (!random || collisionSounds.Length == 0) return collisionSound;
        return collisionSounds[Runtime.Random.Next(collisionSounds.Length)];
    }

    /// <summary>Steps to the next sound of the sequence, and stays on the last one.</summary>
    private void NextSound()
    {
        if (collisionIndex >= collisionSounds.Length) return;
        collisionSound = collisionSounds[collisionIndex++];
    }

    /// <summary>
    /// The weight a hit compares: that of the whole assembly the object belongs to (climbing while
    /// the parent is a part), from its rigid body or the body it will get, else 1. Hands weigh nothing.
    /// </summary>
    private static float MassOf(SceneObject o)
    {
        int hand = o.Runtime.Layers.Of(HandLayer);
        if (o.Layer == hand) return 0f;
        var t = o.Transform;
        while (t.Parent != null && t.Parent.Object.Has<Disassemble>()) t = t.Parent;
        return t.Object.Get<Rigidbody>()?.mass ?? t.Object.Get<PrepRigidbody>()?.mass ?? 1f;
    }
}
