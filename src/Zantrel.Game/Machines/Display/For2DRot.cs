using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Display;

/// <summary>
/// Sways a hanging sign back and forth about its own width: a steady tilt from 11.4 degrees one way
/// to 11.4 the other and back every 24 seconds, keeping the way it faces and standing level across.
/// Once the part it is on has come off, it is left to fall as it lies.
/// </summary>
public sealed class For2DRot : Component
{
    /// <summary>Degrees of tilt for each second of the swing away from its middle.</summary>
    public const float TiltRate = 1.9f;

    /// <summary>Seconds of one sweep, one side to the other.</summary>
    public const float Sweep = 12f;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    protected override void Update()
    {
        if (dis.IsAlive() && dis!.GetDisassembled()) return;
        float t = (float)Runtime.Clock.Now;
        float tilt = (Sweep / 2f - Scalar.PingPong(t, Sweep)) * -TiltRate;
        Transform.EulerAngles = new Vector3(tilt, Transform.EulerAngles.Y, 0f);
    }
}
