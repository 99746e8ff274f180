namespace Zantrel.Engine.Content;

/// <summary>
/// Turns object descriptions into <see cref="ObjectSpec"/>s: expands "use" with its parameters,
/// then lays the object's own keys over what the template gave (an override).
/// </summary>
internal sealed class Expander(TemplateLibrary templates, ContentTypes types, ContentErrors errors)
{
    /// <summary>How many templates deep uses may chain (a template whose object uses a template, and so on): the deepest level chains five.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>
    /// How deep objects may nest, counting those that templates hold inside each other: some twenty
    /// times the deepest level, and shallow enough that loading and every walk of the scene fit in
    /// the smallest stack the game runs on.
    /// </summary>
    public const int MaxNesting = 256;

    /// <summary>How deep the children being described now sit.</summary>
    private int nesting;

    /// <summary>Objects described in the expansion under way; templates within templates could otherwise describe millions.</summary>
    private int described;

    /// <summary>The lowercase keys an object may have; capitalised keys are components.</summary>
    public static readonly string[] ObjectKeys =
        ["name", "use", "with", "at", "rotation", "scale", "active", "tag", "layer", "shape", "children", "remove", "mirror", "row", "grid", "ring"];

    /// <summary>Each entry of a list of objects (a scene, or children).</summary>
    public List<ObjectSpec> ExpandAll(Node list, IReadOnlyList<string> chain)
    {
        if (chain.Count == 0) described = nesting = 0;
        var specs = new List<ObjectSpec>();
        if (list.IsNull) return specs;
        if (list.Kind != NodeKind.Sequence)
        {
            errors.Add(list, $"expected a list of objects ('- name: ...'), found {list.Describe()}");
            return specs;
        }
        foreach (var item in list.Items)
            if (Expand(item, chain) is { } spec) specs.Add(spec);
        return specs;
    }

    /// <summary>One object; <paramref name="chain"/> holds the templates being expanded, to catch one that uses itself.</summary>
    public ObjectSpec? Expand(Node node, IReadOnlyList<string> chain)
    {
        if (node.Kind != NodeKind.Mapping)
        {
            errors.Add(node, $"an object is a mapping of keys (name, at, shape, ...), found {node.Describe()}");
            return null;
        }
        if (++described > SceneBuilder.MaxObjects)
        {
            if (described == SceneBuilder.MaxObjects + 1)
                errors.Add(node, $"the templates here describe more than {SceneBuilder.MaxObjects} objects; this one and those after it are left out");
            return null;
        }
        ObjectSpec spec = node.Get("use") is { } use ? FromTemplate(node, use, chain) : new ObjectSpec(node);
        if (node.Get("use") == null && node.Get("with") is { } with)
            errors.Add(with, "'with' gives parameters to a template; this object has no 'use'");
        Apply(spec, node, chain);
        return spec;
    }

    /// <summary>The object of template <paramref name="name"/> with parameters <paramref name="with"/>, as code places it.</summary>
    public ObjectSpec? ExpandTemplate(string name, Node with, Node at)
    {
        var node = new Node(NodeKind.Mapping, at.File, at.Line);
        node.Pairs.Add(new(Node.Scalar("use", at.File, at.Line), Node.Scalar(name, at.File, at.Line)));
        node.Pairs.Add(new(Node.Scalar("with", at.File, at.Line), with));
        described = nesting = 0;
        return Expand(node, []);
    }

    private ObjectSpec FromTemplate(Node node, Node use, IReadOnlyList<string> chain)
    {
        if (!use.IsScalar || use.IsNull)
        {
            errors.Add(use, $"'use' names a template, found {use.Describe()}");
            return new ObjectSpec(node);
        }
        string name = use.Text;
        if (chain.Contains(name))
        {
            errors.Add(use, $"template '{name}' uses itself: {string.Join(" -> ", chain.SkipWhile(c => c != name))} -> {name}");
            return new ObjectSpec(node);
        }
        if (chain.Count >= MaxTemplateDepth)
        {
            errors.Add(use, $"templates use templates more than {MaxTemplateDepth} deep here{Through(chain)}; '{name}' is left out");
            return new ObjectSpec(node);
        }
        var template = templates.Get(name, use, errors);
        if (template == null) return new ObjectSpec(node);
        var values = template.Bind(node.Get("with"), errors);
        var body = template.Substitute(template.Body, values, errors);
        var spec = Expand(body, [.. chain, name]) ?? new ObjectSpec(body);
        // Messages about the object point at the line that made it, not into the template.
        spec.Where = node;
        spec.Template ??= name;
        spec.Name ??= name[(name.LastIndexOf('/') + 1)..];
        return spec;
    }

