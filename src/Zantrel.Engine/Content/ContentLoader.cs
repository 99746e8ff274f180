using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// The content folder as the game sees it: scenes from "levels" and "screens", templates,
/// assets and models, each file read once per run. Mistakes never stop a load: each is added
/// to <see cref="Errors"/> as "file:line: message", logged once, and only the wrong piece is left out.
/// </summary>
public sealed class ContentLoader
{
    public static readonly string[] SceneFolders = ["levels", "screens"];

    private readonly Expander expander;
    private ContentProject? project;
    private PictureFolder? pictures;
    private Material? defaultMaterial;

    /// <summary>A loader of <paramref name="folder"/>; messages name its files from <paramref name="label"/>, when given, instead of the folder's own name.</summary>
    public ContentLoader(Runtime runtime, string folder, ContentTypes? types = null, string? label = null)
    {
        Runtime = runtime;
        Folder = new ContentFolder(folder, Errors, label: label);
        Types = types ?? new ContentTypes();
        Files = new SourceFiles(Folder);
        Templates = new TemplateLibrary(Folder, Files);
        Assets = new AssetLibrary(this);
        Models = new ModelLibrary(this);
        expander = new Expander(Templates, Types, Errors);
    }

    public Runtime Runtime { get; }

    public ContentFolder Folder { get; }

    public ContentTypes Types { get; }

    public ContentErrors Errors { get; } = new();

    /// <summary>What loads but not as written (a model's finish the game does not draw), located as errors are; it fails nothing.</summary>
    public ContentErrors Warnings { get; } = new();

    public ContentProject Project => project ??= ContentProject.Read(this);

    /// <summary>The pictures the interface shows by name.</summary>
    public PictureFolder Pictures => pictures ??= new PictureFolder(Path.Combine(Folder.Root, PictureFolder.Subfolder));

    internal SourceFiles Files { get; }

    internal TemplateLibrary Templates { get; }

    internal AssetLibrary Assets { get; }

    internal ModelLibrary Models { get; }

    /// <summary>For shapes that name none: "materials/default.yaml" if there is one, else plain grey.</summary>
    public Material DefaultMaterial => defaultMaterial ??=
        File.Exists(Path.Combine(Folder.Root, "materials", "default.yaml"))
            ? Assets.Get(typeof(Material), "materials", Node.Scalar("default", Folder.Display(ContentProject.File), 1)) as Material ?? new Material("default")
            : new Material("default");

