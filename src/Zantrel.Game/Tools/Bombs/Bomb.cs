using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Holes;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>
/// An explosion source. When it goes off it gathers every collider within <see cref="radius"/>,
/// shows its effects, plays its sound, may slow the game down, and then hands the blast to what it
/// reached one target a physics step: "OnPreExplode" with the targets still waiting,
/// "OnPreExplodeCollider" with the collider, and "OnExplode" with the bomb itself, whose fields
/// describe the blast to every receiver. Spreading the targets over steps spreads the cost of
/// knocking a whole model apart. Crashes and hammers make bombs of their own to knock parts off
/// the same way; another bomb's blast sets this one off at once.
/// </summary>
public sealed class Bomb : Component
{
    public const string CleanupName = "BombCleanup";
    public const string DelayName = "Bomb Explosion delay";
    public const string SoundTitle = "Bomb";
    public const string AchievementStat = "bomb";

    /// <summary>The layers a blast reaches.</summary>
    public static readonly string[] BlastLayers = ["Default", "ShatterTool", "Ignore Raycast", "BulletHole", "HandCollider", "Puppet"];

    /// <summary>World units (not scaled with the object) of the sphere that gathers targets; also the force's reach.</summary>
    public float radius = 5f;

    /// <summary>Blast strength; multiplied by the object's world x scale at the first frame.</summary>
    public float power = 10f;

    /// <summary>Above 0, the blast lowers the time scale to the saved slow-motion factor.</summary>
    public float slowMotion = 0.05f;

    /// <summary>How far below the centre the force seems to come from, lifting what it throws.</summary>
    public float under = 2f;

    /// <summary>The centre, in the bomb's own frame.</summary>
    public Vector3 explosionPos;

    /// <summary>Scale of the effects, times the bomb's world scale.</summary>
    public Vector3 explosionScale = Vector3.One;

    /// <summary>The blast sound's place among sounds playing at once: 0 is the most important, the least are silenced first.</summary>
    public int soundPriority;
    /// <summary>Played at the centre as it goes off.</summary>
    public AudioClip? bombSoundClip;
    /// <summary>The effects copied to the centre as it goes off (flash, smoke, debris), each after its own delay.</summary>
    public List<BombExplosion> bombExplosions = [];

    /// <summary>Above 0, a clean-up object is made that removes itself after this many seconds.</summary>
    public float emitterDestroyDelay;

    /// <summary>Seconds of game time of the fuse, varied by up to a tenth either way.</summary>
    public float bombDelay;

    /// <summary>Kept as scenes wrote it; the blast's centre is <see cref="explosionPos"/>.</summary>
    public float explosionGroundOffset;

    /// <summary>While set, the bomb goes off only when the middle mouse button is held.</summary>
    public bool bombTrigger;

    /// <summary>Plays the last effect forward in step with the targets handled.</summary>
    public bool syncExplosion;

    /// <summary>The blast counts as a bomb use: what it blows off voids the level's score.</summary>
    public bool usedBomb = true;

    /// <summary>Each finished blast adds one to the achievement statistic "bomb".</summary>
    public bool bombAchievementStat;

    [State] public int bombLayerMask;

    /// <summary>The targets still waiting, in order; receivers of "OnPreExplode" get this very list.</summary>
    public List<Collider> explodingObjects = [];

    [State] public bool isExploding;

    /// <summary>The power as the scene set it, before scaling.</summary>
    [State] public float normalizedPower;

    /// <summary>Factor on <see cref="normalizedPower"/>; a relay on a target may change it for the targets after.</summary>
    public float damageMultiplier = 1f;

    private bool selfDestruct;
    private Transform? ignoreObject;

    /// <summary>Hide the bomb at the blast and destroy it when the last target has been handled.</summary>
    public bool SelfDestruct
    {
        get => selfDestruct;
        set => selfDestruct = value;
    }

    /// <summary>Colliders at or under this transform are never targets.</summary>
    public Transform? IgnoreObject
    {
        get => ignoreObject;
        set => ignoreObject = value;
    }

    /// <summary>The blast's strength now: the power as the scene set it, times <see cref="damageMultiplier"/>.</summary>
    [State]
    public float NormalizedPower
    {
        get => damageMultiplier * normalizedPower;
        set => normalizedPower = value;
    }

    public float DamageMultiplier
    {
        get => damageMultiplier;
        set => damageMultiplier = value;
    }

    /// <summary>The blast's centre in world space.</summary>
    public Vector3 ExplosionCenter => Transform.TransformPoint(explosionPos);

    protected override void Start()
    {
        normalizedPower = power;
        power *= Transform.LossyScale.X;
        selfDestruct = true;
        bombLayerMask = Runtime.Layers.Mask(BlastLayers);
    }

    protected override void Update()
    {
        if (bombTrigger && Runtime.Input.Mouse.Held(MouseButton.Middle))
        {
            bombTrigger = false;
            StartRoutine(OnBomb());
        }
    }

    /// <summary>Another bomb's blast sets this one off at once, and its fuse stays at 0 from then on.</summary>
    public void OnExplode(Bomb bomb)
    {
        if (isExploding || bomb == this || bomb == null) return;
        bombDelay = 0f;
        StartRoutine(OnBomb());
    }

    /// <summary>Puts a collider in line for the blast, unless it is ignored or already waiting.</summary>
    public void AddExplodingObject(Collider col)
    {
        if (ignoreObject != null && col.Transform.IsChildOf(ignoreObject)) return;
        if (explodingObjects.Contains(col)) return;
        explodingObjects.Add(col);
    }

