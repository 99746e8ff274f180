using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Tools.Bar;

/// <summary>The tool bar's info panel: the selected tool's name and description, and a note when the tool needs a sandbox level.</summary>
public sealed class ToolMenuUI : Component
{
    public SceneObject? sandboxOnlyMessage;
    public Text? toolNameTxt;
    public Text? toolDescTxt;

    public void SetToolName(string name)
    {
        if (toolNameTxt != null) toolNameTxt.text = name;
    }

    public void SetToolDesc(string desc)
    {
        if (toolDescTxt != null) toolDescTxt.text = desc;
    }

    public void SetSandboxOnly(bool sandboxOnly) => sandboxOnlyMessage?.SetActive(sandboxOnly);
}
