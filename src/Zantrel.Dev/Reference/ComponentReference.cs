using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Zantrel.Engine.Audio.Synthesis;
using Zantrel.Engine.Content;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Dev.Reference;

/// <summary>One setting of a component: the name content uses, what it takes, its default, its unit and what it does.</summary>
public sealed record Setting(string Name, Type Type, string Kind, string Default, string Unit, string Summary, MemberInfo Member);

/// <summary>One component content can name, with its settings and the messages it hears and sends.</summary>
public sealed record ComponentEntry(string Name, string Area, string Summary, IReadOnlyList<Setting> Settings,
    IReadOnlyList<(string Name, string Argument, string With)> Hears, IReadOnlyList<string> Sends, IReadOnlyList<string> SendsFrom);

/// <summary>
/// Everything content can name, read from the code and its doc comments: the source of the
/// component reference and of the level schema, so neither can drift from the game.
/// </summary>
public sealed partial class ComponentReference
{
    private readonly DocComments docs;

    private ComponentReference(ContentTypes types, IReadOnlyList<ComponentEntry> components, DocComments docs)
    {
        Types = types;
        Components = components;
        this.docs = docs;
    }

    public ContentTypes Types { get; }

    public IReadOnlyList<ComponentEntry> Components { get; }

    /// <summary>Every message some component content can name answers.</summary>
    public IEnumerable<string> HeardNames => Components.SelectMany(c => c.Hears).Select(h => h.Name).Distinct().Order(StringComparer.Ordinal);

    public static ComponentReference Read(ContentTypes types)
    {
        var assemblies = types.Components.Values.Select(t => t.Assembly).Append(typeof(Shapes).Assembly).Distinct().ToList();
        var docs = new DocComments(assemblies);
        var receivers = types.Components.Values.SelectMany(Receivers).Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        var entries = new List<ComponentEntry>();
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
        using var scope = runtime.Enter();
        foreach (var (name, type) in types.Components.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            object? fresh = Fresh(type);
            var settings = ContentTypes.Settings(type)
                .OrderBy(s => s.Name, StringComparer.Ordinal)
                .Select(s => Describe(s.Name, s.Member, fresh, docs, types))
                .ToList();
            var hears = Receivers(type)
                .GroupBy(m => m.Name)
                .Select(g => (g.Key, string.Join(" or ", g.Select(m => m.GetParameters() is [var p] ? Kind(p.ParameterType, types) : "nothing").Distinct()),
                    HeardWithAttribute.Always(type, g.Key) ? "" : g.Select(m => m.GetCustomAttribute<HeardWithAttribute>()?.Setting).FirstOrDefault(w => w != null) ?? ""))
                .OrderBy(h => h.Key, StringComparer.Ordinal)
                .ToList();
            entries.Add(new ComponentEntry(name, Area(type), docs.Of(type), settings, hears, Messages.SentBy(type, receivers),
                SentFromSettings(type)));
        }
        return new ComponentReference(types, entries, docs);
    }

    /// <summary>The settings whose text the type sends as a message name, each as the reference words it: "\"On\" before the name set in `buttonName`".</summary>
    private static IReadOnlyList<string> SentFromSettings(Type type) =>
        [.. ContentTypes.Settings(type)
            .Select(s => (s.Name, Sent: s.Member.GetCustomAttribute<SentAttribute>(inherit: true)))
            .Where(s => s.Sent != null)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .Select(s => s.Sent!.Prefix.Length > 0 ? $"\"{s.Sent.Prefix}\" before the name set in `{s.Name}`" : $"the names set in `{s.Name}`")];

    /// <summary>The public message receivers of a type: methods named On... taking at most one value.</summary>
    private static IEnumerable<MethodInfo> Receivers(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name.StartsWith("On", StringComparison.Ordinal) && m.Name.Length > 2 && char.IsUpper(m.Name[2])
                        && !m.IsSpecialName && m.GetParameters().Length <= 1 && m.DeclaringType != typeof(Component));

    /// <summary>A new component of the type, to read its defaults from; null when it cannot be made on its own.</summary>
    private static object? Fresh(Type type)
    {
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private static Setting Describe(string name, MemberInfo member, object? fresh, DocComments docs, ContentTypes types)
    {
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        string summary = docs.Of(member);
        object? value = null;
        if (fresh != null)
        {
            try
            {
                value = member is FieldInfo fi ? fi.GetValue(fresh) : ((PropertyInfo)member).GetValue(fresh);
            }
            catch (TargetInvocationException)
            {
            }
        }
        return new Setting(name, type, Kind(type, types), Default(value, type), Unit(summary), summary, member);
    }

