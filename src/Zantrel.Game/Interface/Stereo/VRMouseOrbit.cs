using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Gaze;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Stereo;

/// <summary>
/// The camera for a phone in a headset: the head turns it (the gyroscope, or the right mouse
/// button where there is none), the screen shows the two eyes side by side, and the centre of the
/// view selects and drags with a tap, a click or a controller's trigger. Sits beside
/// <see cref="MouseOrbit"/>, which hands over to it while stereo is on in this mode.
/// </summary>
public sealed partial class VRMouseOrbit : Component
{
    /// <summary>The selected object.</summary>
    public Transform? target;
    [State] public float realTime;
    [State] public float realDeltaTime;
    [State] public Touch mainTouch;
    public float spring = 50f;
    public float damper = 5f;
    public float drag = 10f;
    public float angularDrag = 5f;
    public float dragDistance = 0.01f;
    [State] public bool isDragging;
    /// <summary>Radius about the world origin, scene units, that the keys may not carry the camera out of.</summary>
    public float distanceMax = 100f;
    /// <summary>Distance between the eyes, scene units.</summary>
    public float interPupilDistance = 0.0635f;
    /// <summary>How far ahead the two eyes' views meet, scene units.</summary>
    public float cameraPivotDistance = 50f;
    /// <summary>The eyes' angle about the meeting point, degrees; worked out at start.</summary>
    [State] public float leftRightSeparation;
    [State] public Engine.Graphics.Camera? secondaryCamera;
    [State] public GazeReticle? reticle;
    public SpringJoint? springJoint;

    /// <summary>How far the gaze selects, and how far it reaches to start a drag, scene units.</summary>
    public const float GazeReach = 1000f;
    public const float DragReach = 100f;

    /// <summary>Degrees the head turns per unit of mouse motion while the right button is held.</summary>
    public const float MouseTurn = 10f;

    /// <summary>Scene units a frame the keys move the camera at full input, whatever the frame time.</summary>
    public const float KeyStep = 0.25f;

    private Engine.Graphics.Camera? view;
    private VRInputModule? gazeModule;

    public Engine.Graphics.Camera? View => view;

    protected override void Awake()
    {
        // Made by the main controller the first time the headset mode is asked for; it waits for that.
        Enabled = false;
    }

    protected override void Start()
    {
        realTime = Time.RealNow;
        leftRightSeparation = interPupilDistance / cameraPivotDistance * Scalar.Rad2Deg;
        view = Get<Engine.Graphics.Camera>();
    }

    public void SetSecondaryCamera(Engine.Graphics.Camera camera) => secondaryCamera = camera;

    /// <summary>Starts the mode: the gyroscope, the reticle, the gaze pointer, the panels and this controller.</summary>
    public void VREnable()
    {
        Controls.Gyro.Enabled = true;
        realTime = Time.RealNow;
        view ??= Get<Engine.Graphics.Camera>();
        leftRightSeparation = interPupilDistance / cameraPivotDistance * Scalar.Rad2Deg;
        Reticle().Object.SetActive(true);
        gazeModule = GazeModule();
        if (gazeModule != null) gazeModule.Enabled = true;
        foreach (var panel in Object.GetAllInChildren<VRUIEnabler>(includeInactive: true)) panel.Enabled = true;
        Enabled = true;
    }

    /// <summary>Ends the mode; the gyroscope stays on.</summary>
    public void VRDisable()
    {
        if (reticle.IsAlive()) reticle!.Object.SetActive(false);
        if (gazeModule.IsAlive()) gazeModule!.Enabled = false;
        gazeModule = null;
        foreach (var panel in Object.GetAllInChildren<VRUIEnabler>(includeInactive: true)) panel.Enabled = false;
        Enabled = false;
        Runtime.Ui.ViewProjection = null;
        Runtime.Ui.SecondEyeViewProjection = null;
        Runtime.Ui.ViewClip = Runtime.Ui.SecondEyeClip = null;
        Controls.Cursor.Visible = true;
    }

    /// <summary>The gaze pointer on the current event system, made there when the system has none.</summary>
    private VRInputModule? GazeModule()
    {
        if (Runtime.Ui.EventSystem is not { } events) return null;
        var module = events.Get<VRInputModule>();
        if (module == null)
        {
            module = events.Object.Add<VRInputModule>();
            module.Enabled = false;
        }
        return module;
    }

    private GazeReticle Reticle()
    {
        if (reticle.IsAlive()) return reticle!;
        reticle = GazeReticle.Make(Runtime);
        return reticle;
    }

    protected override void Update()
    {
        VRControllerTracker.UpdateTapCount();
        // The screen controller rests meanwhile, and the trackers act once a frame whoever asks.
        TouchTracker.UpdateTapCount(1f);
        StylusTracker.UpdateTapCount(1f);
        float now = Time.RealNow;
        realDeltaTime = now - realTime;
        realTime = now;
        var gyro = Controls.Gyro;
        if (gyro.Available && gyro.Enabled) Transform.Rotation = HeadRotation(gyro.Attitude);
        if (Controls.Released(Key.Escape) && Get<MouseOrbit>() is { } orbit) orbit.TurnOn3D(false);
    }

    /// <summary>
    /// The gyroscope's attitude as a camera rotation: its right-handed frame, with the sky along z,
    /// turned into the scene's left-handed one with the sky along y.
    /// </summary>
    public static Quaternion HeadRotation(Quaternion attitude) =>
        Quaternion.AngleAxis(-90f, Vector3.UnitY) * Quaternion.AngleAxis(90f, Vector3.UnitX)
        * new Quaternion(attitude.X, attitude.Y, -attitude.Z, -attitude.W);

