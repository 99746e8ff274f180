using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A tracked hand taking parts off as the mouse does. The hand points a ray ahead of its fingers;
/// the part it meets within reach is selected, glowing green or red, and its fingers are told to
/// expect it. Pulling the trigger past half way takes hold where the ray met it; moved on from
/// there the hold becomes a drag along the part's slide or round its hinge, the grab staying that
/// far along the ray, and it ends when the trigger is let go. A pinch let go before the hand has
/// moved is a tap: it works a switch or a button. The laser shows where the hand points. Each
/// frame it first poses the fingers, which close round the part they are told to expect.
/// </summary>
public sealed class HandPull : Component
{
    /// <summary>The trigger value at which the fingers pinch.</summary>
    public const float PinchAt = 0.5f;

    /// <summary>The hand's state, which a drag marks.</summary>
    public SteamVRMouseOrbit? hand;

    /// <summary>Where the ray starts, pointing along its forward axis; the hand itself when empty.</summary>
    public Transform? pointer;

    /// <summary>The line drawn along the ray; it reaches to what the ray meets.</summary>
    public LineRenderer? laser;

    /// <summary>The hand's work on panels in the world, which its laser meets before any part.</summary>
    public HandPanels? panels;

    /// <summary>Sweep the fingers in one batch on the job threads rather than step by step.</summary>
    public bool batchedFingers;

    /// <summary>How far the ray reaches, metres at life size; the hand's scale sizes it.</summary>
    public float reach = 3f;

    /// <summary>How far the grab must move while pinched before the pinch is a drag, metres at life size.</summary>
    public float tapDistance = 0.015f;


    /// <summary>Stiffness of the spring a loose body hangs from as it is carried.</summary>
    public float spring = 50f;
    /// <summary>How much that spring resists stretching fast, so the body follows without bouncing.</summary>
    public float damper = 5f;
    /// <summary>Linear drag a carried body is given while it hangs from the spring.</summary>
    public float drag = 10f;
    /// <summary>Angular drag a carried body is given while it hangs from the spring.</summary>
    public float angularDrag = 5f;
    /// <summary>How far the spring may stretch before it pulls, scene units.</summary>
    public float dragDistance = 0.01f;

    /// <summary>What the hand points at and has selected; empty when nothing.</summary>
    public Transform? Target => target;

    public bool IsDragging => hand is { isPinchDragging: true };

    private Transform? target;
    private bool pinched, pressed;
    private RaycastHit pressHit;
    private Vector3 grab;
    private float grabDistance;
    private Rigidbody? dragger;
    private SpringJoint? springJoint;
    private VrPose? pose;
    private SteamVRDynamicFingers? fingers;
    private readonly Vector3[] line = new Vector3[2];

    private Transform From => pointer ?? Transform;

    private float Scale => Transform.LossyScale.Y;

    private VrInputSource Source => pose is { Alive: true } ? pose.inputSource : VrInputSource.Any;

    protected override void Start()
    {
        pose = GetInParent<VrPose>();
        fingers = hand?.dynamicFingers;
        if (batchedFingers) fingers?.InitDynamicFingerJobs();
    }

    /// <summary>Poses the hand's fingers for this frame; the hand's other work calls it while this rests.</summary>
    public void PoseFingers()
    {
        if (!fingers.IsAlive()) return;
        if (batchedFingers) fingers!.DoUpdateJobs();
        else fingers!.DoUpdate();
    }