    /// <summary>
    /// The object that receives the blast for a collider: the collider's own object when a relay
    /// (<see cref="LinkedExplode"/>) sits on it, so a charge inside a part can pass the blast on;
    /// else the nearest part at or above it; else its own object when that takes marks (a floor
    /// with a <see cref="BulletHole"/> that blasts scorch); else the collider's parent (none for a
    /// root collider).
    /// </summary>
    public static Transform? FindHitTargetTransform(Transform colliderTransform)
    {
        if (colliderTransform.Object.Has<LinkedExplode>()) return colliderTransform;
        if (colliderTransform.Object.GetInParent<Disassemble>() is { } part) return part.Transform;
        if (colliderTransform.Object.Has<BulletHole>()) return colliderTransform;
        return colliderTransform.Parent;
    }

    /// <summary>Called by name after the clean-up delay.</summary>
    public void OnEmitterDestroy()
    {
        if (selfDestruct) Object.Destroy();
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time when above 0, then switches <paramref name="effect"/> on.</summary>
    public static IEnumerator StartExplosion(SceneObject effect, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (effect.Alive) effect.SetActive(true);
    }

    /// <summary>The explosion: fuse, gather, slow motion, effects, sound, hiding, then one target a physics step.</summary>
    public IEnumerator OnBomb()
    {
        if (isExploding) yield break;
        isExploding = true;
        if (bombDelay > 0f)
            yield return Wait.Seconds(bombDelay * (1f + 0.1f * (float)(Runtime.Random.NextDouble() * 2.0 - 1.0)));
        if (bombTrigger) yield break;

        Gather();
        SlowDown();
        if (emitterDestroyDelay > 0f)
        {
            var cleanup = new SceneObject(CleanupName).Add<Bomb>();
            cleanup.Invoke(nameof(OnEmitterDestroy), emitterDestroyDelay);
        }
        var lastEffect = ShowEffects();
        if (bombSoundClip != null)
            AudioPlayerManager.PrepSound(bombSoundClip, SoundTitle, Transform.Position, soundPriority, null)?.Play();
        // A held grenade is let go first, so its holder is not left holding what disappears.
        if (Get<SteamVRTool>() is { IsHeld: true } && Transform.Parent is { } holder)
            Object.Send(MessageNames.OnUnGrab, holder.Object);
        if (selfDestruct) Hide();

        int handled = 0;
        while (explodingObjects.Count > 0)
        {
            var col = explodingObjects[0];
            explodingObjects.RemoveAt(0);
            if (col is not { Alive: true })
            {
                if (syncExplosion) Advance(lastEffect, handled++);
                continue;
            }
            if (FindHitTargetTransform(col.Transform) is { } target)
            {
                var o = target.Object;
                o.Send(MessageNames.OnPreExplode, explodingObjects);
                o.Send(MessageNames.OnPreExplodeCollider, col);
                o.Send(MessageNames.OnExplode, this);
            }
            if (syncExplosion) Advance(lastEffect, handled++);
            yield return Wait.FixedStep;
        }

        if (bombAchievementStat) AchievementManager.For(Runtime).IncrementStat(AchievementStat, 1);
        if (selfDestruct) Object.Destroy();
        else isExploding = false;
    }

    private void Gather()
    {
        // A bomb set off before its first frame has no mask yet; it reaches the same layers.
        if (bombLayerMask == 0) bombLayerMask = Runtime.Layers.Mask(BlastLayers);
        foreach (var col in Physics.OverlapSphere(ExplosionCenter, radius, bombLayerMask, includeTriggers: false))
            AddExplodingObject(col);
    }

    private void SlowDown()
    {
        if (!(slowMotion > 0f)) return;
        float factor = GameManager.Instance.GetSlowMotion();
        if (factor < Runtime.Clock.Scale) Runtime.Clock.Scale = factor;
    }

    /// <summary>Copies each effect to the centre and switches it on, now or after its delay; returns the last copy's effect.</summary>
    private ExplosionEffect? ShowEffects()
    {
        SceneObject? last = null;
        foreach (var entry in bombExplosions)
        {
            if (entry.explosion is not { Alive: true } template) continue;
            var effect = Copying.Instantiate(template);
            effect.Transform.SetPositionAndRotation(ExplosionCenter, template.Transform.LocalRotation);
            effect.Transform.LocalScale = Transform.LossyScale * explosionScale;
            if (entry.delay > 0f)
            {
                var host = new SceneObject(DelayName).Add<Bomb>();
                host.StartRoutine(host.SwitchOnLater(effect, entry.delay));
            }
            else effect.SetActive(true);
            last = effect;
        }
        return last?.GetInChildren<ExplosionEffect>(includeInactive: true);
    }

    /// <summary>Runs on a delay object's own bomb, so the object goes once its effect is on.</summary>
    private IEnumerator SwitchOnLater(SceneObject effect, float delay)
    {
        yield return StartExplosion(effect, delay);
        Object.Destroy();
    }

    /// <summary>Leaves the holder's frame where it is and stops drawing, so the bomb seems gone while its blast goes on.</summary>
    private void Hide()
    {
        Transform.SetParent(null, keepWorldPose: true);
        foreach (var r in Object.GetAllInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var r in Object.GetAllInChildren<LineRenderer>()) r.Enabled = false;
        foreach (var r in Object.GetAllInChildren<TextMesh>()) r.Enabled = false;
        foreach (var r in Object.GetAllInChildren<ParticleEmitter>()) r.Enabled = false;
    }

    /// <summary>Shows the effect as far through its course as the share of targets handled; at its end once none wait.</summary>
    private void Advance(ExplosionEffect? effect, int handled)
    {
        if (effect is not { Alive: true }) return;
        int waiting = explodingObjects.Count;
        effect.Restart(waiting == 0 ? effect.Duration : effect.Duration * handled / waiting);
    }
}
