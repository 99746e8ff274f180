using System.Numerics;
using Zantrel.Engine.Graphics;

namespace DecalSystem;

/// <summary>
/// A mesh's triangles in decal space, those facing away from the projector by more than
/// <see cref="maxAngle"/> marked as rejected (an infinite first x). Triangles of a mirrored mesh are
/// written with their winding reversed, so that in decal space every kept triangle winds the way it faces.
/// </summary>
public struct GetTrianglesNativeJob : ISourceJob
{
    public Vector3[] vertices;
    public int[] indices;
    public Matrix4x4 localToWorldMatrix;
    public ArraySegment<Vector3> resultsSlice;
    public Matrix4x4 worldToDecalMatrix;
    public float maxAngle;
    public int objIdx;

    public GetTrianglesNativeJob(MeshRenderer meshFilter, int meshIdx, Matrix4x4 worldToDecalMatrix, float maxAngle)
    {
        var mesh = meshFilter.mesh!;
        vertices = mesh.CopyPositions();
        var all = new List<int>(mesh.TriangleCount * 3);
        for (int s = 0; s < mesh.SubmeshCount; s++) all.AddRange(mesh.Indices(s));
        indices = [.. all];
        localToWorldMatrix = meshFilter.Transform.LocalToWorld;
        resultsSlice = ArraySegment<Vector3>.Empty;
        this.worldToDecalMatrix = worldToDecalMatrix;
        this.maxAngle = maxAngle;
        objIdx = meshIdx;
    }

    public readonly int GetRequiredResultsSize() => indices.Length;

    public void AssignResultsSlice(ArraySegment<Vector3> slice) => resultsSlice = slice;

    public readonly int GetObjectIndex() => objIdx;

    public readonly void Execute()
    {
        Matrix4x4 m = localToWorldMatrix * worldToDecalMatrix;
        bool mirrored = m.GetDeterminant() < 0f;
        var results = resultsSlice.AsSpan();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(vertices[indices[i]], m);
            Vector3 b = Vector3.Transform(vertices[indices[i + 1]], m);
            Vector3 c = Vector3.Transform(vertices[indices[i + 2]], m);
            if (mirrored) (b, c) = (c, b);
            Vector3 f = Vector3.Cross(b - a, c - a);
            if (FacingAngle(f) > maxAngle)
            {
                results[i] = new Vector3(float.PositiveInfinity);
                continue;
            }
            results[i] = a;
            results[i + 1] = b;
            results[i + 2] = c;
        }
    }

    /// <summary>Degrees between a face normal and the direction back towards the projector (-z).</summary>
    public static float FacingAngle(Vector3 f)
    {
        float l = f.Length();
        if (l < 1e-15f) return 0f;
        float cos = Math.Clamp(-f.Z / l, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public void Dispose()
    {
        vertices = [];
        indices = [];
    }
}
