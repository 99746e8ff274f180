using System.Numerics;

namespace Zantrel.Engine.Geometry;

/// <summary>One section of a loft: a closed outline (x, y) placed at a height along z.</summary>
public readonly record struct LoftSection(Vector2[] Outline, float Z);

/// <summary>
/// Meshes made from a few numbers. All are centred on their own origin unless said otherwise,
/// with smooth normals where the surface is smooth and split normals at creases, and texture
/// coordinates in scene units so surface grain keeps its size. Round shapes take a segment count;
/// zero picks one from the size.
/// </summary>
public static partial class Shapes
{
    /// <summary>A box of the given full size with edges rounded by <paramref name="bevel"/>.</summary>
    public static Mesh Box(Vector3 size, float bevel = 0f) => throw new NotImplementedException();

    /// <summary>A cylinder along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 0, float bevel = 0f) => throw new NotImplementedException();

    public static Mesh Sphere(float radius, int segments = 0) => throw new NotImplementedException();

    /// <summary>A capsule along y; <paramref name="height"/> includes the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 0) => throw new NotImplementedException();

    /// <summary>A ring in the xz plane.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 0, int sides = 0) => throw new NotImplementedException();

    /// <summary>A profile of (radius, height) points turned about y.</summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 0) => throw new NotImplementedException();

    /// <summary>A closed outline in xy, with holes, pushed out along z by <paramref name="depth"/> (centred).</summary>
    public static Mesh Extrude(Vector2[] outline, Vector2[][] holes, float depth, float bevel = 0f) => throw new NotImplementedException();

    /// <summary>A round tube of <paramref name="radius"/> along a path of points.</summary>
    public static Mesh Tube(Vector3[] path, float radius, int sides = 0, bool closed = false) => throw new NotImplementedException();

    /// <summary>A coil about y: a spring.</summary>
    public static Mesh Helix(float radius, float wire, float height, float turns, int sides = 0) => throw new NotImplementedException();

    /// <summary>A skin through outlines at heights along z.</summary>
    public static Mesh Loft(LoftSection[] sections, bool capped = true) => throw new NotImplementedException();

    /// <summary>A spur gear in the xz plane, <paramref name="thickness"/> along y.</summary>
    public static Mesh Gear(int teeth, float radius, float toothDepth, float thickness, float hole = 0f) => throw new NotImplementedException();

    /// <summary>A grid of heights (rows along z, columns along x) spanning <paramref name="size"/> in x and z.</summary>
    public static Mesh HeightField(float[,] heights, Vector2 size) => throw new NotImplementedException();

    /// <summary>Several meshes as one, each its own submesh, each moved by its matrix.</summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts) => throw new NotImplementedException();
}
