namespace Zantrel.Game.Tools.Core;

/// <summary>
/// Something on a tool whose settings outlive the tool. The tool bar keeps one flat dictionary
/// for a level and hands it to every such component when a tool is made and put away. Keys are
/// option names, so same-named options on different tools share a value; values are whole
/// numbers written as decimal text.
/// </summary>
public interface IWeaponState
{
    void SaveState(Dictionary<string, string> dict);

    void LoadState(Dictionary<string, string> dict);
}
