using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Quality;

/// <summary>
/// One quality rule: the levels, platforms or flags it applies to ("Simple|Good", "Linux", "*",
/// "-education", joined by '|'), and what it does to its targets when it applies.
/// </summary>
public sealed class QualityItem
{
    public string qualityName = "";
    /// <summary>"Enable", "Disable", "Destroy", "SetField", "SetProperty", "CallMethod" or "EventList".</summary>
    public string qualityAction = "";
    /// <summary>Missing, the rule does nothing; empty, "SetField", "SetProperty" and "CallMethod" act on a static member of the type named <see cref="component"/>.</summary>
    public SceneObject?[]? targets;
    /// <summary>A component type's name; empty means the object itself.</summary>
    public string component = "";
    public string variableName = "";
    /// <summary>The value as text, read by the member's type (bool, float, int or text).</summary>
    public string variableValue = "";
    /// <summary>The value for members of any other type, and for static members.</summary>
    public object? variableObject;
    public EventList? eventList;
    /// <summary>Act on every component of the type on the target and below it.</summary>
    public bool recursive;

    /// <summary>True when one of the tokens names the level, the platform, "*" or a flag on the command line.</summary>
    public bool AppliesTo(string level, string platform, Func<string, bool> hasFlag)
    {
        foreach (var token in qualityName.Split('|', StringSplitOptions.RemoveEmptyEntries))
            if (token == level || token == platform || token == "*" || (token.StartsWith('-') && hasFlag(token))) return true;
        return false;
    }
}
