/*
 * Reads the project file into one object that the loader keeps and the rest of the game queries.
 * Read walks the top-level keys once, adding each mistake to the loader's errors and keeping
 * whatever is valid, so a missing or malformed file yields the defaults rather than null.
 * Collision pairs and the first scene are checked only after that walk. Nothing reaches the run's
 * layers until Apply is called.
 */
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// What "project.yaml" says about the whole game: its title, the first scene, the names of
/// layers 8 to 31, and which pairs of layers never collide (for the physics to read).
/// </summary>
public sealed class ContentProject
{
    public const string File = "project.yaml";

    private static readonly string[] Keys = ["title", "first", "layers", "ignoreCollisions"];

    public string Title { get; private set; } = "";

    public string FirstScene { get; private set; } = "";

    public IReadOnlyDictionary<int, string> LayerNames { get; private set; } = new Dictionary<int, string>();

    /// <summary>Layer pairs that pass through each other, each with the lower index first.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredCollisions { get; private set; } = [];

    /// <summary>
    /// Sorting the two arguments makes the answer the same either way round: Collides(9, 8) looks
    /// for (8, 9), the order in which Pairs stores them.
    /// </summary>
    public bool Collides(int a, int b) => !IgnoredCollisions.Contains((Math.Min(a, b), Math.Max(a, b)));

    internal static ContentProject Read(ContentLoader loader)
    {
        var project = new ContentProject();
        var errors = loader.Errors;
        var node = loader.Files.Read(File, errors);
        if (node == null) return project;
        if (node.Kind != NodeKind.Mapping)
        {
            errors.Add(node, $"{File} is a mapping of {string.Join(", ", Keys)}");
            return project;
        }
        // A scratch set that learns the names as they are read, so that pairs can be looked up by
        // them without touching the run's layers.
        var layers = new Layers();
        var names = new Dictionary<int, string>();
        foreach (var (k, v) in node.Pairs)
        {
            switch (k.Text)
            {
                case "title": project.Title = v.Text; break;
                case "first": project.FirstScene = v.Text; break;
                case "layers":
                    if (v.Kind != NodeKind.Mapping) { errors.Add(v, "'layers' maps a layer number (8 to 31) to its name"); break; }
                    foreach (var (n, name) in v.Pairs)
                    {
                        // The range test runs only once the text has parsed, so "7", "32" and
                        // "abc" all get this message. If two keys parse to the same number, the
                        // later name replaces the earlier in LayerNames.
                        if (!int.TryParse(n.Text, out int i) || i is < 8 or > 31) errors.Add(n, $"layers 8 to 31 are free to name, found '{n.Text}'");
                        else if (!name.IsScalar || name.IsNull) errors.Add(name, "a layer's name is a word");
                        else { names[i] = name.Text; layers.Name(i, name.Text); }
                    }
                    break;
                // Accepted here only so that it is not reported as unknown; it is read after the
                // loop, which lets it stand above 'layers' in the file.
                case "ignoreCollisions": break;
                default: errors.Add(k, $"{File} has no key '{k.Text}'{Names.Suggest(k.Text, Keys)}"); break;
            }
        }
        project.LayerNames = names;
        if (node.Get("ignoreCollisions") is { } pairs) project.IgnoredCollisions = Pairs(pairs, layers, errors);
        // A non-empty FirstScene proves that the key 'first' exists, hence the '!' below. The name
        // is kept even when no such scene is found.
        if (project.FirstScene.Length > 0 && !loader.HasScene(project.FirstScene))
            errors.Add(node.Get("first")!, $"there is no scene '{project.FirstScene}'{Names.Suggest(project.FirstScene, loader.SceneNames)}");
        return project;
    }

    private static List<(int, int)> Pairs(Node list, Layers layers, ContentErrors errors)
    {
        var result = new List<(int, int)>();
        if (list.Kind != NodeKind.Sequence)
        {
            errors.Add(list, "'ignoreCollisions' is a list of layer pairs: [[Debris, Debris], [Debris, Player]]");
            return result;
        }
        var known = Enumerable.Range(0, 32).Select(layers.NameOf).Where(n => n.Length > 0);
        foreach (var pair in list.Items)
        {
            if (pair.Kind != NodeKind.Sequence || pair.Items.Count != 2)
            {
                errors.Add(pair, $"a layer pair is [first, second], found {pair.Describe()}");
                continue;
            }
            int a = layers.Index(pair.Items[0].Text), b = layers.Index(pair.Items[1].Text);
            // Both names are checked before the pair is dropped, so one pass reports two wrong
            // names.
            foreach (var (i, n) in new[] { (a, pair.Items[0]), (b, pair.Items[1]) })
                if (i < 0) errors.Add(n, $"there is no layer '{n.Text}'{Names.Suggest(n.Text, known)}");
            if (a >= 0 && b >= 0) result.Add((Math.Min(a, b), Math.Max(a, b)));
        }
        return result;
    }

    /// <summary>Names the layers in the run.</summary>
    public void Apply(Layers layers)
    {
        foreach (var (i, name) in LayerNames) layers.Name(i, name);
    }
}
