using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

/// <summary>What <see cref="MeshTools.Inspect"/> found, counted over all submeshes once positions are welded.</summary>
/// <param name="Triangles">All triangles, degenerate ones included.</param>
/// <param name="OpenEdges">Edges with no triangle on the other side.</param>
/// <param name="OverusedEdges">Directed edges used more than once (non-manifold, or two triangles wound the same way).</param>
/// <param name="DegenerateTriangles">Triangles whose corners weld together or that have no area.</param>
/// <param name="DuplicateTriangles">Triangles that repeat another's three corners.</param>
/// <param name="Volume">Signed volume in cubic units; positive when the triangles face outward.</param>
/// <param name="Area">Surface area in square units.</param>
public readonly record struct MeshReport(
    int Triangles, int OpenEdges, int OverusedEdges, int DegenerateTriangles, int DuplicateTriangles, float Volume, float Area)
{
    /// <summary>Watertight: every edge shared by exactly two triangles running it opposite ways.</summary>
    public bool Closed => Triangles > 0 && OpenEdges == 0 && OverusedEdges == 0 && DegenerateTriangles == 0;

    public override string ToString() =>
        $"{Triangles} triangles, {OpenEdges} open edges, {OverusedEdges} overused edges, " +
        $"{DegenerateTriangles} degenerate, {DuplicateTriangles} duplicated, volume {Volume}, area {Area}";
}

/// <summary>
/// Checks and edits on whole meshes. Edits return a new mesh and leave the source alone, so
/// a shared generated mesh is never changed under a renderer that holds it.
/// </summary>
public static partial class MeshTools
{
    /// <summary>Positions closer than this (in scene units) count as one by default.</summary>
    public const float DefaultWeldTolerance = 1e-5f;

