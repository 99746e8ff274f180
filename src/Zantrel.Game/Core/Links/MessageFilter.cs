using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// A listener entry that routes: it passes on only the messages it allows, renamed where the scene
/// says, so that a lever's angle can reach a vehicle as its throttle. It also turns the contact,
/// trigger, joint-break and destruction notices of its own object into messages.
/// <para>
/// The arrays are read afresh at every message, so a change at run time needs no invalidation; a
/// message costs two scans of <see cref="allowMessages"/> and one delivery per listener.
/// </para>
/// </summary>
public sealed class MessageFilter : Component
{
    /// <summary>The names passed on, each one the router hears.</summary>
    [Heard] public string[] allowMessages = [];

    /// <summary>Outgoing name for the allowed name at the same index; names past its end go out unchanged.</summary>
    [Sent] public string[] translateMessages = [];

    /// <summary>Objects the router passes what it lets through to, renamed.</summary>
    public SceneObject?[] listeners = [];

    /// <summary>
    /// An angle or travel routed on is passed as its share of this range, clamped to 0 to 1 (a
    /// throttle lever's 0 to 45 degrees as a throttle of 0 to 1); left at zero, it goes on as it is.
    /// </summary>
    public Vector2 mapRange;

    /// <summary>Whether some entry of <see cref="allowMessages"/> is exactly this name.</summary>
    public bool CheckFilter(string name) => Array.IndexOf(allowMessages, name) >= 0;

    /// <summary>The translation of the first allowed entry of this name, or the name itself.</summary>
    public string CheckTranslate(string name)
    {
        int i = Array.IndexOf(allowMessages, name);
        return i >= 0 && i < translateMessages.Length ? translateMessages[i] : name;
    }

    public void OnLinkedDisassemble(DisassembleState state) => Route(MessageNames.OnLinkedDisassemble, state);

    /// <summary>The break force when the engine reports a break; 0 when a part sends it bare.</summary>
    public void OnJointBreak(float breakForce) => Route(MessageNames.OnJointBreak, breakForce);

    public void OnTriggerEnter(Collider other) => Route(MessageNames.OnTriggerEnter, other);

    public void OnTriggerStay(Collider other) => Route(MessageNames.OnTriggerStay, other);

    public void OnTriggerExit(Collider other) => Route(MessageNames.OnTriggerExit, other);

    /// <summary>The contact record goes on as it came, whatever its type.</summary>
    public void OnCollisionEnter(object collision) => Route(MessageNames.OnCollisionEnter, collision);

    public void OnLinkedTouch(bool on) => Route(MessageNames.OnLinkedTouch, on);

    public void OnLinkedMovement(float travel) => Route(MessageNames.OnLinkedMovement, Mapped(travel));

    public void OnLinkedRotation(float angle) => Route(MessageNames.OnLinkedRotation, Mapped(angle));

    public void OnLinkedRotationFree(Quaternion rotation) => Route(MessageNames.OnLinkedRotationFree, rotation);

    public void OnLinkedMotor(float angle) => Route(MessageNames.OnLinkedMotor, angle);

    public void OnLinkedAnimate(float position) => Route(MessageNames.OnLinkedAnimate, position);

    public void OnDragStart() => Route(MessageNames.OnDragStart);

    public void OnDragStop() => Route(MessageNames.OnDragStop);

    public void OnBreak(float speed) => Route(MessageNames.OnBreak, speed);

    public void OnLaunchBegin() => Route(MessageNames.OnLaunchBegin);

    public void OnLaunchComplete() => Route(MessageNames.OnLaunchComplete);

    public void OnTouch() => Route(MessageNames.OnTouch);

    /// <summary>The router's last act when its object goes, or a forwarded notice from another router.</summary>
    public void OnDestroy() => Route(MessageNames.OnDestroy);

    public void OnPinch(float value) => Route(MessageNames.OnPinch, value);

    public void OnRemoteDetonator(bool on) => Route(MessageNames.OnRemoteDetonator, on);

    private void Route(string name)
    {
        if (!CheckFilter(name)) return;
        string outgoing = CheckTranslate(name);
        foreach (var entry in listeners)
            if (Target(entry) is { } target) target.Send(outgoing);
    }

    private void Route<T>(string name, T argument)
    {
        if (!CheckFilter(name)) return;
        string outgoing = CheckTranslate(name);
        foreach (var entry in listeners)
            if (Target(entry) is { } target) target.Send(outgoing, argument);
    }

    /// <summary>The value as its share of <see cref="mapRange"/>, or as it is without one.</summary>
    public float Mapped(float value) =>
        mapRange.X == mapRange.Y ? value : Math.Clamp((value - mapRange.X) / (mapRange.Y - mapRange.X), 0f, 1f);

    /// <summary>The entry itself, or the object its placeholder stands for now.</summary>
    private static SceneObject? Target(SceneObject? entry)
    {
        if (!entry.IsAlive()) return null;
        var placeholder = entry!.Get<MessageFilterWeakReference>();
        return placeholder == null ? entry : placeholder.Resolve();
    }
}
