using System.Numerics;

namespace DecalSystem;

/// <summary>
/// Third pass: welds the clipped triangles into an indexed mesh, gives each vertex a smooth normal,
/// pushes it out along that normal by <see cref="offset"/> so the decal does not fight the surface for
/// depth, and projects it onto the decal plane for texture coordinates.
/// </summary>
/// <remarks>
/// Welding looks only among the vertices already welded in the same octant (by the signs of x, y and
/// z), which keeps the search short; two vertices within tolerance on opposite sides of an axis plane
/// therefore stay apart.
/// </remarks>
public struct MeshBuilderNativeJob : IDisposable
{
    public Vector3[] vertices;
    public int vindex;
    public Vector3[] mvertices;
    public int[] mvindex;
    public int[] indices;
    public int[] iindex;
    public Vector3[] normals;
    public Vector2[] uvs;
    public int[] moctreexyz, moctreexy_z, moctreex_yz, moctreex_y_z, moctree_xyz, moctree_xy_z, moctree_x_yz, moctree_x_y_z;
    public int ixyz, ixy_z, ix_yz, ix_y_z, i_xyz, i_xy_z, i_x_yz, i_x_y_z;
    /// <summary>x, y, width, height of the texture rectangle.</summary>
    public Vector4 uvRect;
    public float offset;
    public Vector3 avgAreaNormal;
    public float Epsilon;

    public MeshBuilderNativeJob(Vector3[] vertices, int bufferlen, Vector4 uvRect, float offset, Vector3 avgAreaNormal, float epsilon)
    {
        this.vertices = vertices;
        vindex = bufferlen;
        mvertices = new Vector3[bufferlen];
        mvindex = new int[1];
        indices = new int[bufferlen];
        iindex = new int[1];
        normals = new Vector3[bufferlen];
        uvs = new Vector2[bufferlen];
        moctreexyz = new int[bufferlen];
        moctreexy_z = new int[bufferlen];
        moctreex_yz = new int[bufferlen];
        moctreex_y_z = new int[bufferlen];
        moctree_xyz = new int[bufferlen];
        moctree_xy_z = new int[bufferlen];
        moctree_x_yz = new int[bufferlen];
        moctree_x_y_z = new int[bufferlen];
        ixyz = ixy_z = ix_yz = ix_y_z = i_xyz = i_xy_z = i_x_yz = i_x_y_z = 0;
        this.uvRect = uvRect;
        this.offset = offset;
        this.avgAreaNormal = avgAreaNormal;
        Epsilon = epsilon;
    }

    public void Execute()
    {
        int[][] buckets = [moctreexyz, moctreexy_z, moctreex_yz, moctreex_y_z, moctree_xyz, moctree_xy_z, moctree_x_yz, moctree_x_y_z];
        var counts = new int[8];
        for (int i = 0; i + 2 < vindex; i += 3)
        {
            int a = Weld(vertices[i], buckets, counts), b = Weld(vertices[i + 1], buckets, counts), c = Weld(vertices[i + 2], buckets, counts);
            // A sliver whose corners weld together shows nothing.
            if (a == b || b == c || c == a) continue;
            indices[iindex[0]++] = a;
            indices[iindex[0]++] = b;
            indices[iindex[0]++] = c;
        }
        (ixyz, ixy_z, ix_yz, ix_y_z) = (counts[0], counts[1], counts[2], counts[3]);
        (i_xyz, i_xy_z, i_x_yz, i_x_y_z) = (counts[4], counts[5], counts[6], counts[7]);

        int count = mvindex[0];
        for (int t = 0; t + 2 < iindex[0]; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 e1 = mvertices[a] - mvertices[b], e2 = mvertices[a] - mvertices[c];
            if (PolygonUtils.IsZero(e1) || PolygonUtils.IsZero(e2)) continue;
            Vector3 n = Vector3.Cross(e1, e2);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int k = 0; k < count; k++)
        {
            normals[k] = PolygonUtils.Normalise(normals[k]);
            mvertices[k] += normals[k] * offset;
        }

        float nn = Vector3.Dot(avgAreaNormal, avgAreaNormal);
        for (int k = 0; k < count; k++)
        {
            Vector3 v = mvertices[k];
            Vector3 p = nn < float.Epsilon ? v : v - avgAreaNormal * (Vector3.Dot(v, avgAreaNormal) / nn);
            float u = uvRect.X + uvRect.Z * Math.Clamp(p.X + 0.5f, 0f, 1f);
            float w = uvRect.Y + uvRect.W * Math.Clamp(p.Y + 0.5f, 0f, 1f);
            uvs[k] = new Vector2(u, w);
        }
    }

    private readonly int Weld(Vector3 v, int[][] buckets, int[] counts)
    {
        int o = (v.X >= 0f ? 0 : 4) + (v.Y >= 0f ? 0 : 2) + (v.Z >= 0f ? 0 : 1);
        int[] bucket = buckets[o];
        for (int j = 0; j < counts[o]; j++)
        {
            Vector3 w = mvertices[bucket[j]];
            if (MathF.Abs(v.X - w.X) < Epsilon && MathF.Abs(v.Y - w.Y) < Epsilon && MathF.Abs(v.Z - w.Z) < Epsilon) return bucket[j];
        }
        int k = mvindex[0]++;
        mvertices[k] = v;
        bucket[counts[o]++] = k;
        return k;
    }

    public void Dispose()
    {
        mvertices = [];
        mvindex = [];
        indices = [];
        iindex = [];
        normals = [];
        uvs = [];
        moctreexyz = moctreexy_z = moctreex_yz = moctreex_y_z = moctree_xyz = moctree_xy_z = moctree_x_yz = moctree_x_y_z = [];
    }
}
