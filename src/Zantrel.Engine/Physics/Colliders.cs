using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>A shape that collides, or with <see cref="isTrigger"/> only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public float friction = 0.6f;
    public float bounciness;
    public Vector3 center;

    /// <summary>The body this collider is part of, if any.</summary>
    public Rigidbody? AttachedBody => GetInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>0 x, 1 y, 2 z.</summary>
    public int direction = 1;
}

/// <summary>The convex hull of a mesh's points; may sit on a moving body.</summary>
public sealed class ConvexCollider : Collider
{
    public Mesh? mesh;
}

/// <summary>Triangles as they are, concave; static or moved with its object, never on a body.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? mesh;
}
