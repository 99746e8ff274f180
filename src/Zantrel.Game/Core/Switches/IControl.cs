namespace Zantrel.Game.Core.Switches;

/// <summary>A switch, button or key: a tap works it where it stands, and the view does not turn to it.</summary>
public interface IControl
{
    /// <summary>A tap on it now does what it is for: it is neither switched dead nor off the model.</summary>
    bool Works => true;
}
