using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// Told whenever the world pose of a transform it watches may have changed. The call may come from
/// any thread that moves transforms, mid-move: note what moved and look at it later.
/// </summary>
public interface ITransformWatcher
{
    void TransformMoved(Transform t);
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world pose is cached and
/// recomputed on demand; <see cref="Version"/> changes whenever it may have changed, so systems that
/// mirror transforms (physics, proxies, shadows) can skip what did not move, and watchers
/// (<see cref="Watch"/>) are told of the move, so such a system need not look at what stood still.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Matrix4x4 worldInverse = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private List<ITransformWatcher>? watchers;

    internal Transform(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }

    public string Name => Object.Name;

    /// <summary>Changes whenever the world pose may have changed. Read the pose after reading this.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root => parent == null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!value.IsFinite()) { Object.Runtime.ReportNonFinite(this, nameof(LocalPosition)); return; }
            localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!value.IsFinite()) { Object.Runtime.ReportNonFinite(this, nameof(LocalRotation)); return; }
            localRotation = Quaternion.Normalize(value);
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!value.IsFinite()) { Object.Runtime.ReportNonFinite(this, nameof(LocalScale)); return; }
            localScale = value;
            MarkMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.ToEuler();
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>Local to world; row vectors, so a point maps as <c>Vector3.Transform(p, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                                  * Matrix4x4.CreateTranslation(localPosition);
                world = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty || inverseDirty)
            {
                if (!Matrix4x4.Invert(LocalToWorld, out worldInverse)) worldInverse = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as if the hierarchy had no skew.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) =>
        SetLocal(parent == null ? position : Vector3.Transform(position, parent.WorldToLocal),
            parent == null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) => SetLocal(position, rotation);

    /// <summary>Both parts of a pose in one move, so children and watchers hear of it once.</summary>
    private void SetLocal(Vector3 position, Quaternion rotation)
    {
        bool placed = position.IsFinite(), turned = rotation.IsFinite();
        if (placed) localPosition = position;
        else Object.Runtime.ReportNonFinite(this, nameof(LocalPosition));
        if (turned) localRotation = Quaternion.Normalize(rotation);
        else Object.Runtime.ReportNonFinite(this, nameof(LocalRotation));
        if (placed || turned) MarkMoved();
    }

    public void Translate(Vector3 delta, bool inWorld = false) =>
        Position += inWorld ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about local axes, or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorld = false)
    {
        Quaternion q = Quaternion.Euler(eulerDegrees);
        if (inWorld) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Quaternion.LookRotation(d, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves this transform under <paramref name="newParent"/>, keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (Transform? t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Object.Path}' cannot be its own ancestor.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        if (parent == null) Object.Scene?.RemoveRoot(Object);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            Object.MoveToScene(newParent.Object.Scene);
        }
        else Object.Scene?.AddRoot(Object);
        if (keepWorldPose)
        {
            localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkMoved();
        Object.RefreshActivity();
    }

    /// <summary>The first direct child of this name, active or not.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Follows a slash-separated path of child names downward.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = step == ".." ? t.parent : t.FindChild(step);
            if (t == null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy() => parent = null;

    private void MarkMoved()
    {
        Version++;
        worldDirty = true;
        inverseDirty = true;
        if (watchers != null)
            for (int i = 0; i < watchers.Count; i++) watchers[i].TransformMoved(this);
        foreach (var c in children) c.MarkMoved();
    }

    /// <summary>
    /// Tells <paramref name="watcher"/> of every move of this transform, its parents' included, so a
    /// system that mirrors transforms hears of what moved instead of looking at everything it keeps.
    /// </summary>
    public void Watch(ITransformWatcher watcher) => (watchers ??= []).Add(watcher);

    public void Unwatch(ITransformWatcher watcher)
    {
        if (watchers == null) return;
        watchers.Remove(watcher);
        if (watchers.Count == 0) watchers = null;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public override string ToString() => $"Transform({Object.Path})";
}