    protected override void LateUpdate()
    {
        // The interface makes its event system when it first needs one, which may be after the mode began.
        if (!gazeModule.IsAlive() && GazeModule() is { } module) (gazeModule = module).Enabled = true;
        var touches = Controls.Touches;
        if (touches.Length == 1) mainTouch = touches[0];
        bool overPanel = Runtime.Ui.EventSystem?.IsPointerOverUi() ?? false;
        bool pressing = touches.Length > 0 || StylusTracker.IsValidTouchPhase() || VRControllerTracker.IsValidTouchPhase();
        if (!overPanel && pressing)
        {
            if (Tapped(touches.Length)) GazeSelect();
            else if (!isDragging) Transform.Position += Transform.Forward * realDeltaTime;
        }
        if (!isDragging) TryStartDrag(touches.Length);
        EyePair();
        KeysAndMouse(touches.Length);
        AimReticle();
    }

    private bool Tapped(int touchCount) =>
        (touchCount > 0 && mainTouch.Phase == TouchPhase.Ended && TouchTracker.GetTapCount() == 1)
        || (StylusTracker.Phase == TouchPhase.Ended && StylusTracker.GetTapCount() == 1)
        || (VRControllerTracker.State.touchPhase == TouchPhase.Ended && VRControllerTracker.GetTapCount() == 1);

    public Ray GazeRay => new(Transform.Position, Transform.Forward);

    /// <summary>Selects what the centre of the view rests on, or touches it again when it is already selected.</summary>
    public void GazeSelect()
    {
        StylusTracker.Reset();
        if (!PartPick.Raycast(Transform.Position, Transform.Forward, out var hit, out _, GazeReach)) return;
        Transform resolved = TouchAnim.Selectable(hit.collider);
        if (resolved != target)
        {
            target?.Object.Send(MessageNames.OnDeselected);
            target = resolved;
            target.Object.Send(MessageNames.OnSelected);
        }
        target.Object.Send(MessageNames.OnTouch);
    }

    /// <summary>The main eye on the right half; the left one beside it, turned toward a point straight ahead.</summary>
    private void EyePair()
    {
        if (view != null) view.rect = MouseOrbit.RightHalf;
        if (!secondaryCamera.IsAlive()) return;
        var second = secondaryCamera!;
        second.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        second.Transform.RotateAround(Transform.Position + Transform.Forward * cameraPivotDistance, Transform.Up, leftRightSeparation);
        second.rect = MouseOrbit.LeftHalf;
        second.Enabled = true;
        if (view != null) Runtime.Ui.ViewProjection = view.ViewProjection * RightHalfOfScreen;
        // World panels are drawn for the left eye too; the gaze still points through the right one.
        Runtime.Ui.SecondEyeViewProjection = second.ViewProjection * LeftHalfOfScreen;
        Vector2 screen = Runtime.Ui.ScreenSize;
        Runtime.Ui.ViewClip = new UiRect(screen.X / 2, 0, screen.X / 2, screen.Y);
        Runtime.Ui.SecondEyeClip = new UiRect(0, 0, screen.X / 2, screen.Y);
    }

    /// <summary>Squeezes clip space into the right half of the screen, where world panels are seen through the main eye.</summary>
    private static readonly Matrix4x4 RightHalfOfScreen = new(
        0.5f, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 1, 0,
        0.5f, 0, 0, 1);

    /// <summary>The same for the left half, the second eye's.</summary>
    private static readonly Matrix4x4 LeftHalfOfScreen = new(
        0.5f, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 1, 0,
        -0.5f, 0, 0, 1);

    /// <summary>Sine of the steepest look up or down the right mouse button gives: 85 degrees.</summary>
    private const float MaxLookSine = 0.9962f;

    private void KeysAndMouse(int touchCount)
    {
        bool turning = touchCount == 0 && Controls.Mouse.Held(MouseButton.Right);
        if (turning)
        {
            Transform.RotateAround(Transform.Position, Vector3.UnitY, Controls.Axis(AxisNames.MouseX) * MouseTurn);
            float tilt = Controls.Axis(AxisNames.MouseY) * -MouseTurn;
            Transform.RotateAround(Transform.Position, Transform.Right, tilt);
            // The head stops short of looking straight up or down, so it never turns over.
            if (MathF.Abs(Transform.Forward.Y) > MaxLookSine || Transform.Up.Y < 0f)
                Transform.RotateAround(Transform.Position, Transform.Right, -tilt);
        }
        Controls.Cursor.Visible = !turning;

        var m = new Vector3(Controls.Axis(AxisNames.Horizontal), 0f, Controls.Axis(AxisNames.Vertical));
        if (Controls.Held(Key.W)) m += Vector3.UnitZ;
        if (Controls.Held(Key.A)) m -= Vector3.UnitX;
        if (Controls.Held(Key.S)) m -= Vector3.UnitZ;
        if (Controls.Held(Key.D)) m += Vector3.UnitX;
        if (Controls.Held(Key.Q)) m -= Vector3.UnitY;
        if (Controls.Held(Key.E)) m += Vector3.UnitY;
        // With no key held the bound still acts: a camera walked out past it is carried back in.
        Vector3 move = Transform.TransformDirection(m * KeyStep);
        Vector3 next = Transform.Position + move;
        if (next.Length() > distanceMax) move = next.Normalized() * (distanceMax - next.Length());
        Transform.Position += move;
    }

    private void AimReticle()
    {
        if (!reticle.IsAlive()) return;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, GazeReach, ~(1 << Layers.IgnoreRaycast)))
            reticle!.OnGazeStart(view, hit.collider.Object, hit.point, interactive: false);
        else reticle!.OnGazeExit(view, null);
    }
}
