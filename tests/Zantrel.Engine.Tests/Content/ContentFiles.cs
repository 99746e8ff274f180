using System.Runtime.CompilerServices;
using Zantrel.Engine.Content;

namespace Zantrel.Engine.Tests.Content;

/// <summary>Content folders for tests: the checked-in fixture, or small files written for one test.</summary>
public sealed class ContentFiles : IDisposable
{
    private readonly string top;

    /// <summary>A fresh folder named "content" holding the given files (relative path to text).</summary>
    public ContentFiles(IReadOnlyDictionary<string, string> files)
    {
        top = Path.Combine(Path.GetTempPath(), "zantrel-content-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(top, "content");
        Directory.CreateDirectory(Folder);
        foreach (var (name, text) in files) Write(name, text);
    }

    public string Folder { get; }

    /// <summary>A place beside the content folder, outside it.</summary>
    public string Outside => top;

    public void Write(string name, string text)
    {
        string path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static string Fixture([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    public static ContentTypes Types() => new ContentTypes().Register(typeof(Holder));

    public void Dispose() => Directory.Delete(top, recursive: true);
}
