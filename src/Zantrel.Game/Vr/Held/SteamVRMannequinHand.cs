using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr.Held;

/// <summary>
/// A mannequin's hand that takes a tool put into it. A loose tool that touches the hand's trigger
/// is taken into the hand at the tool's own grab pose (mirrored for the hand named
/// <see cref="LeftName"/>), its bodies and joints switched off while it is held; the tool the
/// hand held before is let go. Blown up, the mannequin lets go of its tool, which falls with its
/// bodies and joints back, and the hand takes nothing more. A tool in someone's hand, or held
/// under the camera, is never taken, nor is another mannequin.
/// </summary>
public sealed class SteamVRMannequinHand : Component
{
    public const string LeftName = "HandGrabberLeft";

    /// <summary>The menu name of a mannequin placed as a tool: mannequins do not take each other.</summary>
    public const string MannequinName = "Mannequin";

    /// <summary>Sent to the hand by whatever takes its tool from it.</summary>
    public const string GrabChangeMessage = nameof(OnGrabChange);

    /// <summary>Least real time between two grabs, seconds.</summary>
    public float coolDownTime = 0.5f;

    /// <summary>The hand still takes tools; a blast ends that for good.</summary>
    public bool canOn = true;

    /// <summary>Real time of the last grab, seconds since the run started.</summary>
    [State] public float lastGrabTime;

    [State] public SceneObject? grabbedObject;

    /// <summary>The mannequin the hand belongs to: its own parts are never taken.</summary>
    public SceneObject? mannequinObject;

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Joint> joints = [];

    /// <summary>The nearest tool above the hand is the mannequin; a figure that is no tool is its topmost object.</summary>
    protected override void Start() => mannequinObject ??= GetInParent<SteamVRTool>()?.Object ?? Transform.Root.Object;

    public void OnTriggerEnter(Collider other)
    {
        float now = (float)Runtime.Clock.RealNow;
        if (!canOn || other is not { Alive: true } || now - lastGrabTime <= coolDownTime) return;
        if (mannequinObject is { Alive: true } own && other.Transform.IsChildOf(own.Transform)) return;
        if (other.Object.GetInParent<SteamVRTool>() is not { } tool || tool.uiName == MannequinName) return;
        // Held under the camera, in a tracked hand or in another hand like this one, it stays where it is.
        if (tool.IsGrabbed() || tool.IsHeld || HandTool.Holding(tool) != null || Holder(tool) != null) return;

        LetGo();
        grabbedObject = tool.Object;
        foreach (var body in tool.Object.GetAllInChildren<Rigidbody>())
            if (body.Enabled)
            {
                body.Enabled = false;
                bodies.Add(body);
            }
        foreach (var joint in tool.Object.GetAllInChildren<Joint>())
            if (joint.Enabled)
            {
                joint.Enabled = false;
                joints.Add(joint);
            }
        var t = tool.Transform;
        t.SetParent(Transform, true);
        bool left = Object.Name == LeftName;
        Vector3 offset = left ? tool.grabOffset with { X = -tool.grabOffset.X } : tool.grabOffset;
        t.LocalPosition = offset * t.LocalScale;
        t.LocalEulerAngles = left ? tool.grabLeftRotation : tool.grabRotation;
        lastGrabTime = now;
    }

    public void OnExplode(Tools.Bombs.Bomb bomb)
    {
        canOn = false;
        LetGo();
    }

    /// <summary>
    /// Something else takes the tool from the hand (a player's hand): the hand gives it back its
    /// bodies and joints and forgets it, without letting it fall.
    /// </summary>
    public void OnGrabChange()
    {
        GiveBack();
        Forget();
    }

    /// <summary>The mannequin hand that holds <paramref name="tool"/>, if one does.</summary>
    public static SteamVRMannequinHand? Holder(SteamVRTool tool) =>
        tool.Transform.Parent?.Object.Get<SteamVRMannequinHand>() is { } h && h.grabbedObject == tool.Object ? h : null;

    /// <summary>Gives the held tool its bodies and joints back and lets it fall from the hand.</summary>
    private void LetGo()
    {
        GiveBack();
        if (grabbedObject is { Alive: true } held) held.Send(MessageNames.OnUnGrab, Object);
        Forget();
    }

    private void GiveBack()
    {
        foreach (var body in bodies)
            if (body.Alive) body.Enabled = true;
        foreach (var joint in joints)
            if (joint.Alive) joint.Enabled = true;
    }

    private void Forget()
    {
        grabbedObject = null;
        bodies.Clear();
        joints.Clear();
    }
}
