using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Breaks its object where something strikes it hard enough: the striker's mass times the impulse
/// must reach <see cref="requiredForce"/>. Deaf for <see cref="cooldownTime"/> after it is made, so
/// fresh pieces do not break again on the contacts they are born in.
/// </summary>
public sealed class ShatterOnCollision : Component
{
    /// <summary>Spreads breaks over frames, a few at a time; none breaks at once.</summary>
    public ShatterScheduler? scheduler;
    /// <summary>The striker's mass times the blow's impulse must reach this to break it.</summary>
    public float requiredForce = 1f;
    /// <summary>Seconds after it is made in which nothing breaks it.</summary>
    public float cooldownTime = 0.5f;
    /// <summary>A mask of layer bits: strikers on these layers never break it.</summary>
    public int ignoreLayers;
    [State] public float timeSinceInstantiated;

    protected override void Update() => timeSinceInstantiated += Time.Delta;

    public void OnCollisionEnter(Collision collision)
    {
        if ((ignoreLayers & (1 << collision.gameObject.Layer)) != 0) return;
        if (timeSinceInstantiated < cooldownTime) return;
        float mass = collision.collider.Object.GetInParent<Rigidbody>()?.mass ?? 1f;
        if (mass * collision.impulse.Length() < requiredForce) return;
        foreach (var contact in collision.contacts)
        {
            if (contact.otherCollider != collision.collider) continue;
            var own = contact.thisCollider.Object;
            if (scheduler != null) scheduler.AddTask(new ShatterTask(own, contact.point));
            else own.GetInParent<ShatterTool>()?.Shatter(contact.point);
            return;
        }
    }
}
