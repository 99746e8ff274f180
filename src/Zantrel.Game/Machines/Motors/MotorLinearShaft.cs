using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Motors;

/// <summary>
/// Turns a motor's angle into a back-and-forth slide, as a crank does: a piston, a jigsaw blade.
/// The object sits <see cref="radius"/> times the sine of the angle along its direction from where
/// it started, while its part is on.
/// </summary>
public sealed class MotorLinearShaft : Component
{
    /// <summary>The slide, in the parent's frame.</summary>
    public Vector3 linkedTranslationDirection;

    /// <summary>The crank's throw: the farthest the object moves either way, in units of the direction.</summary>
    public float radius = 1f;

    private Disassemble? dis;
    private Vector3 oriPosition;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        oriPosition = Transform.LocalPosition;
    }

    public void OnLinkedMotor(float rotationAngle)
    {
        // Once it starts to come out (a plunger rod drawn out of its bushes) the crank lets it go.
        if (dis.IsAlive() && dis!.disassembleState != DisassembleState.Assembled) return;
        Transform.LocalPosition = oriPosition + radius * MathF.Sin(rotationAngle * Scalar.Deg2Rad) * linkedTranslationDirection;
    }
}
