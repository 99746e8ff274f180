using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// Dents meshes where something hits them hard or a blast reaches them: vertices within reach of the
/// point are pushed along the blow. The reach and the push both grow with the speed of the blow,
/// capped by <see cref="demolutionRange"/> and <see cref="maxCollisionStrength"/>. Each mesh is copied
/// the first time a blow lands within reach of it, so dents stay on this object, and the copy is
/// refined until its edges are short beside a dent, so thin sheet built of a few large faces dents
/// too. Every dent walks every vertex of every listed mesh: list small meshes.
/// </summary>
public sealed class MeshCollisionDeform : Component
{
    /// <summary>Least (other body's mass × impulse) for a contact to dent.</summary>
    public float minCollisionStrength = 1f;

    /// <summary>Largest push of one dent, world units.</summary>
    public float maxCollisionStrength = 10f;

    /// <summary>Largest radius of one dent, world units.</summary>
    public float demolutionRange = 1f;

    /// <summary>The meshes to dent; empty dents every mesh at or under the object.</summary>
    public List<MeshRenderer?> optionalMeshList = [];

    /// <summary>A dented copy's edges are at most this share of <see cref="demolutionRange"/> long.</summary>
    public const float RefinedEdgeOfRange = 0.25f;

    private List<MeshRenderer>? meshfilters;
    private readonly HashSet<MeshRenderer> ownCopies = [];

    protected override void Start()
    {
        meshfilters = [];
        if (optionalMeshList.Count == 0) Object.GetAllInChildren(meshfilters);
        else
            foreach (var m in optionalMeshList)
                if (m != null) meshfilters.Add(m);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsActiveAndEnabled) return;
        float mass = collision.collider.AttachedBody?.mass ?? 1f;
        if (mass * collision.impulse.Length() < minCollisionStrength) return;
        float speed = collision.relativeVelocity.Length();
        foreach (var contact in collision.contacts) OnMeshForce(contact.point, contact.normal, speed);
    }

    /// <summary>A blast dents what it reaches as hard as its power, pushing into the surface.</summary>
    public void OnExplode(Bomb? bomb)
    {
        if (bomb == null) return;
        Vector3 at = bomb.Transform.Position;
        OnMeshForce(at, BlowDirection(at, bomb.Transform.Forward), bomb.power);
    }

    /// <summary>
    /// Into the meshes from the blast: towards the nearest point of their bounds, or, for a blast on
    /// or in them, the way it faces (a round or a hammer's blow arrives facing into what it struck).
    /// Pushing towards the object's origin instead would slide the vertices of a panel whose origin
    /// lies in its own plane, a hinge or a point on the floor, along the panel rather than into it.
    /// </summary>
    private Vector3 BlowDirection(Vector3 at, Vector3 facing)
    {
        Bounds? all = null;
        foreach (var filter in meshfilters ?? [])
            if (filter is { Alive: true, mesh: not null })
                all = all is { } b ? b.Encapsulate(filter.WorldBounds) : filter.WorldBounds;
        if (all is not { } bounds) return (Transform.Position - at).Normalized();
        Vector3 into = bounds.ClosestPoint(at) - at;
        return into.LengthSquared() > 1e-8f ? into.Normalized() : facing.Normalized();
    }

    /// <summary>
    /// Pushes every vertex within clamp(velocity, 0, range) of <paramref name="point"/> by
    /// clamp(velocity, 0, strength) along the world <paramref name="direction"/>, taken into each
    /// mesh's own frame so a turned or scaled mesh dents the way it was hit.
    /// </summary>
    public void OnMeshForce(Vector3 point, Vector3 direction, float velocity)
    {
        if (!IsActiveAndEnabled || meshfilters == null) return;
        float reach = Math.Clamp(velocity, 0f, demolutionRange);
        float push = Math.Clamp(velocity, 0f, maxCollisionStrength);
        foreach (var filter in meshfilters)
        {
            if (filter is not { Alive: true } || filter.mesh == null) continue;
            if (!ownCopies.Contains(filter))
            {
                // Nothing of a mesh farther than the reach can move, and a mesh not yet dented stays shared.
                var near = filter.WorldBounds;
                if (Vector3.Distance(near.ClosestPoint(point), point) >= reach) continue;
                TakeOwnRefinedCopy(filter);
            }
            var vertices = filter.mesh!.CopyPositions();
            Matrix4x4 toWorld = filter.Transform.LocalToWorld;
            Vector3 localPush = filter.Transform.InverseTransformVector(direction * push);
            bool moved = false;
            for (int i = 0; i < vertices.Length; i++)
            {
                if (Vector3.Distance(Vector3.Transform(vertices[i], toWorld), point) >= reach) continue;
                vertices[i] += localPush;
                moved = true;
            }
            if (!moved) continue;
            filter.mesh.SetPositions(vertices, recomputeNormals: true);
        }
    }

    /// <summary>
    /// Gives the object its own copy of the mesh, fine enough for a dent to show: a flat panel is
    /// built of a few large triangles, whose corners a blow in the middle never reaches. Edges are
    /// split until none is longer than a quarter of the largest dent's radius, so a full dent moves a
    /// round patch of vertices rather than one corner or none.
    /// </summary>
    private void TakeOwnRefinedCopy(MeshRenderer filter)
    {
        var mesh = filter.mesh!;
        var refined = mesh.Refined(demolutionRange * RefinedEdgeOfRange / MathF.Max(filter.Transform.LossyScale.Length() / MathF.Sqrt(3f), 1e-6f));
        filter.mesh = ReferenceEquals(refined, mesh) ? mesh.Clone() : refined;
        ownCopies.Add(filter);
    }

    /// <summary>A packed form some senders use; it dents nothing.</summary>
    public void OnMeshForce(Vector4 originPosAndForce) => _ = originPosAndForce;
}
