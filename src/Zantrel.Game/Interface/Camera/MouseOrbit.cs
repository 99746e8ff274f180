using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// The main camera's controller: orbits around the orbit target, zooms by pinch and wheel, turns
/// the view with a second finger or the right mouse button, walks and flies with the camera-look
/// pad and the keys, keeps within distance limits and always turns smoothly toward the target.
/// It also picks and drags parts. All timing is real time, so slow motion does not slow the camera.
/// </summary>
/// <remarks>
/// Screen positions are the input system's: pixels from the top left, y down, the same frame as
/// the interface rectangles the level screen hands over every frame.
/// </remarks>
public sealed partial class MouseOrbit : Component
{
    /// <summary>The selected object; a value set in the scene only places the orbit target at start.</summary>
    public Transform? target;
    /// <summary>How fast a sideways drag orbits the camera round the target.</summary>
    public float xSpeed = 250f;
    /// <summary>How fast an up or down drag tilts the camera over the target.</summary>
    public float ySpeed = 120f;
    /// <summary>Lowest and highest camera pitch in degrees that orbiting reaches.</summary>
    public float yMinLimit = -80f;
    /// <summary>The highest camera pitch in degrees that orbiting reaches.</summary>
    public float yMaxLimit = 80f;
    /// <summary>Nearest and farthest camera distance from the orbit target; the far one also bounds walking and flying about the world origin, or about what the view follows.</summary>
    public float distanceMin = 0.1f;
    /// <summary>The farthest camera distance from the orbit target, scene units.</summary>
    public float distanceMax = 250f;
    /// <summary>The point the camera orbits and looks at; made at start.</summary>
    [State] public Transform? cameraTarget;
    [State] public Touch mainTouch;
    [State] public Touch strafeTouch;
    /// <summary>Stiffness of the spring a loose body hangs from as the pointer carries it.</summary>
    public float spring = 50f;
    /// <summary>How much that spring resists stretching fast, so the body follows without bouncing.</summary>
    public float damper = 5f;
    /// <summary>Linear drag a carried body is given while it hangs from the spring.</summary>
    public float drag = 10f;
    /// <summary>Angular drag a carried body is given while it hangs from the spring.</summary>
    public float angularDrag = 5f;
    /// <summary>How far the spring may stretch before it pulls, scene units.</summary>
    public float dragDistance = 0.01f;
    /// <summary>A carried body hangs from its centre of mass rather than from the point the pointer took it by.</summary>
    public bool attachToCenterOfMass;
    [State] public bool isDragging;
    /// <summary>The view flies rather than walks; set in the scene, the level opens in flight.</summary>
    public bool isFlying;
    [State] public int lastTouchCount;
    [State] public bool turnOn3D;
    /// <summary>Degrees between the two eyes' views in 3D, and the swing of the wobbling view that stands in for it.</summary>
    public float leftRightSeparation = 1f;
    /// <summary>Degrees a second the wobbling 3D view swings.</summary>
    public float leftRightIncrement = 16f;
    [State] public float leftRightState;
    [State] public bool leftRightDirection;
    [State] public Engine.Graphics.Camera? secondaryCamera;
    [State] public float screenAspect;
    public readonly List<GuiRect> guiElements = [];
    public readonly List<GuiRect> deadZones = [];
    [State] public GuiRect cameraLookZone;
    /// <summary>0 no pad press; 1 a press began on the pad; 2 that press moves on the pad.</summary>
    [State] public int hitCameraLook;
    /// <summary>1 when the pad press began in the pad's centre zone.</summary>
    [State] public int hitCameraLookDeadZone;
    [State] public float realTime;
    [State] public float realDeltaTime;
    /// <summary>Interface scale: whole hundreds of dots per inch, at least 1.</summary>
    [State] public float scale = 1f;
    /// <summary>Pad pixels per pad unit.</summary>
    [State] public float cameraLookScale = 1f;
    [State] public float doJumpTime;
    [State] public float timeSpacePressed;
    [State] public Vector2 _mouseAbsolute;
    [State] public Vector2 _smoothMouse;
    /// <summary>The widest looking round by mouse reaches, degrees across and up and down; 360 for no limit.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);
    /// <summary>How many frames looking round by mouse takes to catch the mouse up, across and up and down; 1 at once.</summary>
    public Vector2 smoothing = new(3f, 3f);
    /// <summary>Mouse-look base orientation: pitch and yaw in degrees.</summary>
    [State] public Vector2 targetDirection;
    [State] public CharacterController? character;
    [State] public float reticleActiveTime;
    /// <summary>Seconds after a jump before the next one may start.</summary>
    public float jumpCooldownTime = 0.35f;
    [State] public float lastJumpTime;
    [State] public int groundLayerMask;
    [State] public bool isDead;
    [State] public SpringJoint? springJoint;

