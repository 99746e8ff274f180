using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// Damage a part can take before it breaks or can be blown off. While any are left, blasts leave the
/// part on the model; a part taken off by hand loses them all, so a shattering part breaks when it lands.
/// The blast that takes the last point is handed to the object once more, so that the part and a
/// breakable beside it see it with no health left whatever their order on the object.
/// </summary>
public sealed class HitPoints : Component
{
    /// <summary>Remaining health; once it reaches 0 nothing takes it lower or brings it back.</summary>
    public float hitPoints = 1f;

    /// <summary>Run when a hit leaves health above 0.</summary>
    public EventList hurtAction = new();

    /// <summary>Run when a hit brings health to 0.</summary>
    public EventList dieAction = new();

    // The same blast never hurts twice, however many of its colliders reach this object.
    private Bomb? lastBomb;

    /// <summary>No health left; anything not above the smallest positive float counts.</summary>
    public bool IsZero => !(hitPoints >= float.Epsilon);

    /// <summary>
    /// What a blast takes: its normalised power, with very strong blasts (above 1000) scaled down to
    /// 0.2 % so that they hurt a lot without wiping out every health bar in one go.
    /// </summary>
    public static float Damage(Bomb bomb)
    {
        float d = bomb.NormalizedPower;
        return d > 1000f ? d * 0.002f : d;
    }

    /// <summary>A plain hit of <paramref name="damage"/> points, taken whole.</summary>
    public void OnHit(float damage)
    {
        if (IsZero) return;
        Take(damage);
        Report();
    }

    /// <summary>A projectile's hit, which carries its bomb: it hurts by the blast's damage, once per bomb.</summary>
    public void OnHit(Bomb bomb)
    {
        if (IsZero || bomb == lastBomb) return;
        lastBomb = bomb;
        Take(Damage(bomb));
        Report();
    }

    /// <summary>A blast: loses its damage, and on reaching 0 hands the same blast to the object again.</summary>
    public void OnExplode(Bomb? bomb)
    {
        if (bomb == null || IsZero || bomb == lastBomb || bomb.Transform.IsChildOf(Transform)) return;
        lastBomb = bomb;
        Take(Damage(bomb));
        if (IsZero) Object.Send(MessageNames.OnExplode, bomb);
        Report();
    }

    private void Take(float damage)
    {
        hitPoints -= damage;
        if (!(hitPoints > 0f)) hitPoints = 0f;
    }

    private void Report()
    {
        if (IsZero) dieAction.Invoke();
        else hurtAction.Invoke();
    }
}
