using System.Numerics;

namespace DecalSystem;

/// <summary>Splits a clipped convex polygon into a fan of triangles about its first corner.</summary>
internal static class Fan
{
    /// <summary>
    /// Clips every triangle of <paramref name="input"/> (up to <paramref name="count"/> corners;
    /// triangles marked with an infinite first corner are skipped) to <paramref name="planes"/> and
    /// appends the pieces as fans; the normal sum is then made a unit vector.
    /// </summary>
    public static void ClipAll(ReadOnlySpan<Vector3> input, int count, Plane[] planes, Vector3[] bufferIn, int[] bufferCount,
        Vector3[] bufferOut, Vector3[] output, int[] outputCount, Vector3[] normalSum, Vector3? backOffset)
    {
        for (int i = 0; i + 2 < count; i += 3)
        {
            if (float.IsInfinity(input[i].X)) continue;
            int n = PolygonUtils.ClipByBox(input[i], input[i + 1], input[i + 2], planes, bufferIn, bufferOut);
            bufferCount[0] = n;
            Append(bufferIn, n, output, outputCount, normalSum, backOffset);
        }
        normalSum[0] = PolygonUtils.Normalise(normalSum[0]);
    }

    /// <summary>
    /// Appends the fan to <paramref name="output"/> and its area normals to the sum; with a back offset,
    /// each triangle is followed by its reverse pushed behind it. Writing stops short of a full output,
    /// whole triangles only.
    /// </summary>
    public static void Append(Vector3[] polygon, int n, Vector3[] output, int[] count, Vector3[] normalSum, Vector3? backOffset)
    {
        int per = backOffset == null ? 3 : 6;
        for (int j = 1; j + 1 < n; j++)
        {
            if (count[0] + per > output.Length) return;
            Vector3 p0 = polygon[0], p1 = polygon[j], p2 = polygon[j + 1];
            output[count[0]++] = p0;
            output[count[0]++] = p1;
            output[count[0]++] = p2;
            Vector3 e1 = p1 - p0, e2 = p2 - p0;
            if (!PolygonUtils.IsZero(e1) && !PolygonUtils.IsZero(e2)) normalSum[0] += Vector3.Cross(e1, e2);
            if (backOffset is { } back)
            {
                output[count[0]++] = p0 - back;
                output[count[0]++] = p2 - back;
                output[count[0]++] = p1 - back;
            }
        }
    }
}
