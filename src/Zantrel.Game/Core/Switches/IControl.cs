namespace Zantrel.Game.Core.Switches;

/// <summary>A switch, button or key: a tap works it where it stands, and the view does not turn to it.</summary>
public interface IControl;
