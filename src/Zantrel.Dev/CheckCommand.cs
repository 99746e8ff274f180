using System.Reflection;
using Zantrel.Engine.Content;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Dev;

/// <summary>
/// Loads every scene and template without a window and reports each scene's parts and
/// triangles. Mistakes go to standard error as "file:line: message", and any mistake makes the
/// exit code 1, so CI can refuse broken content.
/// </summary>
public sealed class CheckCommand : ICommand
{
    public string Name => "check";

    public string Summary => "load every scene and template; a row per scene (scene, parts, bonus, triangles)";

    public string Help => """
        Usage: ./dev check [--json] [--content DIR] [--unused]

        Loads every scene and template without a window and prints a row per scene: its parts,
        bonus parts and triangles, left blank for a scene that did not load whole (a template or
        file it names is missing or broken), since they would count only what loaded. The
        mistakes come first, each goes to standard error as "file:line: message",
        with the nearest valid name where there is one: misspelt keys, components, fields, paths
        and grains; a router passing a message nothing answers; an object in a listener list on
        which nothing answers what it is sent; a material slot a part's shapes do not have; a
        slide or hinge with no direction; a prerequisite that is no part, or prerequisites in a
        circle; two siblings of one name; a part that would fall through the floor; a level
        number used twice. Any mistake makes the exit code 1. A level without its menu picture
        is a warning, with the ./dev shot line that makes it, and so is a model that names a
        finish the game does not draw (light through glass, a sheen), with what it shows instead.

        --unused also lists the components content may name that no level, screen or template
        does, with its namespace: code that no player meets, unless the game makes it as it runs
        (a drag's spring, the screens' event system).
        """;

    /// <summary>Counts a built scene's parts and bonus parts: parts the hub would count, bonus ones among them.</summary>
    public Func<Scene, (int Parts, int Bonus)> CountParts { get; init; } = CountDisassembleParts;

    private static (int Parts, int Bonus) CountDisassembleParts(Scene scene)
    {
        var parts = scene.Roots.SelectMany(r => r.GetAllInChildren<Disassemble>(includeInactive: true)).Where(p => !p.doNotCount).ToList();
        int bonus = parts.Count(p => p.isOptional);
        return (parts.Count - bonus, bonus);
    }

    /// <summary>Assemblies whose components content may name, beside the engine's own.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = GameAssemblies();

    /// <summary>Further set-up of what content may name (asset kinds the game adds).</summary>
    public Action<ContentTypes>? Configure { get; init; }

    public int Run(DevOptions options) => Run(options, Console.Out, Console.Error);

    public int Run(DevOptions options, TextWriter output, TextWriter problems)
    {
        if (!Directory.Exists(options.ContentFolder))
            throw new UsageException($"There is no content folder at {options.ContentFolder}.");
        var errors = new List<string>();
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
        using var scope = runtime.Enter();
        runtime.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error && !errors.Contains(e.Message)) errors.Add(e.Message);
        });
        var types = new ContentTypes();
        foreach (var a in Assemblies) types.Register(a);
        Configure?.Invoke(types);
        var loader = new ContentLoader(runtime, options.ContentFolder, types, options.ContentLabel).Install();

        var lints = new SceneLints(loader);
        var named = new HashSet<Type>();
        void Note(SceneObject root)
        {
            foreach (var c in root.GetAllInChildren<Component>(includeInactive: true)) named.Add(c.GetType());
        }
        var table = new Table("scene", "parts", "bonus", "triangles");
        var names = loader.SceneNames;
        foreach (var twice in names.GroupBy(n => n).Where(g => g.Count() > 1))
            errors.Add($"{loader.Folder.Display("screens/" + twice.Key + ".yaml")}:1: a level is also named '{twice.Key}'; scene names must differ");
        foreach (var name in names.Distinct())
        {
            try
            {
                int before = loader.Errors.Count;
                var scene = loader.BuildScene(name);
                foreach (var e in lints.Check(scene))
                    if (!errors.Contains(e)) errors.Add(e);
                // A scene with pieces left out would be counted short, as if that were the level.
                if (loader.Errors.Count > before) table.Add(name, null, null, null);
                else
                {
                    var (parts, bonus) = CountParts(scene);
                    table.Add(name, parts, bonus, Triangles(scene));
                }
                foreach (var root in scene.Roots.ToArray())
                {
                    Note(root);
                    runtime.DestroyImmediate(root);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault in the loader or a component, not in the file; still one line, still a failure.
                errors.Add($"{loader.Folder.Display(loader.SceneFile(name) ?? name)}:1: building the scene failed: {e.GetType().Name}: {e.Message}");
            }
        }
        try
        {
            loader.CheckTemplates(Note);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.Add($"{loader.Folder.Display("templates")}:1: building the templates failed: {e.GetType().Name}: {e.Message}");
        }

        var (levelMistakes, warnings) = LevelLints.Check(loader, options.ContentArgument);
        errors.AddRange(levelMistakes);

        foreach (var w in loader.Warnings.All) problems.WriteLine($"{w.File}:{w.Line}: warning: {w.Message}");
        foreach (var w in warnings) problems.WriteLine(w);
        foreach (var e in errors) problems.WriteLine(e);
        problems.Flush();
        table.Print(options.Json, output);
        if (options.Flag("--unused")) Unused(types, named).Print(options.Json, output);
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The components content may name that none of it does, nor any kind of them (a screen's base), by name.</summary>
    public static Table Unused(ContentTypes types, IReadOnlySet<Type> named)
    {
        var table = new Table("unused component", "namespace");
        foreach (var (name, type) in types.Components.OrderBy(c => c.Key, StringComparer.Ordinal))
            if (!named.Any(type.IsAssignableFrom)) table.Add(name, type.Namespace ?? "");
        return table;
    }

    private static int Triangles(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.Roots)
            foreach (var r in root.GetAllInChildren<MeshRenderer>(includeInactive: true))
                n += r.mesh?.TriangleCount ?? 0;
        return n;
    }

    private static Assembly[] GameAssemblies()
    {
        // The game is referenced by this tool, so its assembly loads by name from beside it.
        try
        {
            return [Assembly.Load(new AssemblyName("Zantrel.Game"))];
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }
}
