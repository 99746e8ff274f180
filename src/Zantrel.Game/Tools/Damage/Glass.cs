using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// A pane that shatters into its shard effects on a hard knock or a blast. The pane itself is hidden
/// by the collision sound beside it while its shatter sounds, and removed when the sound is over
/// (or by a wired call of <see cref="HideGlass"/> or <see cref="DestroyGlass"/>); this component
/// only lets the shards fly.
/// </summary>
public sealed class Glass : Component
{
    /// <summary>The visible pane.</summary>
    public SceneObject? glass;

    /// <summary>Relative contact speed above which it shatters; at 1000 or more blasts leave it whole.</summary>
    public float hitthreshold = 1f;

    /// <summary>Shards each effect throws out at once when the pane goes.</summary>
    public int shardBurst = 40;

    [State] public bool broken;

    /// <summary>Magnitude reported to the collision sound for a blast: well above any shatter threshold.</summary>
    public const float BlastMagnitude = 1000f;

    public void OnExplode()
    {
        if (broken) return;
        if (hitthreshold < BlastMagnitude) Break();
        if (Get<CollisionSound>() is { } sound) sound.PerformCollision(Object, BlastMagnitude);
    }

    public void OnExplode(Bomb? bomb) => OnExplode();

    public void OnCollisionEnter(Collision collision)
    {
        if (!broken && collision.relativeVelocity.Length() > hitthreshold) Break();
    }

    /// <summary>Whether a contact of <paramref name="magnitude"/> leaves the pane in pieces: it already is, or this one breaks it.</summary>
    public bool ShattersAt(float magnitude) => broken || magnitude > hitthreshold;

    /// <summary>Stops drawing the pane, leaving any shards under it in view.</summary>
    public void HideGlass()
    {
        if (glass is not { Alive: true }) return;
        foreach (var r in glass.GetAllInChildren<MeshRenderer>(includeInactive: true))
            if (!r.Object.Has<ParticleEmitter>()) r.Enabled = false;
    }

    public void DestroyGlass()
    {
        if (glass is not { Alive: true }) return;
        glass.Transform.SetParent(null);
        glass.Destroy();
        glass = null;
    }

    /// <summary>
    /// Lets every shard effect under the pane go: each leaves the pane where it is, throws one burst and
    /// removes itself once its shards have faded.
    /// </summary>
    private void Break()
    {
        broken = true;
        foreach (var e in Object.GetAllInChildren<ParticleEmitter>())
        {
            e.Transform.SetParent(null);
            e.emitting = false;
            e.Enabled = true;
            e.Emit(shardBurst);
            e.Object.GetOrAdd<AutoDestructParticleSystem>();
        }
    }
}
