namespace Zantrel.Game.Machines.Lifts;

/// <summary>What the lift car is doing; the numbers are stored in scenes.</summary>
public enum ElevatorState
{
    Stopped = 0,
    MovingUp = 1,
    MovingDown = 2,
    LandingDown = 3,
    LandingUp = 4,
}
