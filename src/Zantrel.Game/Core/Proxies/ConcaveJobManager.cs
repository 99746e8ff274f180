using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Interface.Camera;

namespace Zantrel.Game.Core.Proxies;

/// <summary>
/// Keeps every part's collision proxies on their parts. A slot pairs one proxy with the object it
/// stands for; once a frame all parents are read and all proxies placed in one pass, and the same
/// pass measures how far each parent moved, which gives a dragged part its take-off velocity.
/// <para>
/// Only what moved is touched: each parent's transform tells the manager when it moves, and a
/// pass looks at those parents' slots alone. A slot whose parent did not move records no
/// displacement and leaves its proxy alone, so a model at rest costs nothing a proxy.
/// </para>
/// </summary>
/// <remarks>
/// Reading a world pose fills the caches of the parent chain, which parts share, so parents are read
/// on the calling thread, and so are proxies placed: a placing is a few dozen nanoseconds, less than
/// handing a thousand of them to other threads costs.
/// Slots are removed by moving the last one into the hole, so removal costs one edit of one parent's list.
/// </remarks>
public sealed class ConcaveJobManager : Component
{
    public const string ObjectName = "ConcaveManager";

    /// <summary>Slots the pose arrays hold from the start.</summary>
    public const int InitialCapacity = 10000;

    /// <summary>Slots added to the pose arrays each time they run out.</summary>
    public const int CapacityStep = 1000;

    private readonly List<Transform> concaveAccess = new(InitialCapacity);
    private readonly List<Transform> parentAccess = new(InitialCapacity);
    private Vector3[] parentPos = new Vector3[InitialCapacity];
    private Vector3[] parentVel = new Vector3[InitialCapacity];
    private Quaternion[] parentRot = new Quaternion[InitialCapacity];
    private int[] parentVersion = new int[InitialCapacity];
    // The pass that measured a slot's displacement; in any later pass the slot stood still.
    private long[] velocityPass = new long[InitialCapacity];
    private long pass;
    private readonly Dictionary<SceneObject, ParentWatch> indexLookup = [];
    // Parents that told of a move since the last pass; a parent may move on any thread.
    private readonly List<ParentWatch> stirred = [];
    private readonly List<int> moved = [];

    /// <summary>The run's manager, made on first use and kept across scene loads; none once it has been destroyed.</summary>
    public static ConcaveJobManager? Instance
    {
        get
        {
            var runtime = Runtime.CurrentOrNull;
            if (runtime == null) return null;
            var holder = runtime.Single<InstanceHolder>();
            if (holder.isDestroyed) return null;
            if (holder.instance is not { Alive: true })
            {
                var o = SceneObject.CreateDetached(ObjectName, runtime);
                holder.instance = o.Add<ConcaveJobManager>();
                runtime.Scenes.KeepAcrossLoads(o);
                IgnoreProxyContacts(runtime);
            }
            return holder.instance;
        }
    }

    /// <summary>
    /// Proxies answer rays only: a proxy sits exactly where its part is, and a body touching its own
    /// proxy would be thrown out of it. The one exception is the camera's walking body, which stands
    /// on proxies rather than on the parts, so its pairing is left as the camera controller sets it.
    /// </summary>
    private static void IgnoreProxyContacts(Runtime runtime)
    {
        int layer = runtime.Layers.Of(ConcaveRehit.LayerName);
        int walker = runtime.Layers.Of(MouseOrbit.PlayerLayer);
        for (int other = 0; other < 32; other++)
            if (other != walker) runtime.Physics.IgnoreLayerCollision(layer, other);
    }

    /// <summary>Slots in use.</summary>
    public int SlotCount => concaveAccess.Count;

    /// <summary>Slots the pose arrays hold.</summary>
    public int PoseCapacity => parentPos.Length;

    /// <summary>Registers a proxy for <paramref name="parent"/>; returns its slot.</summary>
    public int AddConcaveRehit(ConcaveRehit concave, Transform parent)
    {
        concaveAccess.Add(concave.Transform);
        parentAccess.Add(parent);
        int slot = concaveAccess.Count - 1;
        if (!indexLookup.TryGetValue(parent.Object, out var watch))
        {
            indexLookup[parent.Object] = watch = new ParentWatch(this);
            parent.Watch(watch);
        }
        watch.Slots.Add(slot);
        if (!parent.Object.Has<ConcaveCleanup>()) parent.Object.Add<ConcaveCleanup>();
        if (concaveAccess.Count > parentPos.Length)
        {
            parentPos = Grow(parentPos);
            parentVel = Grow(parentVel);
            parentRot = Grow(parentRot);
            parentVersion = Grow(parentVersion);
            velocityPass = Grow(velocityPass);
        }
        // The first pass places the proxy whatever the parent's version.
        parentVersion[slot] = int.MinValue;
        parentPos[slot] = parent.Position;
        velocityPass[slot] = -1;
        watch.Stir();
        return slot;
    }

    /// <summary>The proxies of an object, in slot order; empty for an object without any.</summary>
    public List<ConcaveRehit> FindConcaveRehit(SceneObject parentObj)
    {
        var found = new List<ConcaveRehit>();
        if (!indexLookup.TryGetValue(parentObj, out var watch)) return found;
        foreach (int s in watch.Slots)
            if (concaveAccess[s].Object.Get<ConcaveRehit>() is { } proxy) found.Add(proxy);
        return found;
    }

