using System.Collections;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A fruit the blender's blades can blend: dropped into the jar while its blade runs, it bursts into
/// juice, vanishes a second later and is gone after five, its event runs and "APPLE" is unlocked.
/// An apple that carries a bomb only bursts and runs its event. It blends once, however long it
/// lies in the jar.
/// </summary>
public sealed class Apple : Component
{
    public const string Achievement = "APPLE";

    /// <summary>The blade that blends it.</summary>
    public Blender? blenderBlade;

    /// <summary>The blending zone: an object with a collider.</summary>
    public SceneObject? targetCollider;

    /// <summary>Runs when it has been blended.</summary>
    public EventList blendAction = new();

    private bool blending;

    /// <summary>It has met the running blade.</summary>
    public bool Blending => blending;

    protected override void FixedStep()
    {
        if (blending || !blenderBlade.IsAlive() || !blenderBlade!.on || !InZone()) return;
        Runtime.Log.Info("apple collide");
        blending = true;
        StartRoutine(Object.Has<Bomb>() ? BurstOnly() : Blend());
    }

    private bool InZone() => ColliderBoxes.Meet(targetCollider, Object);

    private void Burst()
    {
        foreach (var juice in Object.GetAllInChildren<ParticleEmitter>()) juice.Play();
    }

    private IEnumerator BurstOnly()
    {
        Burst();
        yield return Wait.Seconds(4f);
        blendAction.Invoke();
    }

    private IEnumerator Blend()
    {
        Burst();
        yield return Wait.Seconds(1f);
        if (Get<MeshRenderer>() is { } r) r.Enabled = false;
        yield return Wait.Seconds(4f);
        AchievementManager.Instance.UnlockAchievement(Achievement);
        blendAction.Invoke();
        Object.Destroy();
    }
}
