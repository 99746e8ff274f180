using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Display;

/// <summary>
/// Turns a display piece for show: it spins steadily about the world's up axis while it rocks
/// slowly to and fro about the other two, each rock a triangle wave about the pose it started in.
/// Applied after the frame's other movers, so it wins over whatever its parent did. Once the part
/// it is on has come off, it is left to fall as it lies.
/// </summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees of rock about x for each second of the swing away from its middle.</summary>
    public float rotSpeedX = 0.5f;

    /// <summary>Seconds of one sweep of the rock about x, there or back.</summary>
    public float rotLengthX = 40f;

    /// <summary>Degrees a second of the steady turn about y.</summary>
    public float rotSpeedY = 2.5f;

    public float rotSpeedZ = -0.4f;
    public float rotLengthZ = 80f;

    private Vector3 rotationStart;
    private Disassemble? dis;

    protected override void Awake() => rotationStart = Transform.EulerAngles;

    protected override void Start() => dis = Get<Disassemble>();

    protected override void LateUpdate()
    {
        if (dis.IsAlive() && dis!.GetDisassembled()) return;
        float t = (float)Runtime.Clock.Now;
        Transform.EulerAngles = new Vector3(
            rotationStart.X + (rotLengthX / 2f - Scalar.PingPong(t, rotLengthX)) * rotSpeedX,
            rotationStart.Y + t * rotSpeedY,
            rotationStart.Z + (rotLengthZ / 2f - Scalar.PingPong(t, rotLengthZ)) * rotSpeedZ);
    }
}
