using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>A wheel of a vehicle's list: its part, and whether the drive turns it.</summary>
public interface IDriveWheel
{
    Disassemble? Part { get; }

    bool Drives { get; }

    /// <summary>
    /// Whether some drive wheel is still on, so the vehicle can run. A wheel being dragged is still
    /// on its axle: only one that has come off, or is gone, counts as missing.
    /// </summary>
    static bool AnyOn<T>(T[] wheels)
        where T : IDriveWheel
    {
        foreach (var w in wheels)
            if (w.Drives && w.Part.IsAlive() && !w.Part!.GetDisassembled()) return true;
        return false;
    }

    /// <summary>
    /// Switches off the colliders of each wheel or screw fully home, which would otherwise remake
    /// the body it turns in every step. One being dragged is left to the drag, and one that has come
    /// off keeps its own to fall on, as every loose part does; neither is touched.
    /// </summary>
    static void StopTurningColliders<T>(T[] wheels, List<Collider> scratch)
        where T : IDriveWheel
    {
        foreach (var w in wheels)
        {
            if (!w.Part.IsAlive() || w.Part!.disassembleState != DisassembleState.Assembled) continue;
            scratch.Clear();
            w.Part.Object.GetAllInChildren(scratch);
            foreach (var c in scratch) c.Enabled = false;
        }
    }
}
