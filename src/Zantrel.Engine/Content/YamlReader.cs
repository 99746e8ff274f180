using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Zantrel.Engine.Content;

/// <summary>
/// Turns YAML text into <see cref="Node"/>s, reporting broken syntax with its line. Content is
/// built from the parser's events directly, so that its limits hold before anything is made: a file
/// nests at most <see cref="MaxDepth"/> deep and makes at most <see cref="MaxNodes"/> nodes with its
/// aliases spelt out, and an alias may not stand inside the anchor it names.
/// </summary>
internal static class YamlReader
{
    /// <summary>Far deeper than any level nests (about 20), and shallow enough to walk by recursion.</summary>
    public const int MaxDepth = 100;

    /// <summary>Some forty times the largest file's count, aliases spelt out.</summary>
    public const int MaxNodes = 200_000;

    /// <summary>The first document of the text, or null (with an error) when it cannot be read. An empty file is an empty mapping.</summary>
    public static Node? Read(string text, string file, ContentErrors errors)
    {
        if (TabIndented(text) is int tabLine)
        {
            errors.Add(file, tabLine, "broken YAML: a tab indents this line; indent with spaces only");
            return null;
        }
        var parser = new TrackingParser(new Parser(new StringReader(text)));
        try
        {
            return new Builder(parser, file, errors).Document();
        }
        catch (YamlException e)
        {
            errors.Add(file, (int)Math.Max(1, e.Start.Line), Clean(e));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up on some unclosed brackets without saying where; the last good token is near.
            errors.Add(file, parser.LastLine, "broken YAML: cannot read on from here (a bracket or quote left open?)");
            return null;
        }
        catch (OverLimit e)
        {
            errors.Add(file, e.Line, e.Message);
            return null;
        }
    }

