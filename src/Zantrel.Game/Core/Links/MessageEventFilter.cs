using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Turns allowed messages into calls of scene-wired event lists: the list at the index of the
/// message's first entry in <see cref="allowMessages"/> runs, and the message's argument is
/// dropped. It answers whether its object is active or not.
/// </summary>
public sealed class MessageEventFilter : Component
{
    /// <summary>The names it answers, each one it hears; the list at a name's place runs.</summary>
    [Heard] public string[] allowMessages = [];

    /// <summary>The list run for the allowed name at the same index.</summary>
    public EventList[] translateMessages = [];

    public bool CheckFilter(string name) => Array.IndexOf(allowMessages, name) >= 0;

    /// <summary>The list for this name, or none when the name is not allowed or has no list.</summary>
    public EventList? CheckTranslate(string name)
    {
        int i = Array.IndexOf(allowMessages, name);
        return i >= 0 && i < translateMessages.Length ? translateMessages[i] : null;
    }

    public void OnLinkedDisassemble() => Run(MessageNames.OnLinkedDisassemble);

    public void OnJointBreak() => Run(MessageNames.OnJointBreak);

    public void OnTriggerEnter() => Run(MessageNames.OnTriggerEnter);

    public void OnTriggerStay() => Run(MessageNames.OnTriggerStay);

    public void OnCollisionEnter() => Run(MessageNames.OnCollisionEnter);

    public void OnLinkedTouch() => Run(MessageNames.OnLinkedTouch);

    public void OnLinkedMovement() => Run(MessageNames.OnLinkedMovement);

    public void OnLinkedRotation() => Run(MessageNames.OnLinkedRotation);

    public void OnLinkedRotationFree() => Run(MessageNames.OnLinkedRotationFree);

    public void OnLinkedMotor() => Run(MessageNames.OnLinkedMotor);

    public void OnLinkedAnimate() => Run(MessageNames.OnLinkedAnimate);

    public void OnDragStart() => Run(MessageNames.OnDragStart);

    public void OnDragStop() => Run(MessageNames.OnDragStop);

    public void OnBreak() => Run(MessageNames.OnBreak);

    public void OnLaunchBegin() => Run(MessageNames.OnLaunchBegin);

    public void OnLaunch() => Run(MessageNames.OnLaunch);

    public void OnLaunchComplete() => Run(MessageNames.OnLaunchComplete);

    public void OnLaunchEmpty() => Run(MessageNames.OnLaunchEmpty);

    public void OnLaunchMagRemoved() => Run(MessageNames.OnLaunchMagRemoved);

    public void OnLaunchMagReload() => Run(MessageNames.OnLaunchMagReload);

    public void OnTouch() => Run(MessageNames.OnTouch);

    public void OnGrab() => Run(MessageNames.OnGrab);

    public void OnUnGrab() => Run(MessageNames.OnUnGrab);

    /// <summary>Sent by no component; reaches the filter only through scene wiring.</summary>
    public void OnArm() => Run("OnArm");

    public void OnExplode() => Run(MessageNames.OnExplode);

    private void Run(string name)
    {
        if (CheckFilter(name)) CheckTranslate(name)?.Invoke();
    }
}
