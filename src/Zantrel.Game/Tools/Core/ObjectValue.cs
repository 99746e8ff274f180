namespace Zantrel.Game.Tools.Core;

/// <summary>One choice of an option: the word shown, and the text handed to the option's method.</summary>
[Serializable]
public sealed class ObjectValue
{
    public string name = "";
    public string value = "";
}
