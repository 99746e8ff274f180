namespace Zantrel.Engine.Tests;

/// <summary>The checkout the tests run from, found by walking up from the test's folder.</summary>
public static class Checkout
{
    /// <summary>The game's content folder.</summary>
    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zantrel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the test's folder.");
    }
}
