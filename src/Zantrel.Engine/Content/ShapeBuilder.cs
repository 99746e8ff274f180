using System.Numerics;
using System.Reflection;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// Meshes from "shape" keys. A shape is a mapping with one generator key ("box", "cylinder",
/// ... every mesh maker of <see cref="Shapes"/>, or "model" for a glTF file) whose value gives the
/// maker's first parameter, or its parameters in order, or them all by name; the maker's other
/// parameters sit beside it by name. "material", "at", "rotation" and "collider" place and dress it.
/// </summary>
internal sealed class ShapeBuilder(Session session)
{
    private const string Model = "model";

    private static readonly string[] OwnKeys = ["material", "materials", "at", "rotation", "scale", "collider"];

    // A memo of the mesh makers by lowercase name; the same for every run.
    private static readonly Dictionary<string, MethodInfo> Makers = typeof(Shapes)
        .GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.ReturnType == typeof(Mesh) && m.Name != nameof(Shapes.Combine))
        .ToDictionary(m => m.Name.ToLowerInvariant());

    public static IEnumerable<string> Generators => Makers.Keys.Append(Model);

    private ContentErrors Errors => session.Errors;

    /// <summary>One made shape: its mesh in its own space, where it sits, and how it collides.</summary>
    private sealed record Part(string Kind, Mesh Mesh, Matrix4x4 Place, Material[] Materials, string Collider, object?[] Arguments);

    /// <summary>A mesh from a shape mapping or a model file name, for fields of type Mesh.</summary>
    public object ReadMesh(Node node)
    {
        if (node.IsScalar && !node.IsNull) return session.Loader.Models.Load(node) ?? ValueReader.Invalid;
        return Make(node, 1f) is { } part ? Placed(part) : ValueReader.Invalid;
    }

    /// <summary>Gives <paramref name="o"/> a renderer for all its shapes as one mesh and a collider for each shape.</summary>
    public void Build(Node shape, SceneObject o)
    {
        var nodes = shape.Kind == NodeKind.Sequence ? shape.Items : shape.IsNull ? [] : [shape];
        var parts = new List<Part>();
        float grow = Grow(o.Transform);
        foreach (var n in nodes)
            if (Make(n, grow) is { } part) parts.Add(part);
        if (parts.Count == 0) return;

        Mesh mesh;
        Material[] materials;
        if (parts.Count == 1 && parts[0].Place.IsIdentity)
        {
            mesh = parts[0].Mesh;
            materials = parts[0].Materials;
        }
        else
        {
            // Shapes of one material share a submesh, so they cost one draw; a model keeps a material for each of its own.
            var distinct = parts.SelectMany(p => p.Materials.Take(p.Mesh.SubmeshCount)).Distinct().ToList();
            try
            {
                mesh = Shapes.Combine([.. parts.Select(p => (p.Mesh, p.Place,
                    Enumerable.Range(0, p.Mesh.SubmeshCount).Select(k => distinct.IndexOf(p.Materials[k])).ToArray()))]);
            }
            catch (ArgumentException e)
            {
                Errors.Add(shape, $"cannot join the shapes: {e.Message}");
                return;
            }
            materials = [.. distinct];
        }
        mesh.Name = o.Name;
        var renderer = o.GetOrAdd<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.materials = materials;
        foreach (var p in parts) AddCollider(o, p);
    }

    private Part? Make(Node n, float grow)
    {
        if (n.Kind != NodeKind.Mapping)
        {
            Errors.Add(n, $"a shape is a mapping such as {{box: [1, 1, 1], material: oak}}, found {n.Describe()}");
            return null;
        }
        var generators = n.Pairs.Where(p => Makers.ContainsKey(p.Key.Text) || p.Key.Text == Model).ToList();
        if (generators.Count != 1)
        {
            var near = n.Pairs.Select(p => Names.Suggest(p.Key.Text, Generators)).FirstOrDefault(s => s.Length > 0) ?? "";
            Errors.Add(n, generators.Count == 0
                ? $"a shape needs one of {string.Join(", ", Generators)}{near}"
                : $"a shape has one generator, this has {string.Join(" and ", generators.Select(g => g.Key.Text))}");
            return null;
        }
        var (genKey, genValue) = generators[0];
        var values = session.Values;
        var at = n.Get("at") is { } atNode && values.Read(atNode, typeof(Vector3), null, _ => { }) is Vector3 a ? a : Vector3.Zero;
        var rot = n.Get("rotation") is { } rNode && values.Read(rNode, typeof(Quaternion), null, _ => { }) is Quaternion q ? q : Quaternion.Identity;
        var size = n.Get("scale") is { } sNode && values.Read(sNode, typeof(Vector3), null, _ => { }) is Vector3 sc ? sc : Vector3.One;
        var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at);
        string collider = n.Get("collider") is { } c ? c.Text : "auto";
        if (collider is not ("auto" or "convex" or "mesh" or "none"))
            Errors.Add(n.Get("collider")!, $"'collider' is auto, convex, mesh or none, found '{collider}'{Names.Suggest(collider, ["auto", "convex", "mesh", "none"])}");

        Mesh? mesh;
        object?[] arguments = [];
        if (genKey.Text == Model)
        {
            foreach (var (k, _) in n.Pairs)
                if (k.Text != Model && !OwnKeys.Contains(k.Text)) Errors.Add(k, $"a model shape has no key '{k.Text}'{Names.Suggest(k.Text, OwnKeys)}");
            mesh = session.Loader.Models.Load(genValue);
        }
        else
        {
            var method = Makers[genKey.Text];
            arguments = Arguments(method, genKey, genValue, n) ?? [];
            mesh = arguments.Length == 0 ? null : Call(method, arguments, genKey);
        }
        if (mesh == null) return null;
        // Whether it collides or not: the game makes colliders of what it draws (pick proxies, breaking).
        if (!Holds(n, "a shape", mesh.Bounds.Transformed(place).Size, grow)) return null;
        return new Part(genKey.Text, mesh, place, Materials(n, mesh), collider, arguments);
    }

    /// <summary>The maker's arguments from the generator's value and the keys beside it; null when any is wrong.</summary>
    private object?[]? Arguments(MethodInfo method, Node genKey, Node genValue, Node shape)
    {
        var ps = method.GetParameters();
        var given = new Node?[ps.Length];
        bool scalarFirst = ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int);
        if (genValue.Kind == NodeKind.Mapping)
            foreach (var (k, v) in genValue.Pairs) Place(k, v);
        else if (genValue.Kind == NodeKind.Sequence && scalarFirst)
        {
            if (genValue.Items.Count > ps.Length)
                Errors.Add(genValue, $"{genKey.Text} takes at most {ps.Length} values ({string.Join(", ", ps.Select(p => p.Name))})");
            for (int i = 0; i < Math.Min(ps.Length, genValue.Items.Count); i++) given[i] = genValue.Items[i];
        }
        else if (!genValue.IsNull) given[0] = genValue;
        foreach (var (k, v) in shape.Pairs)
            if (k.Text != genKey.Text && !OwnKeys.Contains(k.Text)) Place(k, v);

        void Place(Node k, Node v)
        {
            int i = Array.FindIndex(ps, p => string.Equals(p.Name, k.Text, StringComparison.OrdinalIgnoreCase));
            if (i < 0) Errors.Add(k, $"{genKey.Text} has no '{k.Text}'{Names.Suggest(k.Text, ps.Select(p => p.Name!).Concat(OwnKeys))}");
            else given[i] = v;
        }

        var args = new object?[ps.Length];
        bool ok = true;
        for (int i = 0; i < ps.Length; i++)
        {
            if (given[i] == null)
            {
                if (ps[i].HasDefaultValue) args[i] = ps[i].DefaultValue;
                // An optional setting without a default value (a list of holes) is left out as none.
                else if (ps[i].IsOptional) args[i] = null;
                else
                {
                    // A bare list is the first parameter whole when that parameter is a list (a tube's path).
                    string hint = !scalarFirst && genValue.Kind == NodeKind.Sequence
                        ? $": a bare list is its '{ps[0].Name}', so give the rest by name: {{{genKey.Text}: {{{ps[0].Name}: [...], {ps[i].Name}: ...}}}}"
                        : "";
                    Errors.Add(genKey, $"{genKey.Text} needs '{ps[i].Name}'{hint}");
                    ok = false;
                }
                continue;
            }
            var v = session.Values.Read(given[i]!, ps[i].ParameterType, null, _ => { });
            if (v == ValueReader.Invalid || v == ValueReader.Later) ok = false;
            else args[i] = v;
        }
        return ok ? args : null;
    }

    private Mesh? Call(MethodInfo method, object?[] args, Node at)
    {
        try
        {
            return (Mesh?)method.Invoke(null, args);
        }
        catch (TargetInvocationException e)
        {
            Errors.Add(at, $"cannot make the {at.Text}: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    private Material[] Materials(Node shape, Mesh mesh)
    {
        var list = new List<Material>();
        if (shape.Get("materials") is { Kind: NodeKind.Sequence } many)
            foreach (var item in many.Items) list.Add(Material(item));
        else if (shape.Get("material") is { } one) list.Add(Material(one));
        else if (session.Loader.Models.MaterialsOf(mesh) is { } authored)
            // A model named without materials keeps those its author gave it.
            return [.. authored.Select(m => m ?? session.Loader.DefaultMaterial)];
        if (list.Count == 0) list.Add(session.Loader.DefaultMaterial);
        while (list.Count < mesh.SubmeshCount) list.Add(list[^1]);
        return [.. list];
    }

    private Material Material(Node n) =>
        session.Values.Read(n, typeof(Material), null, _ => { }) as Material ?? session.Loader.DefaultMaterial;

    private static bool Stretched(Matrix4x4 place) =>
        MathF.Abs(new Vector3(place.M11, place.M12, place.M13).LengthSquared() - 1f) > 1e-6f
        || MathF.Abs(new Vector3(place.M21, place.M22, place.M23).LengthSquared() - 1f) > 1e-6f
        || MathF.Abs(new Vector3(place.M31, place.M32, place.M33).LengthSquared() - 1f) > 1e-6f;

    private static Mesh Placed(Part p) => p.Place.IsIdentity ? p.Mesh : p.Mesh.Transformed(p.Place);

    /// <summary>
    /// Boxes, spheres and upright capsules get their own simple colliders, an unturned height field
    /// a terrain (a turned one a triangle collider), and everything else the convex hull of its points.
    /// </summary>
    private static void AddCollider(SceneObject o, Part p)
    {
        if (p.Collider == "none") return;
        var at = p.Place.Translation;
        bool turned = !(p.Place with { M41 = 0, M42 = 0, M43 = 0 }).IsIdentity;
        Collider collider = (p.Collider, p.Kind) switch
        {
            ("auto", "heightfield") when !turned => new TerrainCollider { heights = (float[,])p.Arguments[0]!, size = (Vector2)p.Arguments[1]!, center = at },
            ("mesh", _) or ("auto", "heightfield") => new MeshCollider { mesh = Placed(p) },
            ("auto", "box") when !turned => new BoxCollider { size = (Vector3)p.Arguments[0]!, center = at },
            ("auto", "sphere") when !Stretched(p.Place) => new SphereCollider { radius = (float)p.Arguments[0]!, center = at },
            ("auto", "capsule") when !turned => new CapsuleCollider { radius = (float)p.Arguments[0]!, height = (float)p.Arguments[1]!, center = at },
            _ => new ConvexCollider { mesh = Placed(p) },
        };
        o.Add(collider);
    }

    /// <summary>How much the object's scale and its parents' grow what it holds, at most: they grow its colliders as they grow its mesh.</summary>
    public static float Grow(Transform t)
    {
        var world = t.LocalToWorld;
        return MaxOf(new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
    }

    /// <summary>
    /// Whether the physics can hold <paramref name="what"/>, <paramref name="size"/> across in its
    /// object's space and grown by <paramref name="grow"/>; when it cannot, says so at <paramref name="at"/>.
    /// </summary>
    public bool Holds(Node at, string what, Vector3 size, float grow)
    {
        float across = MaxOf(size) * grow;
        if (across <= Collider.MaxSize) return true;
        Errors.Add(at, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what} {across:0.###} across is more than the physics can hold ({Collider.MaxSize:0} at most); make it smaller"));
        return false;
    }

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
