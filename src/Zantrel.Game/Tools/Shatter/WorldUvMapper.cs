/*
 * Projects the outline onto the plane's axes with PlaneCoordinates, then shifts and scales those
 * coordinates in place; both sides share the one UV array.
 */
using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Cut faces textured in object units from the outline's lower corner, times <see cref="scale"/>.</summary>
public sealed class WorldUvMapper : UvMapper
{
    public Vector2 scale = Vector2.One;

    public override void Map(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB,
        out Vector2[] uvsA, out Vector2[] uvsB)
    {
        var coords = PlaneCoordinates(points, planeNormal, out tangentsA, out tangentsB);
        if (coords.Length > 0)
        {
            // Needs a first point, hence the guard; starting from zero would misplace outlines
            // lying wholly at positive coordinates.
            Vector2 min = coords[0];
            foreach (var c in coords) min = Vector2.Min(min, c);
            // With min 2 and scale 0.5, coordinate 5 becomes 1.5.
            for (int i = 0; i < coords.Length; i++) coords[i] = (coords[i] - min) * scale;
        }
        uvsA = coords;
        uvsB = coords;
    }
}
