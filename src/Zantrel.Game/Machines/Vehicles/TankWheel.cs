using System.Numerics;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// One road wheel, sprocket, idler or track of a <see cref="Tank"/>: a wheel turns by the ground
/// it rolls over, a track scrolls by it. On a turn on the spot one side runs backwards.
/// </summary>
public sealed class TankWheel
{
    /// <summary>The wheel or track part.</summary>
    public Disassemble? wheel;

    /// <summary>The wheel's spin axis in its own frame.</summary>
    public Vector3 rotateDirection = Vector3.UnitX;

    /// <summary>Rolling radius, scene units.</summary>
    public float radius = 0.5f;

    /// <summary>The side: exactly (-1, 0, 0) for the left, (1, 0, 0) for the right; anything else runs with neither.</summary>
    public Vector3 leftOrRight = -Vector3.UnitX;

    /// <summary>The tank drives while one of these is in place.</summary>
    public bool isDriveWheel;

    /// <summary>A track, which scrolls rather than turns.</summary>
    public bool isTrack;

    /// <summary>The track's travel so far, scene units: what its scrolling shows.</summary>
    public float totalTrackDist;
}
