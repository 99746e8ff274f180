using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Physics.Wheels;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// One wheel of a <see cref="Car"/>: the simulated wheel, the visible part it moves, and the
/// parts that show its travel and spin. The last two positions are filled in when the car starts.
/// </summary>
public sealed class CarWheel : IDriveWheel
{
    public Disassemble? wheel;

    /// <summary>Carries the wheel part; follows the suspension and turns with the steering.</summary>
    public SceneObject? wheelHub;

    /// <summary>The wheel part's spin axis in its own frame, for vehicles that spin wheels themselves.</summary>
    public Vector3 rotateDirection = Vector3.UnitX;

    /// <summary>Rolling radius, for vehicles that spin wheels themselves.</summary>
    public float radius = 0.5f;

    public bool isDriveWheel;
    public bool isSteerWheel;
    public WheelCollider? wheelCollider;

    /// <summary>The solid tyre the wreck rolls on once the wheel collider is off.</summary>
    public Collider? tireCollider;

    public Vector3 wheelHubLocalPosition;

    /// <summary>The wheel part's rest position in the body's frame.</summary>
    public Vector3 wheelLocalPosition;

    /// <summary>Receive the suspension travel; their colliders are off while the car runs.</summary>
    public SceneObject?[] suspensions = [];

    /// <summary>Receive the wheel's spin angle in degrees.</summary>
    public SceneObject?[] wheelListeners = [];

    Disassemble? IDriveWheel.Part => wheel;

    bool IDriveWheel.Drives => isDriveWheel;
}
