using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Triangles as they are, concave. Never part of a compound body: it is static, or follows its
/// object when the object moves (a moving surface, as a dragged part or a proxy). Its triangle tree
/// is built once per mesh version and shared by every collider that uses the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Kept] private Mesh? meshValue;

    /// <summary>The triangles it collides as, as a model file or a shape.</summary>
    public Mesh? mesh
    {
        get => meshValue;
        set => Set(ref meshValue, value);
    }

    internal override bool IsConcave => true;

    internal override Mesh? ShapeMesh => mesh;

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), mesh, mesh?.Version ?? 0);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        translation = JVector.Zero;
        rotation = JMatrix.Identity;
        return null;
    }

    internal override TriangleTree? BuildTree() => mesh == null ? null : Runtime.Physics.TreeOf(mesh);
}
