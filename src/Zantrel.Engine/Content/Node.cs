namespace Zantrel.Engine.Content;

internal enum NodeKind { Scalar, Sequence, Mapping }

/// <summary>
/// A piece of a YAML document with the file and line it came from. Content works on these rather
/// than on the parser's own nodes, so that parameter substitution can make new nodes that still
/// point at the line that wrote them.
/// </summary>
internal sealed class Node
{
    public Node(NodeKind kind, string file, int line)
    {
        Kind = kind;
        File = file;
        Line = line;
    }

    public NodeKind Kind { get; }

    public string File { get; }

    public int Line { get; }

    /// <summary>The text of a scalar.</summary>
    public string Text { get; init; } = "";

    /// <summary>True for an unquoted scalar: only those can mean null.</summary>
    public bool Plain { get; init; } = true;

    public List<Node> Items { get; } = [];

    public List<KeyValuePair<Node, Node>> Pairs { get; } = [];

    public bool IsScalar => Kind == NodeKind.Scalar;

    public bool IsNull => Kind == NodeKind.Scalar && Plain && Text is "" or "~" or "null" or "Null" or "NULL";

    public string Where => $"{File}:{Line}";

    public static Node Scalar(string text, string file, int line, bool plain = true) =>
        new(NodeKind.Scalar, file, line) { Text = text, Plain = plain };

    public Node? Get(string key)
    {
        foreach (var p in Pairs)
            if (p.Key.Text == key) return p.Value;
        return null;
    }

    public IEnumerable<string> Keys => Pairs.Select(p => p.Key.Text);

    /// <summary>A copy with every scalar passed through <paramref name="scalar"/>, which may return a whole node.</summary>
    public Node Map(Func<Node, Node> scalar)
    {
        switch (Kind)
        {
            case NodeKind.Scalar:
                return scalar(this);
            case NodeKind.Sequence:
                var s = new Node(NodeKind.Sequence, File, Line);
                foreach (var item in Items) s.Items.Add(item.Map(scalar));
                return s;
            default:
                var m = new Node(NodeKind.Mapping, File, Line);
                foreach (var p in Pairs) m.Pairs.Add(new(p.Key, p.Value.Map(scalar)));
                return m;
        }
    }

    /// <summary>How the node reads in a message: the text of a scalar, or its kind.</summary>
    public string Describe() => Kind switch
    {
        NodeKind.Scalar => IsNull ? "nothing" : $"'{Text}'",
        NodeKind.Sequence => "a list",
        _ => "a mapping",
    };

    public override string ToString() => $"{Where} {Describe()}";
}
