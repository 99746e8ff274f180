namespace Zantrel.Game.Tools.Shatter;

/// <summary>Turns closed outlines in a plane into triangles.</summary>
public interface ITriangulator
{
    /// <summary>
    /// Triangles as index triples into the outline's points, and, for hulls that keep edge records, the
    /// edges the triangles add (point pairs) and each triangle's three edges (indices into all edges).
    /// </summary>
    void Fill(out int[] newEdges, out int[] newTriangles, out int[] newTriangleEdges);
}