    extension(Mesh mesh)
    {
        /// <summary>Signed volume in cubic units: positive for a closed mesh whose triangles face out.</summary>
        public float SignedVolume()
        {
            var p = mesh.Positions;
            double v = 0;
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var idx = mesh.Indices(s);
                for (int i = 0; i < idx.Length; i += 3)
                    v += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]]));
            }
            return (float)(v / 6);
        }

        public bool IsClosed(float weldTolerance = DefaultWeldTolerance) => mesh.Inspect(weldTolerance).Closed;

        /// <summary>Counts open, overused and degenerate features once positions within the tolerance are one.</summary>
        public MeshReport Inspect(float weldTolerance = DefaultWeldTolerance)
        {
            var p = mesh.Positions;
            int[] id = WeldMap(p, weldTolerance, out _);
            var edges = new Dictionary<(int, int), int>();
            var seen = new HashSet<(int, int, int)>();
            int triangles = 0, degenerate = 0, duplicates = 0;
            double area = 0;
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var idx = mesh.Indices(s);
                for (int i = 0; i < idx.Length; i += 3)
                {
                    triangles++;
                    int a = id[idx[i]], b = id[idx[i + 1]], c = id[idx[i + 2]];
                    float twice = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Length();
                    area += twice * 0.5;
                    if (a == b || b == c || c == a || twice <= 1e-12f)
                    {
                        degenerate++;
                        continue;
                    }
                    if (!seen.Add(Canonical(a, b, c))) duplicates++;
                    foreach (var e in new[] { (a, b), (b, c), (c, a) })
                        edges[e] = edges.GetValueOrDefault(e) + 1;
                }
            }
            int open = 0, overused = 0;
            foreach (var (e, n) in edges)
            {
                if (n > 1) overused++;
                if (!edges.ContainsKey((e.Item2, e.Item1))) open++;
            }
            return new MeshReport(triangles, open, overused, degenerate, duplicates, mesh.SignedVolume(), (float)area);
        }

        /// <summary>
        /// Merges vertices whose positions lie within <paramref name="tolerance"/>, for physics and
        /// cutting that need shared corners. Normals become smooth (area-weighted) across the merge,
        /// and each merged vertex keeps the texture coordinate of the first one; triangles left
        /// without area are dropped.
        /// </summary>
        public Mesh Welded(float tolerance = DefaultWeldTolerance)
        {
            var p = mesh.Positions;
            int[] id = WeldMap(p, tolerance, out int count);
            var positions = new Vector3[count];
            var uvs = new Vector2[count];
            Vector4[]? colors = mesh.HasColors ? new Vector4[count] : null;
            var filled = new bool[count];
            for (int i = 0; i < p.Length; i++)
            {
                if (filled[id[i]]) continue;
                filled[id[i]] = true;
                positions[id[i]] = p[i];
                uvs[id[i]] = mesh.Uvs[i];
                if (colors != null) colors[id[i]] = mesh.Colors[i];
            }
            var subs = new int[mesh.SubmeshCount][];
            for (int s = 0; s < subs.Length; s++)
            {
                var idx = mesh.Indices(s);
                var list = new List<int>(idx.Length);
                for (int i = 0; i < idx.Length; i += 3)
                {
                    int a = id[idx[i]], b = id[idx[i + 1]], c = id[idx[i + 2]];
                    if (a == b || b == c || c == a) continue;
                    list.Add(a);
                    list.Add(b);
                    list.Add(c);
                }
                subs[s] = [.. list];
            }
            var welded = new Mesh(mesh.Name);
            welded.Set(positions, null, uvs, subs, colors);
            return welded;
        }

        /// <summary>
        /// Recomputes normals: smooth across edges where neighbouring faces turn by less than
        /// <paramref name="creaseDegrees"/>, split where they turn more. Each corner averages the
        /// faces around its position (weighted by their angle at it) that lie within the crease
        /// angle of its own face, so a vertex is split only as far as the creases require.
        /// Texture coordinates and colours stay with their vertices.
        /// </summary>
        public Mesh WithCreasedNormals(float creaseDegrees = 40f, float weldTolerance = DefaultWeldTolerance)
        {
            var p = mesh.Positions;
            int[] id = WeldMap(p, weldTolerance, out int count);
            var tris = new List<int>();
            var triSub = new List<int>();
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var idx = mesh.Indices(s);
                for (int i = 0; i < idx.Length; i++) tris.Add(idx[i]);
                for (int i = 0; i < idx.Length; i += 3) triSub.Add(s);
            }
            int nt = tris.Count / 3;
            var faceNormal = new Vector3[nt];
            var cornerAngle = new float[nt * 3];
            var incident = new List<int>[count];
            for (int t = 0; t < nt; t++)
            {
                Vector3 a = p[tris[3 * t]], b = p[tris[3 * t + 1]], c = p[tris[3 * t + 2]];
                faceNormal[t] = Vector3.Cross(b - a, c - a).Normalized();
                cornerAngle[3 * t] = Angle(b - a, c - a);
                cornerAngle[3 * t + 1] = Angle(c - b, a - b);
                cornerAngle[3 * t + 2] = Angle(a - c, b - c);
                for (int k = 0; k < 3; k++) (incident[id[tris[3 * t + k]]] ??= []).Add(3 * t + k);
            }
            float cosCrease = MathF.Cos(creaseDegrees * Scalar.Deg2Rad);
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = mesh.HasColors ? new List<Vector4>() : null;
            var made = new Dictionary<int, List<int>>();
            var subs = Enumerable.Range(0, mesh.SubmeshCount).Select(_ => new List<int>()).ToArray();
            for (int corner = 0; corner < tris.Count; corner++)
            {
                int t = corner / 3, v = tris[corner];
                Vector3 n = Vector3.Zero;
                foreach (int other in incident[id[v]])
                {
                    Vector3 fn = faceNormal[other / 3];
                    if (Vector3.Dot(fn, faceNormal[t]) >= cosCrease) n += fn * cornerAngle[other];
                }
                n = n.Normalized();
                if (n == Vector3.Zero) n = faceNormal[t];
                if (!made.TryGetValue(v, out var copies)) made[v] = copies = [];
                int found = copies.FindIndex(k => Vector3.Dot(normals[k], n) > 0.99999f);
                if (found < 0)
                {
                    copies.Add(positions.Count);
                    positions.Add(p[v]);
                    normals.Add(n);
                    uvs.Add(mesh.Uvs[v]);
                    colors?.Add(mesh.Colors[v]);
                    found = copies.Count - 1;
                }
                subs[triSub[t]].Add(copies[found]);
            }
            var result = new Mesh(mesh.Name);
            result.Set([.. positions], [.. normals], [.. uvs], [.. subs.Select(s => s.ToArray())], colors?.ToArray());
            return result;
        }

        /// <summary>The same surface facing the other way: winding reversed, normals negated.</summary>
        public Mesh Flipped()
        {
            var subs = new int[mesh.SubmeshCount][];
            for (int s = 0; s < subs.Length; s++)
            {
                int[] idx = mesh.CopyIndices(s);
                for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
                subs[s] = idx;
            }
            var normals = mesh.Normals.ToArray();
            for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
            var flipped = new Mesh(mesh.Name);
            flipped.Set(mesh.CopyPositions(), normals, mesh.Uvs.ToArray(), subs, mesh.HasColors ? mesh.Colors.ToArray() : null);
            if (mesh.HasSecondUvs) flipped.SetSecondUvs(mesh.SecondUvs.ToArray());
            if (mesh.HasTangents)
            {
                var tangents = mesh.Tangents.ToArray();
                for (int i = 0; i < tangents.Length; i++) tangents[i].W = -tangents[i].W;
                flipped.SetTangents(tangents);
            }
            return flipped;
        }

        /// <summary>
        /// The mesh moved by a matrix (row vectors, as everywhere in the engine). Normals follow the
        /// inverse transpose, so non-uniform scale keeps them perpendicular; a matrix that mirrors
        /// also reverses the winding, so a closed mesh still faces out.
        /// </summary>
        public Mesh Transformed(Matrix4x4 transform)
        {
            var moved = MoveVertices(mesh, transform, out bool mirrored);
            var subs = new int[mesh.SubmeshCount][];
            for (int s = 0; s < subs.Length; s++)
            {
                int[] idx = mesh.CopyIndices(s);
                if (mirrored)
                    for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
                subs[s] = idx;
            }
            var result = new Mesh(mesh.Name);
            result.Set(moved.Positions, moved.Normals, mesh.Uvs.ToArray(), subs, mesh.HasColors ? mesh.Colors.ToArray() : null);
            if (mesh.HasSecondUvs) result.SetSecondUvs(mesh.SecondUvs.ToArray());
            if (mesh.HasTangents)
            {
                var tangents = mesh.Tangents.ToArray();
                for (int i = 0; i < tangents.Length; i++)
                {
                    Vector3 t = Vector3.TransformNormal(new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z), transform).Normalized();
                    tangents[i] = new Vector4(t, mirrored ? -tangents[i].W : tangents[i].W);
                }
                result.SetTangents(tangents);
            }
            return result;
        }

        /// <summary>
        /// Computes and stores per-vertex tangents from the texture coordinates: xyz along +u,
        /// made perpendicular to the normal, and w = ±1 so that bitangent = w · cross(normal, tangent)
        /// runs along +v. Vertices whose coordinates give no direction get any tangent perpendicular
        /// to their normal.
        /// </summary>
        public void UpdateTangents()
        {
            var p = mesh.Positions;
            var uv = mesh.Uvs;
            var nrm = mesh.Normals;
            var tan = new Vector3[p.Length];
            var bit = new Vector3[p.Length];
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var idx = mesh.Indices(s);
                for (int i = 0; i < idx.Length; i += 3)
                {
                    int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                    Vector3 e1 = p[b] - p[a], e2 = p[c] - p[a];
                    Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
                    float det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-12f) continue;
                    float r = 1f / det;
                    Vector3 t = (e1 * d2.Y - e2 * d1.Y) * r, bt = (e2 * d1.X - e1 * d2.X) * r;
                    tan[a] += t; tan[b] += t; tan[c] += t;
                    bit[a] += bt; bit[b] += bt; bit[c] += bt;
                }
            }
            var result = new Vector4[p.Length];
            for (int i = 0; i < p.Length; i++)
            {
                Vector3 n = nrm[i];
                Vector3 t = (tan[i] - n * Vector3.Dot(n, tan[i])).Normalized();
                if (t == Vector3.Zero) t = AnyPerpendicular(n);
                float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
                result[i] = new Vector4(t, w);
            }
            mesh.SetTangents(result);
        }
    }

    /// <summary>
    /// For each position, the number of the group of positions it welds into; groups are numbered
    /// in order of first appearance. Positions within <paramref name="tolerance"/> on every axis
    /// weld (chains of near neighbours may weld a little further).
    /// </summary>
    public static int[] WeldMap(ReadOnlySpan<Vector3> positions, float tolerance, out int groups)
    {
        var id = new int[positions.Length];
        var reps = new List<Vector3>();
        float cell = MathF.Max(tolerance, 1e-9f) * 2f;
        var grid = new Dictionary<(long, long, long), List<int>>();
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 q = positions[i];
            (long x, long y, long z) k = ((long)MathF.Floor(q.X / cell), (long)MathF.Floor(q.Y / cell), (long)MathF.Floor(q.Z / cell));
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
                for (long dy = -1; dy <= 1 && found < 0; dy++)
                    for (long dz = -1; dz <= 1 && found < 0; dz++)
                    {
                        if (!grid.TryGetValue((k.x + dx, k.y + dy, k.z + dz), out var list)) continue;
                        foreach (int g in list)
                        {
                            Vector3 d = Vector3.Abs(reps[g] - q);
                            if (d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance)
                            {
                                found = g;
                                break;
                            }
                        }
                    }
            if (found < 0)
            {
                found = reps.Count;
                reps.Add(q);
                if (!grid.TryGetValue(k, out var list)) grid[k] = list = [];
                list.Add(found);
            }
            id[i] = found;
        }
        groups = reps.Count;
        return id;
    }

    /// <summary>Some unit vector perpendicular to <paramref name="n"/>.</summary>
    public static Vector3 AnyPerpendicular(Vector3 n)
    {
        Vector3 axis = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 t = Vector3.Cross(n, axis).Normalized();
        return t == Vector3.Zero ? Vector3.UnitX : t;
    }

    internal static (Vector3[] Positions, Vector3[] Normals) MoveVertices(Mesh mesh, Matrix4x4 transform, out bool mirrored)
    {
        mirrored = transform.GetDeterminant() < 0f;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var positions = new Vector3[p.Length];
        var normals = new Vector3[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            positions[i] = Vector3.Transform(p[i], transform);
            normals[i] = Vector3.TransformNormal(n[i], normalMatrix).Normalized();
        }
        return (positions, normals);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-30f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }

    /// <summary>The three corners sorted: a copy wound either way is a duplicate.</summary>
    private static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }
}
