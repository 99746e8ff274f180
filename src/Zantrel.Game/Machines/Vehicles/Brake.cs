using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A brake lever on a free-spinning wheel: the further the lever is pulled either way, the harder
/// the wheel is slowed. Past <see cref="maxAngle"/> the drag keeps rising; nothing caps it.
/// <para>
/// On a lever that is itself a hinge part (its own part lists this object), letting go springs
/// the lever back to where it rests and lets the wheel run free again; the part's listeners hear the
/// lever at rest, so what follows its angle goes back too. Once the part has been
/// changed to come off some other way, the lever is left where the hand puts it.
/// </para>
/// </summary>
public sealed class Brake : Component
{
    /// <summary>The free-spinning wheel it slows.</summary>
    public Momentum? wheel;

    /// <summary>Lever angle, degrees, that gives <see cref="maxDrag"/>.</summary>
    public float maxAngle = 90f;

    /// <summary>Spin drag with the lever at rest, degrees a second per second.</summary>
    public float minDrag = 100f;

    /// <summary>Spin drag with the lever at <see cref="maxAngle"/>, degrees a second per second.</summary>
    public float maxDrag = 1000f;

    private Disassemble? lever;
    private Quaternion rest = Quaternion.Identity;

    protected override void Start()
    {
        lever = Get<Disassemble>();
        rest = Transform.LocalRotation;
    }

    public void OnLinkedRotation(float angle)
    {
        if (wheel == null) return;
        wheel.drag = minDrag + MathF.Abs(angle) * (maxDrag - minDrag) / maxAngle;
    }

    public void OnDragStop()
    {
        if (!lever.IsAlive() || lever!.rotationDirection == Vector3.Zero || lever.disassembleState == DisassembleState.Disassembled) return;
        Transform.LocalRotation = rest;
        lever.SetDistanceRotated(0f);
        // Whatever follows the lever's angle (a caliper's arms) springs back with it.
        bool told = false;
        foreach (var l in lever.listeners)
        {
            if (!l.IsAlive()) continue;
            l!.Send(MessageNames.OnLinkedRotation, 0f);
            told |= l == Object;
        }
        if (!told) OnLinkedRotation(0f);
    }
}