    /// <summary>Lays the keys of <paramref name="node"/> over <paramref name="spec"/>.</summary>
    private void Apply(ObjectSpec spec, Node node, IReadOnlyList<string> chain)
    {
        foreach (var (key, value) in node.Pairs)
        {
            string k = key.Text;
            if (k.Length > 0 && char.IsUpper(k[0]))
            {
                SetComponent(spec, key, value);
                continue;
            }
            switch (k)
            {
                case "use" or "with":
                    break;
                case "name":
                    if (value.IsScalar && !value.IsNull) spec.Name = value.Text;
                    else errors.Add(value, $"'name' is a word, found {value.Describe()}");
                    break;
                case "at": spec.At = value; break;
                case "rotation": spec.Rotation = value; break;
                case "scale": spec.Scale = value; break;
                case "active": spec.Active = value; break;
                case "tag": spec.Tag = value; break;
                case "layer": spec.Layer = value; break;
                case "shape": spec.Shape = value; break;
                case "mirror": spec.Mirror = value; break;
                case "row": spec.Row = value; break;
                case "grid": spec.Grid = value; break;
                case "ring": spec.Ring = value; break;
                case "children": AddChildren(spec, value, chain); break;
                case "remove": Remove(spec, value); break;
                default:
                    string hint = Names.Suggest(k, ObjectKeys);
                    errors.Add(key, $"an object has no key '{k}'{(hint.Length > 0 ? hint : " (component names start with a capital)")}");
                    break;
            }
        }
    }

    private void SetComponent(ObjectSpec spec, Node key, Node value)
    {
        var type = types.Component(key.Text);
        if (type == null)
        {
            errors.Add(key, $"there is no component '{key.Text}'{Names.Suggest(key.Text, types.Components.Keys)}");
            return;
        }
        var c = spec.Components.Find(x => x.Type == type);
        if (c == null) spec.Components.Add(c = new ComponentSpec(key.Text, type, key));
        if (value.IsNull) return;
        if (value.Kind != NodeKind.Mapping)
        {
            errors.Add(value, $"{key.Text} takes a mapping of its fields ({key.Text}: {{field: value}}), found {value.Describe()}");
            return;
        }
        foreach (var (f, v) in value.Pairs) c.Set(f, v);
    }

    private void AddChildren(ObjectSpec spec, Node list, IReadOnlyList<string> chain)
    {
        if (list.Kind != NodeKind.Sequence)
        {
            if (!list.IsNull) errors.Add(list, $"'children' is a list of objects, found {list.Describe()}");
            return;
        }
        if (nesting >= MaxNesting)
        {
            errors.Add(list, $"objects nest more than {MaxNesting} deep here{Through(chain)}; these children are left out");
            return;
        }
        nesting++;
        // Only children the template made can be changed or replaced; those listed here are all added.
        var inherited = spec.Children.ToList();
        foreach (var item in list.Items)
        {
            var named = item.Kind == NodeKind.Mapping && item.Get("name") is { IsScalar: true } n ? inherited.Find(c => c.Name == n.Text) : null;
            if (named != null && item.Get("use") == null)
            {
                Apply(named, item, chain);
                continue;
            }
            if (Expand(item, chain) is not { } child) continue;
            int at = named == null ? -1 : spec.Children.IndexOf(named);
            if (at >= 0) spec.Children[at] = child;
            else spec.Children.Add(child);
        }
        nesting--;
    }

    /// <summary>Where a chain of templates began, for a limit that the chain ran past.</summary>
    private static string Through(IReadOnlyList<string> chain) =>
        chain.Count == 0 ? "" : $", in a chain of templates that starts with '{chain[0]}'";

    private void Remove(ObjectSpec spec, Node list)
    {
        var items = list.Kind == NodeKind.Sequence ? list.Items : [list];
        foreach (var item in items)
        {
            if (!item.IsScalar || item.IsNull)
            {
                errors.Add(item, $"'remove' lists children and components by name, found {item.Describe()}");
                continue;
            }
            int removed = spec.Children.RemoveAll(c => c.Name == item.Text) + spec.Components.RemoveAll(c => c.TypeName == item.Text);
            if (removed == 0)
                errors.Add(item, $"there is no child or component '{item.Text}' to remove" +
                    Names.Suggest(item.Text, spec.Children.Select(c => c.Name ?? "").Concat(spec.Components.Select(c => c.TypeName))));
        }
    }
}
