using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>Runs a wired event list after a delay of game time, once or repeatedly: a blinking light, a kitchen timer.</summary>
public sealed class LinkedTimer : Component
{
    /// <summary>The wait begins as the level starts; cleared, it waits to be started.</summary>
    public bool autoStart = true;

    /// <summary>Game seconds before the first run.</summary>
    public float timerDuration;

    /// <summary>The list runs again every <see cref="repeatDuration"/> after the first.</summary>
    public bool repeat = true;

    /// <summary>Game seconds between runs; a repeat needs a positive interval, so 0 or less runs once.</summary>
    public float repeatDuration;

    /// <summary>The calls made at each run.</summary>
    public EventList? timerAction;

    protected override void Start()
    {
        if (autoStart) StartTimer();
    }

    /// <summary>Replaces any pending runs with a fresh wait.</summary>
    public void StartTimer()
    {
        CancelInvoke();
        if (repeat && repeatDuration > 0f) InvokeRepeating(nameof(OnTimer), timerDuration, repeatDuration);
        else Invoke(nameof(OnTimer), timerDuration);
    }

    public void StopTimer() => CancelInvoke();

    public void OnTimer() => timerAction?.Invoke();
}
