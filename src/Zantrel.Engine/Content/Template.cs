using System.Text.RegularExpressions;

namespace Zantrel.Engine.Content;

/// <summary>
/// A template: one file under "templates", named by its path without ".yaml" ("screw",
/// "ui/button"). The file describes one object like any in a scene; its "parameters" key lists
/// every parameter with its default, and "{name}" anywhere in a value stands for the parameter.
/// </summary>
internal sealed partial class Template(string name, Node body, List<KeyValuePair<Node, Node>> parameters)
{
    public string Name { get; } = name;

    /// <summary>The object description, without the parameters.</summary>
    public Node Body { get; } = body;

    public List<KeyValuePair<Node, Node>> Parameters { get; } = parameters;

    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex Reference();

    [GeneratedRegex(@"^\{([A-Za-z_][A-Za-z0-9_]*)\}$")]
    private static partial Regex WholeReference();

    /// <summary>The parameter values for one use: the defaults, replaced by what <paramref name="with"/> gives.</summary>
    public Dictionary<string, Node> Bind(Node? with, ContentErrors errors)
    {
        var values = new Dictionary<string, Node>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        if (with is { IsNull: false })
        {
            if (with.Kind != NodeKind.Mapping)
                errors.Add(with, $"'with' takes a mapping of parameters of '{Name}', found {with.Describe()}");
            else
                foreach (var (k, v) in with.Pairs)
                {
                    if (Parameters.Any(p => p.Key.Text == k.Text))
                    {
                        values[k.Text] = v;
                        given.Add(k.Text);
                    }
                    else
                        errors.Add(k, Parameters.Count == 0
                            ? $"template '{Name}' takes no parameters, but 'with' gives '{k.Text}'"
                            : $"template '{Name}' has no parameter '{k.Text}'{Names.Suggest(k.Text, Parameters.Select(p => p.Key.Text))}");
                }
        }
        // Defaults may be written in terms of earlier parameters: {head: "{length} / 4"}.
        foreach (var (k, v) in Parameters)
            if (!given.Contains(k.Text)) values[k.Text] = Substitute(v, values, errors);
        return values;
    }

    /// <summary>A copy of <paramref name="node"/> with every "{name}" replaced.</summary>
    public Node Substitute(Node node, IReadOnlyDictionary<string, Node> values, ContentErrors errors) => node.Map(scalar =>
    {
        if (!scalar.Text.Contains('{')) return scalar;
        var whole = WholeReference().Match(scalar.Text);
        if (whole.Success)
        {
            // A value standing alone keeps its shape, so a parameter can carry a list or a mapping.
            if (values.TryGetValue(whole.Groups[1].Value, out var v)) return v;
            Unknown(scalar, whole.Groups[1].Value, values, errors);
            return scalar;
        }
        string text = Reference().Replace(scalar.Text, m =>
        {
            if (!values.TryGetValue(m.Groups[1].Value, out var v))
            {
                Unknown(scalar, m.Groups[1].Value, values, errors);
                return m.Value;
            }
            if (!v.IsScalar)
            {
                errors.Add(scalar, $"parameter '{m.Groups[1].Value}' is {v.Describe()}; inside other text only a single value fits");
                return m.Value;
            }
            return v.Text;
        });
        return Node.Scalar(text, scalar.File, scalar.Line, scalar.Plain);
    });

    private void Unknown(Node at, string name, IReadOnlyDictionary<string, Node> values, ContentErrors errors) =>
        errors.Add(at, $"template '{Name}' has no parameter '{name}'{Names.Suggest(name, values.Keys)}");
}
