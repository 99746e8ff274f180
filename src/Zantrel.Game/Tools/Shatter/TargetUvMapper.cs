using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Cut faces stretched over one rectangle of the texture (an atlas cell of broken stone, say): the
/// outline's extent fills the rectangle from <see cref="targetStart"/> over <see cref="targetSize"/>.
/// </summary>
public sealed class TargetUvMapper : UvMapper
{
    public Vector2 targetStart = Vector2.Zero;
    public Vector2 targetSize = Vector2.One;
    /// <summary>Keep the texture's proportions: the range becomes a square about its centre.</summary>
    public bool square;
    /// <summary>Measure the range symmetrically about the object's origin, so pieces share one mapping.</summary>
    public bool centerMeshOrigo;

    public override void Map(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB,
        out Vector2[] uvsA, out Vector2[] uvsB)
    {
        var coords = PlaneCoordinates(points, planeNormal, out tangentsA, out tangentsB);
        if (coords.Length > 0)
        {
            Vector2 min = coords[0], max = coords[0];
            foreach (var c in coords)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
            if (square)
            {
                Vector2 size = max - min;
                float s = MathF.Max(size.X, size.Y);
                Vector2 grow = new((s - size.X) / 2f, (s - size.Y) / 2f);
                min -= grow;
                max += grow;
            }
            if (centerMeshOrigo)
            {
                Vector2 a = Vector2.Max(Vector2.Abs(max), Vector2.Abs(min));
                min = -a;
                max = a;
            }
            // An outline with no extent on an axis maps to the middle of the rectangle on that axis.
            Vector2 range = max - min;
            for (int i = 0; i < coords.Length; i++)
            {
                Vector2 c = coords[i] - min;
                Vector2 f = new(range.X > 0f ? c.X / range.X : 0.5f, range.Y > 0f ? c.Y / range.Y : 0.5f);
                coords[i] = targetStart + targetSize * f;
            }
        }
        uvsA = coords;
        uvsB = coords;
    }
}
