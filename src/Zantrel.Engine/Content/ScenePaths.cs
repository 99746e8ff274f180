using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// Paths between objects: "/Chair/Seat" from the scene's roots, "../Seat screw*" from an object
/// ("." is the object, ".." its parent), where "*" in a step matches any run of characters.
/// </summary>
public static class ScenePaths
{
    /// <summary>Every object the path reaches, in hierarchy order.</summary>
    public static List<SceneObject> Find(SceneObject from, string path, IEnumerable<SceneObject> roots)
    {
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        List<SceneObject> current;
        int first = 0;
        if (path.StartsWith('/'))
        {
            if (steps.Length == 0) return [];
            current = [.. roots.Where(r => r.Alive && Matches(r.Name, steps[0]))];
            first = 1;
        }
        else current = [from];
        for (int i = first; i < steps.Length; i++)
        {
            string step = steps[i];
            var next = new List<SceneObject>();
            foreach (var o in current)
            {
                if (step == ".") next.Add(o);
                else if (step == "..")
                {
                    if (o.Transform.Parent is { } p) next.Add(p.Object);
                }
                else
                    foreach (var child in o.Transform.Children)
                        if (child.Object.Alive && Matches(child.Name, step)) next.Add(child.Object);
            }
            current = [.. next.Distinct()];
        }
        return current;
    }

    /// <summary>True when <paramref name="name"/> fits <paramref name="pattern"/>, "*" standing for any run of characters.</summary>
    public static bool Matches(string name, string pattern)
    {
        if (!pattern.Contains('*')) return name == pattern;
        var parts = pattern.Split('*');
        if (!name.StartsWith(parts[0], StringComparison.Ordinal)) return false;
        int at = parts[0].Length;
        for (int i = 1; i < parts.Length - 1; i++)
        {
            int found = name.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (found < 0) return false;
            at = found + parts[i].Length;
        }
        return name.Length - at >= parts[^1].Length && name.EndsWith(parts[^1], StringComparison.Ordinal);
    }
}
