using System.Collections;
using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Characters.Spawning;

/// <summary>
/// Finds a mannequin someone to fight. Twice a second, while the figure has no living enemy, it
/// looks round for a living body of a hostile side and makes it the figure's enemy and the place
/// it walks to; finding none, it sends the figure back to what it was walking to at the start.
/// </summary>
public sealed class EnemyFinder : Component
{
    public const float ScanPause = 0.5f;

    /// <summary>How far it looks, in units at scale 1.</summary>
    public float scanRange = 10f;

    private MannequinMan? man;
    private SceneObject? oriTarget;
    private Faction? faction;
    private int scanLayer;

    public Faction? Faction => faction;

    protected override void Start()
    {
        man = Get<MannequinMan>();
        oriTarget = man?.target;
        faction = GetInParent<Faction>();
        scanLayer = Runtime.Layers.Mask("Puppet", "Player");
        StartRoutine(Scan());
    }

    private IEnumerator Scan()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (man is not { Alive: true }) yield break;
            if (man.enemy is { Alive: true } current)
            {
                if (current.GetInParent<Enemy>() is { isDead: false })
                {
                    yield return Wait.Seconds(ScanPause);
                    continue;
                }
                man.enemy = null;
            }
            else man.enemy = null;
            Look();
            yield return Wait.Seconds(ScanPause);
        }
    }

    /// <summary>One look round; the first hostile living body wins, not the nearest.</summary>
    public void Look()
    {
        if (man is not { Alive: true }) return;
        float radius = scanRange * Transform.LossyScale.Z;
        Vector3 here = Transform.Position;
        foreach (var col in Physics.OverlapSphere(here, radius, scanLayer))
        {
            float distance = Vector3.Distance(here, col.Transform.Position);
            if (distance > radius)
            {
                Runtime.Log.Info("found enemy " + col.Object.Name + " but its too far " + distance.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (BodyBehind(col) is not { isDead: false } body || body.Object == man.Object) continue;
            if (faction == null || !faction.IsEnemy(body.Faction ?? body.GetInParent<Faction>())) continue;
            man.enemy = body.Object;
            man.target = body.Object;
            return;
        }
        man.target = oriTarget;
        man.enemy = null;
    }

    /// <summary>
    /// The body a collider belongs to: a VR body's on its ragdoll's animated root, the player's beside
    /// its controller, a figure's on its ragdoll's animated root.
    /// </summary>
    public static Enemy? BodyBehind(Collider col)
    {
        if (col.Object.Get<SteamVRCharacterController>() is { } vr)
            return vr.puppet?.target is { Object.Alive: true } puppetRoot ? puppetRoot.Object.Get<Enemy>() : null;
        if (col is CharacterController || col.Object.Has<CharacterController>()) return col.Object.Get<Enemy>();
        var ragdoll = col.Object.GetInParent<Ragdoll>();
        return ragdoll?.target is { Object.Alive: true } root ? root.Object.Get<Enemy>() : null;
    }
}