    /// <summary>The first line whose indent holds a tab, which YAML forbids (the parser would blame the file's start); null when none does.</summary>
    private static int? TabIndented(string text)
    {
        int line = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            while (i < text.Length && text[i] is ' ' or '\t') i++;
            if (text.AsSpan(start, i - start).Contains('\t') && i < text.Length && text[i] is not ('\n' or '\r' or '#')) return line;
            while (i < text.Length && text[i] != '\n') i++;
            line++;
        }
        return null;
    }

    private static string Clean(YamlException e)
    {
        // The parser's message repeats the position; keep the words.
        string m = (e.InnerException as YamlException)?.Message ?? e.Message;
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith("(Line", StringComparison.Ordinal) && close > 0) m = m[(close + 3)..];
        return "broken YAML: " + m.TrimEnd('.');
    }

    /// <summary>Content that goes past a limit: the file cannot be used, and the line says where it went past.</summary>
    private sealed class OverLimit(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    /// <summary>Builds nodes from the parser's events, one document, keeping count of what it makes.</summary>
    private sealed class Builder(TrackingParser parser, string file, ContentErrors errors)
    {
        private readonly Dictionary<string, Node> anchors = new(StringComparer.Ordinal);
        private readonly HashSet<string> open = new(StringComparer.Ordinal);
        private int made;

        public Node Document()
        {
            parser.MoveNext();
            Expect<StreamStart>();
            if (Accept<StreamEnd>()) return new Node(NodeKind.Mapping, file, 1);
            Expect<DocumentStart>();
            var root = Next(1);
            Expect<DocumentEnd>();
            if (parser.Current is DocumentStart)
            {
                parser.MoveNext();
                errors.Add(file, Line(parser.Current!), "a content file holds one document; remove the second '---'");
            }
            return root;
        }

        private Node Next(int depth)
        {
            var e = parser.Current ?? throw new InvalidOperationException("the text ends inside a value");
            int line = Line(e);
            if (++made > MaxNodes) throw new OverLimit(line, $"the file makes more than {MaxNodes} values (aliases spelt out); split it, or use templates");
            switch (e)
            {
                case AnchorAlias alias:
                    parser.MoveNext();
                    return Copy(Anchored(alias.Value.Value, line), depth, line);
                case Scalar s:
                    parser.MoveNext();
                    return Named(s.Anchor, Node.Scalar(s.Value, file, line, s.Style is ScalarStyle.Plain or ScalarStyle.Any));
                case SequenceStart seq:
                    Deep(depth, line);
                    parser.MoveNext();
                    return Collection(seq.Anchor, () =>
                    {
                        var list = new Node(NodeKind.Sequence, file, line);
                        while (!Accept<SequenceEnd>()) list.Items.Add(Next(depth + 1));
                        return list;
                    });
                case MappingStart map:
                    Deep(depth, line);
                    parser.MoveNext();
                    return Collection(map.Anchor, () =>
                    {
                        var m = new Node(NodeKind.Mapping, file, line);
                        var keys = new HashSet<string>(StringComparer.Ordinal);
                        while (!Accept<MappingEnd>())
                        {
                            var key = Next(depth + 1);
                            if (key.IsScalar && !keys.Add(key.Text))
                                throw new OverLimit(key.Line, $"broken YAML: the key '{key.Text}' is there twice in one mapping");
                            m.Pairs.Add(new(key, Next(depth + 1)));
                        }
                        return m;
                    });
                default:
                    throw new InvalidOperationException($"unexpected {e.GetType().Name}");
            }
        }

        /// <summary>A collection whose anchor is open while it is read, so an alias inside it to itself is caught.</summary>
        private Node Collection(AnchorName anchor, Func<Node> read)
        {
            if (anchor.IsEmpty) return read();
            open.Add(anchor.Value);
            var node = read();
            open.Remove(anchor.Value);
            return Named(anchor, node);
        }

        private Node Named(AnchorName anchor, Node node)
        {
            if (!anchor.IsEmpty) anchors[anchor.Value] = node;
            return node;
        }

        private Node Anchored(string name, int line)
        {
            if (open.Contains(name)) throw new OverLimit(line, $"the alias '*{name}' stands inside its own anchor '&{name}', so it would never end");
            return anchors.TryGetValue(name, out var node) ? node : throw new OverLimit(line, $"there is no anchor '&{name}' before the alias '*{name}'");
        }

        /// <summary>An alias spelt out as a copy of its anchor, each value counted against the file's limit.</summary>
        private Node Copy(Node node, int depth, int line)
        {
            if (node.Kind != NodeKind.Scalar) Deep(depth, line);
            switch (node.Kind)
            {
                case NodeKind.Scalar:
                    return node;
                case NodeKind.Sequence:
                    var s = new Node(NodeKind.Sequence, node.File, node.Line);
                    foreach (var item in node.Items) s.Items.Add(Counted(item, depth, line));
                    return s;
                default:
                    var m = new Node(NodeKind.Mapping, node.File, node.Line);
                    foreach (var (k, v) in node.Pairs) m.Pairs.Add(new(Counted(k, depth, line), Counted(v, depth, line)));
                    return m;
            }
        }

        private Node Counted(Node node, int depth, int line)
        {
            if (++made > MaxNodes) throw new OverLimit(line, $"the aliases here spell out more than {MaxNodes} values; use a template instead");
            return Copy(node, depth + 1, line);
        }

        private static void Deep(int depth, int line)
        {
            if (depth > MaxDepth) throw new OverLimit(line, $"values nest more than {MaxDepth} deep here");
        }

        private void Expect<T>() where T : ParsingEvent
        {
            if (parser.Current is not T) throw new InvalidOperationException($"expected {typeof(T).Name}");
            parser.MoveNext();
        }

        private bool Accept<T>() where T : ParsingEvent
        {
            if (parser.Current is not T) return false;
            parser.MoveNext();
            return true;
        }

        private static int Line(ParsingEvent e) => (int)Math.Max(1, e.Start.Line);
    }

    /// <summary>Remembers where the last token ended, for mistakes the parser reports without a place.</summary>
    private sealed class TrackingParser(IParser inner) : IParser
    {
        public int LastLine { get; private set; } = 1;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            bool more = inner.MoveNext();
            if (inner.Current != null) LastLine = (int)Math.Max(1, inner.Current.End.Line);
            return more;
        }
    }
}