    /// <summary>Every scene: levels, then screens; a scene's name is its file name without ".yaml". Files left out are logged.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            int before = Errors.Count;
            string[] names = [.. SceneFolders.SelectMany(SceneFiles).Select(f => Path.GetFileNameWithoutExtension(f))];
            LogSince(before);
            return names;
        }
    }

    /// <summary>The scenes of "levels" alone, by name.</summary>
    public IReadOnlyList<string> LevelNames => [.. SceneFiles("levels").Select(f => Path.GetFileNameWithoutExtension(f))];

    public IEnumerable<string> TemplateNames => Templates.All;

    /// <summary>
    /// What a scene gives, as written, the template its first top-level object of that template
    /// uses ("number" and "title" of a level's "level"), read without building the scene; empty
    /// when it has no such object. Only plain values are given, not lists or mappings.
    /// </summary>
    public IReadOnlyDictionary<string, string> Parameters(string scene, string template)
    {
        if (SceneFile(scene) is not { } file || Files.Read(file, Errors) is not { Kind: NodeKind.Sequence } top) return new Dictionary<string, string>();
        var user = top.Items.FirstOrDefault(i => i.Kind == NodeKind.Mapping && i.Get("use") is { IsScalar: true } use && use.Text == template);
        if (user?.Get("with") is not { Kind: NodeKind.Mapping } with) return new Dictionary<string, string>();
        return with.Pairs.Where(p => p.Value.IsScalar && !p.Value.IsNull).ToDictionary(p => p.Key.Text, p => p.Value.Text, StringComparer.Ordinal);
    }

    /// <summary>Whether a file, named inside the folder, reads as YAML; why not is in <see cref="Errors"/>.</summary>
    public bool Reads(string relative) => Files.Read(relative, Errors) != null;

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, Node> objectSources = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<string, Node>> fieldSources = [];

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, object> copies = [];

    internal void Remember(SceneObject o, Node where, bool copy = false)
    {
        objectSources.AddOrUpdate(o, where);
        if (copy) copies.AddOrUpdate(o, where);
    }

    /// <summary>Whether a row, grid, ring or mirror made the object, numbering its name.</summary>
    public bool IsNumberedCopy(SceneObject o) => copies.TryGetValue(o, out _);

    internal void Remember(Component c, Node key) => fieldSources.GetOrCreateValue(c)[key.Text] = key;

    /// <summary>"file:line" of the object's description in the content, or null for an object content did not make.</summary>
    public string? Where(SceneObject o) => objectSources.TryGetValue(o, out var n) ? $"{n.File}:{n.Line}" : null;

    /// <summary>"file:line" of the line that sets a component's field, else of its object's description.</summary>
    public string? Where(Component c, string field) =>
        fieldSources.TryGetValue(c, out var fields) && fields.TryGetValue(field, out var n) ? $"{n.File}:{n.Line}" : Where(c.Object);

    public bool HasScene(string name) => SceneFile(name) != null;

    /// <summary>
    /// Names the project's layers in the run, makes this the run's scene source and its
    /// <see cref="Runtime.Single{T}(Func{T})"/> loader, and logs what project.yaml got wrong.
    /// </summary>
    public ContentLoader Install()
    {
        int before = Errors.Count;
        Project.Apply(Runtime.Layers);
        Runtime.Scenes.Source = new ContentSceneSource(this);
        Runtime.Single(() => this);
        LogSince(before);
        return this;
    }

    /// <summary>Builds the named scene into <paramref name="into"/> (not live yet), yielding progress 0..1.</summary>
    public IEnumerator<float> Build(string name, Scene into)
    {
        int before = Errors.Count;
        string? relative = SceneFile(name);
        var node = relative == null ? null : Files.Read(relative, Errors);
        if (relative == null) Errors.Add(Folder.Display(SceneFolders[0]), 1, $"there is no scene '{name}'{Names.Suggest(name, SceneNames)}");
        if (node == null)
        {
            LogSince(before);
            yield break;
        }
        var session = new Session(this, Runtime);
        var specs = expander.ExpandAll(node, []);
        yield return 0.1f;
        var builder = new SceneBuilder(session, Runtime);
        float estimate = Math.Max(1, specs.Sum(SceneBuilder.Estimate));
        int made = 0;
        foreach (var spec in specs)
            foreach (var _ in builder.Steps(spec, null))
                yield return 0.1f + 0.8f * Math.Min(1f, ++made / estimate);
        session.Resolve();
        foreach (var root in session.Roots) root.AttachTo(into);
        LogSince(before);
        yield return 1f;
    }

    /// <summary>Builds a scene at once, asleep and outside the run's scenes: for tools that inspect content.</summary>
    public Scene BuildScene(string name)
    {
        var scene = new Scene(Runtime, name, live: false);
        var steps = Build(name, scene);
        while (steps.MoveNext()) { }
        return scene;
    }

    /// <summary>
    /// Places a template's object under <paramref name="parent"/>, or as a root of the live scene.
    /// Parameters are given as numbers, text, booleans or vectors. Null when the template cannot be made.
    /// </summary>
    public SceneObject? Instantiate(string template, Transform? parent = null, IReadOnlyDictionary<string, object?>? with = null)
    {
        int before = Errors.Count;
        const string here = "(code)";
        var args = new Node(NodeKind.Mapping, here, 0);
        foreach (var (k, v) in with ?? new Dictionary<string, object?>()) args.Pairs.Add(new(Node.Scalar(k, here, 0), ToNode(v, here)));
        // A template asked for by code is told of in its own file: that is where a mistake can be mended.
        var usedAt = Node.Scalar(template, Folder.Display($"{TemplateLibrary.Subfolder}/{template}.yaml"), 1);
        var spec = expander.ExpandTemplate(template, args, usedAt);
        SceneObject? made = null;
        if (spec != null)
        {
            var session = new Session(this, Runtime);
            var objects = new SceneBuilder(session, Runtime).Build(spec, null);
            session.Resolve();
            foreach (var o in objects)
            {
                if (parent != null) o.Transform.SetParent(parent, false);
                else o.AttachTo(Runtime.Scenes.Active);
            }
            made = objects.FirstOrDefault();
        }
        LogSince(before);
        return made;
    }

    /// <summary>The named asset of a registered kind ("oak" for a material), or null with the reason in <see cref="Errors"/>.</summary>
    public T? Asset<T>(string name) where T : class
    {
        string folder = Types.FolderOf(typeof(T)) ?? throw new InvalidOperationException($"{typeof(T).Name} is not a registered asset kind.");
        int before = Errors.Count;
        var asset = Assets.Get(typeof(T), folder, Node.Scalar(name, Folder.Display($"{folder}/{name}.yaml"), 1)) as T;
        LogSince(before);
        return asset;
    }

    /// <summary>
    /// Builds every template on its own with its default parameters and throws the objects away;
    /// returns how many were made. Each mistake is logged as an error, as a scene's are, so a
    /// template that no scene uses is checked too. <paramref name="inspect"/> sees each template's
    /// objects before they go.
    /// </summary>
    public int CheckTemplates(Action<SceneObject>? inspect = null)
    {
        int made = 0;
        foreach (var name in TemplateNames)
        {
            int before = Errors.Count;
            var spec = expander.ExpandTemplate(name, new Node(NodeKind.Mapping, Folder.Display($"templates/{name}.yaml"), 1), Node.Scalar(name, Folder.Display($"templates/{name}.yaml"), 1));
            if (spec == null)
            {
                LogSince(before);
                continue;
            }
            var session = new Session(this, Runtime);
            var objects = new SceneBuilder(session, Runtime).Build(spec, null);
            // Paths that reach out of the template only mean something where it is used.
            if (Errors.Count == before) made++;
            LogSince(before);
            foreach (var o in objects)
            {
                inspect?.Invoke(o);
                Runtime.DestroyImmediate(o);
            }
        }
        return made;
    }

    /// <summary>The scene's file relative to the content folder ("levels/chair.yaml"), or null.</summary>
    public string? SceneFile(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        foreach (var folder in SceneFolders)
        {
            string relative = $"{folder}/{name}.yaml";
            if (File.Exists(Path.Combine(Folder.Root, relative)) && Folder.Resolve(relative, out _) != null) return relative;
        }
        return null;
    }

    private IEnumerable<string> SceneFiles(string folder) =>
        Folder.Files(folder).Where(f => f.IndexOf('/', folder.Length + 1) < 0);

    private void LogSince(int before)
    {
        for (int i = before; i < Errors.Count; i++) Runtime.Log.Error(Errors.All[i].ToString());
    }

    private static Node ToNode(object? value, string file)
    {
        static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        Node Seq(params float[] xs)
        {
            var s = new Node(NodeKind.Sequence, file, 0);
            foreach (var x in xs) s.Items.Add(Node.Scalar(Text(x), file, 0));
            return s;
        }
        return value switch
        {
            null => Node.Scalar("", file, 0),
            string s => Node.Scalar(s, file, 0, plain: false),
            bool b => Node.Scalar(b ? "true" : "false", file, 0),
            Vector2 v => Seq(v.X, v.Y),
            Vector3 v => Seq(v.X, v.Y, v.Z),
            Vector4 v => Seq(v.X, v.Y, v.Z, v.W),
            IFormattable f => Node.Scalar(f.ToString(null, CultureInfo.InvariantCulture), file, 0),
            _ => Node.Scalar(value.ToString() ?? "", file, 0, plain: false),
        };
    }
}
