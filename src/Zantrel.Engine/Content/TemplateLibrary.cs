/*
 * Finds a template by name, turns its file into a Template and remembers the result, most failures
 * included. Get resolves the path in the folder, takes the parsed tree from SourceFiles and splits
 * its top mapping into the body and the parameters. The first use of a bad file gets the detailed
 * reason, later uses only a short message.
 */
namespace Zantrel.Engine.Content;

/// <summary>The templates of the content folder, each read once on first use.</summary>
internal sealed class TemplateLibrary(ContentFolder folder, SourceFiles files)
{
    public const string Subfolder = "templates";

    private readonly Dictionary<string, Template?> cache = new(StringComparer.Ordinal);

    /// <summary>Every template's name, from the files present.</summary>
    public IEnumerable<string> All =>
        folder.Files(Subfolder).Select(f => f[(Subfolder.Length + 1)..^".yaml".Length]);

    /// <summary>The named template, or null with the reason reported at <paramref name="usedAt"/>.</summary>
    public Template? Get(string name, Node usedAt, ContentErrors errors)
    {
        if (cache.TryGetValue(name, out var known))
        {
            if (known == null) errors.Add(usedAt, $"template '{name}' could not be read");
            return known;
        }
        string relative = $"{Subfolder}/{name}.yaml";
        if (folder.Resolve(relative, out string? refusal) is not { } path)
        {
            errors.Add(usedAt, $"template '{name}': {refusal}");
            return cache[name] = null;
        }
        // A missing file is not put in the cache, so each use of the name gets the full message
        // with its suggestion.
        if (!File.Exists(path))
        {
            errors.Add(usedAt, $"there is no template '{name}'{Names.Suggest(name, All)}");
            return null;
        }
        var node = files.Read(relative, errors);
        if (node == null) return cache[name] = null;
        if (node.Kind != NodeKind.Mapping)
        {
            errors.Add(node, $"a template describes one object as a mapping of keys, found {node.Describe()}");
            return cache[name] = null;
        }
        var body = new Node(NodeKind.Mapping, node.File, node.Line);
        var parameters = new List<KeyValuePair<Node, Node>>();
        foreach (var pair in node.Pairs)
        {
            if (pair.Key.Text != "parameters")
            {
                // The nodes are shared with the tree SourceFiles remembers, not copied, so
                // changing the body would change that tree too.
                body.Pairs.Add(pair);
                continue;
            }
            // File order is kept because Template.Bind works out the defaults in turn, and one may
            // use those above it.
            if (pair.Value.Kind == NodeKind.Mapping) parameters.AddRange(pair.Value.Pairs);
            else if (!pair.Value.IsNull) errors.Add(pair.Value, "'parameters' is a mapping of each parameter to its default value");
        }
        return cache[name] = new Template(name, body, parameters);
    }
}
