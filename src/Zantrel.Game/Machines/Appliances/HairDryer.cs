using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// The two speeds of a hair dryer's fan. The speed 1 switch runs the motor; while it is on, the
/// speed 2 switch raises the motor to twice the speed and its higher note, and letting it go
/// brings the fan back down. Each switch's "OnLinkedTouch" reaches it renamed "OnSpeed1" or
/// "OnSpeed2" by a router in the scene.
/// <para>
/// It keeps both switch positions, so the motor always follows the pair as they stand: speed 2
/// alone never starts the fan, and leaving it with speed 1 off leaves the fan off.
/// </para>
/// </summary>
public sealed class HairDryer : Component
{
    /// <summary>Rotor speeds, degrees per second.</summary>
    public const float Speed1 = 400f, Speed2 = 800f;

    /// <summary>The fan's drive.</summary>
    public Motor? motor;

    /// <summary>The running loop at speed 1; the motor's own loop clip should be this one.</summary>
    public AudioClip? speed1Clip;

    /// <summary>The running loop at speed 2.</summary>
    public AudioClip? speed2Clip;

    private bool speed1, speed2;

    public void OnSpeed1(bool isOn)
    {
        speed1 = isOn;
        Apply();
    }

    public void OnSpeed2(bool isOn)
    {
        if (isOn) Runtime.Log.Info("speed 2");
        speed2 = isOn;
        Apply();
    }

    private void Apply()
    {
        if (!motor.IsAlive()) return;
        motor!.speed = speed2 ? Speed2 : Speed1;
        if (motor.on != speed1) motor.OnLinkedTouch(speed1);
        // Only a running motor takes the clip; switching speed 1 on plays the note of the speed chosen.
        motor.ChangePlayingClip(speed2 ? speed2Clip : speed1Clip);
    }
}
