using System.Collections;
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso machine's portafilter: turned <see cref="FreeAngle"/> degrees out of the group's
/// lugs it turns no further but pulls straight down <see cref="PullDistance"/>, coming out at the
/// end of the pull. The change is made at the end of the frame the angle is reached in, so the drag
/// goes on with the pull and the step that reached the angle ends on the turn it began with (a
/// part whose turn is gone would otherwise count the turn made as past its limit and drop off at
/// once). Its part lists its own object among its listeners, so its angle reaches this.
/// </summary>
public sealed class PortaFilter : Component
{
    /// <summary>Degrees of turn at which the portafilter leaves the lugs.</summary>
    public const float FreeAngle = 45f;

    /// <summary>Scene units of the straight pull down that takes it out.</summary>
    public const float PullDistance = 0.35f;

    private Disassemble? dis;
    private Routine? pending;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (dis == null) Runtime.Log.Error($"{Object.Path}: a portafilter needs its part (a Disassemble) on the same object");
    }

    public void OnLinkedRotation(float angle)
    {
        if (angle < FreeAngle || !dis.IsAlive() || dis!.GetDisassembled() || Pulls(dis) || pending is { Done: false }) return;
        pending = StartRoutine(AtEndOfFrame());
    }

    private IEnumerator AtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (dis.IsAlive() && !dis!.GetDisassembled()) PullDown(dis);
    }

    private static bool Pulls(Disassemble part) => part.rotationDirection == Vector3.Zero && part.constrainDirection == -Vector3.UnitY;

    /// <summary>
    /// Makes <paramref name="part"/> a mandatory straight pull down, coming off at its end, with no
    /// turn left; the drag starts over from where the part stands.
    /// </summary>
    internal static void PullDown(Disassemble part)
    {
        part.ResetProgressTransform();
        part.constrainDirection = -Vector3.UnitY;
        part.constrainMandatory = true;
        part.constrainDistance = PullDistance;
        part.rotationDirection = Vector3.Zero;
        part.rotationMandatory = false;
        part.rotationAngle = 0f;
        part.disassembleOnExceedConstraint = true;
    }
}
