using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>Colliders, bodies and joints joining and leaving the world, and numbers the world refuses.</summary>
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (c.registered) return;
        EnsureId(c);
        c.registered = true;
        c.seenVersion = int.MinValue;
        c.joinedAt = joins++;
        c.settingsChanged = true;
        c.Transform.Watch(c);
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        c.Transform.Unwatch(c);
        if (c.listedAsTrigger)
        {
            c.listedAsTrigger = false;
            triggers.Remove(c);
        }
        WatchMesh(c, null);
    }

    /// <summary>Has the collider looked at again at the next sync: it joined, moved or changed a setting.</summary>
    internal void Queue(Collider c)
    {
        if (Volatile.Read(ref c.queued) != 0 || Interlocked.Exchange(ref c.queued, 1) != 0) return;
        Collider? head;
        do
        {
            head = Volatile.Read(ref queuedHead);
            c.nextQueued = head;
        }
        while (Interlocked.CompareExchange(ref queuedHead, c, head) != head);
    }

    /// <summary>The colliders made from one mesh, and the mesh's version when they last saw it.</summary>
    private sealed class MeshUse(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public readonly List<Collider> Users = [];
        public int Version = mesh.Version;
    }

    /// <summary>Follows the edits of the mesh a collider is made from: an edit has all its colliders looked at again.</summary>
    private void WatchMesh(Collider c, Mesh? mesh)
    {
        if (c.watchedMesh == mesh) return;
        if (c.watchedMesh != null && meshUses.TryGetValue(c.watchedMesh, out var old))
        {
            old.Users.Remove(c);
            if (old.Users.Count == 0)
            {
                meshUses.Remove(old.Mesh);
                meshUseList.Remove(old);
            }
        }
        c.watchedMesh = mesh;
        if (mesh == null) return;
        if (!meshUses.TryGetValue(mesh, out var use))
        {
            meshUses[mesh] = use = new MeshUse(mesh);
            meshUseList.Add(use);
        }
        use.Users.Add(c);
    }

    private void QueueEditedMeshes()
    {
        foreach (var use in meshUseList)
        {
            if (use.Mesh.Version == use.Version) continue;
            use.Version = use.Mesh.Version;
            foreach (var c in use.Users)
            {
                c.settingsChanged = true;
                Queue(c);
            }
        }
    }

    internal void Add(Rigidbody rb)
    {
        if (bodies.Contains(rb)) return;
        bodies.Add(rb);
        bodiesUnsorted = true;
        rb.shapeDirty = true;
        rb.seenVersion = int.MinValue;
        foreach (var c in rb.Object.GetAllInChildren<Collider>())
        {
            c.seenVersion = int.MinValue;
            if (c.registered) Queue(c);
        }
    }

    internal void Remove(Rigidbody rb)
    {
        if (!bodies.Remove(rb)) return;
        bool staysBehind = LeavesItsColliders(rb);
        foreach (var c in rb.colliders.ToArray())
        {
            Detach(c, wake: !staysBehind);
            c.seenVersion = int.MinValue;
            if (c.registered) Queue(c);
        }
        rb.colliders.Clear();
        foreach (var j in joints)
            if (j.Uses(rb)) j.Unbuild();
        if (rb.body != null)
        {
            if (!staysBehind) WakeContacts(rb.body);
            world.Remove(rb.body);
            rb.body = null;
        }
    }

    /// <summary>
    /// The body goes but its object and every collider stay, as static ones in the same place (a
    /// loose part giving up its body at rest): what rests on it is held as before and sleeps on.
    /// </summary>
    private static bool LeavesItsColliders(Rigidbody rb)
    {
        if (rb.colliders.Count == 0 || rb.Object.Destroying || !rb.Object.ActiveInHierarchy) return false;
        if (rb.Transform.Parent?.Object.GetInParent<Rigidbody>() is { IsActiveAndEnabled: true }) return false;
        foreach (var c in rb.colliders)
            if (!c.registered || c.isTrigger || !c.IsActiveAndEnabled) return false;
        return true;
    }

    internal void Add(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void Remove(Joint j)
    {
        j.Unbuild();
        joints.Remove(j);
    }

    /// <summary>
    /// Whether joints tie <paramref name="body"/> to the world, directly or through the other bodies
    /// jointed to it: a joint on a body with nothing on its other side (or an object that has no body
    /// yet) holds to the world. What hangs loose on joints from the body alone does not tie it.
    /// </summary>
    public bool TiedToWorld(Rigidbody body)
    {
        chain.Clear();
        chain.Add(body);
        walking.Clear();
        walking.Push(body);
        while (walking.Count > 0)
        {
            var at = walking.Pop();
            foreach (var j in joints)
            {
                if (!j.Alive || j.broken || j.Object.Destroying || j.Get<Rigidbody>() is not { Alive: true } own) continue;
                var other = j.ConnectedBody;
                if (own == at && other == null) return true;
                var next = own == at ? other : other == at ? own : null;
                if (next is { Alive: true } && chain.Add(next)) walking.Push(next);
            }
        }
        return false;
    }

    internal TriangleTree TreeOf(Mesh mesh)
    {
        if (trees.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Tree;
        var tree = TriangleTree.FromMesh(mesh);
        trees.AddOrUpdate(mesh, new BuiltTree(mesh.Version, tree));
        return tree;
    }

    /// <summary>Builds the triangle trees of meshes ahead of use, in parallel; the call waits for them.</summary>
    public void BakeMeshes(IReadOnlyList<Mesh> meshes)
    {
        var todo = meshes.Where(m => !(trees.TryGetValue(m, out var e) && e.Version == m.Version)).Distinct().ToArray();
        var built = new TriangleTree[todo.Length];
        Jobs.Run(todo.Length, i => built[i] = TriangleTree.FromMesh(todo[i]), batch: 10);
        for (int i = 0; i < todo.Length; i++) trees.AddOrUpdate(todo[i], new BuiltTree(todo[i].Version, built[i]));
    }

    private sealed record BuiltTree(int Version, TriangleTree Tree);

    // ---- Refusing bad numbers -------------------------------------------------------------------

    internal bool Accept(Rigidbody rb, Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Refuse(rb, what);
        return false;
    }

    internal void Refuse(Component c, string what)
    {
        if (refusedFrame == runtime.Clock.Frame) return;
        refusedFrame = runtime.Clock.Frame;
        runtime.Log.Error($"A non-finite {what} was refused on '{c.Object.Path}'.");
    }

    /// <summary>Wider than <see cref="Collider.MaxSize"/> in some direction, in solver units.</summary>
    private static bool TooLarge(RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return TooLarge(box);
    }

    private static bool TooLarge(in JBoundingBox box)
    {
        JVector size = box.Max - box.Min;
        float most = Collider.MaxSize * Units.Scale;
        return !(size.X <= most && size.Y <= most && size.Z <= most);
    }

    /// <summary>A collider the solver could not hold is left out, said once with the object's path.</summary>
    private void RefuseSize(Collider c)
    {
        if (refusedFrame == runtime.Clock.Frame) return;
        refusedFrame = runtime.Clock.Frame;
        runtime.Log.Error($"A collider larger than {Collider.MaxSize:0} across was left out of the physics on '{c.Object.Path}'.");
    }

    private void RefuseValue(string what)
    {
        if (refusedFrame == runtime.Clock.Frame) return;
        refusedFrame = runtime.Clock.Frame;
        runtime.Log.Error($"A non-finite {what} was refused by the physics world.");
    }
}
