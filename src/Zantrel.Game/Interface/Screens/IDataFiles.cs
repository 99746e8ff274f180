namespace Zantrel.Game.Interface.Screens;

/// <summary>Where the game's large data file comes from, and fetching it when it is missing.</summary>
public interface IDataFiles
{
    void Init();

    /// <summary>The folder the data file lives in; empty when there is no storage for it.</summary>
    string GetExpansionFilePath();

    /// <summary>The data file's path in <paramref name="folder"/>; empty while it is absent.</summary>
    string GetMainDataPath(string folder);

    void Fetch();
}

/// <summary>
/// A desktop install carries all of its data in the content folder, so the data file is always
/// present and nothing is ever fetched.
/// </summary>
public sealed class InstalledDataFiles(string folder) : IDataFiles
{
    public void Init() { }

    public string GetExpansionFilePath() => folder;

    public string GetMainDataPath(string folder) => folder;

    public void Fetch() { }
}
