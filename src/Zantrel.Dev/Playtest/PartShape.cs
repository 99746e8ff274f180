using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// What a player sees of a part: the colliders a pick ray finds it by, the points worth aiming at,
/// and the frame its slide or hinge is measured in.
/// </summary>
internal sealed class PartShape
{
    private PartShape(Disassemble part, Bounds bounds, List<Vector3> aims, Quaternion initialLocalRotation)
    {
        Part = part;
        Bounds = bounds;
        Aims = aims;
        InitialLocalRotation = initialLocalRotation;
    }

    public Disassemble Part { get; }

    /// <summary>World bounds of everything that picks the part.</summary>
    public Bounds Bounds { get; }

    /// <summary>Half the diagonal of <see cref="Bounds"/>, never below a millimetre.</summary>
    public float Size => MathF.Max(Bounds.Extents.Length(), 1e-3f);

    /// <summary>How far the part's slide reaches, in world units; 0 without a slide.</summary>
    public float SlideLength
    {
        get
        {
            var p = Part;
            if (p.constrainDistance <= 0f) return 0f;
            float length = MathF.Abs(p.constrainDistance - MathF.Min(0f, p.constrainMinDistance));
            return length * p.Transform.LossyScale.Length() / MathF.Sqrt(3f);
        }
    }

    /// <summary>World points to aim the pointer at, best first.</summary>
    public List<Vector3> Aims { get; }

    /// <summary>The part's local rotation before it was first moved: the drag frame's rotation.</summary>
    public Quaternion InitialLocalRotation { get; }

    /// <summary>Measures a part as it stands now; null when nothing picks it.</summary>
    public static PartShape? Of(Disassemble part, Quaternion initialLocalRotation)
    {
        var colliders = PickColliders(part);
        if (colliders.Count == 0) return null;
        var bounds = colliders[0].Bounds;
        foreach (var c in colliders) bounds = bounds.Encapsulate(c.Bounds);

        // A part on a slide shows the end it leaves by (a screw its head, the rest sits in its
        // hole), so that end first; then the middle of each collider, then points off the middle,
        // for shapes with holes.
        var aims = new List<Vector3>();
        var shape = new PartShape(part, bounds, aims, initialLocalRotation);
        if (shape.ExitDirection() is { } exit)
        {
            Vector3 e0 = bounds.Extents;
            float reach = MathF.Abs(exit.X) * e0.X + MathF.Abs(exit.Y) * e0.Y + MathF.Abs(exit.Z) * e0.Z;
            aims.Add(bounds.Center + exit * (reach * 0.85f));
            aims.Add(bounds.Center + exit * (reach * 0.5f));
        }
        foreach (var c in colliders.Take(4)) aims.Add(c.Bounds.Center);
        if (colliders.Count > 1) aims.Add(bounds.Center);
        Vector3 e = bounds.Extents * 0.45f;
        aims.AddRange([
            bounds.Center + new Vector3(e.X, 0, 0), bounds.Center - new Vector3(e.X, 0, 0),
            bounds.Center + new Vector3(0, e.Y, 0), bounds.Center - new Vector3(0, e.Y, 0),
            bounds.Center + new Vector3(0, 0, e.Z), bounds.Center - new Vector3(0, 0, e.Z),
        ]);
        return shape;
    }

    /// <summary>The world direction the part's slide takes it off in; null without a slide.</summary>
    public Vector3? ExitDirection()
    {
        var p = Part;
        if (p.constrainDistance <= 0f || p.constrainDirection == Vector3.Zero) return null;
        Matrix4x4 fromFrame = Matrix4x4.Invert(WorldToFrame(), out var m) ? m : Matrix4x4.Identity;
        bool towardsMin = !p.disassembleOnExceedConstraint && p.disassembleOnExceedMinConstraint;
        Vector3 axis = Vector3.TransformNormal(p.constrainDirection, fromFrame).Normalized();
        return towardsMin ? -axis : axis;
    }

    /// <summary>What a pick ray that hits <paramref name="collider"/> selects, as the camera controller resolves it.</summary>
    public static SceneObject Selects(Collider collider) => SelectedBy(PartPick.Resolve(collider));

    /// <summary>What a tap on an object selects: the nearest part at or above it, else its root.</summary>
    private static SceneObject SelectedBy(SceneObject from)
    {
        for (Transform? t = from.Transform; t != null; t = t.Parent)
            if (t.Object.Has<TouchAnim>()) return StandsFor(t.Object);
        return from.Transform.Root.Object;
    }

    /// <summary>The part a selected object is worked as: a fixed length of a hose stands for the hose, whose glow it lights and which a drag on it moves.</summary>
    public static SceneObject StandsFor(SceneObject selected) =>
        selected.Get<TouchAnimSegment>() is { } segment ? segment.Moved().Object : selected;

    /// <summary>
    /// The drag frame as the part will make it when a drag starts now: under its parent, at its
    /// local position and scale, with its initial rotation. World to frame.
    /// </summary>
    public Matrix4x4 WorldToFrame()
    {
        var t = Part.Transform;
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(InitialLocalRotation)
                          * Matrix4x4.CreateTranslation(t.LocalPosition);
        Matrix4x4 world = t.Parent == null ? local : local * t.Parent.LocalToWorld;
        return Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    private static List<Collider> PickColliders(Disassemble part)
    {
        var found = new List<Collider>();
        var runtime = part.Runtime;
        int mask = PartPick.Mask(runtime);
        // The part's own proxies, and those of the pieces it is built of (a breakable part's shape
        // lies in its children until it breaks).
        if (ConcaveJobManager.Instance is { } manager)
            foreach (var owner in part.Object.GetAllInChildren<MeshProxy>().Select(m => m.Object).Prepend(part.Object).Distinct())
                if (SelectedBy(owner) == part.Object)
                    foreach (var proxy in manager.FindConcaveRehit(owner))
                        if (proxy is { Alive: true, Object.ActiveInHierarchy: true })
                            AddEnabled(proxy.Object.GetAllInChildren<Collider>(), found);
        foreach (var c in part.Object.GetAllInChildren<Collider>())
            if ((mask & (1 << c.Object.Layer)) != 0 && Selects(c) == part.Object && !found.Contains(c))
                AddEnabled([c], found);
        return found;
    }

    private static void AddEnabled(Collider[] colliders, List<Collider> into)
    {
        foreach (var c in colliders)
            if (c.Enabled && !c.isTrigger) into.Add(c);
    }
}
