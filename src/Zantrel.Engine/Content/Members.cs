using System.Collections.Concurrent;
using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// The members a file may set on a type: public instance fields and public settable properties,
/// but not those marked as run-time <see cref="StateAttribute">state</see>. A property is also
/// found by its name with a small first letter ("enabled" for Enabled).
/// </summary>
internal static class Members
{
    // A memo of reflection results; the same for every run.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Cache = new();

    public static IReadOnlyDictionary<string, MemberInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && !Excluded(f)) map[f.Name] = f;
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || Excluded(p)) continue;
            string camel = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            map.TryAdd(p.Name, p);
            map.TryAdd(camel, p);
        }
        return map;
    });

    // Of a component's own base class only the switch is for files.
    private static bool Excluded(MemberInfo m) =>
        m.DeclaringType == typeof(Component) && m.Name != nameof(Component.Enabled) || IsState(m);

    private static bool IsState(MemberInfo m) => m.IsDefined(typeof(StateAttribute), inherit: true);

    /// <summary>True when <paramref name="name"/> is a public member of <paramref name="type"/> kept as run-time state.</summary>
    public static bool IsState(Type type, string name) =>
        type.GetMember(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase).Any(m => m is FieldInfo or PropertyInfo && IsState(m));

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>Names a file may use, for suggestions: fields, and properties by their small-letter name.</summary>
    public static IEnumerable<string> Names(Type type) =>
        Of(type).Where(p => p.Value is FieldInfo || char.IsLower(p.Key[0])).Select(p => p.Key);
}
