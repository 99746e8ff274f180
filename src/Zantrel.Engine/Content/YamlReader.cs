using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Zantrel.Engine.Content;

/// <summary>Turns YAML text into <see cref="Node"/>s, reporting broken syntax with its line.</summary>
internal static class YamlReader
{
    /// <summary>The first document of the text, or null (with an error) when it cannot be read. An empty file is an empty mapping.</summary>
    public static Node? Read(string text, string file, ContentErrors errors)
    {
        var stream = new YamlStream();
        var parser = new TrackingParser(new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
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
        if (stream.Documents.Count == 0) return new Node(NodeKind.Mapping, file, 1);
        if (stream.Documents.Count > 1)
            errors.Add(file, (int)stream.Documents[1].RootNode.Start.Line, "a content file holds one document; remove the second '---'");
        return Convert(stream.Documents[0].RootNode, file);
    }

    private static string Clean(YamlException e)
    {
        // The parser's message repeats the position; keep the words.
        string m = (e.InnerException as YamlException)?.Message ?? e.Message;
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith("(Line", StringComparison.Ordinal) && close > 0) m = m[(close + 3)..];
        return "broken YAML: " + m.TrimEnd('.');
    }

    private static Node Convert(YamlNode y, string file)
    {
        int line = (int)Math.Max(1, y.Start.Line);
        switch (y)
        {
            case YamlScalarNode s:
                return Node.Scalar(s.Value ?? "", file, line, s.Style is ScalarStyle.Plain or ScalarStyle.Any);
            case YamlSequenceNode seq:
                var list = new Node(NodeKind.Sequence, file, line);
                foreach (var item in seq.Children) list.Items.Add(Convert(item, file));
                return list;
            case YamlMappingNode map:
                var m = new Node(NodeKind.Mapping, file, line);
                foreach (var (k, v) in map.Children) m.Pairs.Add(new(Convert(k, file), Convert(v, file)));
                return m;
            default:
                return Node.Scalar("", file, line);
        }
    }

    /// <summary>Remembers where the last token ended, for mistakes the parser reports without a place.</summary>
    private sealed class TrackingParser(IParser inner) : IParser
    {
        public int LastLine { get; private set; } = 1;

        public YamlDotNet.Core.Events.ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            bool more = inner.MoveNext();
            if (inner.Current != null) LastLine = (int)Math.Max(1, inner.Current.End.Line);
            return more;
        }
    }
}
