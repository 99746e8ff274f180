using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tools.Grips;

/// <summary>
/// Sticks a thrown object to the first thing it lands on: its body stops and it rides along with
/// what it struck, as a sticky bomb on a part that is later dragged away.
/// </summary>
public sealed class StickyGrip : Component
{
    [State] public bool stuck;

    public void OnCollisionEnter(Collision collision)
    {
        if (stuck || collision.collider is not { Alive: true, isTrigger: false } other) return;
        if (Get<Projectile>()?.projectileLauncher is { Alive: true } launcher && other.Transform.IsChildOf(launcher.Transform)) return;
        stuck = true;
        if (Get<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.isKinematic = true;
        }
        Transform.SetParent(other.Transform, true);
    }
}
