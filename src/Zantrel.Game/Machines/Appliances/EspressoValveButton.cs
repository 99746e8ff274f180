using Zantrel.Engine.Graphics;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A running button whose stream also waits on a valve knob: it flows only while the button is on
/// and the knob stands open past <see cref="OpenAngle"/>. The knob's angle is kept whether the
/// button is on or off, so a button tapped on with its knob already open flows at once.
/// </summary>
public abstract class EspressoValveButton : EspressoButton
{
    /// <summary>Degrees the knob must be turned past for the stream to flow.</summary>
    public const float OpenAngle = 5f;

    /// <summary>The streams under the outlets that are this button's: the particle systems of this name.</summary>
    public string emitterName = "";

    /// <summary>The knob stands open.</summary>
    protected bool shootWater;

    /// <summary>The knob's last angle, degrees.</summary>
    protected float knobAngle;

    /// <summary>The valve is open.</summary>
    public bool Open => shootWater;

    protected override bool Flowing => isOn && shootWater;

    protected override bool IsStream(ParticleEmitter emitter) => emitter.Object.Name == emitterName;

    /// <summary>The valve knob's angle in degrees from shut.</summary>
    public void OnLinkedRotation(float angle)
    {
        knobAngle = angle;
        bool open = angle > OpenAngle;
        if (open == shootWater) return;
        shootWater = open;
        UpdateFlow();
    }

    protected override void TurnOn()
    {
        shootWater = knobAngle > OpenAngle;
        base.TurnOn();
    }
}
