using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// Paths between objects: "/Chair/Seat" from the scene's roots, "../Seat screw*" from an object
/// ("." is the object, ".." its parent), where "*" in a step matches any run of characters.
/// </summary>
public static class ScenePaths
{
    /// <summary>Every object the path reaches, in hierarchy order.</summary>
    public static List<SceneObject> Find(SceneObject from, string path, IEnumerable<SceneObject> roots) => Walk(from, path, roots).Found;

    /// <summary>
    /// For a path that finds nothing, "; did you mean '../Final'?": the path with the first step
    /// that reaches no object put as the nearest name there, or "" when no name is near.
    /// </summary>
    public static string Suggest(SceneObject from, string path, IEnumerable<SceneObject> roots)
    {
        var (found, step, tried) = Walk(from, path, roots);
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (found.Count > 0 || step < 0 || Names.Nearest(steps[step], tried) is not { } nearest) return "";
        steps[step] = nearest;
        return $"; did you mean '{(path.StartsWith('/') ? "/" : "")}{string.Join('/', steps)}'?";
    }

    /// <summary>
    /// What the path reaches; when it reaches nothing, the step after which nothing was left, and
    /// the names that step could have taken. A "." or ".." step that leads nowhere names no step.
    /// </summary>
    private static (List<SceneObject> Found, int Step, List<string> Tried) Walk(SceneObject from, string path, IEnumerable<SceneObject> roots)
    {
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        List<SceneObject> current;
        int first = 0;
        if (path.StartsWith('/'))
        {
            if (steps.Length == 0) return ([], -1, []);
            var alive = roots.Where(r => r.Alive).ToList();
            current = [.. alive.Where(r => Matches(r.Name, steps[0]))];
            if (current.Count == 0) return ([], 0, [.. alive.Select(r => r.Name)]);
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
            if (next.Count == 0)
                return ([], step is "." or ".." ? -1 : i, [.. current.SelectMany(o => o.Transform.Children).Where(c => c.Object.Alive).Select(c => c.Name).Distinct()]);
            current = [.. next.Distinct()];
        }
        return (current, -1, []);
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
