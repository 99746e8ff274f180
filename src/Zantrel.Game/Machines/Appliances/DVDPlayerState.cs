namespace Zantrel.Game.Machines.Appliances;

/// <summary>What a DVD player is doing, as its buttons left it.</summary>
public enum DVDPlayerState
{
    Stop,
    Open,
    Close,
    Play,
    Pause,
    Next,
    Prev,
    Off,

    /// <summary>Switched off with its tray out, or on its way in.</summary>
    OffOpen,
}
