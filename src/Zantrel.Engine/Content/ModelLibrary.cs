using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;
using Material = Zantrel.Engine.Graphics.Material;
using Mesh = Zantrel.Engine.Geometry.Mesh;

namespace Zantrel.Engine.Content;

/// <summary>
/// Meshes from glTF files (".gltf" or ".glb") in the content folder, each read once, with the
/// materials their authors gave them. Every primitive of the default scene becomes a submesh,
/// placed by its node, and turned from glTF's right-handed space into ours by flipping z. The
/// files a model names beside it (buffers, pictures) must lie inside the content folder too, and
/// its nodes nest at most <see cref="MaxDepth"/> deep.
/// </summary>
internal sealed class ModelLibrary(ContentLoader loader)
{
    /// <summary>How deep a model's nodes may nest: far more than any model has, and few enough to walk at once.</summary>
    public const int MaxDepth = 256;

    private readonly Dictionary<string, Mesh?> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<Mesh, Material?[]> materials = new(ReferenceEqualityComparer.Instance);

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
        byte[] bytes = [];
        try
        {
            bytes = File.ReadAllBytes(path);
            mesh = Read(bytes, name, message => loader.Errors.Add(at, $"model '{name}': {message}"));
        }
        catch (ModelFileException e)
        {
            loader.Errors.Add(at, $"model '{name}' {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader throws many kinds (format, schema, link and IO errors); all mean the file is unusable.
            loader.Errors.Add(at, $"cannot read model '{name}': {ReaderMessage(e)}");
        }
        if (mesh is { VertexCount: 0 })
        {
            loader.Errors.Add(at, $"model '{name}' holds no triangles");
            mesh = null;
        }
        if (mesh != null)
            foreach (string e in Extensions(bytes, "extensionsUsed"))
                if (Undrawn(e) is { } instead) loader.Warnings.Add(at, $"model '{name}' uses {e}, which the game does not draw, so it is {instead}");
        return cache[name] = mesh;
    }

    /// <summary>The materials the model's author gave each submesh of <paramref name="mesh"/> (null where none was given), or null for a mesh not read from a model.</summary>
    public Material?[]? MaterialsOf(Mesh mesh) => materials.GetValueOrDefault(mesh);

