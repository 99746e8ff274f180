using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Gaze;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Vr;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// A volume on something that moves (a car, a lift): while the camera is inside it and the owner is
/// whole, the camera and its orbit target ride along as children of the volume. When the camera
/// leaves it is let go; after the owner is wrecked the camera is kept while it stays inside, for
/// at most <see cref="crashDuration"/> seconds after it first left, and then the mover retires.
/// <para>
/// It acts after every other per-frame call, so it sees where everything ended the frame. A nested
/// mover listed in <see cref="childMovers"/> wins the camera over this one.
/// </para>
/// <para>
/// A headset's camera is tracked inside its play space, so there the play space rides along,
/// body and hands with it: the head is inside when the eyes or the body's capsule are, and the
/// body hears the capture as the screen camera's orbit does.
/// </para>
/// </summary>
public sealed class CameraMover : Component
{
    public const float DragRestDelay = 2f;

    /// <summary>The camera to carry; the main camera's object when empty.</summary>
    public SceneObject? cameraObj;

    /// <summary>When set, the camera must also lie inside these bounds to be carried.</summary>
    public BoxCollider? maxBounds;

    /// <summary>Retire at once when the owner is wrecked instead of after <see cref="crashDuration"/>.</summary>
    public bool disableOnDisassemble;

    /// <summary>Seconds of game time after the camera left a wreck during which it is still carried if it comes back in.</summary>
    public float crashDuration = 10f;

    /// <summary>Objects whose movers, in them and their children, take the camera before this one.</summary>
    public SceneObject?[] childMovers = [];

    private Collider? cameraMoverCollider;
    private bool containsCamera;
    private bool lastInside;
    private Vector3 initialPos;
    // Where a headset's play space hung before (the level), so letting go puts it back there; a screen camera goes free.
    private Transform? home;
    private Disassemble? dis;
    private Car? car;
    private MouseOrbit? mouseOrbit;
    private SteamVRCharacterController? body;
    private bool isDisassembled;
    private bool childCapture;
    private bool disableMover;
    private float disableMoverTimer;
    private bool isDragging;
    private readonly List<VRUIEnabler> panels = [];

    /// <summary>The camera is carried by this mover now.</summary>
    public bool IsCarrying => cameraObj.IsAlive() && cameraObj!.Transform.Parent == Transform;

    protected override void Awake()
    {
        cameraMoverCollider = Get<Collider>();
        dis = GetInParent<Disassemble>();
        car = GetInParent<Car>();
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        dis = null;
        isDisassembled = true;
    }

    public void OnCameraMoverDragStart()
    {
        CancelInvoke(nameof(EnableMoverDelayed));
        isDragging = true;
    }

    public void OnCameraMoverDragStop() => Invoke(nameof(EnableMoverDelayed), DragRestDelay);

    public void EnableMoverDelayed() => isDragging = false;

    /// <summary>Whether the camera is inside the volume (and inside <see cref="maxBounds"/> when set).</summary>
    public bool ContainsCamera()
    {
        if (isDragging || !cameraObj.IsAlive() || cameraMoverCollider == null) return false;
        Physics.SyncTransforms();
        Vector3 eye = Eye();
        bool inside;
        if ((body.IsAlive() ? body!.cc : cameraObj!.Get<CharacterController>()) is { } capsule)
        {
            var at = capsule.Transform;
            Vector3 centre = at.TransformPoint(capsule.center);
            inside = Inside(eye) || Inside(centre) || Inside(centre - at.Up * (capsule.height * 0.5f * at.LossyScale.Y));
        }
        else inside = Inside(eye);

        if (inside && !lastInside && !childCapture) Runtime.Log.Info($"{Time.Now} camera entered {Object.Path}");
        else if (!inside && lastInside) Runtime.Log.Info($"{Time.Now} camera exited {Object.Path}");
        lastInside = inside;
        if (inside && maxBounds != null) return maxBounds.Bounds.Contains(eye);
        return inside;
    }

    /// <summary>Where the carried camera sees from: the tracked head's eyes for a play space.</summary>
    private Vector3 Eye() => body.IsAlive() && Runtime.Vr.Rig is { Alive: true, head: { } head } ? head.Position : cameraObj!.Transform.Position;

