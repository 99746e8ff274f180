using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Breaks its object into real pieces of its mesh. A shatter cuts through a point with a few random
/// planes; a split cuts along planes given in world space. Each piece is a copy of the object with its
/// own share of the mesh, a convex collider over it, a share of the mass and the object's motion, and
/// it can break again until the lineage reaches <see cref="generationLimit"/>. Parts fastened to the
/// object fall off whole; the pieces are removed parts that the level does not count.
/// </summary>
/// <remarks>
/// Objects that shatter sit on the layer "ShatterTool", which the pick ray includes beside the part proxies.
/// </remarks>
public sealed class ShatterTool : Component
{
    /// <summary>World 3-vector: break at this point.</summary>
    public const string ShatterMessage = "Shatter";
    /// <summary>Array of world planes: cut along them.</summary>
    public const string SplitMessage = "Split";
    /// <summary>Array of world planes, before a split, when <see cref="sendPreSplitMessage"/> is set.</summary>
    public const string PreSplitMessage = "PreSplit";
    /// <summary>Array of the new pieces, after a split, when <see cref="sendPostSplitMessage"/> is set.</summary>
    public const string PostSplitMessage = "PostSplit";
    public const string Layer = "ShatterTool";
    public const string SoundTitle = "Shatter Sound";

    /// <summary>Times this lineage has been shattered, plus one; pieces inherit it.</summary>
    public int generation = 1;
    /// <summary>Generations of the lineage, the object the first: at 3 the object breaks, its pieces break, and theirs break no more.</summary>
    public int generationLimit = 3;
    /// <summary>Planes per shatter: two cuts give at most four pieces.</summary>
    public int cuts = 2;
    /// <summary>Close every cut with a flat cap, so pieces are solid.</summary>
    public bool fillCut = true;
    /// <summary>Before a split, its object is sent the planes it will be cut along.</summary>
    public bool sendPreSplitMessage;
    /// <summary>After a split, its object is sent the new pieces.</summary>
    public bool sendPostSplitMessage;
    /// <summary>How the mesh is held while it is cut: the quick way, or the older one kept for scenes made with it.</summary>
    public HullType internalHullType = HullType.FastHull;
    /// <summary>Played where it breaks.</summary>
    public AudioClip? shatterSound;
    /// <summary>Above 0: the break sound's pitch is drawn from 1 - v to 1 + v.</summary>
    public float pitchVariance;
    [State] public bool isIntact = true;
    /// <summary>The object's mesh in cuttable form, made at the first split and handed on to the pieces.</summary>
    [State] public IHull? hull;
    /// <summary>Centre of the mesh bounds, object space.</summary>
    [State] public Vector3 center;
    /// <summary>The pieces the last split made.</summary>
    [State] public SceneObject[] newPieces = [];
    /// <summary>The material of the cut faces; the object's first material when none is set.</summary>
    public Material? BrokenMaterial;

    public int Generation { get => generation; set => generation = Math.Max(value, 1); }

    public int GenerationLimit { get => generationLimit; set => generationLimit = Math.Max(value, 1); }

    public int Cuts { get => cuts; set => cuts = Math.Max(value, 1); }

    public bool FillCut { get => fillCut; set => fillCut = value; }

    public bool SendPreSplitMessage { get => sendPreSplitMessage; set => sendPreSplitMessage = value; }

    public bool SendPostSplitMessage { get => sendPostSplitMessage; set => sendPostSplitMessage = value; }

    public HullType InternalHullType { get => internalHullType; set => internalHullType = value; }

    public bool IsFirstGeneration => generation == 1;

    public bool IsLastGeneration => generation >= generationLimit;

    /// <summary>The centre of the mesh bounds in world space.</summary>
    public Vector3 Center => Transform.TransformPoint(center);

    /// <summary>A blast breaks the object once its hit points, if it keeps any, are used up.</summary>
    public void OnExplode(Bomb bomb)
    {
        if (Get<HitPoints>() is { hitPoints: > 0f }) return;
        var renderer = Get<MeshRenderer>();
        Vector3 at = bomb.Transform.Position;
        Shatter(renderer == null ? Transform.Position : renderer.WorldBounds.ClosestPoint(at));
    }

