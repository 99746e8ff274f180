using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Interface.Effects;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Going under the water with what the view follows. A vessel that dives or sinks carries the
/// orbit target down with it; once that is under the surface, a camera left above the water would
/// see nothing but the sea's face. So while the vessel goes down the camera swings down about the
/// target to below the surface, into the underwater look, and closes in to where the murk still
/// shows what it looks at; when the vessel comes up again and the target is out of the water, the
/// camera swings back up and out to the height over it and the distance from it that it had before
/// it went under. The moves are eased and stop at the ground; the player can swing the view
/// through the surface at any time.
/// </summary>
public sealed partial class MouseOrbit
{
    /// <summary>How far under the surface the camera goes, scene units.</summary>
    private const float UnderSurface = 0.8f;

    /// <summary>
    /// How deep the orbit target must be to count as gone under, scene units: deeper than the
    /// middle of a hull that floats, so a boat afloat or awash keeps the view above the water.
    /// </summary>
    private const float GoneUnder = 3f;

    /// <summary>
    /// How fast the camera eases down after a diving vessel, in toward it and up again: the way left
    /// shrinks by this rate a second, so most of it is made within a second, from far off or close by.
    /// </summary>
    private const float DiveEase = 2.5f;

    /// <summary>Within this of where it is going, scene units, the camera has got there.</summary>
    private const float Arrived = 0.05f;

    /// <summary>The underwater look in the camera, whose surface height says where the water begins.</summary>
    private WaterFog? water;

    /// <summary>The camera's height over the orbit target and its distance from it when it went under after it; none while it has not.</summary>
    private (float Height, float Distance)? beforeDive;

    /// <summary>The camera is on its way down after the target and on until it gets there.</summary>
    private bool goingUnder;

    private void FindWater() => water = GetInChildren<WaterFog>(includeInactive: true);

    /// <summary>
    /// The camera carried by what it follows: under the surface after the orbit target once that is
    /// carried down under the water, and back up once it is out of it.
    /// </summary>
    private void KeepWithWater(float rise)
    {
        if (water is not { Alive: true } fog || cameraTarget == null) return;
        Vector3 target = cameraTarget.Position;
        float share = 1f - MathF.Exp(-DiveEase * realDeltaTime);
        bool under = target.Y < fog.waterLevel - GoneUnder;
        if (!under)
        {
            goingUnder = false;
            if (beforeDive is not { } was) return;
            Vector3 p = Transform.Position;
            float height = target.Y + was.Height, distance = Vector3.Distance(p, target);
            if (p.Y < height - Arrived) SwingTo(target, p.Y + (height - p.Y) * share, distance + (was.Distance - distance) * share);
            else beforeDive = null;
            return;
        }
        if (rise < 0f) goingUnder = true;
        if (goingUnder) GoUnder(fog, target, share);
    }

    private void GoUnder(WaterFog fog, Vector3 target, float share)
    {
        float below = fog.waterLevel - UnderSurface;
        Vector3 start = Transform.Position, p = start;
        if (p.Y > below)
        {
            beforeDive ??= (p.Y - target.Y, Vector3.Distance(p, target));
            SwingTo(target, p.Y - (p.Y - below + Arrived) * share, Vector3.Distance(p, target));
        }
        p = Transform.Position;
        float distance = Vector3.Distance(p, target), clear = fog.ClearDistance;
        if (distance > clear) MoveClear((target - p) / distance * (distance - clear + Arrived) * share);
        // There, or held back by the ground: it goes no further after the target until carried down again.
        p = Transform.Position;
        goingUnder = (p.Y > below || Vector3.Distance(p, target) > clear) && Vector3.Distance(p, start) > 1e-4f;
    }

    /// <summary>Swings the camera about the target to the given height and distance from it, as far as the ground allows.</summary>
    private void SwingTo(Vector3 target, float height, float distance)
    {
        Vector3 p = Transform.Position, toward = (p with { Y = height }) - target;
        if (toward.LengthSquared() < 1e-8f) return;
        MoveClear(target + toward.Normalized() * distance - p);
    }
}
