using System.Numerics;
using Zantrel.Engine.Maths;

namespace DecalSystem;

/// <summary>
/// Second pass: clips the first pass's triangles to the unit decal box turned so that its depth follows
/// the measured surface normal, and measures the normal again; optionally adds a back face to each.
/// </summary>
/// <remarks>
/// The turned box reaches past the decal's own box at its corners, so the triangles are clipped to
/// the decal's box as well: the image never spills out of the box it was placed with.
/// </remarks>
public struct ClipRotatedNativeJob : IDisposable
{
    public const float ClipSize = 1f;

    /// <summary>Back faces sit this far behind their front, in decal space.</summary>
    public const float BackOffset = 0.02f;

    public Vector3[] triangles;
    public int itriangles;
    public Vector3 firstPassAreaNormal;
    public Vector3[] avgAreaNormal;
    public Vector3[] clippedTriangles;
    public int[] iclippedTriangles;
    public Vector3[] clipBufferIn;
    public int[] iclipBufferIn;
    public Vector3[] clipBufferOut;
    public int[] iclipBufferOut;
    public bool doubleSided;

    public ClipRotatedNativeJob(Vector3[] triangles, int bufferlen, Vector3 areaNormal, bool doubleSided)
    {
        this.triangles = triangles;
        itriangles = bufferlen;
        firstPassAreaNormal = areaNormal;
        avgAreaNormal = new Vector3[1];
        // Twelve planes leave at most fifteen corners, thirteen fan triangles per input triangle; twice
        // that with back faces.
        clippedTriangles = new Vector3[(doubleSided ? 26 : 13) * bufferlen];
        iclippedTriangles = new int[1];
        clipBufferIn = new Vector3[PolygonUtils.ClipBufferSize];
        iclipBufferIn = new int[1];
        clipBufferOut = new Vector3[PolygonUtils.ClipBufferSize];
        iclipBufferOut = new int[1];
        this.doubleSided = doubleSided;
    }

    public readonly void Execute()
    {
        Plane[] planes = [.. PolygonUtils.BoxPlanes(ClipSize, Quaternion.LookRotation(firstPassAreaNormal, Vector3.UnitY)),
            .. PolygonUtils.BoxPlanes(ClipSize, Quaternion.Identity)];
        Vector3? back = doubleSided ? firstPassAreaNormal * BackOffset : null;
        Fan.ClipAll(triangles, itriangles, planes, clipBufferIn, iclipBufferIn, clipBufferOut, clippedTriangles, iclippedTriangles,
            avgAreaNormal, back);
    }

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