    /// <summary>
    /// What the view travels with, such as a car the player drives: as it moves, the camera and the
    /// orbit target move by as much, so it stays in view. A camera riding inside it is left alone.
    /// </summary>
    public Transform? follow;

    /// <summary>
    /// How far the camera rises for each unit <see cref="follow"/> climbs, and falls as it comes
    /// down: above 1 the view looks down more steeply on an aircraft the higher it flies, so the
    /// ground under it, where it would land, stays in sight.
    /// </summary>
    public float followRise = 1f;

    /// <summary>The walking body's layer: it stands on part proxies, not on the parts themselves.</summary>
    public const string PlayerLayer = "Player";

    /// <summary>One wheel notch moves this fraction of the level's opening distance.</summary>
    public float wheelZoomPerNotch = 0.1f;

    /// <summary>Real seconds within which a second Space press toggles flying.</summary>
    public const float DoubleSpaceSeconds = 0.4f;

    /// <summary>How long a jump pushes upward, real seconds.</summary>
    public const float JumpSeconds = 0.1f;

    private Engine.Graphics.Camera? view;
    private Func<Vector2, bool>? overInterface;
    private bool pressBeganOverInterface;
    private float openingDistance = 1f;
    private long frameSpacePressed;
    private Vector3? followedAt;
    private bool openingFlight;
    private bool flownByCapture;
    private Vector3 openingPivot;

    /// <summary>The camera this controller moves.</summary>
    public Engine.Graphics.Camera? View => view;

    /// <summary>Distance from the camera to the orbit target when the level opened; the wheel zooms in tenths of it.</summary>
    public float OpeningDistance => openingDistance;

    protected override void Start()
    {
        realTime = Time.RealNow;
        view = Get<Engine.Graphics.Camera>();
        cameraTarget = new SceneObject("Camera Target").Transform;
        SetCameraTarget();
        if (target == null) cameraTarget.Position = Transform.Position + Transform.Forward * 10f;
        target = null;
        if (Get<Rigidbody>() is { } body) body.constraints |= RigidbodyConstraints.FreezeRotation;
        ResetTargetDirection();
        character = Get<CharacterController>();
        var layers = Runtime.Layers;
        groundLayerMask = (1 << Layers.Default) | (1 << Layers.IgnoreRaycast) | (1 << layers.Of(PartPick.ShatterLayer));
        int player = layers.Of(PlayerLayer), concave = layers.Of(ConcaveRehit.LayerName);
        Physics.IgnoreLayerCollision(player, Layers.Default, true);
        Physics.IgnoreLayerCollision(player, concave, false);
        openingDistance = MathF.Max(Vector3.Distance(Transform.Position, cameraTarget.Position), distanceMin);
        openingFlight = isFlying;
        openingPivot = cameraTarget.Position;
        FindWater();
        SecondaryCamera();
    }

    // ---- What the level screen and the camera movers call --------------------------------------

    /// <summary>Places the orbit target on the selected object: the centre of its collider's bounds, or its position.</summary>
    public void SetCameraTarget()
    {
        if (target != null) PlaceCameraTarget(target);
    }

    private void PlaceCameraTarget(Transform on)
    {
        if (cameraTarget == null) return;
        cameraTarget.Rotation = on.Rotation;
        cameraTarget.Position = on.Object.Get<Collider>() is { Enabled: true } c ? c.Bounds.Center : on.Position;
    }

    public void SetGuiElements(IEnumerable<GuiRect> rects) => AddMissing(guiElements, rects);

    /// <summary>Rectangles in which pointer motion does not move the camera and taps do not pick, for this frame.</summary>
    public void SetDeadZones(IEnumerable<GuiRect> rects) => AddMissing(deadZones, rects);

    public void SetCameraLookZone(GuiRect rect) => cameraLookZone = rect;

    public void SetCameraLookScale(float f) => cameraLookScale = f == 0f ? 1f : f;

    public void SetScale(float f) => scale = f == 0f ? 1f : f;

    /// <summary>
    /// How to tell whether a screen point (top left, y down) lies over an interface element that
    /// takes the pointer. Without one the interface's own hit test decides, so a tap on a button
    /// or a panel never picks the part behind it.
    /// </summary>
    public void SetInterfaceTest(Func<Vector2, bool>? test) => overInterface = test;

    public bool IsFlying() => isFlying;

    public bool GetHitCameraLookDeadZone() => hitCameraLookDeadZone > 0;

    public Transform? GetCameraTarget() => cameraTarget;