    /// <summary>A ray from the point to the volume's centre meets its surface only from outside.</summary>
    private bool Inside(Vector3 point)
    {
        Vector3 centre = cameraMoverCollider!.Bounds.Center;
        Vector3 to = centre - point;
        float distance = to.Length();
        if (distance < 1e-6f) return true;
        return !cameraMoverCollider.Raycast(new Ray(point, to / distance), out _, distance * 1.1f);
    }

    protected override void LateUpdate()
    {
        if (!cameraObj.IsAlive())
        {
            var main = EngineCamera.Main;
            if (main == null) return;
            cameraObj = Runtime.Vr.Rig is { Alive: true } rig && main.Transform.IsChildOf(rig.Transform) ? rig.Object : main.Object;
            mouseOrbit = cameraObj.Get<MouseOrbit>();
        }
        mouseOrbit ??= cameraObj!.Get<MouseOrbit>();
        body ??= cameraObj!.GetInChildren<SteamVRCharacterController>();

        if (car.IsAlive()) isDisassembled = !car!.canOn;
        else if (dis.IsAlive() && dis!.disassembleState != DisassembleState.Assembled) isDisassembled = true;

        containsCamera = ContainsCamera();
        childCapture = false;
        foreach (var child in childMovers)
        {
            if (!child.IsAlive()) continue;
            foreach (var mover in child!.GetAllInChildren<CameraMover>())
            {
                if (mover == this || mover.cameraObj != cameraObj || !mover.ContainsCamera()) continue;
                childCapture = true;
                containsCamera = false;
                break;
            }
            if (childCapture) break;
        }

        var cam = cameraObj!.Transform;
        if (containsCamera && !isDisassembled && !childCapture)
        {
            if (cam.Parent != Transform)
            {
                home = body.IsAlive() ? cam.Parent : null;
                cam.SetParent(Transform, keepWorldPose: true);
                mouseOrbit?.OnCameraCapture(true);
                if (body.IsAlive()) body!.OnCameraCapture(true);
                initialPos = cam.Position;
                if (mouseOrbit?.GetCameraTarget() is { } target)
                {
                    target.SetParent(Transform, keepWorldPose: true);
                    mouseOrbit.ResetTargetDirection();
                }
            }
            // A headset panel stays where it was put up: it rides along too, or the car leaves it behind.
            panels.Clear();
            cameraObj.GetAllInChildren(panels);
            foreach (var panel in panels)
                if (panel.Enabled && panel.ui.IsAlive() && panel.ui!.Transform.Parent != Transform && !panel.ui.Transform.IsChildOf(cam))
                    panel.ui.Transform.SetParent(Transform, keepWorldPose: true);
        }
        else if (!containsCamera && cam.Parent == Transform && !childCapture && !disableMover)
        {
            disableMover = true;
            disableMoverTimer = Time.Now;
        }
        if (disableMover) ReleaseCheck();
    }

    private void ReleaseCheck()
    {
        if (isDisassembled)
        {
            if (!disableOnDisassemble && containsCamera && Time.Now - disableMoverTimer < crashDuration) return;
            Runtime.Log.Info($"{Object.Name} disablemover {crashDuration}");
            Enabled = false;
        }
        if (cameraObj.IsAlive() && cameraObj!.Transform.Parent == Transform)
        {
            cameraObj.Transform.SetParent(home is { Object.Alive: true } ? home : null, keepWorldPose: true);
            mouseOrbit?.OnCameraCapture(false);
            if (body.IsAlive()) body!.OnCameraCapture(false);
            if (mouseOrbit?.GetCameraTarget() is { } target && target.Parent == Transform)
            {
                target.SetParent(null, keepWorldPose: true);
                mouseOrbit.ResetTargetDirection();
            }
            panels.Clear();
            cameraObj!.GetAllInChildren(panels, includeInactive: true);
            foreach (var panel in panels)
                if (panel.ui.IsAlive() && panel.ui!.Transform.Parent == Transform)
                    panel.ui.Transform.SetParent(null, keepWorldPose: true);
        }
        disableMover = false;
    }

    public void OnDestroy()
    {
        if (!IsCarrying) return;
        disableMover = true;
        ReleaseCheck();
        if (cameraObj.IsAlive()) cameraObj!.Transform.Position = initialPos;
    }
}
