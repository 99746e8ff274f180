/*
 * Passes each call to the PhysicsWorld of whichever Runtime is current, so callers can cast rays,
 * test overlaps and set collision rules without holding a world. It keeps no state: gravity and
 * the ignore rules are held by the world, and a change made here reaches that one world only. Code
 * that moves objects and then queries them in the same frame calls SyncTransforms in between.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>The short door onto the current thread's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on every call rather than cached, so a change of current runtime takes
    /// effect at once; a runtime must be current before any member is used.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>
    /// A vector is a value type, so one component cannot be changed in place: read it, alter the
    /// copy and assign the whole.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// With the defaults the ray has no end, tests every layer and passes over triggers.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The nearest collider along the ray on <paramref name="layerMask"/> that <paramref name="accept"/> also takes.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers,
        Func<Collider, bool> accept) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers, accept);

    /// <summary>
    /// For callers that only need yes or no: the hit is discarded, and with no trigger argument
    /// passed on, the world method's own default applies.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Hits come back through the array the caller supplies, so one array can be reused from batch
    /// to batch.
    /// </summary>
    public static void RaycastBatch(RaycastCommand[] commands, RaycastHit[] results) => World.RaycastBatch(commands, results);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>A ball swept along a ray against the solid colliders <paramref name="accept"/> takes.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool> accept) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, accept);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.Everything,
        bool includeTriggers = false) =>
        World.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    public static Vector3 ClosestPoint(Collider collider, Vector3 point) => World.ClosestPoint(collider, point);

    /// <summary>
    /// Leaving out the last argument turns collision off; pass false to turn it on again.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    /// <summary>Takes over every moved transform now, so queries later in the frame see the new poses.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Builds the collision data of meshes ahead of first contact, in parallel batches.</summary>
    public static void BakeMeshes(IReadOnlyList<Geometry.Mesh> meshes) => World.BakeMeshes(meshes);
}
