using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;

namespace DecalSystem;

/// <summary>
/// The terrain cells under the decal's box as triangles in decal space, two per cell. Sample space has
/// x along the columns of the height grid, z along its rows and y the height in scene units.
/// </summary>
public struct GetTerrainNativeJob : ISourceJob
{
    public int vindex;
    /// <summary>Results this job writes: six per covered cell, never negative.</summary>
    public int vlength;
    public Matrix4x4 worldToDecalMatrix;
    public Matrix4x4 worldToTerrainMatrix;
    public Matrix4x4 terrainToWorldMatrix;
    public Matrix4x4 terrainToDecalMatrix;
    public ArraySegment<Vector3> resultsSlice;
    /// <summary>Heights of the covered samples, row (z) by row.</summary>
    public float[] terrainZX;
    public int terrainZXWidth;
    public (int X, int Y, int Z) min;
    public (int X, int Y, int Z) max;
    /// <summary>Scale of the stored heights: the collider keeps them in scene units already.</summary>
    public float terrainSizeY;
    public int objIdx;

    public GetTerrainNativeJob(TerrainCollider terrain, int terrainIdx, Bounds bounds, Matrix4x4 worldToDecalMatrix)
    {
        var heights = terrain.heights;
        int rows = heights?.GetLength(0) ?? 0, cols = heights?.GetLength(1) ?? 0;
        this.worldToDecalMatrix = worldToDecalMatrix;
        terrainToWorldMatrix = SampleToWorld(terrain, rows, cols);
        terrainToDecalMatrix = terrainToWorldMatrix * worldToDecalMatrix;
        Matrix4x4.Invert(terrainToWorldMatrix, out worldToTerrainMatrix);
        terrainSizeY = 1f;
        objIdx = terrainIdx;
        vindex = 0;
        resultsSlice = ArraySegment<Vector3>.Empty;

        // Every corner of the box, so a turned terrain still sees all of it.
        Bounds box = bounds.Transformed(worldToTerrainMatrix);
        int lastCellX = cols - 2, lastCellZ = rows - 2;
        min = (Math.Max(0, (int)MathF.Floor(box.Min.X)), (int)MathF.Floor(box.Min.Y), Math.Max(0, (int)MathF.Floor(box.Min.Z)));
        max = (Math.Min(lastCellX, (int)MathF.Ceiling(box.Max.X)), (int)MathF.Ceiling(box.Max.Y), Math.Min(lastCellZ, (int)MathF.Ceiling(box.Max.Z)));
        // A box beside the terrain covers no cell, on whichever side it lies.
        int cellsX = Math.Max(0, max.X - min.X + 1), cellsZ = Math.Max(0, max.Z - min.Z + 1);
        vlength = 6 * cellsX * cellsZ;
        if (vlength == 0 || heights == null)
        {
            vlength = 0;
            terrainZX = [];
            terrainZXWidth = 0;
            return;
        }
        int w = cellsX + 1, h = cellsZ + 1;
        terrainZXWidth = w;
        terrainZX = new float[w * h];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++) terrainZX[z * w + x] = heights[min.Z + z, min.X + x];
    }

    /// <summary>From (column, height, row) to world space: the collider's grid is centred on its object.</summary>
    public static Matrix4x4 SampleToWorld(TerrainCollider terrain, int rows, int cols)
    {
        float sx = cols > 1 ? terrain.size.X / (cols - 1) : 0f, sz = rows > 1 ? terrain.size.Y / (rows - 1) : 0f;
        var toLocal = Matrix4x4.CreateScale(sx, 1f, sz)
            * Matrix4x4.CreateTranslation(new Vector3(-0.5f * terrain.size.X, 0f, -0.5f * terrain.size.Y) + terrain.center);
        return toLocal * terrain.Transform.LocalToWorld;
    }

    public readonly int GetRequiredResultsSize() => vlength;

    public void AssignResultsSlice(ArraySegment<Vector3> slice) => resultsSlice = slice;

    public readonly int GetObjectIndex() => objIdx;

    public void Execute()
    {
        var results = resultsSlice.AsSpan();
        int w = terrainZXWidth;
        vindex = 0;
        for (int z = min.Z; z <= max.Z; z++)
            for (int x = min.X; x <= max.X; x++)
            {
                if (vindex + 6 > results.Length) return;
                Vector3 p00 = At(x, z, w), p10 = At(x + 1, z, w), p01 = At(x, z + 1, w), p11 = At(x + 1, z + 1, w);
                results[vindex++] = p00;
                results[vindex++] = p01;
                results[vindex++] = p11;
                results[vindex++] = p00;
                results[vindex++] = p11;
                results[vindex++] = p10;
            }
    }

    private readonly Vector3 At(int x, int z, int w)
    {
        float h = terrainZX[(z - min.Z) * w + (x - min.X)] * terrainSizeY;
        return Vector3.Transform(new Vector3(x, h, z), terrainToDecalMatrix);
    }

    public void Dispose() => terrainZX = [];
}
