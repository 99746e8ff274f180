using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Held;

/// <summary>
/// What one of a tool's colliders has been told to pass through: the body colliders it ignores,
/// so each ignore can be undone. It goes as soon as it holds none.
/// </summary>
public sealed class SteamVRCollisionIgnoreRestore : Component
{
    public Collider? myCollider;
    public readonly List<Collider> ignoredColliders = [];

    /// <summary>Emptied and on its way out: a new ignore makes a new record.</summary>
    private bool gone;

    /// <summary>The record of <paramref name="collider"/>, made when it has none.</summary>
    public static SteamVRCollisionIgnoreRestore Init(Collider collider)
    {
        foreach (var r in collider.Object.GetAll<SteamVRCollisionIgnoreRestore>())
            if (r.myCollider == collider && !r.gone) return r;
        var made = collider.Object.Add<SteamVRCollisionIgnoreRestore>();
        made.myCollider = collider;
        return made;
    }

    public void AddIgnoredCollider(Collider bodyc)
    {
        if (ignoredColliders.Contains(bodyc) || !myCollider.IsAlive() || !bodyc.IsAlive()) return;
        Physics.IgnoreCollision(myCollider!, bodyc);
        ignoredColliders.Add(bodyc);
    }

    /// <summary>Stops ignoring the pair, listed or not; an empty record goes.</summary>
    public void RemoveIgnoredCollider(Collider bodyc)
    {
        if (myCollider.IsAlive() && bodyc.IsAlive()) Physics.IgnoreCollision(myCollider!, bodyc, false);
        ignoredColliders.Remove(bodyc);
        if (ignoredColliders.Count == 0) Go();
    }

    public void RestoreCollisions()
    {
        foreach (var bodyc in ignoredColliders)
            if (myCollider.IsAlive() && bodyc.IsAlive()) Physics.IgnoreCollision(myCollider!, bodyc, false);
        ignoredColliders.Clear();
        Go();
    }

    private void Go()
    {
        gone = true;
        Runtime.Destroy(this);
    }

    /// <summary>Undoes every ignore recorded on the tool and its active parts, whatever hand made them.</summary>
    public static void RestoreCollisionsRecursive(SceneObject tool)
    {
        foreach (var r in tool.GetAllInChildren<SteamVRCollisionIgnoreRestore>()) r.RestoreCollisions();
    }
}
