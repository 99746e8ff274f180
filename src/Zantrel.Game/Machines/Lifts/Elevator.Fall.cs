using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Interface.Camera;

namespace Zantrel.Game.Machines.Lifts;

/// <summary>The free fall: shackles or sheave out, the masses drop and the car and counterweight follow them.</summary>
public sealed partial class Elevator
{
    public const string Achievement = "ELEVATOR";

    /// <summary>The physical masses that drop when freed; each carries a deferred body.</summary>
    public PrepRigidbody? elevatorMass, counterweightMass;

    /// <summary>Objects whose parts hold each side on its ropes.</summary>
    public SceneObject?[] elevatorShackles = [], counterweightShackles = [];

    /// <summary>The sheave's part: taken out, the car and the counterweight fall.</summary>
    public SceneObject? sheave;

    /// <summary>Parts of the camera's stops: the three landings, then the inside of the car.</summary>
    public CameraAdvancedMover?[] camFloors = new CameraAdvancedMover?[MAX_FLOORS + 1];

    private bool elevatorFreeFall, counterweightFreeFall, ropeFreeFall;
    private Vector3 elevatorPrevFallPos, counterweightPrevFallPos;

    public bool ElevatorFreeFall => elevatorFreeFall;

    public bool CounterweightFreeFall => counterweightFreeFall;

    public bool RopeFreeFall => ropeFreeFall;

    private void CheckFreefall()
    {
        if (!elevatorFreeFall && elevatorMass.IsAlive() && AllOff(elevatorShackles))
        {
            elevatorFreeFall = true;
            Free(elevatorMass, ref elevatorPrevFallPos);
            if (counterweightMass.IsAlive()) Free(counterweightMass, ref counterweightPrevFallPos);
        }
        if (!counterweightFreeFall && counterweightMass.IsAlive() && AllOff(counterweightShackles))
        {
            counterweightFreeFall = true;
            if (elevatorMass.IsAlive()) Free(elevatorMass, ref elevatorPrevFallPos);
            Free(counterweightMass, ref counterweightPrevFallPos);
        }
        if (!ropeFreeFall && sheave.IsAlive() && sheave!.Get<Disassemble>() is { disassembleState: DisassembleState.Disassembled })
        {
            ropeFreeFall = elevatorFreeFall = counterweightFreeFall = true;
            foreach (var rope in ropes)
                if (rope.IsAlive()) rope!.StartSimulation(free: true);
            if (elevatorMass.IsAlive()) Free(elevatorMass, ref elevatorPrevFallPos);
            if (counterweightMass.IsAlive()) Free(counterweightMass, ref counterweightPrevFallPos);
        }
    }

    /// <summary>Every object carries a part that is off; an empty list counts as all off.</summary>
    private static bool AllOff(SceneObject?[] shackles)
    {
        foreach (var s in shackles)
            if (s.IsAlive() && s!.Get<Disassemble>() is { disassembleState: not DisassembleState.Disassembled }) return false;
        return true;
    }

    /// <summary>Lets a mass go as a body of its own; a mass already falling keeps its body.</summary>
    private static void Free(PrepRigidbody? mass, ref Vector3 previous)
    {
        if (mass == null || mass.Get<Rigidbody>() != null) return;
        mass.Transform.SetParent(null, keepWorldPose: true);
        mass.CreateRigidbody();
        previous = mass.Transform.Position;
    }

    /// <summary>Moves the car and counterweight by what their masses fell; ropes follow the side still hanging.</summary>
    private void FollowMasses()
    {
        Vector3 d1 = Vector3.Zero, d2 = Vector3.Zero;
        if (elevatorMass.IsAlive())
        {
            d1 = elevatorMass!.Transform.Position - elevatorPrevFallPos;
            elevatorPrevFallPos = elevatorMass.Transform.Position;
        }
        if (counterweightMass.IsAlive())
        {
            d2 = counterweightMass!.Transform.Position - counterweightPrevFallPos;
            counterweightPrevFallPos = counterweightMass.Transform.Position;
        }
        if (elevator != null) elevator.Transform.Position += d1;
        if (counterweight != null) counterweight.Transform.Position += d2;
        Vector3 starts = Vector3.Zero, ends = Vector3.Zero;
        if (!elevatorFreeFall)
        {
            starts += d1;
            ends -= d1;
        }
        if (!counterweightFreeFall)
        {
            starts -= d2;
            ends += d2;
        }
        if (starts != Vector3.Zero) foreach (var s in ropeStarts) if (s != null) s.Transform.Position += starts;
        if (ends != Vector3.Zero) foreach (var e in ropeEnds) if (e != null) e.Transform.Position += ends;
    }

    /// <summary>The car's mass struck something: while falling, the car breaks up where it lands.</summary>
    public void OnElevatorMassCollision(Collision collision)
    {
        Runtime.Log.Info("elevator mass collide " + collision.gameObject.Name);
        if (!(elevatorFreeFall || counterweightFreeFall) || !elevatorMass.IsAlive()) return;
        PlayOneShot(crashSound);
        if (elevator != null)
            foreach (var part in elevator.GetAllInChildren<Disassemble>())
                if (part.IsActiveAndEnabled && float.IsFinite(part.collisionThreshold)) part.TakeOff(RemovalCause.Struck);
        elevatorMass!.Object.Destroy();
        elevatorMass = null;
        AchievementManager.Instance.UnlockAchievement(Achievement);
    }

    public void OnCounterweightMassCollision(Collision collision)
    {
        Runtime.Log.Info("counterweight mass collide " + collision.gameObject.Name);
        if (!(elevatorFreeFall || counterweightFreeFall) || !counterweightMass.IsAlive()) return;
        PlayOneShot(crashSound);
        counterweightMass!.Object.Destroy();
        counterweightMass = null;
    }

    /// <summary>Carries the camera from a landing into the car, or from anywhere else straight in.</summary>
    public void OnInButton()
    {
        Runtime.Log.Info("go in");
        StopCameraMoves();
        var inside = camFloors.Length > InsideCar ? camFloors[InsideCar] : null;
        if (camFloors.Any(c => c is { Alive: true, containsCamera: true }))
        {
            // The camera is at some stop already: it goes in only from the landing the car stands at.
            int f = GetLandedFloor();
            if (f >= 0 && inside != null && camFloors[f] is { Alive: true, containsCamera: true } landing) landing.nextMove = inside;
            return;
        }
        if (inside == null || Engine.Graphics.Camera.Main is not { } cam) return;
        // From anywhere else the camera is put straight into the car, looking along the shaft's
        // line towards the back wall, wherever the car stands.
        Vector3 stop = inside.Transform.Position;
        cam.Transform.Position = stop;
        if (cam.Object.Get<MouseOrbit>()?.GetCameraTarget() is { } target) target.Position = new Vector3(0f, stop.Y, InLookZ);
    }

    /// <summary>World z of the point a camera put into the car from outside every stop looks at.</summary>
    private const float InLookZ = 5f;

    /// <summary>Carries the camera out of the car onto the landing where it stands.</summary>
    public void OnOutButton()
    {
        Runtime.Log.Info("go out");
        StopCameraMoves();
        int f = GetLandedFloor();
        if (f >= 0 && camFloors.Length > InsideCar && camFloors[InsideCar] is { Alive: true, containsCamera: true } inside && camFloors[f] != null)
            inside.nextMove = camFloors[f];
    }

    private void StopCameraMoves()
    {
        foreach (var mover in camFloors)
            if (mover != null) mover.nextMove = null;
    }
}
