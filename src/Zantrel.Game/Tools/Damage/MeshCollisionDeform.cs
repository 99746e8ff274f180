using System.Numerics;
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
/// on its first dent, so dents stay on this object. Every dent walks every vertex of every listed mesh:
/// list small meshes.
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

    public void OnExplode(Bomb? bomb)
    {
        if (bomb == null) return;
        OnMeshForce(bomb.Transform.Position, (Transform.Position - bomb.Transform.Position).Normalized(), bomb.power);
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
            var vertices = filter.mesh.CopyPositions();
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
            if (ownCopies.Add(filter)) filter.mesh = filter.mesh.Clone();
            filter.mesh.SetPositions(vertices, recomputeNormals: true);
        }
    }

    /// <summary>A packed form some senders use; it dents nothing.</summary>
    public void OnMeshForce(Vector4 originPosAndForce) => _ = originPosAndForce;
}
