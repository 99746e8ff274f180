using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// The pilot's readout on the screen beside an aircraft's controls: how fast it flies, in
/// kilometres an hour, and how high it is over the ground it stood on when the level opened, in
/// metres. Speed is how fast it goes over the world; an aircraft that holds its place while the
/// ground scrolls under it tells its own (<see cref="IFlightSpeed"/>) until it comes down loose.
/// It is written only when what it shows changes.
/// </summary>
public sealed class AircraftReadout : Component
{
    /// <summary>The object with the aircraft's flight component.</summary>
    public SceneObject? aircraft;

    /// <summary>Where its speed is written.</summary>
    public Text? speedText;
    /// <summary>Where its height is written.</summary>
    public Text? heightText;

    /// <summary>Kilometres an hour for each scene unit a second.</summary>
    public const float KmhPerUnit = 3.6f;

    private string shownSpeed = "", shownHeight = "";
    private IFlightSpeed? flight;
    private float ground;
    private Vector3? last;
    private float moved;

    protected override void Start()
    {
        if (!aircraft.IsAlive()) return;
        flight = aircraft!.Get<IFlightSpeed>();
        ground = aircraft.Transform.Position.Y;
    }

    /// <summary>How far it moved over the world in the last step, measured step by step so that a frame without one shows no false stop.</summary>
    protected override void FixedStep()
    {
        if (!aircraft.IsAlive()) return;
        Vector3 at = aircraft!.Get<Rigidbody>() is { } rb ? rb.Position : aircraft.Transform.Position;
        if (last is { } before) moved = Vector3.Distance(at, before) / Time.FixedDelta;
        last = at;
    }

    protected override void LateUpdate()
    {
        if (!aircraft.IsAlive()) return;
        float speed = flight != null && !aircraft!.Has<Rigidbody>() ? flight.FlightSpeed : moved;
        ReadoutText.Show(speedText, Kmh(speed), ref shownSpeed);
        ReadoutText.Show(heightText, Metres(aircraft!.Transform.Position.Y - ground), ref shownHeight);
    }

    /// <summary>A speed in scene units a second, as the readout shows it.</summary>
    public static string Kmh(float speed) => MathF.Round(speed * KmhPerUnit).ToString("0", CultureInfo.InvariantCulture) + " km/h";

    /// <summary>A height over the ground, never below it, as the readout shows it.</summary>
    public static string Metres(float height) => MathF.Round(MathF.Max(0f, height)).ToString("0", CultureInfo.InvariantCulture) + " m";
}
