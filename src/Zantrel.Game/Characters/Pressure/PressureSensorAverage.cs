using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Filters;

namespace Zantrel.Game.Characters.Pressure;

/// <summary>
/// Turns what a figure's sensors feel into one push: the mean normal of the sensors in contact
/// builds it up, it dies away within about a tenth of a second without contact, and it is
/// smoothed. While it is strong enough the listeners hear "OnPressureStart" every frame, and
/// "OnPressureStop" once when it fades.
/// </summary>
public sealed class PressureSensorAverage : Component
{
    [State] public Vector3 pressure;
    [State] public Vector3 pressureLocal;
    public float threshold = 0.1f;
    public SceneObject?[] listeners = [];
    [State] public bool isPressured;

    private readonly List<PressureVectorSensor> sensors = [];
    private Vector3 pressureRaw;
    private Vector3 pressureDecayVel;
    private readonly OneEuroFilter<Vector3> pressureFilter = new(20f, 1f, 0f, 1f);

    public IReadOnlyList<PressureVectorSensor> Sensors => sensors;

    protected override void Awake() => Gather();

    /// <summary>Takes in every sensor on or below this object not yet known, such as those of a ragdoll made since.</summary>
    public void Gather()
    {
        foreach (var s in Object.GetAllInChildren<PressureVectorSensor>(includeInactive: true))
        {
            if (sensors.Contains(s)) continue;
            s.pressureParent = Transform;
            sensors.Add(s);
        }
    }

    public void DisablePressureSensors()
    {
        foreach (var s in sensors)
        {
            if (!s.Alive) continue;
            s.Enabled = false;
            s.Destroy();
        }
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        Vector3 sum = Vector3.Zero;
        int touching = 0;
        foreach (var s in sensors)
        {
            if (!s.Alive || !s.inContact) continue;
            sum += s.direction;
            touching++;
        }
        pressureRaw = touching > 0 ? sum / touching : Vector3.Zero;
        pressure = Vector3.SmoothDamp(pressure + pressureRaw, Vector3.Zero, ref pressureDecayVel, 0.1f, Runtime.Clock.FrameDelta, 1000f);
        pressure = pressureFilter.Filter(pressure, OneEuroFilter.NoTimestamp);
        pressureLocal = pressure.LengthSquared() < 1e-10f ? Vector3.Zero : Transform.InverseTransformVector(pressure);

        if (pressureLocal.Length() >= threshold)
        {
            listeners.Send(MessageNames.OnPressureStart, pressure);
            isPressured = true;
        }
        else if (isPressured)
        {
            listeners.Send(MessageNames.OnPressureStop, pressure);
            isPressured = false;
        }
    }
}
