using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Hammer;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// A body that can be hurt and killed: a live mannequin, a spawned enemy, or (as <see cref="Player"/>)
/// the player. It keeps the body's hit points, side and sounds, and runs two checks for as long as
/// it lives in the scene: lava underfoot hurts, and a body that has fallen far below the world goes.
/// Killing it turns its ragdoll into a corpse and counts a kill, once.
/// </summary>
public class Enemy : Component
{
    /// <summary>Lava costs this many hit points a check.</summary>
    public const float LavaDamage = 5f;
    public const float LavaCheckInterval = 0.5f;
    public const float OutOfBoundsInterval = 5f;
    /// <summary>Below this height a body has left the world.</summary>
    public const float OutOfBoundsHeight = -60f;
    public const string LavaTag = "Lava";

    /// <summary>The figure's ragdoll, slackened as it dies.</summary>
    public Ragdoll? pm;
    /// <summary>Its hit points: at none it dies.</summary>
    public HitPoints? hp;
    /// <summary>Hit points regained a second after a quiet spell (the player's body only).</summary>
    public float healRate;
    /// <summary>Sounds of a blow taken, and of its death, one picked at random each time.</summary>
    public AudioClip[] gruntClips = [], deathClips = [];
    /// <summary>Kept as scenes wrote them; a jump and a landing sound nothing.</summary>
    public AudioClip[] jumpClips = [], landClips = [];
    /// <summary>Above 0: each sound's pitch is drawn from 1 - v to 1 + v.</summary>
    public float pitchVariance;
    /// <summary>The calls made as it dies.</summary>
    public EventList deathEvent = new();
    [State] public bool isDead;
    /// <summary>When it died, game seconds.</summary>
    [State] public float dieTime;
    [State] public float hurtTime;

    protected int defaultLayer;
    protected int groundLayers;
    protected Faction? faction;

    public Faction? Faction => faction;

    public bool IsDead() => isDead;

    protected override void Awake()
    {
        defaultLayer = Layers.Default;
        groundLayers = Runtime.Layers.Mask("Default", "Ignore Raycast");
    }

    protected override void Start()
    {
        faction = GetInParent<Faction>();
        InvokeRepeating(nameof(LavaCheck), 0f, LavaCheckInterval);
        InvokeRepeating(nameof(OutOfBoundsCheck), 0f, OutOfBoundsInterval);
    }

    /// <summary>Grunts; the hit points themselves are the hit's business.</summary>
    public virtual void Hurt()
    {
        hurtTime = (float)Runtime.Clock.Now;
        PlayBodySound(gruntClips, "Grunt sound");
    }

    /// <summary>
    /// Dies: the ragdoll goes limp, the figure's brain and finder stop, a held hammer stops hitting,
    /// the corpse's colliders go back to the default layer, it cries out, the death is announced and
    /// a kill is counted. A body already dead stays as it is and counts nothing.
    /// </summary>
    public virtual void Kill()
    {
        if (isDead) return;
        isDead = true;
        if (pm is { Alive: true } ragdoll)
        {
            ragdoll.Kill();
            if (ragdoll.target is { Object.Alive: true } root) StopFigure(root.Object);
            foreach (var hammer in ragdoll.Object.GetAllInChildren<SteamVRHammer>(includeInactive: true)) hammer.Enabled = false;
            foreach (var c in ragdoll.Object.GetAllInChildren<Collider>(includeInactive: true)) c.Object.Layer = defaultLayer;
        }
        PlayBodySound(deathClips, "Death sound");
        deathEvent.Invoke();
        StatsUI.IncrementKills();
    }

    /// <summary>The figure's behaviours stop (its brain, finder, animation and path agent); what it is made of stays, and so do this body's checks.</summary>
    private void StopFigure(SceneObject figure)
    {
        foreach (var c in figure.Components)
        {
            if (c == this || c is Enemy || c is MeshRenderer or Collider or Rigidbody or Ragdoll or AudioSource) continue;
            if (c is NavAgent agent)
            {
                agent.canMove = false;
                agent.canSearch = false;
            }
            c.Enabled = false;
        }
    }

    public virtual void Jump() => PlayBodySound(jumpClips, "Jump sound");

    public virtual void Land() => PlayBodySound(landClips, "Land sound");

    public virtual void LavaCheck()
    {
        if (isDead) return;
        if (!Physics.Raycast(Transform.Position + Vector3.Up, Vector3.Down, out var hit, 2f, groundLayers)) return;
        if (!hit.gameObject.CompareTag(LavaTag)) return;
        hp?.OnHit(LavaDamage);
        Hurt();
    }

    /// <summary>A body far below the world takes its whole character with it.</summary>
    public virtual void OutOfBoundsCheck()
    {
        if (Transform.Position.Y >= OutOfBoundsHeight) return;
        if (Transform.Parent is { } parent) parent.Object.Destroy();
        else Object.Destroy();
    }

    /// <summary>
    /// Finishes a body with no hit points left, and takes away a corpse that no camera sees.
    /// Nothing calls it by itself; a scene may wire it.
    /// </summary>
    public virtual void CorpseCleanup()
    {
        if (hp != null && hp.IsZero)
        {
            if (!isDead) Kill();
            else if (pm is { IsAlive: true } ragdoll) ragdoll.Kill();
        }
        if (!isDead || AnyVisible()) return;
        if (Transform.Parent is { } parent) parent.Object.Destroy();
        else Object.Destroy();
    }

    private bool AnyVisible()
    {
        var root = Transform.Parent?.Object ?? Object;
        var renderers = root.GetAllInChildren<MeshRenderer>();
        foreach (var cam in Runtime.Graphics.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            var frustum = new Frustum(cam.ViewProjection);
            foreach (var r in renderers)
                if (r.IsActiveAndEnabled && frustum.Intersects(r.WorldBounds)) return true;
        }
        return false;
    }

    /// <summary>One of the clips, through the sound pool, following this body; nothing without a clip or a free slot.</summary>
    protected void PlayBodySound(AudioClip[] clips, string title)
    {
        if (clips.Length == 0) return;
        var clip = clips[Runtime.Random.Next(clips.Length)];
        if (AudioPlayerManager.PrepSound(clip, title, Object, 0, null) is not { } slot) return;
        slot.Volume = 1f;
        slot.Pitch = pitchVariance > 0f ? 1f + (float)(Runtime.Random.NextDouble() * 2.0 - 1.0) * pitchVariance : 1f;
        slot.Play();
    }
}