    private Mesh Read(byte[] bytes, string name, Action<string> report)
    {
        if (Unsupported(bytes) is { } why) throw new ModelFileException(why);
        string folder = Path.GetDirectoryName(name) ?? "";
        var missing = new Dictionary<byte[], string>(ReferenceEqualityComparer.Instance);
        var context = ReadContext.Create(uri => Beside(folder, uri, missing))
            .WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict, JsonPreprocessor = ShallowEnough });
        ModelRoot model;
        try
        {
            model = context.ReadSchema2(new MemoryStream(bytes));
        }
        catch (Exception e) when (e is not (OutOfMemoryException or ModelFileException) && Compression(Extensions(bytes, "extensionsUsed")) is { } compressed)
        {
            // An extension the file only says it uses can still be the reason it cannot be read.
            throw new ModelFileException(compressed, e);
        }
        var looks = new GltfMaterials(Path.GetFileNameWithoutExtension(name), missing, report);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var secondUvs = new List<Vector2>();
        var tangents = new List<Vector4>();
        bool anySecond = false, anyTangents = false;
        var submeshes = new List<int[]>();
        var submeshMaterials = new List<Material?>();
        bool allNormals = true;
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        foreach (var (node, world) in Placed(scene))
        {
            if (node.Mesh == null) continue;
            var turn = world with { M41 = 0, M42 = 0, M43 = 0 };
            foreach (var prim in node.Mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var p = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (p == null) continue;
                var n = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var t = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                var t1 = prim.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array();
                var tan = n == null ? null : prim.GetVertexAccessor("TANGENT")?.AsVector4Array();
                anySecond |= t1 != null;
                anyTangents |= tan != null;
                // A node placed mirrored turns its cross products round: v then runs the other way.
                float mirrored = turn.GetDeterminant() < 0f ? -1f : 1f;
                allNormals &= n != null;
                int first = positions.Count;
                for (int i = 0; i < p.Count; i++)
                {
                    positions.Add(Flip(Vector3.Transform(p[i], world)));
                    normals.Add(n == null ? Vector3.Zero : Flip(Vector3.Normalize(Vector3.TransformNormal(n[i], turn))));
                    uvs.Add(t == null ? Vector2.Zero : t[i]);
                    secondUvs.Add(t1 == null ? Vector2.Zero : t1[i]);
                    tangents.Add(tan == null ? Vector4.Zero : Tangent(tan[i], turn, mirrored));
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
                submeshMaterials.Add(prim.Material == null ? null : looks.Get(prim.Material));
            }
        }
        var mesh = new Mesh(Path.GetFileNameWithoutExtension(name));
        mesh.Set([.. positions], allNormals ? [.. normals] : null, [.. uvs], [.. submeshes]);
        if (anySecond) mesh.SetSecondUvs([.. secondUvs]);
        if (anyTangents && allNormals) mesh.SetTangents([.. tangents]);
        if (submeshMaterials.Any(m => m != null)) materials[mesh] = [.. submeshMaterials];
        return mesh;
    }

    /// <summary>
    /// A file the model names beside itself, found through the content folder. A missing picture
    /// is lent a blank one, so a texture that nothing draws with fails nothing; a missing buffer
    /// fails the model.
    /// </summary>
    private ArraySegment<byte> Beside(string folder, string uri, Dictionary<byte[], string> missing)
    {
        string relative = Path.Combine(folder, Uri.UnescapeDataString(uri)).Replace('\\', '/');
        if (loader.Folder.Resolve(relative, out string? refusal) is not { } path) throw new ModelFileException($"names a file it may not reach: {refusal}");
        if (File.Exists(path)) return File.ReadAllBytes(path);
        if (!PictureExtensions.Contains(Path.GetExtension(uri).ToLowerInvariant()))
            throw new ModelFileException($"needs '{uri}' beside it, and there is no such file");
        byte[] blank = [.. BlankPng];
        missing[blank] = uri;
        return blank;
    }

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".ktx2", ".dds", ".gif", ".bmp"];

    /// <summary>A one-pixel PNG, whose colour never shows: nothing draws with a stand-in.</summary>
    private static readonly byte[] BlankPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8/5+hHgAHggJ/PchI7wAAAABJRU5ErkJggg==");

    /// <summary>Why the file is not a glTF model the game can read, in words that say what to do; null when it may be one.</summary>
    private static string? Unsupported(byte[] bytes)
    {
        var start = bytes.AsSpan().TrimStart(" \t\r\n\uFEFF"u8);
        if (!bytes.AsSpan().StartsWith("glTF"u8) && !start.StartsWith("{"u8))
            return start.StartsWith("<"u8)
                ? "is a web page, not a model: download the model file itself rather than the page that offers it"
                : "is not a glTF 2.0 file: export the model as glTF (.glb or .gltf)";
        return Compression(Extensions(bytes, "extensionsRequired"));
    }

    /// <summary>What to say of a packing the game cannot unpack, when one of <paramref name="extensions"/> is such.</summary>
    private static string? Compression(IEnumerable<string> extensions)
    {
        foreach (string e in extensions)
        {
            if (e is "KHR_draco_mesh_compression" or "EXT_meshopt_compression")
                return $"is compressed with {(e.StartsWith("KHR") ? "Draco" : "meshopt")}, which the game cannot read: export it again without mesh compression";
            if (e == "KHR_texture_basisu")
                return "keeps its textures as Basis Universal (KTX2), which the game cannot read: export them as PNG or JPEG";
        }
        return null;
    }

    /// <summary>How a model looks without an extension it names, or null when the game draws that extension or it changes nothing seen.</summary>
    private static string? Undrawn(string extension) => extension switch
    {
        "KHR_texture_transform" or "KHR_materials_emissive_strength" or "KHR_materials_clearcoat" or "KHR_mesh_quantization" => null,
        // Packings either read through a plain copy in the file or fail the model, saying so.
        "KHR_draco_mesh_compression" or "EXT_meshopt_compression" or "KHR_texture_basisu" => null,
        "KHR_materials_transmission" => "drawn solid, without the light that passes through it",
        "KHR_materials_volume" => "drawn without the tint of its thickness",
        "KHR_materials_ior" => "drawn with the common index of refraction rather than its own",
        "KHR_materials_specular" => "drawn without its own strength and colour of highlight",
        "KHR_materials_sheen" => "drawn without its sheen",
        "KHR_materials_iridescence" => "drawn without its iridescence",
        "KHR_materials_anisotropy" => "drawn with round highlights rather than stretched ones",
        "KHR_materials_dispersion" => "drawn without the colours its dispersion splits",
        "KHR_materials_unlit" => "drawn lit and shaded, though its author made it unlit",
        "KHR_materials_pbrSpecularGlossiness" => "drawn from its metal and roughness, not its specular and glossiness",
        "KHR_materials_variants" => "drawn in its first look alone",
        "KHR_lights_punctual" => "drawn without the lights it holds",
        _ => "drawn without what that extension adds",
    };

    /// <summary>The extension names in one of the file's lists; empty when its JSON cannot be read.</summary>
    private static IEnumerable<string> Extensions(byte[] bytes, string list)
    {
        try
        {
            using var json = JsonDocument.Parse(JsonOf(bytes));
            if (!json.RootElement.TryGetProperty(list, out var names) || names.ValueKind != JsonValueKind.Array) return [];
            return [.. names.EnumerateArray().Where(n => n.ValueKind == JsonValueKind.String).Select(n => n.GetString()!)];
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>The JSON of a text model, or of a binary one's first chunk.</summary>
    private static ReadOnlyMemory<byte> JsonOf(byte[] bytes)
    {
        if (!bytes.AsSpan().StartsWith("glTF"u8)) return bytes;
        if (bytes.Length < 20) return ReadOnlyMemory<byte>.Empty;
        int length = BitConverter.ToInt32(bytes, 12);
        return length < 0 || 20 + length > bytes.Length ? ReadOnlyMemory<byte>.Empty : bytes.AsMemory(20, length);
    }

    /// <summary>The reader's own words, up to where it starts advising a validator.</summary>
    private static string ReaderMessage(Exception e)
    {
        string m = e.Message.Split('\n')[0].Trim();
        int advice = m.IndexOf("Model generated by", StringComparison.Ordinal);
        return (advice > 0 ? m[..advice] : m).TrimEnd('.', ' ');
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A stored tangent as the meshes keep theirs: along growing u, with w the side on which
    /// w · normal × tangent runs along growing v. The file's w gives the side of the bitangent up
    /// the picture (towards smaller v), and flipping z turns the cross product round, so the two
    /// cancel and w is kept, less a mirroring node's turn. A primitive without them gets zero,
    /// which the renderer reads as none.
    /// </summary>
    private static Vector4 Tangent(Vector4 t, Matrix4x4 turn, float mirrored)
    {
        var along = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), turn);
        if (along.LengthSquared() < 1e-20f) return Vector4.Zero;
        return new Vector4(Flip(Vector3.Normalize(along)), (t.W < 0f ? -1f : 1f) * mirrored);
    }

    /// <summary>Every node of the scene with its place in the model, parents before children, walked without recursion.</summary>
    private static List<(GltfNode Node, Matrix4x4 World)> Placed(Scene? scene)
    {
        var placed = new List<(GltfNode, Matrix4x4)>();
        if (scene == null) return placed;
        var open = new Stack<(GltfNode Node, Matrix4x4 Parent)>();
        foreach (var n in scene.VisualChildren.Reverse()) open.Push((n, Matrix4x4.Identity));
        while (open.Count > 0)
        {
            var (node, parent) = open.Pop();
            var world = node.LocalMatrix * parent;
            placed.Add((node, world));
            foreach (var child in node.VisualChildren.Reverse()) open.Push((child, world));
        }
        return placed;
    }

    /// <summary>
    /// Refuses a model whose nodes nest deeper than <see cref="MaxDepth"/>, before the reader
    /// walks them: a long chain costs the reader time by the square of its length.
    /// </summary>
    private static string ShallowEnough(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array) return json;
        var children = new List<int>[nodes.GetArrayLength()];
        var isChild = new bool[children.Length];
        int i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            children[i] = [];
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var c in list.EnumerateArray())
                    if (c.TryGetInt32(out int child) && child >= 0 && child < children.Length)
                    {
                        children[i].Add(child);
                        isChild[child] = true;
                    }
            i++;
        }
        // Nodes that are all someone's child form a ring, which the reader refuses on its own.
        var open = new Stack<(int Node, int Depth)>();
        for (int n = 0; n < children.Length; n++)
            if (!isChild[n]) open.Push((n, 1));
        while (open.Count > 0)
        {
            var (n, depth) = open.Pop();
            if (depth > MaxDepth) throw new ModelFileException($"has nodes nested deeper than {MaxDepth}");
            foreach (int c in children[n]) open.Push((c, depth + 1));
        }
        return json;
    }
}

/// <summary>A model file the game cannot use, with the reason as the rest of a sentence that begins with the model's name.</summary>
internal sealed class ModelFileException(string message, Exception? inner = null) : Exception(message, inner);
