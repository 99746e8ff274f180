using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Motors;

/// <summary>
/// Turns a motor's angle into a slow swing to and fro, as a crank and link rod do behind a fan's
/// head: the object turns <see cref="amplitude"/> degrees times the sine of the motor's angle
/// times <see cref="ratio"/> about its axis, from where it started. It stops where it is once its
/// part or a linked part comes off, or while <see cref="swing"/> is clear.
/// </summary>
public sealed class MotorLinkedSwing : Component
{
    /// <summary>The swing's axis in the object's own frame.</summary>
    public Vector3 linkedRotationDirection = Vector3.UnitY;

    /// <summary>Degrees either side of the middle.</summary>
    public float amplitude = 40f;

    /// <summary>Crank turns per motor turn: the reduction of the gears in between.</summary>
    public float ratio = 0.01f;

    /// <summary>The swing follows the motor; a knob may clear it to hold the head where it is.</summary>
    public bool swing = true;

    /// <summary>The motor's turn reaches it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Objects the swing is passed on to as "OnLinkedMotor".</summary>
    public SceneObject?[] motorListeners = [];

    private Disassemble? dis;
    private Quaternion oriRotation = Quaternion.Identity;
    private bool init;
    private float crank;
    private float prevangle;

    /// <summary>The crank's angle now, degrees.</summary>
    public float Crank => crank;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        oriRotation = Transform.LocalRotation;
    }

    public void OnLinkedMotor(float rotationAngle)
    {
        if (!canOn || MotorChain.Stopped(dis)) return;
        // The crank advances by the motor's change, so holding the swing leaves the head where it stopped.
        if (init && swing) crank += (rotationAngle - prevangle) * ratio;
        init = true;
        prevangle = rotationAngle;
        float degrees = amplitude * MathF.Sin(crank * Scalar.Deg2Rad);
        Transform.LocalRotation = oriRotation * Quaternion.AngleAxis(degrees, linkedRotationDirection);
        motorListeners.Send(MessageNames.OnLinkedMotor, rotationAngle);
    }

    /// <summary>A switch holds or frees the swing.</summary>
    public void OnLinkedTouch(bool state) => swing = state;

    public void OnLinkedToggle() => swing = !swing;

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;
}
