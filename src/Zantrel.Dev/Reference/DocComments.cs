using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Zantrel.Dev.Reference;

/// <summary>The summaries of the XML documentation written beside each assembly, as plain one-line text.</summary>
public sealed partial class DocComments
{
    private readonly Dictionary<string, string> summaries = new(StringComparer.Ordinal);

    public DocComments(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            string file = Path.ChangeExtension(a.Location, ".xml");
            if (!File.Exists(file)) continue;
            foreach (var member in XDocument.Load(file).Descendants("member"))
                if (member.Attribute("name")?.Value is { } name && member.Element("summary") is { } summary)
                    summaries[name] = Plain(summary, a);
        }
    }

    public string Of(Type t) => summaries.GetValueOrDefault("T:" + Id(t), "");

    public string Of(MemberInfo m) => summaries.GetValueOrDefault((m is FieldInfo ? "F:" : m is PropertyInfo ? "P:" : "M:") + Id(m.DeclaringType!) + "." + m.Name, "");

    /// <summary>The summary of a method, found by name whatever its parameters.</summary>
    public string OfMethod(Type t, string name)
    {
        string prefix = "M:" + Id(t) + "." + name;
        return summaries.FirstOrDefault(p => p.Key == prefix || p.Key.StartsWith(prefix + "(", StringComparison.Ordinal)).Value ?? "";
    }

    private static string Id(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>
    /// The text with references written as their names, a reference to a constant as its value
    /// (a reader of content knows 35, not the code's name for it), and whitespace run together.
    /// </summary>
    private static string Plain(XElement summary, Assembly a) => Spaces().Replace(Text(summary, a), " ").Trim();

    private static string Text(XElement element, Assembly a) => string.Concat(element.Nodes().Select(n => n switch
    {
        XText x => x.Value,
        XElement { Name.LocalName: "see" or "seealso" } e when !e.Nodes().Any() && Constant(e.Attribute("cref")?.Value, a) is { } value => value,
        XElement { Name.LocalName: "see" or "seealso" } e when !e.Nodes().Any() => Short(e.Attribute("cref")?.Value ?? e.Attribute("langword")?.Value ?? ""),
        XElement { Name.LocalName: "paramref" or "typeparamref" } e => e.Attribute("name")?.Value ?? "",
        XElement { Name.LocalName: "para" } e => " " + Text(e, a) + " ",
        XElement e => Text(e, a),
        _ => "",
    }));

    /// <summary>The value of the constant a reference names ("F:Type.Name"), written as content writes numbers; null for anything else.</summary>
    private static string? Constant(string? cref, Assembly a)
    {
        if (cref is not { Length: > 2 } || !cref.StartsWith("F:", StringComparison.Ordinal)) return null;
        int dot = cref.LastIndexOf('.');
        if (dot < 2) return null;
        var field = a.GetType(cref[2..dot])?.GetField(cref[(dot + 1)..], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        return field is { IsLiteral: true, FieldType.IsEnum: false } && field.GetRawConstantValue() is IFormattable v ? v.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    private static string Short(string cref)
    {
        string s = cref.Contains(':') ? cref[(cref.IndexOf(':') + 1)..] : cref;
        if (s.Contains('(')) s = s[..s.IndexOf('(')];
        return s[(s.LastIndexOf('.') + 1)..];
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
