using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Dev.Reference;

/// <summary>
/// The message names a type's code sends, found as the strings it loads: a name sent is a
/// constant, and the compiler writes a constant into each method that uses it. Only strings that
/// are known message names count, so other text never shows up as a message.
/// </summary>
public static class Messages
{
    /// <summary>
    /// The message names a type's code sends to other objects. What it sends only to itself (to its
    /// own object, or a method of its own called later by name) is left out.
    /// </summary>
    public static IReadOnlyList<string> SentBy(Type type, ISet<string> known)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in WithNested(type))
            foreach (var m in Bodies(t))
                if (Il(m) is { } il)
                    foreach (var (at, s) in Strings(m, il))
                        if (known.Contains(s) && !ToItself(m, il, at)) found.Add(s);
        return [.. found];
    }

    /// <summary>
    /// The message names a type's code sends to the objects in each of its fields that hold
    /// objects, by field name. A send loads the field and then, as the very next thing, the name
    /// (<c>touchListeners.Send("OnLinkedTouch", on)</c>); a loop over a list sends the names it
    /// sends to each entry; a helper that takes the name and sends it over a list sends
    /// each name it is called with. A list handed to a helper elsewhere shows no pair.
    /// </summary>
    public static IReadOnlyDictionary<string, SortedSet<string>> SentTo(Type type, ISet<string> known)
    {
        var found = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Pair(FieldInfo f, string s)
        {
            if (!found.TryGetValue(f.Name, out var names)) found[f.Name] = names = new SortedSet<string>(StringComparer.Ordinal);
            names.Add(s);
        }
        var bodies = WithNested(type).SelectMany(Bodies).Select(m => (Method: m, Il: Il(m))).Where(b => b.Il != null).ToList();
        // A method that loads one list and no name of its own, but takes a name, sends that name over the list.
        var helpers = new Dictionary<MethodBase, FieldInfo>();
        foreach (var (m, il) in bodies)
        {
            if (Lists(m, il!, type) is [var list] && m.GetParameters().Any(p => p.ParameterType == typeof(string)) && !Strings(m, il!).Any(s => known.Contains(s.Text)))
                helpers[m] = list;
        }
        foreach (var (m, il) in bodies)
        {
            for (int i = 0; i + 9 < il!.Length; i++)
            {
                if (il[i] != 0x7B || il[i + 5] != 0x72 || il[i + 9] != 0x70) continue;
                if (Field(m, BitConverter.ToInt32(il, i + 1)) is not { } f || !f.DeclaringType!.IsAssignableFrom(type) || !HoldsObjects(f.FieldType)) continue;
                if (String(m, BitConverter.ToInt32(il, i + 6)) is { } s && known.Contains(s)) Pair(f, s);
            }
            var names = Strings(m, il).Where(s => known.Contains(s.Text)).ToList();
            if (Lists(m, il, type) is [var looped] && !helpers.ContainsKey(m))
                foreach (var (_, s) in names.Where(n => ToLocal(il, n.At))) Pair(looped, s);
            foreach (var (at, s) in names)
                if (Called(m, il, at + 5) is { } callee && helpers.TryGetValue(callee, out var sentOver)) Pair(sentOver, s);
        }
        return found;
    }

    /// <summary>A name loaded just after a local, as a send to the entry a loop is at loads it (<c>l.Send(name)</c>).</summary>
    private static bool ToLocal(byte[] il, int at) => (at >= 1 && il[at - 1] is >= 0x06 and <= 0x09) || (at >= 2 && il[at - 2] == 0x11);

    /// <summary>The lists of objects of the type's own that a method loads.</summary>
    private static List<FieldInfo> Lists(MethodBase m, byte[] il, Type type)
    {
        var lists = new List<FieldInfo>();
        for (int i = 0; i + 4 < il.Length; i++)
            if (il[i] == 0x7B && Field(m, BitConverter.ToInt32(il, i + 1)) is { } f && f.FieldType != typeof(SceneObject) && HoldsObjects(f.FieldType)
                && f.DeclaringType!.IsAssignableFrom(type) && !lists.Contains(f))
                lists.Add(f);
        return lists;
    }

    /// <summary>
    /// A name loaded just after the component's own object (<c>Object.Send(name)</c>), or handed to
    /// a method the engine gives every component (its own Send, Invoke by name), goes to itself.
    /// </summary>
    private static bool ToItself(MethodBase m, byte[] il, int at)
    {
        // In a method of the component's own, the first argument is the component.
        if (m.IsStatic) return false;
        if (at >= 6 && il[at - 6] == 0x02 && il[at - 5] is 0x28 or 0x6F && Method(m, BitConverter.ToInt32(il, at - 4)) is { Name: "get_Object" } getter
            && getter.DeclaringType == typeof(Component))
            return true;
        return at >= 1 && il[at - 1] == 0x02 && Called(m, il, at + 5) is { } callee && callee.DeclaringType == typeof(Component);
    }

    /// <summary>The first method called within a few bytes after <paramref name="from"/>, where the arguments after a name are loaded.</summary>
    private static MethodBase? Called(MethodBase m, byte[] il, int from)
    {
        for (int i = from; i + 4 < il.Length && i < from + 24; i++)
            if (il[i] is 0x28 or 0x6F && Method(m, BitConverter.ToInt32(il, i + 1)) is { } callee)
                return callee is MethodInfo { IsGenericMethod: true } g ? g.GetGenericMethodDefinition() : callee;
        return null;
    }

    private static bool HoldsObjects(Type t) =>
        t == typeof(SceneObject) || t == typeof(SceneObject[]) || t == typeof(List<SceneObject>);

    private static FieldInfo? Field(MethodBase m, int token)
    {
        try
        {
            return m.Module.ResolveField(token, m.DeclaringType?.GetGenericArguments(), m.IsGenericMethod ? m.GetGenericArguments() : null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static MethodBase? Method(MethodBase m, int token)
    {
        try
        {
            return m.Module.ResolveMethod(token, m.DeclaringType?.GetGenericArguments(), m.IsGenericMethod ? m.GetGenericArguments() : null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? String(MethodBase m, int token)
    {
        try
        {
            return m.Module.ResolveString(token);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static IEnumerable<MethodBase> Bodies(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Cast<MethodBase>().Concat(t.GetConstructors(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic));

    private static byte[]? Il(MethodBase m)
    {
        try
        {
            return m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The type, its nested types (where the compiler puts lambdas and routines) and their own, and its base classes up to the engine's.</summary>
    private static IEnumerable<Type> WithNested(Type type)
    {
        for (var t = type; t != null && t.Assembly == type.Assembly; t = t.BaseType)
        {
            yield return t;
            foreach (var n in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested)) yield return n;
        }
    }

    /// <summary>The strings a method loads, each with where it is loaded. Any "ldstr" byte followed by a string token is taken; a wrong guess resolves to no known name.</summary>
    private static IEnumerable<(int At, string Text)> Strings(MethodBase m, byte[] il)
    {
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != 0x72 || il[i + 4] != 0x70) continue;
            if (String(m, BitConverter.ToInt32(il, i + 1)) is { } s) yield return (i, s);
        }
    }
}
