using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>An edge between two points, shared by the triangles on both sides of it.</summary>
public sealed class Edge(Point point0, Point point1)
{
    public int index;
    public Point point0 = point0;
    public Point point1 = point1;
    /// <summary>From point 0 to point 1, as made.</summary>
    public Vector3 line = point1.position - point0.position;
}
