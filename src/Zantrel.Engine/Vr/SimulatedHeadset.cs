using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Vr;

/// <summary>
/// A headset and two hand controllers made of the mouse and keys (<see cref="HeadsetKeys"/>): the
/// mouse turns the head; with the hand key held it moves the active hand across the view and
/// the wheel its reach. The left button is that hand's trigger, rising to full in
/// <see cref="TriggerRamp"/> seconds; the right button its grip. The hands hang in front of the
/// eyes and turn with the head, so they are always in sight, and point at the spot the eyes look
/// at, <see cref="AimDistance"/> ahead; a hand whose trigger is pulled keeps its aim, so moving it
/// carries what it holds rather than swinging it about that spot. Vibrations it is asked to play are kept in <see cref="Played"/>.
/// </summary>
public sealed class SimulatedHeadset(HeadsetKeys keys) : IVrDevice
{
    /// <summary>Eyes above the floor of the play space, standing, metres.</summary>
    public const float EyeHeight = 1.57f;

    /// <summary>How far a crouch lowers the head, metres, and how fast, metres a second.</summary>
    public const float CrouchDrop = 0.55f;
    public const float CrouchSpeed = 2.5f;

    /// <summary>
    /// Held on for this many seconds past the crouch, the head goes down by <see cref="LieDrop"/>
    /// metres, the player down on the floor to look under what stands low (a chair's seat).
    /// </summary>
    public const float LieAfter = 1f, LieDrop = 1.3f;

    /// <summary>How far the lean key puts the head forward of where the body stands, metres, and how fast.</summary>
    public const float LeanReach = 0.6f;
    public const float LeanSpeed = 2f;

    /// <summary>
    /// How far each display is turned outwards, degrees, as in the wide headsets: the view is
    /// drawn straight ahead all the same, and the game's culling has the canted eyes to allow for.
    /// </summary>
    public const float DisplayCant = 10f;

    public const float DegreesPerPixel = 0.15f;
    public const float MetresPerPixel = 0.0015f;
    public const float ReachPerNotch = 0.04f;
    public const float TouchPerNotch = 0.25f;
    public const float TriggerRamp = 0.1f;
    public const float RollSpeed = 180f;

    /// <summary>Seconds within which a second press of the fly key is a double press.</summary>
    public const float DoublePress = 0.35f;

    /// <summary>Each hand's rest in the head's frame: a little below the eyes and in front.</summary>
    public static readonly Vector3 LeftRest = new(-0.17f, -0.2f, 0.4f), RightRest = new(0.17f, -0.2f, 0.4f);

    private readonly Vector3[] reach = [Vector3.Zero, LeftRest, RightRest];
    private readonly float[] roll = new float[3], trigger = new float[3];
    private readonly bool[] gripLatched = new bool[3];
    private readonly Vector2[] touchpad = new Vector2[3];
    private readonly Quaternion[] aim = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly TrackedPose[] last = [TrackedPose.Lost, TrackedPose.Lost, TrackedPose.Lost];
    private readonly float[] curls = new float[5];
    private readonly List<VrPulse> played = [];
    private float yaw, pitch, crouch, crouchHeld, lean, aimDistance = 1.5f;
    private bool displaySet;
    private double now, lastFlyPress = double.NegativeInfinity;

    public HeadsetKeys Keys { get; } = keys;

    /// <summary>The mouse turns the head; off while the mouse works a panel on the screen.</summary>
    public bool MouseLook { get; set; } = true;

    public VrInputSource ActiveHand { get; private set; } = VrInputSource.RightHand;

    /// <summary>The eye tracker runs; its key switches it.</summary>
    public bool EyeTracking { get; set; }

