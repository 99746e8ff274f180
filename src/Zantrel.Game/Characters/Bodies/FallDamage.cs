using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// A ragdoll that lands hard is hurt: when its hips come to a sudden stop from a fall faster than
/// <see cref="safeSpeed"/>, it loses hit points for every unit a second above it. A fall from a
/// few metres bruises, one from a roof kills.
/// </summary>
public sealed class FallDamage : Component
{
    public HitPoints? hp;
    /// <summary>Landing speed that does no harm, units a second.</summary>
    public float safeSpeed = 7f;
    /// <summary>Hit points lost per unit a second above the safe speed.</summary>
    public float damagePerSpeed = 10f;

    private Ragdoll? ragdoll;
    private float lastFall;

    protected override void Start()
    {
        ragdoll = Get<Ragdoll>();
        hp ??= Get<HitPoints>();
    }

    protected override void FixedStep()
    {
        if (ragdoll?.Root?.Body is not { Alive: true } hips || hp == null)
        {
            lastFall = 0f;
            return;
        }
        float fall = -hips.Velocity.Y;
        // Most of the speed gone in one step: the body hit something.
        if (lastFall > safeSpeed && fall < lastFall * 0.4f) hp.OnHit((lastFall - safeSpeed) * damagePerSpeed);
        lastFall = fall;
    }
}
