using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Lifts;

/// <summary>
/// A traction lift serving three floors: the car and its counterweight hang on ropes over a sheave.
/// Call buttons on the landings and in the car light up; the car drives to the nearest lit floor,
/// eases in, and its door opens. Two override switches in the machine room and the on-screen
/// arrows drive it freely between the bottom and the top floor. Floor and direction displays
/// follow the car.
/// <para>
/// Take out every shackle of the car or of the counterweight, or the sheave, and the masses drop as
/// rigid bodies with the car and counterweight following them down; the car breaks up where it
/// lands. The in and out buttons carry the camera into the car and back onto the landing.
/// </para>
/// </summary>
public sealed partial class Elevator : Component
{
    public const int MAX_FLOORS = 3;
    public const int TopFloor = MAX_FLOORS - 1;
    public const int InsideCar = MAX_FLOORS;

    // The numbers the displays show, made once so a moving car's displays allocate nothing.
    private static readonly string[] FloorNumbers = ["0", "1", "2", "3", "4"];

    /// <summary>Rope end points on the car's side and on the counterweight's side.</summary>
    public SceneObject?[] ropeStarts = [], ropeEnds = [];

    /// <summary>The ropes from the car over the sheave to the counterweight, which follow both as they move.</summary>
    public Rope?[] ropes = [];

    /// <summary>The car and the counterweight that the drive moves.</summary>
    public SceneObject? elevator, counterweight;

    /// <summary>Hear "OnLinkedMovement" with the car's height above the top floor while it travels.</summary>
    public SceneObject?[] elevatorListeners = [];

    /// <summary>The car's doors, which open at a floor and shut before it travels.</summary>
    public ElevatorDoor? elevatorDoor;

    /// <summary>Landing doors, two a floor: floor f uses slots 2f and 2f + 1.</summary>
    public SceneObject?[] outerDoors = new SceneObject?[MAX_FLOORS * 2];

    /// <summary>Landing up calls, landing down calls and the car panel, a slot a floor; a slot may be empty.</summary>
    public ButtonSwitch?[] upButtons = new ButtonSwitch?[MAX_FLOORS], downButtons = new ButtonSwitch?[MAX_FLOORS], liftButtons = new ButtonSwitch?[MAX_FLOORS];

    /// <summary>Slot 0 drives up, slot 1 drives down.</summary>
    public ButtonSwitch?[] manualOverrideButtons = new ButtonSwitch?[2];

    /// <summary>The signs that show the floor the car is at, and the way it is going, at each landing and in the car.</summary>
    public TextMesh?[] floorDisplays = new TextMesh?[4], directionDisplays = new TextMesh?[4];

    /// <summary>Markers whose heights are the stopping heights of the floors.</summary>
    public SceneObject?[] floorPositions = new SceneObject?[MAX_FLOORS];

    /// <summary>A marker on the car, compared with the floor markers.</summary>
    public SceneObject? elevatorPosition;

    [State] public ElevatorState elevatorState = ElevatorState.Stopped;

    /// <summary>Top speed of the drive to a floor, units a second, and its smoothing time, seconds.</summary>
    public float elevatorMaxVelocity = 1f, elevatorMoveTime = 1f;

    /// <summary>Floors from the target within which the car lands.</summary>
    public float landingZoneDistance = 0.25f;

    /// <summary>Smoothing time while landing, seconds.</summary>
    public float landingZoneTime = 1f;

    /// <summary>Floors from a floor within which the car counts as at it.</summary>
    public float landingAlignmentThreshold = 0.001f;

    /// <summary>Speed of the manual drive, units a second.</summary>
    public float manualSpeed = 1f;

    /// <summary>Played as the car sets off, while it travels, as it stops, as it arrives at a floor, and as a fallen car lands.</summary>
    public AudioClip? motorStartSound, motorRunningSound, motorStopSound, dingDongSound, crashSound;

    /// <summary>The lift answers its buttons; cleared, it stands where it is.</summary>
    public bool canOn = true;

    private AudioSource? motor;
    private Disassemble? dis;
    private float elevatorRelativePos;
    private Vector3 elevatorVelocity;
    private int floorRequestIndex = -1;
    private float distanceOffset;
    private float forwardTime, backTime;

    /// <summary>The car's position in floors: 0 at the bottom floor, 1 at the next.</summary>
    public float RelativePosition => elevatorRelativePos;

    /// <summary>The floor the car is heading for, or -1.</summary>
    public int FloorRequestIndex => floorRequestIndex;

