namespace Zantrel.Dev.Playtest;

/// <summary>How one level went when played through.</summary>
public sealed class LevelReport(string scene)
{
    public string Scene { get; } = scene;

    /// <summary>Parts the hub counted in when the level started.</summary>
    public int Counted { get; set; }

    /// <summary>Counted parts the hub no longer has: taken off, or lost.</summary>
    public int TakenOff { get; set; }

    /// <summary>The hub called the level complete.</summary>
    public bool Completed { get; set; }

    /// <summary>A level with no counted parts has nothing to complete.</summary>
    public bool Completable => Counted > 0;

    /// <summary>Frames run, at a steady sixtieth of a second.</summary>
    public int Frames { get; set; }

    /// <summary>Unexpected errors logged while the level ran, in order.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Errors logged on purpose, which do not count against the level (a record time called too fast).</summary>
    public List<string> ExpectedErrors { get; } = [];

    /// <summary>Parts whose turn had come but that could not be reached or pulled, each with why.</summary>
    public List<(string Part, string Reason)> Stuck { get; } = [];

    /// <summary>Things a player may trip over that did not stop the play.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>Why the level could not be played at all, when it could not.</summary>
    public string? Failure { get; set; }
}