    /// <summary>Takes the camera's present orientation as the mouse-look base; camera movers call it after moving the camera.</summary>
    public void ResetTargetDirection()
    {
        Vector3 e = Transform.LocalEulerAngles;
        targetDirection = new Vector2(e.X, e.Y);
        _mouseAbsolute = Vector2.Zero;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    public void OnPlayerDeath()
    {
        if (character != null) character.Enabled = false;
        isDead = true;
    }

    /// <summary>
    /// The player body is back where it started, in the opening view: the view looks as it did
    /// then, and flies again if the level opened in flight, rather than dropping from there on foot.
    /// </summary>
    public void OnPlayerAlive()
    {
        DoFlying(openingFlight);
        if (cameraTarget != null) cameraTarget.Position = openingPivot;
        if (character != null && !isFlying) character.Enabled = true;
        isDead = false;
    }

    /// <summary>
    /// A camera mover took the camera: it flies while it rides, so the walk goes where the view
    /// looks inside a moving cabin. Let go, a camera that was on foot when it was taken lands again
    /// (where a walking body has ground under it), so the pad says Walk as it did; a flight the
    /// player began stays.
    /// </summary>
    public void OnCameraCapture(bool capture)
    {
        if (capture)
        {
            flownByCapture |= !isFlying;
            DoFlying(true);
        }
        else if (flownByCapture && CanLand())
        {
            flownByCapture = false;
            DoFlying(false);
        }
    }

    /// <summary>Smoothed free mouse look about <see cref="targetDirection"/>; nothing in play calls it.</summary>
    public void DoMouseLook(float dx, float dy)
    {
        Quaternion o = Quaternion.Euler(targetDirection.X, targetDirection.Y, 0f);
        _smoothMouse.X = Scalar.LerpUnclamped(_smoothMouse.X, dx, 1f / smoothing.X);
        _smoothMouse.Y = Scalar.LerpUnclamped(_smoothMouse.Y, dy, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;
        if (clampInDegrees.X < 360f) _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        Transform.LocalRotation = Quaternion.AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(Vector3.UnitX, o));
        if (clampInDegrees.Y < 360f) _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);
        Vector3 up = Transform.InverseTransformDirection(Vector3.UnitY);
        Transform.LocalRotation = Transform.LocalRotation * o * Quaternion.AngleAxis(_mouseAbsolute.X, up);
    }

    private static void AddMissing(List<GuiRect> list, IEnumerable<GuiRect> rects)
    {
        foreach (var r in rects)
            if (!list.Contains(r)) list.Add(r);
    }

    // ---- Early step: the clock, Space for flying and jumping -----------------------------------

    protected override void Update()
    {
        if (isDead) return;
        float now = Time.RealNow;
        realDeltaTime = now - realTime;
        realTime = now;
        bool space = Controls.Pressed(Key.Space);
        if (space)
        {
            if (timeSpacePressed == 0f)
            {
                timeSpacePressed = realTime;
                frameSpacePressed = Time.Frame;
            }
            else if (SecondSpaceInTime())
            {
                ToggleFlying();
                timeSpacePressed = 0f;
            }
        }
        if (!SecondSpaceInTime()) timeSpacePressed = 0f;
        if (space && !isFlying && doJumpTime == 0f && realTime - lastJumpTime > jumpCooldownTime)
            lastJumpTime = doJumpTime = realTime;
    }

    /// <summary>
    /// Whether a Space press now makes a pair with the first one. A press and release wait a frame
    /// each in the input queue, so the earliest a second press can arrive is two frames after the
    /// first: on frames slower than a fifth of a second that is already past the time allowed, and
    /// it still counts.
    /// </summary>
    private bool SecondSpaceInTime() => realTime - timeSpacePressed < DoubleSpaceSeconds || Time.Frame - frameSpacePressed <= 2;

    private bool OverInterface(Vector2 p) => overInterface?.Invoke(p) ?? Runtime.Ui.Raycast(p).IsValid;

    private bool InLookZone(Vector2 p) => cameraLookZone.Contains(p);

    /// <summary>The centre fifth of the camera-look pad: a press there jumps, a double tap there toggles flying.</summary>
    public GuiRect GetCameraLookDeadZone()
    {
        var z = cameraLookZone;
        return new GuiRect(z.X + 2f * z.Width / 5f, z.Y + 2f * z.Height / 5f, z.Width / 5f, z.Height / 5f);
    }

    private bool InLookDeadZone(Vector2 p) => GetCameraLookDeadZone().Contains(p);

    private bool InDeadZone(Vector2 p)
    {
        foreach (var r in deadZones)
            if (r.Contains(p)) return true;
        return false;
    }
}
