namespace Zantrel.Game.Tools.Shatter;

/// <summary>A triangle of mesh vertices with the points and edges it stands on.</summary>
public sealed class Triangle(int vertex0, int vertex1, int vertex2, Point point0, Point point1, Point point2, Edge edge0, Edge edge1, Edge edge2)
{
    public int vertex0 = vertex0;
    public int vertex1 = vertex1;
    public int vertex2 = vertex2;
    public Point point0 = point0;
    public Point point1 = point1;
    public Point point2 = point2;
    public Edge edge0 = edge0;
    public Edge edge1 = edge1;
    public Edge edge2 = edge2;
}
