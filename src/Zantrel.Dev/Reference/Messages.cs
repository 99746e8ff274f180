using System.Reflection;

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
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .Cast<MethodBase>().Concat(t.GetConstructors(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)))
                foreach (string s in Strings(m))
                    if (known.Contains(s)) found.Add(s);
        return [.. found];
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
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException)
        {
            yield break;
        }
        if (il == null) yield break;
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != 0x72 || il[i + 4] != 0x70) continue;
            string? s = null;
            try
            {
                s = m.Module.ResolveString(BitConverter.ToInt32(il, i + 1));
            }
            catch (ArgumentException)
            {
            }
            if (s != null) yield return s;
        }
    }
}
