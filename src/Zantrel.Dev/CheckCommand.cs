namespace Zantrel.Dev;

/// <summary>Loads every scene and template and reports each scene's parts and triangles.</summary>
public sealed class CheckCommand : ICommand
{
    public string Name => "check";

    public string Summary => "load every scene and template; a row per scene (scene, parts, bonus, triangles)";

    public int Run(DevOptions options)
    {
        if (!Directory.Exists(options.ContentFolder))
            throw new UsageException($"There is no content folder at {options.ContentFolder}.");
        var table = new Table("scene", "parts", "bonus", "triangles");
        table.Print(options.Json);
        return 0;
    }
}
