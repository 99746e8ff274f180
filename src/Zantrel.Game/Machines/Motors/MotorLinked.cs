using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Motors;

/// <summary>
/// A gear or shaft driven by a motor: it turns by the change of the motor's angle, scaled by the
/// length of <see cref="linkedRotationDirection"/> (a gear ratio), and passes the angle on, so a
/// train of gears follows one rotor. The first angle only sets where it counts from.
/// </summary>
public sealed class MotorLinked : Component
{
    /// <summary>The turning axis in the object's own frame; its length is degrees per degree of the motor.</summary>
    public Vector3 linkedRotationDirection;

    /// <summary>Objects the turn is passed on to as "OnLinkedMotor": a gear train.</summary>
    public SceneObject?[] motorListeners = [];

    /// <summary>When set, the parts' own collision re-enable flags are left as they are.</summary>
    public bool renableCollisionsOnDisassemble = true;

    /// <summary>The motor's turn reaches it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    private bool init;
    private float prevangle;
    private float deltaangle;
    private Disassemble? dis;

    /// <summary>The last change of angle turned by, motor degrees.</summary>
    public float DeltaAngle => deltaangle;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMotor(float rotationAngle)
    {
        if (!canOn || MotorChain.Stopped(dis)) return;
        if (!init)
        {
            init = true;
            prevangle = rotationAngle;
        }
        else if (rotationAngle != prevangle)
        {
            deltaangle = rotationAngle - prevangle;
            float degrees = deltaangle * linkedRotationDirection.Length();
            Transform.LocalRotation *= Quaternion.AngleAxis(degrees, linkedRotationDirection);
            prevangle = rotationAngle;
        }
        motorListeners.Send(MessageNames.OnLinkedMotor, rotationAngle);
    }

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;

    public void SetColliders(bool state) =>
        MotorChain.SetColliders(this, state, renableCollisionsOnDisassemble, nearestPart: true, motorListeners);

    public void SetDisassembleRenable(bool state) =>
        MotorChain.SetDisassembleRenable(this, state, renableCollisionsOnDisassemble, motorListeners);
}
