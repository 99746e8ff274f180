using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Keeping the camera out of the ground. A free camera (flying, or moved without a walking body)
/// is a small ball that slides along the level's still, solid ground (floors, decks, roads, walls)
/// instead of passing into it, where the world would be seen from underneath; an orbit or zoom
/// step that would take it into the ground is not made. Bodies and loose parts are passed through,
/// and so is the vehicle the view follows, body or not yet, so the camera can be zoomed into it.
/// </summary>
public sealed partial class MouseOrbit
{
    /// <summary>Radius of the ball that keeps the camera out of the ground, scene units.</summary>
    public float groundRadius = 0.15f;

    /// <summary>The gap the ball keeps from what it meets, so the next sweep starts clear of it.</summary>
    private const float GroundSkin = 0.01f;

    /// <summary>An orbit or zoom step shortened by more than this much was stopped by the ground.</summary>
    private const float Blocked = 1e-3f;

    private Func<Collider, bool>? isGround;

    /// <summary>Still, solid level geometry on a ground layer; a body (a car, a figure, a loose part) or what the view follows is not ground.</summary>
    private bool IsGround(Collider c) =>
        c.AttachedBody == null && (groundLayerMask & (1 << c.Object.Layer)) != 0 && !(follow is { Object.Alive: true } f && c.Transform.IsChildOf(f));

    /// <summary>
    /// As much of <paramref name="move"/> from <paramref name="from"/> as the camera's ball can make
    /// before it meets the ground, the rest slid along the surfaces it meets.
    /// </summary>
    private Vector3 Unblocked(Vector3 from, Vector3 move)
    {
        isGround ??= IsGround;
        Vector3 done = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float length = move.Length();
            if (length < 1e-6f) break;
            Vector3 dir = move / length;
            if (!Physics.SphereCast(from + done, groundRadius, dir, out var hit, length + GroundSkin, isGround)) return done + move;
            float free = MathF.Max(hit.distance - GroundSkin, 0f);
            done += dir * free;
            move = Vector3.ProjectOnPlane(dir * (length - free), hit.normal);
        }
        return done;
    }

    /// <summary>
    /// Walking without a walking body: the camera keeps its height over the ground beneath it, so
    /// it goes up and down with the land, and down into a pond, rather than into a hill or out over a dip.
    /// </summary>
    private void WalkOverGround(Vector3 move)
    {
        Vector3 from = Transform.Position;
        Vector3 to = from + Unblocked(from, move);
        if (GroundUnder(from) is { } was && GroundUnder(to) is { } now) to += Unblocked(to, Vector3.UnitY * (now - was));
        Transform.Position = to;
    }

    /// <summary>The height of the ground straight below a point, or none when there is nothing below it.</summary>
    private float? GroundUnder(Vector3 point)
    {
        isGround ??= IsGround;
        return Physics.SphereCast(point, groundRadius, -Vector3.UnitY, out var hit, float.PositiveInfinity, isGround) ? hit.point.Y : null;
    }

    /// <summary>
    /// As much of a move that carries the camera along with what it follows as keeps it from
    /// passing into the ground: it stops its ball's width short of a wall or floor its eye would
    /// go through, and otherwise keeps its place about what it follows exactly, however close it
    /// runs by the ground; it does not slide.
    /// </summary>
    private Vector3 Carried(Vector3 from, Vector3 move)
    {
        isGround ??= IsGround;
        float length = move.Length();
        if (length < 1e-6f || !Physics.Raycast(from, move / length, out var hit, length + groundRadius, groundLayerMask, false, isGround)) return move;
        return move / length * MathF.Min(MathF.Max(hit.distance - groundRadius, 0f), length);
    }

    /// <summary>Moves the camera by as much of <paramref name="move"/> as the ground allows.</summary>
    private void MoveClear(Vector3 move) => Transform.Position += Unblocked(Transform.Position, move);

    /// <summary>Whether the camera's ball gets straight from <paramref name="from"/> to <paramref name="to"/> without meeting the ground.</summary>
    private bool Reaches(Vector3 from, Vector3 to)
    {
        Vector3 move = to - from;
        return Vector3.Distance(Unblocked(from, move), move) <= Blocked;
    }
}
