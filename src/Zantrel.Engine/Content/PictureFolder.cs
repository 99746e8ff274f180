namespace Zantrel.Engine.Content;

/// <summary>
/// The interface's pictures: PNG files in the content's "pictures" folder, each named by its file
/// name without ".png" ("level-chair"). A name may not lead out of the folder (no "..", no absolute
/// path, no link out): the painter shows none for it, and the content check reports it.
/// </summary>
public sealed class PictureFolder(string root)
{
    public const string Subfolder = "pictures";

    private readonly ContentFolder folder = new(root, called: "the pictures folder");

    public string Root => folder.Root;

    /// <summary>The file the name stands for, which need not exist; null with the reason when the name leads out.</summary>
    public string? Resolve(string name, out string? refusal) => folder.Resolve(name + ".png", out refusal);
}
