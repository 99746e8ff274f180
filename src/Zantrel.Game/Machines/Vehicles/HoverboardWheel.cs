using System.Numerics;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>One wheel of a <see cref="Hoverboard"/>: the part that spins and the side it is on.</summary>
public sealed class HoverboardWheel
{
    public Disassemble? wheel;

    /// <summary>The spin axis in the wheel part's own frame.</summary>
    public Vector3 rotateDirection = Vector3.UnitX;

    /// <summary>Rolling radius, scene units.</summary>
    public float radius = 0.5f;

    /// <summary>Exactly (-1, 0, 0) on the left, (1, 0, 0) on the right; a turn runs that side backwards.</summary>
    public Vector3 leftOrRight = -Vector3.UnitX;

    public bool isDriveWheel;
}