    protected override void Update()
    {
        if (!Runtime.Vr.On) return;
        PoseFingers();
        bool pinch = Runtime.Vr.Actions.GetValue(VrActions.Trigger, Source) >= PinchAt;
        bool began = pinch && !pinched;
        pinched = pinch;
        if (IsDragging)
        {
            Laser(grab, true);
            return;
        }

        // A panel in reach takes the laser and the trigger from the parts behind it.
        if (!pressed && panels.IsAlive() && panels!.Aim(From.Position, From.Forward, reach * Scale, out var onPanel))
        {
            Point(null);
            Laser(onPanel, true);
            // A trigger pulled before the laser came onto the panel does not press there.
            if (began || panels.Phase != TouchPhase.Canceled) panels.Trigger(pinch);
            return;
        }
        if (panels.IsAlive() && panels!.Phase != TouchPhase.Canceled) panels.Leave();
        bool hit = PartPick.Raycast(From.Position, From.Forward, out var h, out _, reach * Scale);
        if (!pressed) Point(hit ? TouchAnim.Selectable(h.collider) : null);
        if (began && target != null && hit)
        {
            pressed = true;
            pressHit = h;
        }
        Laser(hit ? h.point : Held(reach * Scale), hit);
        if (!pressed) return;
        if (!pinch)
        {
            // Let go where it was taken: a tap.
            pressed = false;
            target?.Object.Send(MessageNames.OnTouch);
            return;
        }
        if (Vector3.Distance(Held(pressHit.distance), pressHit.point) >= tapDistance * Scale) TakeHold();
    }

    protected override void OnDisable()
    {
        pressed = false;
        Point(null);
        if (laser.IsAlive()) laser!.Enabled = false;
    }

    /// <summary>Selects what the ray now points at, letting go of what it pointed at before.</summary>
    private void Point(Transform? at)
    {
        if (at == target) return;
        if (target is { Object.Alive: true }) target.Object.Send(MessageNames.OnDeselected);
        target = at is { Object.Alive: true } ? at : null;
        target?.Object.Send(MessageNames.OnSelected);
        fingers?.PrepPinchDrag(target);
    }

    /// <summary>Where the grab is, <paramref name="distance"/> along the ray.</summary>
    private Vector3 Held(float distance) => From.Position + From.Forward * distance;

    /// <summary>The pinch has moved on from where it took hold: it drags the part, as a drag of the mouse does.</summary>
    private void TakeHold()
    {
        pressed = false;
        if (target == null || !SpringDrag.TryGrab(target, target, pressHit, out var part, out var body)) return;
        var joint = SpringDrag.Dragger(ref dragger, ref springJoint);
        SpringDrag.Hook(dragger!, joint, pressHit.point, spring, damper, dragDistance, part, body);
        grabDistance = pressHit.distance;
        grab = pressHit.point;
        if (hand.IsAlive()) hand!.isPinchDragging = true;
        fingers?.StartPinchDrag(target);
        if (hand?.soundOverride is { } sound) OneShotSound.Play("Grab", sound, pressHit.point, 0.6f);
        Runtime.Vr.Haptics.Execute(0f, 0.04f, 120f, 0.5f, Source);
        StartRoutine(Carry(part));
    }

    private IEnumerator Carry(Disassemble? part) =>
        SpringDrag.Carry(part, pressHit.point, dragger, springJoint, drag, angularDrag,
            () =>
            {
                grab = Held(grabDistance);
                return new Ray(From.Position, From.Forward);
            }, grabDistance, () => pinched && IsActiveAndEnabled, LetGo);

    /// <summary>The trigger is let go: the hand drops the part and its selection.</summary>
    private void LetGo()
    {
        if (hand.IsAlive()) hand!.isPinchDragging = false;
        fingers?.StopPinchDrag();
        Point(null);
    }

    private void Laser(Vector3 to, bool on)
    {
        if (!laser.IsAlive()) return;
        line[0] = From.Position;
        line[1] = to;
        laser!.SetPositions(line);
        laser.startWidth = laser.endWidth = 0.003f * Scale;
        // Solid to what it meets; pointing at nothing, it fades out along its reach.
        laser.startColor = laser.startColor with { W = on ? 0.9f : 0.4f };
        laser.endColor = laser.endColor with { W = on ? 0.9f : 0f };
        if (!laser.Enabled) laser.Enabled = true;
    }
}
