using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Turns a switch into motion: switched on, it ramps a value from 0 up to <see cref="duration"/>
/// over that many seconds of game time and sends it every frame as both a travel and an angle;
/// switched off, it ramps back down. A lid that opens when a button is pressed is one of these
/// feeding a <see cref="LinkedMovement"/>.
/// </summary>
public sealed class LinkedMover : Component
{
    /// <summary>Switched on, ramping up; off, ramping down. Set in the scene, it starts on but sends nothing until a switch changes it.</summary>
    public bool isOn;

    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Seconds the ramp takes, which is also its top value.</summary>
    public float duration;

    /// <summary>Receive the ramp value as "OnLinkedMovement" and "OnLinkedRotation" every frame while it moves.</summary>
    public SceneObject?[] listeners = [];

    private bool isMoving;
    private double startTime;
    private float time;

    public bool IsMoving => isMoving;

    /// <summary>The ramp value now, 0 to <see cref="duration"/>.</summary>
    public float Value => time;

    public void OnLinkedTouch(bool on)
    {
        if (!canOn || on == isOn) return;
        isOn = on;
        double now = Runtime.Clock.Now;
        // Switched back mid-ramp, it turns round where it stands rather than jumping to the mirror value.
        if (isMoving) startTime = on ? now - time : now - (duration - time);
        else if (on ? time == 0f : time == duration)
        {
            isMoving = true;
            startTime = now;
        }
    }

    protected override void Update()
    {
        if (!isMoving) return;
        float elapsed = (float)(Runtime.Clock.Now - startTime);
        time = isOn ? elapsed : duration - elapsed;
        listeners.Send(MessageNames.OnLinkedMovement, time);
        listeners.Send(MessageNames.OnLinkedRotation, time);
        if (time > duration)
        {
            isMoving = false;
            time = duration;
        }
        else if (time < 0f)
        {
            isMoving = false;
            time = 0f;
        }
    }
}
