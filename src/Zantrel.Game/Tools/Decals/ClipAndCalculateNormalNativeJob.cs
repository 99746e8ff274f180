using System.Numerics;

namespace DecalSystem;

/// <summary>
/// First pass: clips the source triangles to a box of side <see cref="ClipSize"/> about the decal and
/// sums their area normals, which gives the surface's average facing under the decal.
/// </summary>
public struct ClipAndCalculateNormalNativeJob : IDisposable
{
    /// <summary>Larger than the decal's box, so the second pass, turned to the surface, still finds all it needs.</summary>
    public const float ClipSize = 1.5f;

    /// <summary>Room for the output per input entry: a triangle clipped to nine corners fans into seven.</summary>
    public const int OutputPerEntry = 10;

    public ArraySegment<Vector3> triangles;
    public int itriangles;
    public Vector3[] avgAreaNormal;
    public Vector3[] clippedTriangles;
    public int[] iclippedTriangles;
    public Vector3[] clipBufferIn;
    public int[] iclipBufferIn;
    public Vector3[] clipBufferOut;
    public int[] iclipBufferOut;
    public Plane[] Planes;

    public ClipAndCalculateNormalNativeJob(ArraySegment<Vector3> triangles, int bufferlen)
    {
        this.triangles = triangles;
        itriangles = bufferlen;
        avgAreaNormal = new Vector3[1];
        clippedTriangles = new Vector3[OutputPerEntry * bufferlen];
        iclippedTriangles = new int[1];
        clipBufferIn = new Vector3[PolygonUtils.ClipBufferSize];
        iclipBufferIn = new int[1];
        clipBufferOut = new Vector3[PolygonUtils.ClipBufferSize];
        iclipBufferOut = new int[1];
        Planes = PolygonUtils.BoxPlanes(ClipSize, Quaternion.Identity);
    }

    public readonly void Execute() => Fan.ClipAll(triangles, itriangles, Planes, clipBufferIn, iclipBufferIn, clipBufferOut,
        clippedTriangles, iclippedTriangles, avgAreaNormal, null);

    public void Dispose()
    {
        avgAreaNormal = [];
        clippedTriangles = [];
        iclippedTriangles = [];
        clipBufferIn = [];
        iclipBufferIn = [];
        clipBufferOut = [];
        iclipBufferOut = [];
    }
}
