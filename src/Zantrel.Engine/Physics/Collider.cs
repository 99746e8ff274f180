using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// A shape that collides, or with <see cref="isTrigger"/> only reports overlaps. A collider is part
/// of the nearest <see cref="Rigidbody"/> on its object or above it; without one it is static and
/// follows its object when the object is moved. Shapes take their transform's scale, mirrors included.
/// Changes to the settings are picked up at the next physics step or query: setting one, or moving
/// the object, tells the world, which looks at nothing else, so a model at rest costs it nothing.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    /// <summary>
    /// The largest a collider may be across, in scene units. The solver's broad phase cannot hold
    /// a shape some thousand times larger, so a bigger one is left out of the physics.
    /// </summary>
    public const float MaxSize = 100_000f;

    [Kept] private bool trigger;
    [Kept] private float frictionValue = 0.6f;
    [Kept] private float bouncinessValue;
    [Kept] private Vector3 centerValue;

    /// <summary>Other bodies pass through it, and it tells of them coming in, staying and going out instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set => Set(ref trigger, value);
    }

    /// <summary>Sliding friction, 0..1 and above. A body made of several colliders uses their average.</summary>
    public float friction
    {
        get => frictionValue;
        set => Set(ref frictionValue, value);
    }

    /// <summary>0 keeps no speed of an impact, 1 keeps all of it.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set => Set(ref bouncinessValue, value);
    }

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    // ---- Bookkeeping of the world ---------------------------------------------------------------
    internal int id;
    internal bool registered;
    internal Rigidbody? owner;
    internal RigidBody? anchor;
    internal readonly List<ColliderShape> shapes = [];
    internal TriangleProxy? proxy;
    internal int seenVersion = int.MinValue;
    internal int seenShapeKey;
    internal Matrix4x4 seenRelative;
    /// <summary>A query-only triangle collider that moved and was left out of the solver's tree; see <see cref="PhysicsWorld"/>.</summary>
    internal bool drifting;
    internal long driftedAt;
    /// <summary>The collision messages its objects answer, as the contact report last worked them out.</summary>
    internal int heard;
    internal bool heardKnown;
    internal SceneObject? heardBodyObject;
    internal int heardVersion, heardBodyVersion;
    /// <summary>Waiting for the world to look at it again; see <see cref="PhysicsWorld"/>.</summary>
    internal int queued;
    internal Collider? nextQueued;
    /// <summary>A setting changed since the world last looked, so its shape may have to be built anew.</summary>
    internal bool settingsChanged = true;
    /// <summary>Its place in the order colliders joined the world.</summary>
    internal long joinedAt;
    internal bool listedAsTrigger;
    /// <summary>A drifting proxy that moved since a ray last had it placed at its object's pose.</summary>
    internal bool unplaced;
    internal Geometry.Mesh? watchedMesh;

    /// <summary>The body this collider is part of, if any.</summary>
    public Rigidbody? AttachedBody => registered ? owner : GetInParent<Rigidbody>();

    /// <summary>The box around the collider in scene space, as of the last step or query.</summary>
    public Bounds Bounds => Runtime.Physics.BoundsOf(this);

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Runtime.Physics.ClosestPoint(this, point);

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Runtime.Physics.RaycastCollider(this, ray.Origin, ray.Direction, maxDistance, out hit);

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => Runtime.Physics.Remove(this);

    /// <summary>Sets a field the shape depends on and tells the world, which takes the change over at its next look.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        field = value;
        settingsChanged = true;
        if (registered) Runtime.Physics.Queue(this);
    }

    void ITransformWatcher.TransformMoved(Transform t)
    {
        if (registered && owner is not { placing: true }) Runtime.Physics.Queue(this);
    }

    /// <summary>The mesh the shape is made from, whose edits the world watches for; none for most shapes.</summary>
    internal virtual Geometry.Mesh? ShapeMesh => null;

    /// <summary>
    /// How far the shape reaches along each of its object's own axes before the object's scale, in
    /// scene units; zero while it has no shape. Content weighs it against <see cref="MaxSize"/>.
    /// </summary>
    internal virtual Vector3 OwnSize => ShapeMesh is { VertexCount: > 0 } m ? m.Bounds.Size : Vector3.Zero;

    /// <summary>True for colliders made of triangles, which never join a compound body.</summary>
    internal virtual bool IsConcave => false;

    /// <summary>A number that changes whenever a field the shape depends on changes.</summary>
    internal virtual int ShapeKey() => HashCode.Combine(isTrigger, center, friction, bounciness);

    /// <summary>
    /// The solver shape, in solver units, for a collider whose own space maps to the body's frame by
    /// <paramref name="toFrame"/> (scene units, row vectors). Null when the collider has no volume.
    /// </summary>
    /// <summary>Whether the numbers that size and place the shape are all finite; a NaN never reaches the world.</summary>
    internal bool HasFiniteShape(in Matrix4x4 toFrame) => FiniteMatrix(toFrame) && center.IsFinite() && SizeIsFinite();

    /// <summary>The shape's own sizes are finite.</summary>
    private protected virtual bool SizeIsFinite() => true;

    private static bool FiniteMatrix(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    internal abstract RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation);

    /// <summary>The triangle tree of a concave collider.</summary>
    internal virtual TriangleTree? BuildTree() => null;

    /// <summary>Splits a matrix into per-axis scale, rotation and translation, folding a mirror into one axis.</summary>
    /// <remarks>Boxes, spheres and capsules are symmetric, so a mirror changes nothing about them.</remarks>
    internal static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        translation = m.Translation;
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f) x = -x;
        x = x.Normalized();
        y = (y - x * Vector3.Dot(x, y)).Normalized();
        if (x == Vector3.Zero || y == Vector3.Zero)
        {
            rotation = Quaternion.Identity;
            return;
        }
        z = Vector3.Cross(x, y);
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    /// <summary>Smallest size any solver shape is given, in scene units: flat colliders get this thickness.</summary>
    internal const float MinimumSize = 0.0005f;
}

/// <summary>A solver shape that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        LocalTranslation = translation;
    }

    public Collider Collider { get; }

    /// <summary>The translation in the body's frame before the shift to the centre of mass.</summary>
    public JVector LocalTranslation { get; }
}
