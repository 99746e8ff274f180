using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Lifts;

/// <summary>
/// The lift car's door operator: a main gear turns between shut and <see cref="openAngle"/>, two
/// push rods hinged on it keep their nuts sliding level, one out to the right and one to the left,
/// and the first nut's travel is handed to the car's door leaves and to the landing doors where the
/// car stands, so all of them slide with it. The car's open and close buttons drive it; it closes
/// by itself after <see cref="doorTimeout"/> and opens again when something bumps it while closing.
/// <para>
/// A stroke runs for its set time and ends when that time is up; a stroke that starts part of the
/// way through takes only its share of <see cref="doorOpeningDuration"/>.
/// </para>
/// </summary>
public sealed class ElevatorDoor : Component
{
    /// <summary>The gear that drives the doors; turned open and shut, it swings the push rods.</summary>
    public SceneObject? mainGear;

    /// <summary>The gear's turning axis in its own frame.</summary>
    public Vector3 gearRotationAxis = Vector3.UnitZ;

    /// <summary>Rods pivot at their own position; their nuts sit at their far ends.</summary>
    public SceneObject? pushRod1, pushRod1Nut, pushRod2, pushRod2Nut;

    /// <summary>The car's door buttons: open opens the doors (or stops them closing), close shuts them.</summary>
    public ButtonSwitch? doorOpenButton, doorCloseButton;

    /// <summary>Seconds the door stays open before closing by itself.</summary>
    public float doorTimeout = 5f;

    /// <summary>Seconds for a full stroke.</summary>
    public float doorOpeningDuration = 2f;

    /// <summary>Gear turn, degrees, with the door fully open.</summary>
    public float openAngle = 125f;

    [State] public ElevatorDoorState doorState = ElevatorDoorState.Closed;

    /// <summary>The car's own door leaves.</summary>
    public SceneObject?[] elevatorDoorListeners = [];

    /// <summary>The landing doors of the floor the car stands at; the lift writes them, empty between floors.</summary>
    public SceneObject?[] elevatorOuterDoors = new SceneObject?[2];

    /// <summary>Played as the doors move.</summary>
    public AudioClip? doorSound;

    /// <summary>The doors work; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    private float doorCurrentTime;
    private float doorMoveDuration;
    private Quaternion doorCloseRotation = Quaternion.Identity;
    private Quaternion doorOpenRotation = Quaternion.Identity;
    private Quaternion doorStartRotation = Quaternion.Identity;
    private Vector3 pushRod1NutClosePos, pushRod2NutClosePos;
    private AudioSource? source;

    protected override void Start()
    {
        if (mainGear != null)
        {
            doorCloseRotation = mainGear.Transform.LocalRotation;
            doorOpenRotation = Quaternion.AngleAxis(openAngle, gearRotationAxis);
            Vector3 gear = mainGear.Transform.Position;
            if (pushRod1Nut != null) pushRod1NutClosePos = pushRod1Nut.Transform.Position - gear;
            if (pushRod2Nut != null) pushRod2NutClosePos = pushRod2Nut.Transform.Position - gear;
        }
        source = Get<AudioSource>();
        if (source != null) source.clip = doorSound;
    }

    public void OnLinkedDisassemble(DisassembleState distate) => canOn &= distate == DisassembleState.Assembled;

    /// <summary>Starts opening from shut or from part way through closing.</summary>
    public void OpenDoor()
    {
        if (doorState is not (ElevatorDoorState.Closing or ElevatorDoorState.Closed)) return;
        BeginStroke(ElevatorDoorState.Opening);
    }

    /// <summary>Starts closing from open or from part way through opening.</summary>
    public void CloseDoor()
    {
        if (doorState is not (ElevatorDoorState.Opening or ElevatorDoorState.Open)) return;
        BeginStroke(ElevatorDoorState.Closing);
    }

    /// <summary>Reads the car's door buttons; the lift calls it each frame while the car stands.</summary>
    public void ProcessDoorButtons()
    {
        bool open = IsOn(doorOpenButton), close = IsOn(doorCloseButton);
        switch (doorState)
        {
            case ElevatorDoorState.Closed:
                if (close) doorCloseButton!.OnTouch();
                // The open button stays lit until the door is open.
                if (open) OpenDoor();
                break;
            case ElevatorDoorState.Opening:
                if (!close) break;
                if (open) doorOpenButton!.OnTouch();
                CloseDoor();
                break;
            case ElevatorDoorState.Open:
                if (open) doorOpenButton!.OnTouch();
                if (close) CloseDoor();
                break;
            case ElevatorDoorState.Closing:
                if (!open) break;
                if (close) doorCloseButton!.OnTouch();
                OpenDoor();
                break;
        }
    }

    /// <summary>Puts out whichever door button is lit; the lift calls it while the car travels.</summary>
    public void ResetDoorButtons()
    {
        if (IsOn(doorOpenButton)) doorOpenButton!.OnTouch();
        if (IsOn(doorCloseButton)) doorCloseButton!.OnTouch();
    }

    /// <summary>Something bumped the door while it was closing: it opens again.</summary>
    public void OnCollisionEnter(Collision collision) => Blocked();