    /// <summary>Breaks the object at a world point with <see cref="cuts"/> planes of random direction through it.</summary>
    public void Shatter(Vector3 point)
    {
        if (generation >= generationLimit) return;
        Get<TouchAnim>()?.OnDeselected();
        generation++;
        var random = Runtime.Random;
        var planes = new Plane[cuts];
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = RandomDirection(random);
            planes[i] = new Plane(n, -Vector3.Dot(n, point));
        }
        Vector3 position = Transform.Position;
        Split(planes);
        if (shatterSound != null && AudioPlayerManager.PrepSound(shatterSound, SoundTitle, position, 0, null) is { } slot)
        {
            slot.Pitch = OneShotSound.VariedPitch(pitchVariance, random);
            slot.Play();
        }
    }

    /// <summary>A direction drawn evenly over the unit sphere.</summary>
    public static Vector3 RandomDirection(Random random)
    {
        float z = (float)(random.NextDouble() * 2.0 - 1.0);
        float a = (float)(random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Cuts the object along world planes (a point p lies on a plane when n·p + d = 0) and replaces it
    /// by its pieces. An object already split, or no plane, does nothing.
    /// </summary>
    public void Split(Plane[]? planes)
    {
        if (planes == null || planes.Length == 0 || !isIntact) return;
        var renderer = Get<MeshRenderer>();
        if (renderer?.mesh == null) return;
        var uvMapper = Get<UvMapper>() ?? DefaultUvMapper;
        var colorMapper = Get<ColorMapper>();

        // First, so that a listener (the hierarchy handler) still finds the object's parent and
        // children where they were and can take them before the split lets them go.
        if (sendPreSplitMessage) Object.Send(PreSplitMessage, planes);

        foreach (var rb in Object.GetAllInChildren<Rigidbody>(includeInactive: true))
        {
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.constraints = RigidbodyConstraints.None;
            rb.WakeUp();
        }

        // The first cut of a mesh takes along what is stuck to it and adds the cut faces' material.
        bool firstCut = hull == null;
        ReleaseChildren(renderer, firstCut);
        if (firstCut)
        {
            var broken = BrokenMaterial ?? renderer.Material;
            if (broken != null) renderer.materials = [.. renderer.materials, broken];
            hull = MakeHull(renderer.mesh);
        }
        else hull ??= MakeHull(renderer.mesh);

        if (Get<Disassemble>() is { } part) part.StopDrag();
        Transform.SetParent(null);
        Get<TouchAnim>()?.OnDeselected();

        var hulls = new List<IHull> { hull };
        foreach (var plane in planes)
        {
            Vector3 point = Transform.InverseTransformPoint(-plane.D * plane.Normal);
            Vector3 normal = (Transform.InverseTransformDirection(plane.Normal) * Transform.LocalScale).Normalized();
            int count = hulls.Count;
            for (int i = 0; i < count; i++)
            {
                hulls[0].Split(point, normal, fillCut, uvMapper, colorMapper, out var a, out var b);
                hulls.RemoveAt(0);
                if (!a.IsEmpty) hulls.Add(a);
                if (!b.IsEmpty) hulls.Add(b);
            }
        }

        newPieces = MakePieces(hulls);
        if (sendPostSplitMessage) Object.Send(PostSplitMessage, newPieces);
        isIntact = false;
        Object.Destroy();
    }

    private IHull MakeHull(Mesh mesh)
    {
        center = mesh.Bounds.Center;
        return internalHullType == HullType.LegacyHull ? new LegacyHull(mesh) : new FastHull(mesh);
    }

    // Caps need coordinates whenever the mesh has them; an object without a mapper of its own gets
    // cut faces textured in object units rather than none at all.
    private WorldUvMapper DefaultUvMapper => defaultUvMapper ??= new WorldUvMapper();

    private WorldUvMapper? defaultUvMapper;

    /// <summary>
    /// Parts fastened to the object come off whole; on the first cut, stuck decals and linked highlights
    /// become part of the mesh and are cut with it. Other children go with the object.
    /// </summary>
    private void ReleaseChildren(MeshRenderer renderer, bool merge)
    {
        var children = new List<Transform>(Transform.Children);
        foreach (var child in children)
        {
            child.SetParent(null);
            if (child.Object.GetInChildren<Disassemble>(includeInactive: true) is { } part)
            {
                part.TakeOff(RemovalCause.Struck);
                continue;
            }
            if (merge)
            {
                foreach (var linked in child.Object.GetAllInChildren<TouchAnimLinked>(includeInactive: true)) MergeIntoMesh(renderer, linked.Object);
                foreach (var decal in child.Object.GetAllInChildren<DecalSystem.Decal>(includeInactive: true)) MergeIntoMesh(renderer, decal.Object);
            }
            child.Object.Destroy();
        }
    }

    /// <summary>Adds another object's mesh to this one's, in this object's space, sharing submeshes by material.</summary>
    private void MergeIntoMesh(MeshRenderer renderer, SceneObject other)
    {
        if (other.Get<MeshRenderer>() is not { mesh: { } otherMesh } otherRenderer || renderer.mesh == null) return;
        Matrix4x4 toHere = other.Transform.LocalToWorld * Transform.WorldToLocal;
        var own = renderer.mesh;
        var materials = new List<Material>(renderer.materials);
        var parts = new List<(Mesh, Matrix4x4, int)>();
        for (int s = 0; s < own.SubmeshCount; s++) parts.Add((SubmeshOf(own, s), Matrix4x4.Identity, s));
        for (int s = 0; s < otherMesh.SubmeshCount; s++)
        {
            var material = s < otherRenderer.materials.Length ? otherRenderer.materials[s] : otherRenderer.Material;
            int slot = material == null ? -1 : materials.IndexOf(material);
            if (slot < 0 || slot >= own.SubmeshCount)
            {
                slot = Math.Max(materials.Count, own.SubmeshCount);
                if (material != null) materials.Add(material);
            }
            parts.Add((SubmeshOf(otherMesh, s), toHere, slot));
        }
        var merged = Shapes.Combine(parts);
        merged.Name = own.Name;
        renderer.mesh = merged;
        renderer.materials = [.. materials];
    }

    private static Mesh SubmeshOf(Mesh mesh, int submesh)
    {
        var m = new Mesh(mesh.Name);
        var subs = new int[mesh.SubmeshCount][];
        for (int s = 0; s < subs.Length; s++) subs[s] = s == submesh ? mesh.CopyIndices(s) : [];
        m.Set(mesh.CopyPositions(), mesh.Normals.ToArray(), mesh.Uvs.ToArray(), subs, mesh.HasColors ? mesh.Colors.ToArray() : null);
        if (mesh.HasTangents) m.SetTangents(mesh.Tangents.ToArray());
        return m;
    }

    /// <summary>One copy of the object per hull, each with its share of the mass and the object's motion.</summary>
    private SceneObject[] MakePieces(List<IHull> hulls)
    {
        var meshes = new List<Mesh>(hulls.Count);
        var kept = new List<IHull>(hulls.Count);
        var volumes = new List<float>(hulls.Count);
        float total = 0f;
        foreach (var h in hulls)
        {
            if (h.GetMesh() is not { } mesh) continue;
            Vector3 size = mesh.Bounds.Size;
            float volume = size.X * size.Y * size.Z;
            meshes.Add(mesh);
            kept.Add(h);
            volumes.Add(volume);
            total += volume;
        }
        var source = Get<Rigidbody>();
        var sourcePrep = Get<PrepRigidbody>();
        int layer = Runtime.Layers.Of(Layer);
        var pieces = new SceneObject[meshes.Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            float share = total > 0f ? volumes[i] / total : 1f / pieces.Length;
            pieces[i] = MakePiece(meshes[i], kept[i], share, source, sourcePrep, layer);
        }
        return pieces;
    }

    private SceneObject MakePiece(Mesh mesh, IHull pieceHull, float share, Rigidbody? source, PrepRigidbody? sourcePrep, int layer)
    {
        var copy = Copying.Instantiate(Object);
        copy.Name = Name;
        copy.Layer = layer;
        var tool = copy.Get<ShatterTool>()!;
        tool.hull = pieceHull;
        tool.isIntact = true;
        tool.newPieces = [];
        tool.center = mesh.Bounds.Center;
        copy.Get<MeshRenderer>()!.mesh = mesh;

        foreach (var c in copy.GetAll<Collider>())
            if (c is not ConvexCollider && !c.isTrigger) Runtime.Destroy(c);
        var hullCollider = copy.GetOrAdd<ConvexCollider>();
        hullCollider.mesh = mesh;
        hullCollider.center = Vector3.Zero;
        hullCollider.Enabled = true;

        if (copy.Get<PrepRigidbody>() is { } prep && sourcePrep != null) prep.mass = sourcePrep.mass * share;
        if (copy.Get<Rigidbody>() is { } body && source != null)
        {
            body.mass = source.mass * share;
            if (!body.isKinematic)
            {
                body.Velocity = source.GetPointVelocity(copy.Transform.TransformPoint(tool.center));
                body.AngularVelocity = source.AngularVelocity;
                body.angularDrag = 0.05f;
                body.drag = 0f;
            }
            tool.StartRoutine(RecentreAfterStep(body));
        }

        if (copy.Get<Disassemble>() is { } part)
        {
            part.isOptional = false;
            part.doNotCount = true;
            part.WakeUp();
            part.TakeOff(RemovalCause.Struck);
            // A piece of a part already off keeps its removed state: it still needs a body to fall with.
            if (copy.Get<Rigidbody>() == null && copy.Get<PrepRigidbody>() is { } deferred && deferred.CreateRigidbody() is { } made)
            {
                made.useGravity = true;
                made.isKinematic = false;
                if (source != null) made.Velocity = source.Velocity;
            }
        }
        // A piece of a building part is already down: its beams going later bring nothing more down.
        if (copy.Get<Demolish>() is { } building) building.demolishState = DemolishState.Demolished;
        return copy;
    }

    /// <summary>The body's shape changed with its mesh: its centre of mass follows once the shapes are rebuilt.</summary>
    private static IEnumerator RecentreAfterStep(Rigidbody body)
    {
        yield return Wait.FixedStep;
        if (body.Alive) body.ResetCenterOfMass();
    }
}
