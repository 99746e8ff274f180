namespace Zantrel.Game.Machines.Appliances;

/// <summary>What a microwave oven is doing, as its keys and door left it.</summary>
public enum MicrowaveState
{
    /// <summary>Idle: the display shows the clock or the time set.</summary>
    Stop,

    /// <summary>Cooking: the timer counts down.</summary>
    On,

    /// <summary>Stopped with time left, by the stop key or the door.</summary>
    Pause,
}