    /// <summary>A door watched by a volume in its opening: a loose body coming into it while it closes reopens it.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedBody is { isKinematic: false }) Blocked();
    }

    private void Blocked()
    {
        if (doorState != ElevatorDoorState.Closing) return;
        if (IsOn(doorCloseButton)) doorCloseButton!.OnTouch();
        OpenDoor();
    }

    protected override void Update()
    {
        if (!canOn || mainGear == null) return;
        switch (doorState)
        {
            case ElevatorDoorState.Open:
                if (Time.Now > doorCurrentTime + doorTimeout)
                {
                    doorMoveDuration = doorOpeningDuration;
                    doorState = ElevatorDoorState.Closing;
                    doorStartRotation = mainGear.Transform.LocalRotation;
                    doorCurrentTime = Time.Now;
                    source?.Play();
                }
                break;
            case ElevatorDoorState.Opening:
            case ElevatorDoorState.Closing:
                Stroke();
                break;
        }
    }

    /// <summary>The gear's turn from shut, degrees.</summary>
    public float CalculateGearAngle() =>
        mainGear == null ? 0f : Quaternion.AngleBetween(mainGear.Transform.LocalRotation, doorCloseRotation);

    /// <summary>Seconds the stroke into <paramref name="next"/> takes from where the gear is now.</summary>
    public float CalculateMoveDuration(ElevatorDoorState next)
    {
        float share = openAngle != 0f ? Scalar.Clamp01(CalculateGearAngle() / openAngle) : 0f;
        return (doorState, next) switch
        {
            (ElevatorDoorState.Opening, ElevatorDoorState.Closing) or (ElevatorDoorState.Closing, ElevatorDoorState.Closed) => doorOpeningDuration * share,
            (ElevatorDoorState.Opening, ElevatorDoorState.Open) or (ElevatorDoorState.Closing, ElevatorDoorState.Opening) => doorOpeningDuration * (1f - share),
            _ => doorOpeningDuration,
        };
    }

    private void BeginStroke(ElevatorDoorState next)
    {
        doorMoveDuration = CalculateMoveDuration(next);
        doorState = next;
        doorStartRotation = mainGear?.Transform.LocalRotation ?? Quaternion.Identity;
        doorCurrentTime = Time.Now;
        source?.Play();
    }

    private void Stroke()
    {
        bool opening = doorState == ElevatorDoorState.Opening;
        // A stroke of no length is over at once instead of dividing by nothing.
        float t = doorMoveDuration > 0f ? Scalar.Clamp01((Time.Now - doorCurrentTime) / doorMoveDuration) : 1f;
        var gear = mainGear!.Transform;
        gear.LocalRotation = Quaternion.Slerp(doorStartRotation, opening ? doorOpenRotation : doorCloseRotation, t);
        Vector3 centre = gear.Position;
        if (pushRod1 != null && pushRod1Nut != null) CalculatePushRodAngle(pushRod1, pushRod1Nut, pushRod1NutClosePos + centre, Vector3.UnitX);
        if (pushRod2 != null && pushRod2Nut != null) CalculatePushRodAngle(pushRod2, pushRod2Nut, pushRod2NutClosePos + centre, -Vector3.UnitX);

        float dist = pushRod1Nut != null ? Vector3.Distance(pushRod1Nut.Transform.Position, pushRod1NutClosePos + centre) : 0f;
        float angle = CalculateGearAngle();
        // The frame that ends the stroke still tells the leaves, so they reach its end rather than
        // stopping a frame's travel short of it; once open or shut they hear nothing more.
        NotifyLinkedMovements(dist, angle);
        if (t < 1f) return;
        doorState = opening ? ElevatorDoorState.Open : ElevatorDoorState.Closed;
        doorCurrentTime = Time.Now;
        doorStartRotation = gear.LocalRotation;
    }

    /// <summary>
    /// Turns a rod on its pivot so its nut lies back at the slide's height on the side
    /// <paramref name="dir"/> points to: a crank and slider solved in world space. Returns the turn, degrees.
    /// </summary>
    public float CalculatePushRodAngle(SceneObject pushRod, SceneObject pushNut, Vector3 pushNutYPos, Vector3 dir)
    {
        var rod = pushRod.Transform;
        rod.LocalRotation = Quaternion.Identity;
        float g = pushNutYPos.Y - rod.Position.Y;
        Vector3 v = pushNut.Transform.Position - rod.Position;
        float t = MathF.Sqrt(v.LengthSquared() - g * g);
        Vector3 s1 = new(t, g, v.Z), s2 = new(-t, g, v.Z);
        float angle;
        if (float.IsFinite(t) && Vector3.Dot(s1, dir) > 0f) angle = Vector3.AngleBetween(v, s1);
        else if (float.IsFinite(t) && Vector3.Dot(s2, dir) > 0f) angle = Vector3.AngleBetween(v, s2);
        else
        {
            Runtime.Log.Error("CalculatePushRodAngle: no solution");
            angle = 0f;
        }
        rod.LocalRotation = Quaternion.AngleAxis(angle, -gearRotationAxis);
        return angle;
    }

    private void NotifyLinkedMovements(float dist, float angle)
    {
        if (doorState is ElevatorDoorState.Open or ElevatorDoorState.Closed) return;
        Tell(elevatorDoorListeners, dist, angle);
        Tell(elevatorOuterDoors, dist, angle);
    }

    private static void Tell(SceneObject?[] doors, float dist, float angle)
    {
        foreach (var door in doors)
        {
            if (!door.IsAlive()) continue;
            door!.Send(MessageNames.OnLinkedMovement, dist);
            door.Send(MessageNames.OnLinkedRotation, angle);
        }
    }

    private static bool IsOn(ButtonSwitch? button) => button.IsAlive() && button!.isOn;
}