    /// <summary>The slots of an object, for checks; empty when it has none.</summary>
    public IReadOnlyList<int> SlotsOf(SceneObject parentObj) =>
        indexLookup.TryGetValue(parentObj, out var watch) ? watch.Slots : [];

    /// <summary>The object slot <paramref name="slot"/> stands for.</summary>
    public Transform ParentOfSlot(int slot) => parentAccess[slot];

    /// <summary>The proxy in slot <paramref name="slot"/>.</summary>
    public Transform ProxyOfSlot(int slot) => concaveAccess[slot];

    /// <summary>Destroys an object's proxies and frees their slots.</summary>
    public void DestroyConcaveRehit(SceneObject parentObj)
    {
        if (!indexLookup.TryGetValue(parentObj, out var watch)) return;
        var slots = watch.Slots;
        while (slots.Count > 0)
        {
            int s = slots[0];
            var proxy = concaveAccess[s];
            if (proxy.Object.Alive) Runtime.Destroy(proxy.Object);
            slots.RemoveAt(0);
            RemoveConcaveRehit(s);
        }
        indexLookup.Remove(parentObj);
        parentObj.Transform.Unwatch(watch);
    }

    /// <summary>
    /// How fast the object moved, scene units per second: its displacement in the last pass over the
    /// current frame's time. Zero while the game is paused or for an object without proxies.
    /// </summary>
    public Vector3 GetParentVelocity(SceneObject parentObj)
    {
        float dt = Runtime.Clock.FrameDelta;
        if (dt == 0f || !indexLookup.TryGetValue(parentObj, out var watch) || watch.Slots.Count == 0) return Vector3.Zero;
        int slot = watch.Slots[0];
        return velocityPass[slot] == pass ? parentVel[slot] / dt : Vector3.Zero;
    }

    private void RemoveConcaveRehit(int s)
    {
        int last = concaveAccess.Count - 1;
        concaveAccess[s] = concaveAccess[last];
        parentAccess[s] = parentAccess[last];
        concaveAccess.RemoveAt(last);
        parentAccess.RemoveAt(last);
        if (s >= concaveAccess.Count) return;
        // Pose arrays travel with the slot, so the moved proxy keeps its parent's last pose.
        parentPos[s] = parentPos[last];
        parentVel[s] = parentVel[last];
        parentRot[s] = parentRot[last];
        parentVersion[s] = parentVersion[last];
        velocityPass[s] = velocityPass[last];
        if (!indexLookup.TryGetValue(parentAccess[s].Object, out var watch)) return;
        watch.Slots.Remove(last);
        if (!watch.Slots.Contains(s)) watch.Slots.Add(s);
    }

    private static T[] Grow<T>(T[] array)
    {
        var grown = new T[array.Length + CapacityStep];
        Array.Copy(array, grown, array.Length);
        return grown;
    }

    /// <summary>After parts have moved this frame, by drags, animation or physics.</summary>
    protected override void LateUpdate() => MoveProxies();

    /// <summary>Reads the poses of the parents that moved and places their proxies.</summary>
    public void MoveProxies()
    {
        moved.Clear();
        pass++;
        lock (stirred)
        {
            foreach (var watch in stirred)
            {
                watch.stirred = false;
                foreach (int i in watch.Slots) Measure(i);
            }
            stirred.Clear();
        }
        if (moved.Count == 0) return;
        foreach (int slot in moved) concaveAccess[slot].SetPositionAndRotation(parentPos[slot], parentRot[slot]);
        Runtime.Physics.MarkMoved();
    }

    /// <summary>Takes the parent's pose of a slot whose parent moved; the proxy is placed if the pose is new.</summary>
    private void Measure(int i)
    {
        var p = parentAccess[i];
        if (!p.Object.Alive) return;
        int version = p.Version;
        if (version == parentVersion[i]) return;
        parentVersion[i] = version;
        Vector3 position = p.Position;
        parentVel[i] = position - parentPos[i];
        velocityPass[i] = pass;
        parentPos[i] = position;
        parentRot[i] = p.Rotation;
        if (!position.IsFinite() || !concaveAccess[i].Object.Alive) return;
        moved.Add(i);
    }

    public void OnDestroy()
    {
        Runtime.Single<InstanceHolder>().isDestroyed = true;
        foreach (var (parent, watch) in indexLookup) parent.Transform.Unwatch(watch);
    }

    /// <summary>The slots of one parent, told when the parent's transform moves.</summary>
    private sealed class ParentWatch(ConcaveJobManager manager) : ITransformWatcher
    {
        public readonly List<int> Slots = [];
        public bool stirred;

        public void TransformMoved(Transform t) => Stir();

        public void Stir()
        {
            if (Volatile.Read(ref stirred)) return;
            lock (manager.stirred)
            {
                if (stirred) return;
                stirred = true;
                manager.stirred.Add(this);
            }
        }
    }

    private sealed class InstanceHolder
    {
        public ConcaveJobManager? instance;
        public bool isDestroyed;
    }
}