    /// <summary>How content writes a value of the type, in the words of docs/content.md.</summary>
    public static string Kind(Type t, ContentTypes types)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return Kind(inner, types);
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return "whole number";
        if (t == typeof(bool)) return "true/false";
        if (t == typeof(string)) return "text";
        if (t.IsEnum) return (t.IsDefined(typeof(FlagsAttribute)) ? "any of " : "one of ") + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w] or colour";
        if (t == typeof(Quaternion)) return "rotation [x, y, z] degrees";
        if (t == typeof(Curve)) return "curve";
        if (t == typeof(Mesh)) return "mesh: model file or shape";
        if (t == typeof(float[,])) return "rows of numbers";
        if (t == typeof(SceneObject)) return "object path";
        if (t == typeof(Transform)) return "transform path";
        if (t.IsSubclassOf(typeof(Component))) return $"path to a {t.Name}";
        if (typeof(EventList).IsAssignableFrom(t)) return "event list";
        if (t.IsArray) return "list of " + Kind(t.GetElementType()!, types);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + Kind(t.GetGenericArguments()[0], types);
        if (types.FolderOf(t) is { } folder) return $"{t.Name}: a file in {folder}/, or its fields";
        if (t == typeof(object)) return "number, text or true/false";
        return $"{t.Name}: its fields";
    }

    private static string Default(object? value, Type type) => value switch
    {
        null => type.IsValueType || type == typeof(string) ? "" : "none",
        float f => Number(f),
        double d => Number((float)d),
        bool b => b ? "true" : "false",
        string s => s.Length == 0 ? "\"\"" : $"\"{s}\"",
        Enum e => e.ToString(),
        Vector2 v => $"[{Number(v.X)}, {Number(v.Y)}]",
        Vector3 v => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]",
        Vector4 v => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)}]",
        Quaternion q => Euler(q),
        int or long or short or byte or uint => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
        Array { Length: 0 } => "[]",
        System.Collections.ICollection { Count: 0 } => "[]",
        _ => "",
    };

    private static string Euler(Quaternion q)
    {
        // A rotation field nobody set holds zeros, which content reads as no turn.
        var e = q == default ? Vector3.Zero : q.ToEuler();
        return $"[{Number(e.X)}, {Number(e.Y)}, {Number(e.Z)}]";
    }

    private static string Number(float f) =>
        float.IsPositiveInfinity(f) ? "infinity" : float.IsNegativeInfinity(f) ? "-infinity"
        : MathF.Round(f, 4).ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The unit a summary states, in its own words ("seconds", "degrees per second", "scene units"); empty when it names none.</summary>
    private static string Unit(string summary) => UnitWords().Match(summary) is { Success: true } m ? m.Value.ToLowerInvariant() : "";

    [GeneratedRegex(@"\b(scene units? per second squared|scene units? per second|scene units?|metres per second|degrees per second|degrees|radians per second|radians|revolutions per minute|rpm|game seconds|seconds|hertz|Hz|kilograms|newtons|decibels|pixels|per second|per unit)\b", RegexOptions.IgnoreCase)]
    private static partial Regex UnitWords();

    /// <summary>Where a type lives, as the folders of its namespace: "Game/Core/Links".</summary>
    private static string Area(Type t)
    {
        string ns = t.Namespace ?? "";
        return ns.StartsWith("Zantrel.", StringComparison.Ordinal) ? ns["Zantrel.".Length..].Replace('.', '/') : ns;
    }

    // ---- The reference in Markdown -------------------------------------------------------------

    public string Markdown()
    {
        var s = new StringBuilder();
        s.AppendLine("# Components");
        s.AppendLine();
        s.AppendLine("Every component a level can name, made from the code by `./dev reference`: do not edit it by hand,");
        s.AppendLine("`./test` fails when it is out of date. A setting is written under the component's key, in the");
        s.AppendLine("way its type is written in [content.md](content.md#values). What a component keeps up as it runs is");
        s.AppendLine("not a setting and is not listed. Messages are named calls between components (see");
        s.AppendLine("[links](content.md#links)): *hears* are those it answers, *sends* those its code sends, to its");
        s.AppendLine("object, its listeners or whom it names, with the settings whose text it sends as a name.");
        s.AppendLine();
        foreach (var area in Components.GroupBy(c => c.Area).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            s.AppendLine($"- **{area.Key}**: " + string.Join(", ", area.Select(c => $"[{c.Name}](#{c.Name.ToLowerInvariant()})")));
        }
        Generators(s);
        Sounds(s);
        foreach (var c in Components)
        {
            s.AppendLine();
            s.AppendLine($"## {c.Name}");
            s.AppendLine();
            s.AppendLine($"*{c.Area}*" + (c.Summary.Length > 0 ? $". {Cell(c.Summary)}" : ""));
            if (c.Settings.Count > 0)
            {
                s.AppendLine();
                s.AppendLine("| setting | takes | default | unit | what |");
                s.AppendLine("|---|---|---|---|---|");
                foreach (var f in c.Settings)
                    s.AppendLine($"| `{f.Name}` | {Cell(f.Kind)} | {Cell(f.Default)} | {f.Unit} | {Cell(f.Summary)} |");
            }
            if (c.Hears.Count > 0)
                s.AppendLine().AppendLine("Hears: " + string.Join(", ", c.Hears.Select(Heard)) + ".");
            if (c.Sends.Count + c.SendsFrom.Count > 0)
            {
                var sent = c.Sends.Select(n => $"`{n}`").ToList();
                if (c.SendsFrom.Count > 0)
                    sent.Add((sent.Count > 0 ? "and " : "") + string.Join(" and ", c.SendsFrom));
                s.AppendLine().AppendLine("Sends: " + string.Join(", ", sent) + ".");
            }
        }
        return s.ToString();
    }

    /// <summary>A message heard, with what it carries and the setting it is heard only with.</summary>
    private static string Heard((string Name, string Argument, string With) h)
    {
        var notes = new List<string>();
        if (h.Argument != "nothing") notes.Add(h.Argument);
        if (h.With.Length > 0) notes.Add($"only with `{h.With}` given");
        return notes.Count == 0 ? $"`{h.Name}`" : $"`{h.Name}` ({string.Join("; ", notes)})";
    }

    /// <summary>The shape generators with their parameters in order, as a shape names them.</summary>
    private void Generators(StringBuilder s)
    {
        s.AppendLine();
        s.AppendLine("## Shapes");
        s.AppendLine();
        s.AppendLine("A shape's generator takes its parameters in this order, or by name; `model` takes a glTF file.");
        s.AppendLine("Sizes are in scene units. `segments` is how many flat faces go round a round shape, `sides` how many");
        s.AppendLine("go round a tube, coil or torus's tube, and `bevelSegments` how many steps a rounded edge takes; each");
        s.AppendLine($"left at 0 is chosen from the size, so an edge strays less than {Number(Segments.Tolerance)} scene units from the true");
        s.AppendLine($"curve ({Segments.MinCircle} to {Segments.MaxCircle} round a circle); a number gives that many.");
        s.AppendLine();
        s.AppendLine("| generator | parameters (default) | what |");
        s.AppendLine("|---|---|---|");
        var makers = typeof(Shapes).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(Mesh) && m.Name != nameof(Shapes.Combine))
            .OrderBy(m => m.Name, StringComparer.Ordinal);
        foreach (var m in makers)
            s.AppendLine($"| `{m.Name.ToLowerInvariant()}` | " + string.Join(", ", m.GetParameters().Select(p =>
                $"`{p.Name}` {ShapeKind(p.ParameterType)}" + (p.HasDefaultValue ? $" ({Default(p.DefaultValue, p.ParameterType)})" : p.IsOptional ? " (none)" : "")))
                + $" | {Cell(docs.OfMethod(typeof(Shapes), m.Name))} |");
    }

    /// <summary>How a generator's parameter is written; a value made of fields (a loft's section) spelt out field by field.</summary>
    private string ShapeKind(Type t)
    {
        var element = t.IsArray ? t.GetElementType()! : t;
        if (!Kind(element, Types).EndsWith(": its fields", StringComparison.Ordinal)) return Kind(t, Types);
        string fields = "{" + string.Join(", ", ContentTypes.Settings(element).Select(f =>
            $"`{f.Name}` {Kind(f.Member is PropertyInfo p ? p.PropertyType : ((FieldInfo)f.Member).FieldType, Types)}")) + "}";
        return t.IsArray ? "list of " + fields : fields;
    }

    /// <summary>The kinds of sound a file in sounds/ describes, each with every field it takes.</summary>
    private void Sounds(StringBuilder s)
    {
        s.AppendLine();
        s.AppendLine("## Sounds");
        s.AppendLine();
        s.AppendLine("A file in `sounds/` is one kind of sound, its key, with its fields under it: `strike: {frequency: 2300}`;");
        s.AppendLine("`wav: FILE` plays a recorded file instead. The fields that every kind takes come last.");
        var common = ContentTypes.Settings(typeof(SoundRecipe)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (kind, type) in SoundRecipe.Kinds.OrderBy(k => k.Key, StringComparer.Ordinal).Append(new("every kind", typeof(SoundRecipe))))
        {
            object? fresh = type.IsAbstract ? null : Fresh(type);
            s.AppendLine();
            s.AppendLine(type.IsAbstract ? "**Every kind**" : $"**`{kind}`**" + (docs.Of(type) is { Length: > 0 } what ? $": {Cell(what)}" : ""));
            s.AppendLine();
            s.AppendLine("| field | takes | default | unit | what |");
            s.AppendLine("|---|---|---|---|---|");
            foreach (var (name, member) in ContentTypes.Settings(type).Where(f => type.IsAbstract || !common.Contains(f.Name)).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                var f = Describe(name, member, fresh ?? Fresh(typeof(StrikeRecipe)), docs, Types);
                s.AppendLine($"| `{f.Name}` | {Cell(f.Kind)} | {Cell(f.Default)} | {f.Unit} | {Cell(f.Summary)} |");
            }
        }
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);
}
