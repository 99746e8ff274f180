using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Keeping the camera out of the ground. A free camera (flying, or moved without a walking body)
/// is a small ball that slides along the level's still, solid ground (floors, decks, roads, walls)
/// instead of passing into it, where the world would be seen from underneath; an orbit or zoom
/// step that would take it into the ground is not made, nor an orbit step that would put a wall
/// between it and the point it turns about. Bodies and loose parts are passed through,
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
    private Func<Collider, bool>? isScenery;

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

    /// <summary>
    /// The ground that is no piece of a model: walls and floors the orbit point may be hidden
    /// behind. The model being taken apart stands round the point it is orbited about, so its own
    /// pieces never count as hiding it.
    /// </summary>
    private bool IsScenery(Collider c) => IsGround(c) && c.Object.GetInParent<Disassemble>() == null;

    /// <summary>
    /// Which of the orbit point and the corners of the model's box (drawn in a little, so that a
    /// corner set against a wall is not inside it) an eye at <paramref name="eye"/> sees past the
    /// walls and floors, as bits: the point is bit 0, the corners bits 1 to 8. Only the bits in
    /// <paramref name="asked"/> are looked at. The last stretch by a point is not looked at, so a
    /// point on a wall or the floor (a screw in a tile) counts as seen from its own side.
    /// </summary>
    private int InSight(Vector3 eye, Vector3 centre, int asked)
    {
        isScenery ??= IsScenery;
        int seen = 0;
        for (int i = 0; i < 9; i++)
        {
            if ((asked & (1 << i)) == 0) continue;
            Vector3 at = centre;
            if (i > 0)
            {
                if (orbitedModel is not { } box) break;
                int c = i - 1;
                at = box.Center + new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1) * box.Extents * CornerDrawIn;
            }
            Vector3 toward = at - eye;
            float length = toward.Length() - groundRadius;
            if (length <= 0f || !Physics.Raycast(eye, toward.Normalized(), out _, length, groundLayerMask, false, isScenery)) seen |= 1 << i;
        }
        return seen;
    }

    /// <summary>How far out towards its corners of the model's box the sight lines go.</summary>
    private const float CornerDrawIn = 0.8f;

    /// <summary>The box round the model being taken apart, less what is already off, measured as a press begins; none without parts.</summary>
    private Bounds? orbitedModel;

    private void MeasureOrbitedModel()
    {
        var pieces = new List<Bounds>();
        foreach (var root in Runtime.Scenes.AllRoots())
            foreach (var r in root.GetAllInChildren<MeshRenderer>())
                if (r is { Enabled: true, mesh: not null } && r.Object.GetInParent<Disassemble>() is { } part && !part.GetDisassembled())
                    pieces.Add(r.WorldBounds);
        orbitedModel = pieces.Count > 0 ? Bounds.OfModel(pieces) : null;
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
