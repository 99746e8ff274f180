/*
 * Gives every outline point fillColor, whatever its position or the plane's normal; both sides
 * receive the same array, so writing through one changes the other.
 */
using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Cut faces of one colour.</summary>
public sealed class SolidColorMapper : ColorMapper
{
    public Vector4 fillColor = new(0f, 1f, 1f, 1f);

    public override void Map(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] colorsA, out Vector4[] colorsB)
    {
        var colors = new Vector4[points.Count];
        Array.Fill(colors, fillColor);
        colorsA = colors;
        colorsB = colors;
    }
}
