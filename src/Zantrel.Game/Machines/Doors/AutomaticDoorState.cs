namespace Zantrel.Game.Machines.Doors;

/// <summary>Where a sliding door is in its cycle.</summary>
public enum AutomaticDoorState
{
    Closed = 0,
    Opening = 1,
    Open = 2,
    Closing = 3,
}
