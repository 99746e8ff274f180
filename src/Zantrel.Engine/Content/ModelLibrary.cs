using System.Numerics;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;
using Mesh = Zantrel.Engine.Geometry.Mesh;

namespace Zantrel.Engine.Content;

/// <summary>
/// Meshes from glTF files (".gltf" or ".glb") in the content folder, each read once. Every
/// primitive of the default scene becomes a submesh, placed by its node, and turned from glTF's
/// right-handed space into ours by flipping z.
/// </summary>
internal sealed class ModelLibrary(ContentLoader loader)
{
    private readonly Dictionary<string, Mesh?> cache = new(StringComparer.Ordinal);

    /// <summary>The mesh of the file the node names, or null with the reason reported at the node.</summary>
    public Mesh? Load(Node at)
    {
        if (!at.IsScalar || at.IsNull)
        {
            loader.Errors.Add(at, $"a model is the name of a .gltf or .glb file, found {at.Describe()}");
            return null;
        }
        string name = at.Text;
        if (cache.TryGetValue(name, out var known))
        {
            if (known == null) loader.Errors.Add(at, $"model '{name}' could not be read");
            return known;
        }
        if (loader.Folder.Resolve(name, out string? refusal) is not { } path)
        {
            loader.Errors.Add(at, refusal!);
            return null;
        }
        if (!File.Exists(path))
        {
            loader.Errors.Add(at, $"there is no model file '{name}'");
            return null;
        }
        Mesh? mesh = null;
        try
        {
            mesh = Read(path, Path.GetFileNameWithoutExtension(name));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader throws many kinds (format, schema, link and IO errors); all mean the file is unusable.
            loader.Errors.Add(at, $"cannot read model '{name}': {e.Message.Split('\n')[0].Trim()}");
        }
        if (mesh is { VertexCount: 0 })
        {
            loader.Errors.Add(at, $"model '{name}' holds no triangles");
            mesh = null;
        }
        return cache[name] = mesh;
    }

    private static Mesh Read(string path, string name)
    {
        var model = ModelRoot.Load(path, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var submeshes = new List<int[]>();
        bool allNormals = true;
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var nodes = scene == null ? [] : scene.VisualChildren.SelectMany(Descendants);
        foreach (var node in nodes)
        {
            if (node.Mesh == null) continue;
            var world = node.WorldMatrix;
            var turn = world with { M41 = 0, M42 = 0, M43 = 0 };
            foreach (var prim in node.Mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var p = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (p == null) continue;
                var n = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var t = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                allNormals &= n != null;
                int first = positions.Count;
                for (int i = 0; i < p.Count; i++)
                {
                    positions.Add(Flip(Vector3.Transform(p[i], world)));
                    normals.Add(n == null ? Vector3.Zero : Flip(Vector3.Normalize(Vector3.TransformNormal(n[i], turn))));
                    uvs.Add(t == null ? Vector2.Zero : t[i]);
                }
                var indices = new List<int>();
                // Flipping z mirrors the triangles, so their winding turns too.
                foreach (var (a, b, c) in prim.GetTriangleIndices())
                {
                    indices.Add(first + a);
                    indices.Add(first + c);
                    indices.Add(first + b);
                }
                submeshes.Add([.. indices]);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set([.. positions], allNormals ? [.. normals] : null, [.. uvs], [.. submeshes]);
        return mesh;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static IEnumerable<GltfNode> Descendants(GltfNode n) => n.VisualChildren.SelectMany(Descendants).Prepend(n);
}
