using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Effects;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Going under the water with what the view follows. A vessel that dives or sinks would carry the
/// orbit target down with it, but while any of her still stands out of the water the view stays
/// on the surface where she goes down, so a liner seen founding shows her bow going down, her
/// stern rising and breaking away and sliding under. Once all of her is under, the view's
/// target goes down after her, and a camera left above the water, which would see nothing but
/// the sea's face, swings down about the target to below the surface, into the underwater look,
/// and closes in to where the murk still shows her nearest side; when she comes up again and the
/// target is out of the water, the camera swings back up and out to the height over it and the
/// distance from it that it had before it went under. The moves are eased and stop at the
/// ground; the player can swing the view through the surface at any time.
/// </summary>
public sealed partial class MouseOrbit
{
    /// <summary>How far under the surface the camera goes, scene units.</summary>
    private const float UnderSurface = 0.8f;

    /// <summary>
    /// How deep the orbit target of a vessel with nothing drawn must be to count as gone under,
    /// scene units: deeper than the middle of a hull that floats, so a boat afloat or awash keeps
    /// the view above the water.
    /// </summary>
    private const float GoneUnder = 3f;

    /// <summary>The share of a vessel's height that may still stand out of the water when she counts as gone under.</summary>
    private const float StillShowing = 0.25f;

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

    /// <summary>How much further down the vessel went than the view, held at the surface while she stood out of it, scene units.</summary>
    private float heldAtSurface;

    /// <summary>The world box round what the vessel has aboard this frame, when it draws anything.</summary>
    private Bounds? vessel;

    /// <summary>What the vessel draws, each piece with the part it belongs to, gathered once: a piece that has come off leaves her.</summary>
    private (MeshRenderer Piece, Disassemble? Part)[]? vesselPieces;

    private void FindWater() => water = GetInChildren<WaterFog>(includeInactive: true);

    /// <summary>
    /// How far the view goes down with a vessel that went down by <paramref name="drop"/> (negative
    /// down): no lower than the surface while any of her stands out of the water, all of what
    /// she went down meanwhile eased out after her once she is under, and made up first when she rises.
    /// </summary>
    private float HeldAtSurface(float drop)
    {
        if (water is not { Alive: true } fog || cameraTarget == null || follow == null) return drop;
        vessel = DrawnBounds(follow);
        if (GoneDown(fog))
        {
            float paid = heldAtSurface * (1f - MathF.Exp(-DiveEase * realDeltaTime));
            heldAtSurface -= paid;
            return drop - paid;
        }
        if (drop >= 0f)
        {
            float madeUp = MathF.Min(drop, heldAtSurface);
            heldAtSurface -= madeUp;
            return drop - madeUp;
        }
        float y = cameraTarget.Position.Y, allowed = y > fog.waterLevel ? MathF.Max(drop, fog.waterLevel - y) : 0f;
        heldAtSurface += allowed - drop;
        return allowed;
    }

    /// <summary>
    /// Whether the vessel has gone under: no more of what she has aboard stands out of the water
    /// than <see cref="StillShowing"/> of her height (a periscope, a mast's top), or, drawing
    /// nothing, the orbit target is well down.
    /// </summary>
    private bool GoneDown(WaterFog fog) =>
        vessel is { } b ? b.Max.Y - fog.waterLevel < StillShowing * b.Size.Y : cameraTarget!.Position.Y < fog.waterLevel - GoneUnder;

    /// <summary>
    /// The box round what she has aboard: pieces of parts still in place, not one being pulled off
    /// her or one that has come away, so a part drawn up out of a sunk hull does not count as
    /// her standing out of the water.
    /// </summary>
    private Bounds? DrawnBounds(Transform root)
    {
        vesselPieces ??= [.. root.Object.GetAllInChildren<MeshRenderer>(includeInactive: true).Select(r => (r, r.GetInParent<Disassemble>()))];
        Bounds? all = null;
        foreach (var (piece, part) in vesselPieces)
        {
            if (!piece.Alive || !piece.Enabled || !piece.Object.ActiveInHierarchy || !piece.Transform.IsChildOf(root)) continue;
            if (part != null && (!part.Alive || part.disassembleState != DisassembleState.Assembled)) continue;
            all = all is { } b ? b.Encapsulate(piece.WorldBounds) : piece.WorldBounds;
        }
        return all;
    }

    /// <summary>
    /// The camera carried by what it follows: under the surface after the orbit target once the
    /// vessel has gone under, and back up once she is out of the water again.
    /// </summary>
    private void KeepWithWater(float rise)
    {
        if (water is not { Alive: true } fog || cameraTarget == null) return;
        Vector3 target = cameraTarget.Position;
        float share = 1f - MathF.Exp(-DiveEase * realDeltaTime);
        if (!GoneDown(fog))
        {
            goingUnder = false;
            if (beforeDive is not { } was) return;
            Vector3 p = Transform.Position;
            float height = target.Y + was.Height, distance = Vector3.Distance(p, target);
            if (p.Y < height - Arrived) SwingTo(target, p.Y + (height - p.Y) * share, distance + (was.Distance - distance) * share);
            else beforeDive = null;
            return;
        }
        if (rise < 0f || heldAtSurface > Arrived) goingUnder = true;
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
        float off = OffVessel(p, target), clear = fog.ClearDistance, distance = Vector3.Distance(p, target);
        if (off > clear && distance > 1e-4f) MoveClear((target - p) / distance * MathF.Min(off - clear + Arrived, distance) * share);
        // There, or held back by the ground: it goes no further after the target until carried down again.
        p = Transform.Position;
        goingUnder = (p.Y > below || OffVessel(p, target) > clear) && Vector3.Distance(p, start) > 1e-4f;
    }

    /// <summary>How far the camera at <paramref name="p"/> stands off the nearest side of the vessel, or off the target when she draws nothing.</summary>
    private float OffVessel(Vector3 p, Vector3 target) => Vector3.Distance(p, vessel is { } b ? b.ClosestPoint(p) : target);

    /// <summary>Swings the camera about the target to the given height and distance from it, as far as the ground allows.</summary>
    private void SwingTo(Vector3 target, float height, float distance)
    {
        Vector3 p = Transform.Position, toward = (p with { Y = height }) - target;
        if (toward.LengthSquared() < 1e-8f) return;
        MoveClear(target + toward.Normalized() * distance - p);
    }
}
