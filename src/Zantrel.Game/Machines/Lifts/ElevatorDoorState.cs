namespace Zantrel.Game.Machines.Lifts;

/// <summary>Where the car door is in its stroke; the numbers are stored in scenes.</summary>
public enum ElevatorDoorState
{
    Closed = 0,
    Opening = 1,
    Open = 2,
    Closing = 3,
}
