using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>Runs a wired event list after a delay of game time, once or repeatedly: a blinking light, a kitchen timer.</summary>
public sealed class LinkedTimer : Component
{
    public bool autoStart = true;

    /// <summary>Game seconds before the first run.</summary>
    public float timerDuration;

    public bool repeat = true;

    /// <summary>Game seconds between runs; a repeat needs a positive interval, so 0 or less runs once.</summary>
    public float repeatDuration;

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
