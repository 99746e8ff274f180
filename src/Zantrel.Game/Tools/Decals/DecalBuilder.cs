using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace DecalSystem;

/// <summary>
/// Projects a decal onto the meshes and terrains in its box and merges the result into one "Sub decal"
/// child per material and tint on each object it lands on. The geometry runs as jobs in three passes
/// over all objects at once: gather and clip loosely while measuring the surface's facing, clip to the
/// decal box turned to that facing, then weld into a mesh. Each pass is complete before the next reads
/// it, and everything is done and released when <see cref="BuildDecal"/> returns.
/// </summary>
[Serializable]
public sealed class DecalBuilder
{
    public const string SubDecalName = "Sub decal";
    public const string CombinedName = "Combined Sub decal";
    /// <summary>A sub-decal with more vertices than this takes no further pieces: it bounds one draw.</summary>
    public const int MaxSubDecalVertices = 10000;
    public const float MeshWeld = 0.001f;
    /// <summary>Terrain cells are coarse: their pieces weld more loosely.</summary>
    public const float TerrainWeld = 0.02f;

    /// <summary>The decal material as tinted for the current piece: the key by which its sub-decal is found.</summary>
    public Material? compareSharedMaterial;

    public void Build(Decal decal) => BuildDecal(decal);

    public void BuildDecal(Decal decal)
    {
        var objects = DecalUtils.GetAffectedObjects(decal);
        Bounds box = DecalUtils.GetBounds(decal);
        Matrix4x4 toDecal = decal.Transform.WorldToLocal;
        float epsilon = MeshWeld;
        var sources = new List<ISourceJob>(objects.Length);
        var pass1 = new ClipAndCalculateNormalNativeJob[objects.Length];
        var pass2 = Array.Empty<ClipRotatedNativeJob>();
        var meshes = Array.Empty<MeshBuilderNativeJob>();
        try
        {
            int total = 0;
            for (int i = 0; i < objects.Length; i++)
            {
                ISourceJob job = objects[i] switch
                {
                    MeshRenderer r => new GetTrianglesNativeJob(r, i, toDecal, decal.MaxAngle),
                    TerrainCollider t => new GetTerrainNativeJob(t, i, box, toDecal),
                    _ => throw new InvalidOperationException("A decal lands only on meshes and terrains."),
                };
                if (objects[i] is TerrainCollider) epsilon = TerrainWeld;
                sources.Add(job);
                total += job.GetRequiredResultsSize();
            }
            var results = new Vector3[total];
            int start = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                int size = sources[i].GetRequiredResultsSize();
                var slice = new ArraySegment<Vector3>(results, start, size);
                sources[i].AssignResultsSlice(slice);
                pass1[i] = new ClipAndCalculateNormalNativeJob(slice, size);
                start += size;
            }
            // Each object's first pass follows its own source job; objects run side by side.
            Jobs.Run(sources.Count, i =>
            {
                sources[i].Execute();
                pass1[i].Execute();
            }, batch: 1);

            decal.averageNormal = MeasuredNormal(decal, pass1.Select(j => j.avgAreaNormal[0]));
            if (PolygonUtils.IsZero(decal.averageNormal)) return;
            Vector3 firstNormal = decal.averageNormal;
            pass2 = new ClipRotatedNativeJob[pass1.Length];
            for (int i = 0; i < pass1.Length; i++)
                pass2[i] = new ClipRotatedNativeJob(pass1[i].clippedTriangles, pass1[i].iclippedTriangles[0], firstNormal, decal.DoubleSided);
            Jobs.Run(pass2.Length, i => pass2[i].Execute(), batch: 1);

            decal.averageNormal = MeasuredNormal(decal, pass2.Select(j => j.avgAreaNormal[0]));
            if (PolygonUtils.IsZero(decal.averageNormal)) return;
            var uvRect = new Vector4(0f, 0f, decal.randomUVScale.X, decal.randomUVScale.Y);
            meshes = new MeshBuilderNativeJob[pass2.Length];
            for (int i = 0; i < pass2.Length; i++)
                meshes[i] = new MeshBuilderNativeJob(pass2[i].clippedTriangles, pass2[i].iclippedTriangles[0], uvRect, decal.Offset,
                    decal.averageNormal, epsilon);
            var built = meshes;
            Jobs.Run(built.Length, i => built[i].Execute(), batch: 1);

            for (int k = 0; k < meshes.Length; k++)
            {
                ref var m = ref meshes[k];
                UpdateMesh(decal, objects[k].Transform, m.mvertices, m.mvindex[0], m.indices, m.iindex[0], m.normals, m.uvs);
            }
        }
        finally
        {
            foreach (var s in sources) s.Dispose();
            for (int i = 0; i < pass1.Length; i++) pass1[i].Dispose();
            for (int i = 0; i < pass2.Length; i++) pass2[i].Dispose();
            for (int i = 0; i < meshes.Length; i++) meshes[i].Dispose();
        }
    }

    private static Vector3 MeasuredNormal(Decal decal, IEnumerable<Vector3> sums)
    {
        if (decal.normalOverride != Vector3.Zero) return decal.normalOverride;
        Vector3 sum = Vector3.Zero;
        foreach (var s in sums) sum += s;
        return PolygonUtils.Normalise(sum);
    }

    /// <summary>Merges one built piece (decal space) into the sub-decal under <paramref name="parent"/>.</summary>
    public void UpdateMesh(Decal decal, Transform parent, Vector3[] vertices, int vindex, int[] indices, int iindex, Vector3[] normals,
        Vector2[] uvs)
    {
        var material = decal.Get<MeshRenderer>()?.Material;
        Vector4 tint = decal.colorOverride;
        if (decal.parentBulletHole is { } stamping)
        {
            foreach (var h in parent.Object.GetAll<IBulletHole>())
            {
                if (h.MinPower != stamping.MinPower) continue;
                if (h.GetAffectedParentObject() != stamping.GetAffectedParentObject())
                {
                    material = h.GetBulletHolePrefab()?.Get<MeshRenderer>()?.Material ?? material;
                    tint = h.ColorOverride;
                }
                break;
            }
        }
        if (material == null) return;

        var sub = GetSubDecalObject(decal, parent, material, tint);
        var subDecal = sub.Get<Decal>()!;
        subDecal.averageNormal = decal.averageNormal;
        subDecal.normalOverride = decal.normalOverride;
        subDecal.Offset = decal.Offset;
        if (iindex == 0) return;

        var renderer = sub.Get<MeshRenderer>()!;
        var current = renderer.mesh!;
        if (current.VertexCount > MaxSubDecalVertices) return;
        renderer.mesh = Merge(current, decal.Transform.LocalToWorld, sub.Transform.WorldToLocal, vertices, vindex, indices, iindex, normals, uvs);
    }

    /// <summary>
    /// The sub-decal mesh with the piece added. The piece moves exactly from decal space into the
    /// sub-decal's, whatever either frame mirrors; its winding turns only when the decal's own frame
    /// mirrors, since that alone decides which way it faces in the world.
    /// </summary>
    private static Mesh Merge(Mesh current, Matrix4x4 decalToWorld, Matrix4x4 worldToSub, Vector3[] vertices, int vindex, int[] indices,
        int iindex, Vector3[] normals, Vector2[] uvs)
    {
        Matrix4x4 m = decalToWorld * worldToSub;
        Matrix4x4.Invert(m, out var inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = decalToWorld.GetDeterminant() < 0f;
        int baseIndex = current.VertexCount;
        var positions = new Vector3[baseIndex + vindex];
        var nrm = new Vector3[baseIndex + vindex];
        var uv = new Vector2[baseIndex + vindex];
        current.Positions.CopyTo(positions);
        current.Normals.CopyTo(nrm);
        current.Uvs.CopyTo(uv);
        for (int i = 0; i < vindex; i++)
        {
            positions[baseIndex + i] = Vector3.Transform(vertices[i], m);
            nrm[baseIndex + i] = Vector3.TransformNormal(normals[i], normalMatrix).Normalized();
            uv[baseIndex + i] = uvs[i];
        }
        var tris = new int[current.TriangleCount * 3 + iindex];
        int k = 0;
        for (int s = 0; s < current.SubmeshCount; s++)
            foreach (int i in current.Indices(s)) tris[k++] = i;
        for (int t = 0; t + 2 < iindex; t += 3)
        {
            tris[k++] = baseIndex + indices[t];
            tris[k++] = baseIndex + indices[flip ? t + 2 : t + 1];
            tris[k++] = baseIndex + indices[flip ? t + 1 : t + 2];
        }
        var combined = new Mesh(CombinedName);
        combined.Set(positions, nrm, uv, [tris[..k]]);
        combined.UpdateTangents();
        return combined;
    }

    /// <summary>Finds the sub-decal of this material and tint under <paramref name="parent"/>, or makes it.</summary>
    public SceneObject GetSubDecalObject(Decal decal, Transform parent, Material sharedMaterial, Vector4 colorOverride)
    {
        // One working copy serves every stamp of this builder: it takes the material's properties anew
        // (and one more " Instance" on its name) each time, and the tint on top.
        Material working;
        if (compareSharedMaterial == null) working = compareSharedMaterial = sharedMaterial.Instance(sharedMaterial.Name);
        else
        {
            working = compareSharedMaterial;
            working.CopyPropertiesFrom(sharedMaterial);
        }
        working.Name += " Instance";
        bool tinted = colorOverride.W > 0f;
        if (tinted) working.color = colorOverride;
        int key = Checksum(working);

        foreach (var child in parent.Children)
        {
            if (!child.Object.Alive || child.Object.Get<Decal>() == null) continue;
            if (child.Object.Get<MeshRenderer>() is { Material: { } m } && Checksum(m) == key) return child.Object;
        }

        var sub = SceneObject.Create(SubDecalName, parent);
        var renderer = sub.Add<MeshRenderer>();
        sub.Add<Decal>();
        sub.Transform.Position = decal.Transform.Position;
        sub.Transform.Rotation = decal.Transform.Rotation;
        // World scale: the decal's, with the sign of the parent's on each axis, so a mirrored parent gives a mirrored sub-decal.
        Vector3 parentScale = parent.LossyScale;
        sub.Transform.LocalScale = decal.Transform.LossyScale / Vector3.Max(Vector3.Abs(parentScale), new Vector3(1e-6f));
        // A tinted sub-decal keeps a material of its own: the working copy is tinted again by the next stamp.
        renderer.materials = [tinted ? working.Instance(working.Name) : sharedMaterial];
        renderer.castShadows = decal.Get<MeshRenderer>()?.castShadows ?? false;
        renderer.mesh ??= new Mesh(SubDecalName);
        return sub;
    }

    /// <summary>Equal for materials that draw alike; differs when the tint does.</summary>
    public static int Checksum(Material m)
    {
        var h = new HashCode();
        h.Add(m.color);
        h.Add(m.metallic);
        h.Add(m.roughness);
        h.Add(m.emission);
        h.Add(m.blend);
        h.Add(m.grain);
        h.Add(m.grainScale);
        h.Add(m.albedoMap);
        h.Add(m.drawOnTop);
        h.Add(m.rim);
        h.Add(m.doubleSided);
        h.Add(m.cutoff);
        h.Add(m.queue);
        return h.ToHashCode();
    }
}
