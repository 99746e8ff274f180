using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class MeshTools
{
    extension(Mesh mesh)
    {
        /// <summary>
        /// The same surface with no edge longer than <paramref name="maxEdge"/>: every longer edge is
        /// split at its middle, pass after pass, until none is left or the mesh would pass
        /// <paramref name="maxTriangles"/>. Whether an edge splits depends on its two end positions
        /// only, so the triangles either side of a seam split it alike and no crack opens when the
        /// vertices are moved later. The source's vertices keep their numbers; the new ones follow,
        /// each carrying the mean of its edge's normals, coordinates, colours and tangents. A mesh
        /// with no edge to split comes back as it is, not copied.
        /// </summary>
        public Mesh Refined(float maxEdge, int maxTriangles = 40000)
        {
            if (!(maxEdge > 0f)) return mesh;
            var positions = new List<Vector3>(mesh.Positions.ToArray());
            var normals = new List<Vector3>(mesh.Normals.ToArray());
            var uvs = new List<Vector2>(mesh.Uvs.ToArray());
            var colors = mesh.HasColors ? new List<Vector4>(mesh.Colors.ToArray()) : null;
            var tangents = mesh.HasTangents ? new List<Vector4>(mesh.Tangents.ToArray()) : null;
            var subs = new List<int>[mesh.SubmeshCount];
            for (int s = 0; s < subs.Length; s++) subs[s] = [.. mesh.Indices(s)];

            float limit = maxEdge * maxEdge;
            bool changed = false;
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middles.TryGetValue(key, out int m)) return m;
                m = positions.Count;
                positions.Add((positions[a] + positions[b]) * 0.5f);
                normals.Add((normals[a] + normals[b]).Normalized());
                uvs.Add((uvs[a] + uvs[b]) * 0.5f);
                colors?.Add((colors[a] + colors[b]) * 0.5f);
                if (tangents != null)
                {
                    Vector4 ta = tangents[a], tb = tangents[b];
                    Vector3 t = (new Vector3(ta.X, ta.Y, ta.Z) + new Vector3(tb.X, tb.Y, tb.Z)).Normalized();
                    tangents.Add(new Vector4(t, ta.W));
                }
                middles[key] = m;
                return m;
            }
            bool Long(int a, int b) => Vector3.DistanceSquared(positions[a], positions[b]) > limit;

            for (int pass = 0; pass < 16; pass++)
            {
                int triangles = 0, splits = 0;
                foreach (var s in subs)
                    for (int i = 0; i < s.Count; i += 3)
                    {
                        triangles++;
                        if (Long(s[i], s[i + 1]) || Long(s[i + 1], s[i + 2]) || Long(s[i + 2], s[i])) splits++;
                    }
                // A triangle split on all three edges becomes four: stop before the budget is passed.
                if (splits == 0 || triangles + 3 * splits > maxTriangles) break;
                changed = true;
                middles.Clear();
                for (int si = 0; si < subs.Length; si++)
                {
                    var s = subs[si];
                    var next = new List<int>(s.Count * 2);
                    for (int i = 0; i < s.Count; i += 3) SplitTriangle(s[i], s[i + 1], s[i + 2], next);
                    subs[si] = next;
                }
            }
            if (!changed) return mesh;

            var refined = new Mesh(mesh.Name);
            refined.Set([.. positions], [.. normals], [.. uvs], [.. subs.Select(s => s.ToArray())], colors?.ToArray());
            if (tangents != null) refined.SetTangents([.. tangents]);
            return refined;

            // Keeps the winding: each new triangle runs the same way round as its source.
            void SplitTriangle(int v0, int v1, int v2, List<int> into)
            {
                bool s0 = Long(v0, v1), s1 = Long(v1, v2), s2 = Long(v2, v0);
                int n = (s0 ? 1 : 0) + (s1 ? 1 : 0) + (s2 ? 1 : 0);
                // Turn the corners so that the split edges come first: v0-v1, then v1-v2.
                if (n == 1)
                {
                    if (s1) (v0, v1, v2) = (v1, v2, v0);
                    else if (s2) (v0, v1, v2) = (v2, v0, v1);
                }
                else if (n == 2)
                {
                    if (!s0) (v0, v1, v2) = (v1, v2, v0);
                    else if (!s1) (v0, v1, v2) = (v2, v0, v1);
                }
                switch (n)
                {
                    case 0:
                        into.AddRange([v0, v1, v2]);
                        break;
                    case 1:
                        {
                            int m = Middle(v0, v1);
                            into.AddRange([v0, m, v2, m, v1, v2]);
                            break;
                        }
                    case 2:
                        {
                            int m0 = Middle(v0, v1), m1 = Middle(v1, v2);
                            into.AddRange([m0, v1, m1]);
                            // The rest is a quad v0, m0, m1, v2: cut it along its shorter diagonal.
                            if (Vector3.DistanceSquared(positions[v0], positions[m1]) <= Vector3.DistanceSquared(positions[m0], positions[v2]))
                                into.AddRange([v0, m0, m1, v0, m1, v2]);
                            else
                                into.AddRange([v0, m0, v2, m0, m1, v2]);
                            break;
                        }
                    default:
                        {
                            int m0 = Middle(v0, v1), m1 = Middle(v1, v2), m2 = Middle(v2, v0);
                            into.AddRange([v0, m0, m2, m0, v1, m1, m2, m1, v2, m0, m1, m2]);
                            break;
                        }
                }
            }
        }
    }
}