    protected override void Start()
    {
        motor = Get<AudioSource>();
        if (motor != null)
        {
            motor.clip = motorRunningSound;
            motor.loop = true;
        }
        dis = Get<Disassemble>();
        if (elevatorPosition != null) elevatorPosition = Marker(elevatorPosition, elevatorPosition.Transform.Parent);
        for (int f = 0; f < floorPositions.Length; f++)
            if (floorPositions[f] is { } marker) floorPositions[f] = Marker(marker, null);
        elevatorRelativePos = GetElevatorPosition();
    }

    /// <summary>A fixed copy of a marker: the scene's own markers may be moved or taken away.</summary>
    private static SceneObject Marker(SceneObject marker, Transform? parent)
    {
        var copy = new SceneObject(marker.Name + " Pos");
        copy.Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: true);
        return copy;
    }

    public void OnForwardArrow(float deltatime) => forwardTime = deltatime;

    public void OnBackArrow(float deltatime) => backTime = deltatime;

    public void OnLinkedDisassemble(DisassembleState distate) => canOn &= distate == DisassembleState.Assembled;

    public bool IsLanded(int floor) => MathF.Abs(floor - elevatorRelativePos) < landingAlignmentThreshold;

    /// <summary>The floor the car stands at, or -1 between floors.</summary>
    public int GetLandedFloor()
    {
        for (int f = 0; f < MAX_FLOORS; f++)
            if (IsLanded(f)) return f;
        return -1;
    }

    /// <summary>The car's position in floors; also measures its height above the top floor.</summary>
    public float GetElevatorPosition()
    {
        if (elevatorPosition == null || At(floorPositions, 0) is not { } first || At(floorPositions, 1) is not { } second
            || At(floorPositions, TopFloor) is not { } top) return 0f;
        float car = elevatorPosition.Transform.Position.Y, bottom = first.Transform.Position.Y;
        distanceOffset = car - top.Transform.Position.Y;
        float storey = second.Transform.Position.Y - bottom;
        return storey != 0f ? (car - bottom) / storey : 0f;
    }

    protected override void Update()
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        elevatorRelativePos = GetElevatorPosition();
        CheckFreefall();
        if (elevatorFreeFall || counterweightFreeFall)
        {
            FollowMasses();
            return;
        }
        if (!canOn) return;

        floorRequestIndex = GetFloorRequestIndex();
        if (elevatorDoor != null && elevatorDoor.doorState == ElevatorDoorState.Closed) ProcessFloorRequests();
        UpdateDisplays();
        switch (elevatorState)
        {
            case ElevatorState.MovingUp:
            case ElevatorState.MovingDown:
                elevatorDoor?.ResetDoorButtons();
                if (floorRequestIndex >= 0) DriveTo(floorRequestIndex, elevatorMoveTime, elevatorMaxVelocity);
                else ManualDrive();
                break;
            case ElevatorState.LandingDown:
            case ElevatorState.LandingUp:
                elevatorDoor?.ResetDoorButtons();
                Land();
                break;
            case ElevatorState.Stopped:
                Standing();
                break;
        }
    }

    private void Land()
    {
        // Every lit button of the target floor was put out while landing: nothing to land at, so
        // the car halts where it is rather than steering for floor -1.
        if (floorRequestIndex < 0)
        {
            elevatorState = ElevatorState.Stopped;
            motor?.Pause();
            return;
        }
        if (IsLanded(floorRequestIndex))
        {
            PutOut(downButtons, floorRequestIndex);
            PutOut(upButtons, floorRequestIndex);
            PutOut(liftButtons, floorRequestIndex);
            elevatorState = ElevatorState.Stopped;
            elevatorDoor?.OpenDoor();
            return;
        }
        DriveTo(floorRequestIndex, landingZoneTime, float.PositiveInfinity);
    }

    private void Standing()
    {
        if (Override(1) || backTime > 0f) StartMotor(ElevatorState.MovingDown);
        else if (Override(0) || forwardTime > 0f) StartMotor(ElevatorState.MovingUp);

        if (elevatorDoor != null)
        {
            int f = GetLandedFloor();
            elevatorDoor.elevatorOuterDoors[0] = f >= 0 ? At(outerDoors, 2 * f) : null;
            elevatorDoor.elevatorOuterDoors[1] = f >= 0 ? At(outerDoors, 2 * f + 1) : null;
            elevatorDoor.ProcessDoorButtons();
        }
    }

    private void StartMotor(ElevatorState state)
    {
        elevatorState = state;
        PlayOneShot(motorStartSound);
        motor?.Play();
    }

    /// <summary>Eases the car's marker towards a floor's height and moves everything hung on the ropes with it.</summary>
    private void DriveTo(int floor, float smoothTime, float maxSpeed)
    {
        if (elevatorPosition == null || At(floorPositions, floor) is not { } target) return;
        Vector3 at = elevatorPosition.Transform.Position;
        Vector3 smoothed = Vectors.SmoothDamp(at, target.Transform.Position, ref elevatorVelocity, smoothTime, Time.Delta, maxSpeed);
        Move(smoothed.Y - at.Y);
    }

    /// <summary>Override switches and arrows, down first; at the end of travel a lit switch is put out once.</summary>
    private void ManualDrive()
    {
        float step = manualSpeed * Time.Delta;
        if (Override(1) || backTime > 0f)
        {
            if (elevatorRelativePos > 0f) Move(-step);
            else if (Override(1)) manualOverrideButtons[1]!.OnTouch();
            elevatorState = ElevatorState.MovingDown;
        }
        else if (Override(0) || forwardTime > 0f)
        {
            if (elevatorRelativePos < TopFloor) Move(step);
            else if (Override(0)) manualOverrideButtons[0]!.OnTouch();
            elevatorState = ElevatorState.MovingUp;
        }
        else
        {
            elevatorState = ElevatorState.Stopped;
            motor?.Pause();
            PlayOneShot(motorStopSound);
        }
    }

    /// <summary>Raises the car by <paramref name="dy"/> and lowers the counterweight by as much; the ropes follow both.</summary>
    private void Move(float dy)
    {
        var up = new Vector3(0f, dy, 0f);
        if (elevator != null) elevator.Transform.Position += up;
        if (counterweight != null) counterweight.Transform.Position -= up;
        foreach (var s in ropeStarts) if (s != null) s.Transform.Position += up;
        foreach (var e in ropeEnds) if (e != null) e.Transform.Position -= up;
        elevatorListeners.Send(MessageNames.OnLinkedMovement, distanceOffset);
    }

    /// <summary>The lit floor nearest the car, lower on a tie, looking only ahead while travelling; -1 for none.</summary>
    private int GetFloorRequestIndex()
    {
        int from = 0, to = TopFloor;
        int ahead = (int)MathF.Ceiling(elevatorRelativePos);
        if (elevatorState == ElevatorState.MovingDown) to = ahead - 1;
        else if (elevatorState == ElevatorState.MovingUp) from = ahead;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int f = Math.Max(0, from); f <= Math.Min(TopFloor, to); f++)
        {
            if (!(Lit(upButtons, f) || Lit(downButtons, f) || Lit(liftButtons, f))) continue;
            float d = MathF.Abs(f - elevatorRelativePos);
            if (d < bestDistance)
            {
                best = f;
                bestDistance = d;
            }
        }
        return best;
    }

    private void ProcessFloorRequests()
    {
        if (floorRequestIndex < 0 || elevatorState is ElevatorState.LandingDown or ElevatorState.LandingUp) return;
        var before = elevatorState;
        elevatorState = elevatorRelativePos > floorRequestIndex ? ElevatorState.MovingDown : ElevatorState.MovingUp;
        if (MathF.Abs(floorRequestIndex - elevatorRelativePos) < landingZoneDistance)
        {
            elevatorState = elevatorRelativePos > floorRequestIndex ? ElevatorState.LandingDown : ElevatorState.LandingUp;
            if (before is ElevatorState.MovingUp or ElevatorState.MovingDown)
            {
                PlayOneShot(motorStopSound);
                PlayOneShot(dingDongSound);
                motor?.Pause();
            }
        }
        else if (before == ElevatorState.Stopped)
        {
            PlayOneShot(motorStartSound);
            motor?.Play();
        }
    }

    private void UpdateDisplays()
    {
        int shown = (int)MathF.Round(elevatorRelativePos + 1f, MidpointRounding.ToEven);
        string floor = shown >= 0 && shown < FloorNumbers.Length ? FloorNumbers[shown] : shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string direction = elevatorState switch
        {
            ElevatorState.MovingDown or ElevatorState.LandingDown => "<",
            ElevatorState.MovingUp or ElevatorState.LandingUp => ">",
            _ => "",
        };
        foreach (var d in floorDisplays) if (d != null && d.text != floor) d.text = floor;
        foreach (var d in directionDisplays) if (d != null && d.text != direction) d.text = direction;
    }

    /// <summary>An entry of a list the content gives, or null past its end: a level may list fewer than the lift serves.</summary>
    private static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;

    private bool Override(int slot) => slot < manualOverrideButtons.Length && manualOverrideButtons[slot] is { Alive: true, isOn: true };

    private static bool Lit(ButtonSwitch?[] buttons, int floor) => floor < buttons.Length && buttons[floor] is { Alive: true, isOn: true };

    private static void PutOut(ButtonSwitch?[] buttons, int floor)
    {
        if (Lit(buttons, floor)) buttons[floor]!.OnTouch();
    }

    private void PlayOneShot(AudioClip? clip) => OneShotSound.Play(clip?.Name ?? "Elevator sound", clip, Transform.Position);
}
