using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Physics;

/// <summary>
/// A concave collider in the solver's tree: one proxy for a whole triangle tree, moved by changing
/// one matrix. The solver knows nothing of it; the broad-phase filter hands each overlapping pair to
/// <see cref="Collide"/>, which finds the triangles under the other shape and registers their
/// contacts on one arbiter, so neighbouring triangles merge into one manifold. Rays hit front faces
/// only, so a ray from inside a closed mesh leaves it without a hit.
/// </summary>
internal sealed class TriangleProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    /// <summary>Cosine of the largest angle between a contact's normal and its triangle's face normal.</summary>
    private const float FaceAgreement = 0.7f;

    private readonly ThreadLocal<List<int>> scratch = new(() => []);
    private Matrix4x4 toWorld = Matrix4x4.Identity;
    private Matrix4x4 toLocal = Matrix4x4.Identity;
    private Matrix4x4 normalToWorld = Matrix4x4.Identity;

    public TriangleProxy(Collider owner, TriangleTree tree, RigidBody anchor)
    {
        Owner = owner;
        Tree = tree;
        Anchor = anchor;
        Id = World.RequestId();
    }

    public Collider Owner { get; }

    public TriangleTree Tree { get; }

    /// <summary>A static body with no shapes: the solver's other end of this proxy's contacts.</summary>
    public RigidBody Anchor { get; }

    public ulong Id { get; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Places the proxy: <paramref name="localToScene"/> is the collider's own matrix, scale and mirror included.</summary>
    public void Place(in Matrix4x4 localToScene)
    {
        toWorld = localToScene * Matrix4x4.CreateScale(Units.Scale);
        if (!Matrix4x4.Invert(toWorld, out toLocal)) toLocal = Matrix4x4.Identity;
        normalToWorld = Matrix4x4.Transpose(toLocal);
        Bounds b = Tree.Bounds.Transformed(toWorld);
        Vector3 pad = new(0.01f);
        WorldBoundingBox = new JBoundingBox(Units.J(b.Min - pad), Units.J(b.Max + pad));
    }

    private void Candidates(in JBoundingBox worldBox, List<int> into)
    {
        into.Clear();
        Bounds local = Bounds.FromMinMax(Units.V(worldBox.Min), Units.V(worldBox.Max)).Transformed(toLocal);
        Tree.Query(local.Min, local.Max, into);
    }

    private TriangleSupport WorldTriangle(int t)
    {
        Tree.Triangle(t, out var a, out var b, out var c);
        return new TriangleSupport(
            Units.J(Vector3.Transform(a, toWorld)), Units.J(Vector3.Transform(b, toWorld)), Units.J(Vector3.Transform(c, toWorld)));
    }

    /// <summary>Finds the contacts of a body's shape with the triangles under it. Runs on solver threads.</summary>
    public void Collide(World world, RigidBodyShape shape)
    {
        RigidBody body = shape.RigidBody;
        var tris = scratch.Value!;
        Candidates(shape.WorldBoundingBox, tris);
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        foreach (int t in tris)
        {
            var tri = WorldTriangle(t);
            if (!NarrowPhase.MprEpa(tri, shape, orientation, position,
                    out JVector pointA, out JVector pointB, out JVector normal, out float penetration))
                continue;
            if (!float.IsFinite(penetration)) continue;
            // The normal moves the body out of the triangle. A triangle has no inside, so near an
            // edge the shortest way out runs sideways along it, and a body sliding over a mesh
            // would catch on every seam: such contacts are made along the face instead.
            JVector face = tri.FaceNormal;
            if (JVector.Dot(position - tri.A, face) < 0f) face = -face;
            if (!(JVector.Dot(normal, face) >= FaceAgreement))
            {
                JVector down = -face;
                JVector local = JVector.ConjugatedTransform(down, orientation);
                shape.SupportMap(local, out JVector deepest);
                pointB = JVector.Transform(deepest, orientation) + position;
                float depth = JVector.Dot(tri.A - pointB, face);
                if (depth <= 0f || !tri.Covers(pointB)) continue;
                pointA = pointB + face * depth;
                normal = face;
            }
            world.RegisterContact(Id, shape.ShapeId, Anchor, body, pointA, pointB, normal);
        }
    }

    /// <summary>Whether a convex shape at a pose overlaps any triangle.</summary>
    public bool Overlaps<T>(ref T support, JQuaternion orientation, JVector position, in JBoundingBox worldBox) where T : ISupportMappable
    {
        var tris = scratch.Value!;
        Candidates(worldBox, tris);
        foreach (int t in tris)
        {
            var tri = WorldTriangle(t);
            if (NarrowPhase.Overlap(tri, support, orientation, position)) return true;
        }
        return false;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        Vector3 o = Vector3.Transform(Units.V(origin), toLocal);
        Vector3 d = Vector3.TransformNormal(Units.V(direction), toLocal);
        // The sign of a normal against a direction survives any affine map, mirrors included, so
        // front faces are found in the tree's own space.
        if (Tree.Raycast(o, d, float.PositiveInfinity, out lambda, out Vector3 n))
        {
            normal = Units.J(Vector3.TransformNormal(n, normalToWorld).Normalized());
            if (JVector.Dot(normal, direction) > 0f) normal = -normal;
            return true;
        }
        normal = JVector.Zero;
        return false;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.MaxValue;
        // The tree hands over a direction, not the whole motion, and keeps the cast's length to
        // itself: the triangles to try are those the shape can meet all the way across the mesh.
        float speed = sweep.Length();
        if (!(speed > 0f)) return false;
        JBoundingBox box = SweptBox(support, orientation, position, sweep * (ReachAcross(position) / speed));
        var tris = scratch.Value!;
        Candidates(box, tris);
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        bool hit = false;
        foreach (int t in tris)
        {
            var tri = WorldTriangle(t);
            if (!NarrowPhase.Sweep(support, tri, orientation, identity, position, zero, sweep, zero,
                    out JVector pa, out JVector pb, out JVector n, out float l) || l >= lambda)
                continue;
            (pointA, pointB, normal, lambda, hit) = (pa, pb, n, l, true);
        }
        return hit;
    }

    /// <summary>Solver units from a point to the far corner of this proxy's box, far enough to cross all of it.</summary>
    private float ReachAcross(in JVector from)
    {
        JBoundingBox b = WorldBoundingBox;
        JVector far = new(
            MathF.Max(MathF.Abs(b.Min.X - from.X), MathF.Abs(b.Max.X - from.X)),
            MathF.Max(MathF.Abs(b.Min.Y - from.Y), MathF.Abs(b.Max.Y - from.Y)),
            MathF.Max(MathF.Abs(b.Min.Z - from.Z), MathF.Abs(b.Max.Z - from.Z)));
        return far.Length();
    }

    private static JBoundingBox SweptBox<T>(in T support, JQuaternion orientation, JVector position, JVector sweep) where T : ISupportMappable
    {
        Span<JVector> axes = [JVector.UnitX, JVector.UnitY, JVector.UnitZ];
        JVector min = default, max = default;
        for (int i = 0; i < 3; i++)
        {
            JVector d = JVector.ConjugatedTransform(axes[i], orientation);
            support.SupportMap(d, out JVector hi);
            JVector nd = -d;
            support.SupportMap(nd, out JVector lo);
            float h = JVector.Dot(JVector.Transform(hi, orientation), axes[i]);
            float l = JVector.Dot(JVector.Transform(lo, orientation), axes[i]);
            SetAxis(ref min, i, l);
            SetAxis(ref max, i, h);
        }
        min += position;
        max += position;
        JVector end1 = min + sweep, end2 = max + sweep;
        return new JBoundingBox(JVector.Min(min, end1), JVector.Max(max, end2));
    }

    private static void SetAxis(ref JVector v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    /// <summary>The closest point of the surface to a scene point, in scene units.</summary>
    public Vector3 ClosestPoint(Vector3 scenePoint)
    {
        Matrix4x4 toScene = toWorld * Matrix4x4.CreateScale(Units.InverseScale);
        Vector3 best = scenePoint;
        float bestD = float.MaxValue;
        for (int t = 0; t < Tree.TriangleCount; t++)
        {
            Tree.Triangle(t, out var a, out var b, out var c);
            Vector3 p = TriangleTree.ClosestOnTriangle(scenePoint, Vector3.Transform(a, toScene), Vector3.Transform(b, toScene), Vector3.Transform(c, toScene));
            float d = Vector3.DistanceSquared(p, scenePoint);
            if (d < bestD) (bestD, best) = (d, p);
        }
        return best;
    }
}

/// <summary>One triangle as a convex support map for the narrow phase.</summary>
internal readonly struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    private readonly JVector a = a, b = b, c = c;

    public JVector A => a;

    /// <summary>The unit normal along which the triangle faces (zero for a degenerate one).</summary>
    public JVector FaceNormal => JVector.NormalizeSafe(JVector.Cross(b - a, c - a));

    /// <summary>Whether a point lies over the triangle, looking along its normal, with a small margin.</summary>
    public bool Covers(JVector p)
    {
        JVector n = JVector.Cross(b - a, c - a);
        float margin = -0.05f * n.Length();
        return JVector.Dot(JVector.Cross(b - a, p - a), n) >= margin * (b - a).Length()
               && JVector.Dot(JVector.Cross(c - b, p - b), n) >= margin * (c - b).Length()
               && JVector.Dot(JVector.Cross(a - c, p - c), n) >= margin * (a - c).Length();
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public readonly void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
