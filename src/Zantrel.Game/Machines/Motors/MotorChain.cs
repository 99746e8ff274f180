using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Motors;

/// <summary>
/// What a motor and the gears it drives do to the parts under them: spinning parts must not
/// collide with each other, and once the rotor rests they take their collisions back when they
/// come off. Both calls pass on down the chain of listeners.
/// </summary>
internal static class MotorChain
{
    /// <summary>
    /// Switches the solid colliders under <paramref name="owner"/> on or off. A collider's part is
    /// the one on its own object, or with <paramref name="nearestPart"/> the nearest one above it;
    /// colliders of parts already off are left alone. Bodies under a spinning rotor are dropped, so
    /// the rotor's turn carries them.
    /// </summary>
    public static void SetColliders(Component owner, bool state, bool keepPartFlags, bool nearestPart, SceneObject?[] listeners)
    {
        foreach (var collider in owner.Object.GetAllInChildren<Collider>())
        {
            var part = nearestPart ? collider.Object.GetInParent<Disassemble>() : collider.Object.Get<Disassemble>();
            if (part != null && part.disassembleState == DisassembleState.Disassembled) continue;
            if (part != null && !keepPartFlags) part.renableCollisionsOnDisassemble = state;
            if (collider.Object.Get<Rigidbody>() is { } body) owner.Runtime.Destroy(body);
            if (!collider.isTrigger) collider.Enabled = state;
        }
        listeners.Send(MessageNames.SetColliders, state);
    }

    /// <summary>Writes the re-enable flag of every part under <paramref name="owner"/> that is still on, unless told to keep them.</summary>
    public static void SetDisassembleRenable(Component owner, bool state, bool keepPartFlags, SceneObject?[] listeners)
    {
        foreach (var part in owner.Object.GetAllInChildren<Disassemble>())
        {
            if (part.disassembleState == DisassembleState.Disassembled) continue;
            if (!keepPartFlags) part.renableCollisionsOnDisassemble = state;
        }
        listeners.Send(MessageNames.SetDisassembleRenable, state);
    }

    /// <summary>A part that is off stops what it drives, unless a blast took it, which leaves it spinning.</summary>
    public static bool Stopped(Disassemble? part) =>
        part.IsAlive() && part!.disassembleState == DisassembleState.Disassembled && !part.isExploded;
}
