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
    public static IReadOnlyList<string> SentBy(Type type, ISet<string> known)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in WithNested(type))
            foreach (var m in Bodies(t))
                foreach (string s in Strings(m))
                    if (known.Contains(s)) found.Add(s);
        return [.. found];
    }

    /// <summary>
    /// The message names a type's code sends to the objects in each of its fields that hold
    /// objects, by field name: a send loads the field and then, as the very next thing, the name
    /// (<c>touchListeners.Send("OnLinkedTouch", on)</c>). A list handed to a helper with the name
    /// made elsewhere shows no pair.
    /// </summary>
    public static IReadOnlyDictionary<string, SortedSet<string>> SentTo(Type type, ISet<string> known)
    {
        var found = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var t in WithNested(type))
            foreach (var m in Bodies(t))
            {
                byte[]? il = Il(m);
                if (il == null) continue;
                for (int i = 0; i + 9 < il.Length; i++)
                {
                    if (il[i] != 0x7B || il[i + 5] != 0x72 || il[i + 9] != 0x70) continue;
                    if (Field(m, BitConverter.ToInt32(il, i + 1)) is not { } f || !f.DeclaringType!.IsAssignableFrom(type) || !HoldsObjects(f.FieldType)) continue;
                    if (String(m, BitConverter.ToInt32(il, i + 6)) is { } s && known.Contains(s))
                    {
                        if (!found.TryGetValue(f.Name, out var names)) found[f.Name] = names = new SortedSet<string>(StringComparer.Ordinal);
                        names.Add(s);
                    }
                }
            }
        return found;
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

    /// <summary>The strings a method loads. Any "ldstr" byte followed by a string token is taken; a wrong guess resolves to no known name.</summary>
    private static IEnumerable<string> Strings(MethodBase m)
    {
        if (Il(m) is not { } il) yield break;
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != 0x72 || il[i + 4] != 0x70) continue;
            if (String(m, BitConverter.ToInt32(il, i + 1)) is { } s) yield return s;
        }
    }
}
