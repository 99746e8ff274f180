namespace Zantrel.Game.Core.Dialog;

/// <summary>How a group picks its next line.</summary>
public enum DialogMode
{
    Random = 0,
    Sequential = 1,
}
