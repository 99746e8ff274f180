using Zantrel.Engine.Content;

namespace Zantrel.Dev.Reference;

/// <summary>
/// Writes the component reference (docs/components.md) and the level schema
/// (docs/level.schema.json) from the code; with --check, only says whether they are up to date.
/// </summary>
public sealed class ReferenceCommand : ICommand
{
    public string Name => "reference";

    public string Summary => "[--check]: write docs/components.md and docs/level.schema.json from the code, or check they are current";

    public string Help => """
        Usage: ./dev reference [--check]

        Writes docs/components.md, every component a level can name with its settings (type,
        default, unit) and the messages it hears and sends, and docs/level.schema.json, a schema
        an editor's YAML support can use to complete and check levels and templates. Both come
        from the code and its doc comments. With --check nothing is written: the exit code is 1
        when either file is out of date, and ./test runs it that way.
        """;

    public int Run(DevOptions options)
    {
        string docs = Path.Combine(Path.GetDirectoryName(options.ContentFolder)!, "docs");
        var files = Generate(Game.Core.GameContent.Types(), options.ContentFolder);
        int stale = 0;
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(docs, name);
            bool current = File.Exists(path) && File.ReadAllText(path) == text;
            if (options.Flag("--check"))
            {
                if (!current) Console.Error.WriteLine($"docs/{name} is out of date: run ./dev reference to write it again from the code.");
                stale += current ? 0 : 1;
            }
            else if (!current)
            {
                File.WriteAllText(path, text);
                Console.WriteLine($"wrote docs/{name}");
            }
        }
        return stale == 0 ? 0 : 1;
    }

    /// <summary>The two files by name, as the code and the content folder's project say they should read.</summary>
    public static IReadOnlyList<(string Name, string Text)> Generate(ContentTypes types, string contentFolder)
    {
        var reference = ComponentReference.Read(types);
        return [("components.md", reference.Markdown()), ("level.schema.json", LevelSchema.Write(reference, Layers(types, contentFolder)))];
    }

    /// <summary>The layers the engine names and the content folder's project.yaml adds.</summary>
    private static IEnumerable<string> Layers(ContentTypes types, string contentFolder)
    {
        using var runtime = new Engine.Scenes.Runtime(new Engine.Scenes.RuntimeOptions { Deterministic = true, Headless = true });
        var loader = new ContentLoader(runtime, contentFolder, types);
        var layers = new Engine.Scenes.Layers();
        loader.Project.Apply(layers);
        return [.. layers.Declared];
    }
}