    /// <summary>The head's bearing and tilt, degrees; tests and a respawn set them.</summary>
    public float Yaw { get => yaw; set => yaw = value; }

    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, -85f, 85f); }

    /// <summary>
    /// How far ahead of the eyes the hands point, metres in the play space: the game sets it to
    /// what the view looks at, so a hand's ray meets what is in the middle of the view.
    /// </summary>
    public float AimDistance { get => aimDistance; set => aimDistance = Math.Clamp(value, 0.3f, 100f); }

    /// <summary>The last vibrations played, oldest first (at most 16).</summary>
    public IReadOnlyList<VrPulse> Played => played;

    /// <summary>Where the hand rests in the head's frame, metres.</summary>
    public Vector3 Reach(VrInputSource hand) => reach[(int)hand];

    public void Read(VrSystem vr, InputSystem input, float realSeconds)
    {
        float dt = Math.Max(realSeconds, 1e-4f);
        now += realSeconds;
        var keyboard = input.Keyboard;
        var mouse = input.Mouse;
        int a = (int)ActiveHand;
        if (Keys.Pressed(keyboard, HeadsetControl.SwitchHand))
        {
            trigger[a] = 0f;
            touchpad[a] = Vector2.Zero;
            ActiveHand = ActiveHand == VrInputSource.RightHand ? VrInputSource.LeftHand : VrInputSource.RightHand;
            a = (int)ActiveHand;
        }

        // While the mouse works the screen's panels it moves nothing here.
        bool moveHand = Keys.Held(keyboard, HeadsetControl.MoveHand), pad = Keys.Held(keyboard, HeadsetControl.Touchpad);
        Vector2 motion = MouseLook ? mouse.Delta : Vector2.Zero, wheel = MouseLook ? mouse.Wheel : Vector2.Zero;
        bool pull = MouseLook && mouse.Held(MouseButton.Left), squeeze = MouseLook && mouse.Held(MouseButton.Right);
        if (moveHand) reach[a] += new Vector3(motion.X, -motion.Y, 0f) * MetresPerPixel;
        else
        {
            yaw = (yaw + motion.X * DegreesPerPixel) % 360f;
            Pitch = pitch + motion.Y * DegreesPerPixel;
        }
        // The finger on the touchpad goes where the wheel draws it, and lifts off with the key.
        if (pad) touchpad[a].Y = Math.Clamp(touchpad[a].Y + wheel.Y * TouchPerNotch, -1f, 1f);
        else touchpad[a] = Vector2.Zero;
        if (!pad) reach[a].Z = Math.Clamp(reach[a].Z + wheel.Y * ReachPerNotch, 0.15f, 0.75f);
        reach[a] = new Vector3(Math.Clamp(reach[a].X, -0.6f, 0.6f), Math.Clamp(reach[a].Y, -0.7f, 0.35f), reach[a].Z);
        if (Keys.Held(keyboard, HeadsetControl.RollLeft)) roll[a] = Math.Max(roll[a] - RollSpeed * dt, -180f);
        if (Keys.Held(keyboard, HeadsetControl.RollRight)) roll[a] = Math.Min(roll[a] + RollSpeed * dt, 180f);

        if (!displaySet) Cant(vr.Display);
        bool crouching = Keys.Held(keyboard, HeadsetControl.Crouch);
        crouchHeld = crouching ? crouchHeld + dt : 0f;
        crouch = Scalar.MoveTowards(crouch, !crouching ? 0f : crouchHeld >= LieAfter ? LieDrop : CrouchDrop, CrouchSpeed * dt);
        lean = Scalar.MoveTowards(lean, Keys.Held(keyboard, HeadsetControl.Lean) ? LeanReach : 0f, LeanSpeed * dt);
        var headRotation = Quaternion.Euler(pitch, yaw, 0f);
        // Leaning carries the head along its bearing, level: into a wall, over a table.
        var headPosition = new Vector3(0f, EyeHeight - crouch, 0f) + Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, yaw, 0f)) * lean;
        vr.Head = Track(0, headPosition, headRotation, dt);
        // The headset has an eye tracker, stopped until switched on; the eyes then look straight out of the head.
        if (Keys.Pressed(keyboard, HeadsetControl.EyeTracking)) EyeTracking = !EyeTracking;
        vr.Eyes.Enabled = true;
        vr.Eyes.Status = EyeTracking ? EyeStatus.Working : EyeStatus.Stopped;
        if (EyeTracking)
        {
            var ahead = new GazeRay(Vector3.Zero, Vector3.UnitZ, true);
            vr.Eyes.Report(new EyeData(ahead, ahead with { Origin = new Vector3(-0.032f, 0f, 0f) }, ahead with { Origin = new Vector3(0.032f, 0f, 0f) }));
        }

        trigger[a] = Scalar.MoveTowards(trigger[a], pull ? 1f : 0f, dt / TriggerRamp);
        if (Keys.Pressed(keyboard, HeadsetControl.GripToggle)) gripLatched[a] = !gripLatched[a];
        foreach (var hand in (ReadOnlySpan<VrHand>)[vr.Left, vr.Right])
        {
            int i = (int)hand.Source;
            bool active = i == a;
            hand.Connected = true;
            hand.DeviceIndex = i;
            if (trigger[i] <= 0f) aim[i] = Quaternion.LookRotation(new Vector3(0f, 0f, aimDistance) - reach[i]);
            var pointing = aim[i];
            hand.Pose = Track(i, headPosition + Vector3.Transform(reach[i], headRotation), headRotation * pointing * Quaternion.AngleAxis(roll[i], Vector3.UnitZ), dt);
            bool grip = gripLatched[i] || (active && squeeze);
            var actions = vr.Actions;
            actions.SetValue(VrActions.Trigger, hand.Source, trigger[i]);
            actions.SetState(VrActions.Squeeze, hand.Source, trigger[i] >= 1f);
            actions.SetState(VrActions.Grip, hand.Source, grip);
            actions.SetValue(VrActions.Grip, hand.Source, grip ? 1f : 0f);
            actions.SetState(VrActions.GripToggle, hand.Source, active && Keys.Pressed(keyboard, HeadsetControl.GripToggle));
            actions.SetState(VrActions.Teleport, hand.Source, active && Keys.Held(keyboard, HeadsetControl.Teleport));
            actions.SetVector(VrActions.Thumbstick, hand.Source, active ? Stick(keyboard, HeadsetControl.StickRight, HeadsetControl.StickLeft, HeadsetControl.StickUp, HeadsetControl.StickDown) : Vector2.Zero);
            actions.SetVector(VrActions.Touchpad, hand.Source, touchpad[i]);
            actions.SetState(VrActions.TouchpadTouch, hand.Source, active && pad);
            curls[(int)Finger.Index] = trigger[i];
            curls[(int)Finger.Middle] = curls[(int)Finger.Ring] = curls[(int)Finger.Pinky] = grip ? 1f : 0f;
            curls[(int)Finger.Thumb] = grip || trigger[i] > 0.5f ? 1f : 0f;
            hand.Skeleton.Pose(curls);
        }

        // Walking, flying and the height belong to the body: the left hand carries them.
        var body = VrInputSource.LeftHand;
        vr.Actions.SetVector(VrActions.Walk, body, Stick(keyboard, HeadsetControl.WalkRight, HeadsetControl.WalkLeft, HeadsetControl.WalkForward, HeadsetControl.WalkBack));
        bool flyPress = Keys.Pressed(keyboard, HeadsetControl.Fly);
        bool doublePress = flyPress && now - lastFlyPress <= DoublePress;
        if (flyPress) lastFlyPress = doublePress ? double.NegativeInfinity : now;
        vr.Actions.SetState(VrActions.Fly, body, doublePress);
        vr.Actions.SetValue(VrActions.Rise, body, (Keys.Held(keyboard, HeadsetControl.FlyUp) ? 1f : 0f) - (Keys.Held(keyboard, HeadsetControl.FlyDown) ? 1f : 0f));
        vr.Actions.SetState(VrActions.Calibrate, body, Keys.Held(keyboard, HeadsetControl.Calibrate));
        vr.Actions.SetState(VrActions.HeightDown, body, Keys.Held(keyboard, HeadsetControl.HeightDown));
        vr.Actions.SetState(VrActions.HeightUp, body, Keys.Held(keyboard, HeadsetControl.HeightUp));
    }

    /// <summary>Each eye's display turned outwards by <see cref="DisplayCant"/>, its outer edge the wider.</summary>
    private void Cant(VrDisplay display)
    {
        displaySet = true;
        // The left eye turned outwards about the head's up axis, where it sits.
        display.LeftEyeToHead = Matrix4x4.CreateRotationY(DisplayCant * MathF.PI / 180f) * Matrix4x4.CreateTranslation(-0.032f, 0f, 0f);
        (display.Left, display.Right, display.Top, display.Bottom) = (-1.39f, 1.24f, 1.47f, -1.47f);
    }

    public void Play(VrPulse pulse)
    {
        if (played.Count == 16) played.RemoveAt(0);
        played.Add(pulse);
    }

    private Vector2 Stick(KeyboardState keyboard, HeadsetControl right, HeadsetControl left, HeadsetControl up, HeadsetControl down)
    {
        var v = new Vector2((Keys.Held(keyboard, right) ? 1f : 0f) - (Keys.Held(keyboard, left) ? 1f : 0f), (Keys.Held(keyboard, up) ? 1f : 0f) - (Keys.Held(keyboard, down) ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>This frame's pose of a device, with its speeds from last frame's.</summary>
    private TrackedPose Track(int device, Vector3 position, Quaternion rotation, float dt)
    {
        var before = last[device];
        var pose = new TrackedPose(position, rotation, Vector3.Zero, Vector3.Zero, true);
        if (before.Valid)
        {
            var turn = rotation * Quaternion.Inverse(before.Rotation);
            if (turn.W < 0f) turn = -turn;
            float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            var axis = new Vector3(turn.X, turn.Y, turn.Z).Normalized();
            pose = pose with { Velocity = (position - before.Position) / dt, AngularVelocity = axis * (angle * 180f / MathF.PI / dt) };
        }
        last[device] = pose;
        return pose;
    }
}
