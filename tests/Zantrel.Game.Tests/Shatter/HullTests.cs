/*
 * Cuts meshes with FastHull and LegacyHull and checks that the pieces are closed, face outwards
 * and keep the volume; the Triangulator and the TargetUvMapper are also checked alone. A cut goes
 * through Split with a point and a normal: the first result lies on the side the normal points to,
 * the second on the other. A piece too thin to keep comes back empty and has no mesh. Other pieces
 * are judged by Inspect, which joins corners within the Weld distance before it looks for open
 * edges. The random cuts use fixed seeds, so a failing trial number can be run again.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Shatter;

namespace Zantrel.Game.Tests.Shatter;

public class HullTests
{
    /// <summary>Welding tolerance for checking pieces: cut points are exact, caps share them.</summary>
    private const float Weld = 1e-5f;

    /// <summary>
    /// The shapes differ in the caps they ask for: a plane can meet the torus in two separate
    /// loops, and the tube in a ring whose cap needs a hole. The pane is only 0.02 thick.
    /// </summary>
    public static Mesh Shape(string name) => name switch
    {
        "box" => Shapes.Box(new Vector3(1.2f, 0.8f, 1f)),
        "bevelled box" => Shapes.Box(new Vector3(1f, 0.6f, 0.9f), 0.05f, 2),
        "torus" => Shapes.Torus(1f, 0.3f, 24, 12),
        "tube" => HollowTube(),
        "pane" => Shapes.Box(new Vector3(1f, 1f, 0.02f)),
        _ => throw new ArgumentException(name),
    };

    private static Mesh HollowTube()
    {
        // Spaces n points evenly and counter-clockwise from (r, 0); 24 points lie 15 degrees
        // apart.
        static Vector2[] Circle(float r, int n) =>
            [.. Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)) * r)];
        // The inner circle is reversed, so that the hole winds against the outline.
        return Shapes.Extrude(Circle(0.5f, 24), [[.. Circle(0.35f, 24).Reverse()]], 1.5f);
    }

    private static IHull Make(HullType type, Mesh mesh) => type == HullType.FastHull ? new FastHull(mesh) : new LegacyHull(mesh);

    [Theory]
    [InlineData("box", HullType.FastHull)]
    [InlineData("bevelled box", HullType.FastHull)]
    [InlineData("torus", HullType.FastHull)]
    [InlineData("tube", HullType.FastHull)]
    [InlineData("pane", HullType.FastHull)]
    [InlineData("box", HullType.LegacyHull)]
    [InlineData("torus", HullType.LegacyHull)]
    [InlineData("tube", HullType.LegacyHull)]
    public void RandomCutsGiveClosedPiecesThatAddUpToTheWhole(string shape, HullType type)
    {
        using var run = new TestRun();
        var mesh = Shape(shape);
        // The whole mesh must be closed to begin with, or an open piece would say nothing about
        // the cut.
        Assert.True(mesh.Inspect(Weld).Closed, mesh.Inspect(Weld).ToString());
        float whole = mesh.SignedVolume();
        var random = new Random(7);
        var mapper = new WorldUvMapper();
        int compared = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            // Each coordinate lies within 0.4 of the size from the centre, which keeps the point
            // in the middle 80 % of the bounds. For the box, 1.2 wide, that is up to 0.48 along x.
            Vector3 point = (new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) - new Vector3(0.5f))
                * mesh.Bounds.Size * 0.8f + mesh.Bounds.Center;
            var hulls = new List<IHull> { Make(type, mesh) };
            // Two planes, each through the point: up to four pieces, some cut twice.
            for (int cut = 0; cut < 2; cut++)
            {
                Vector3 n = ShatterTool.RandomDirection(random);
                var next = new List<IHull>();
                foreach (var h in hulls)
                {
                    // Empty halves are split again too, so Split has to accept them, and two cuts
                    // leave four entries in the list.
                    h.Split(point, n, true, mapper, null, out var a, out var b);
                    next.Add(a);
                    next.Add(b);
                }
                hulls = next;
            }
            var pieces = hulls.Where(h => !h.IsEmpty).Select(h => h.GetMesh()!).ToList();
            Assert.NotEmpty(pieces);
            foreach (var piece in pieces)
            {
                var report = piece.Inspect(Weld);
                Assert.True(report.Closed, $"{shape} trial {trial}: {report}");
                // The signed volume is positive only when the triangles wind outwards, so this
                // catches a closed piece that is inside out.
                Assert.True(report.Volume > 0f, $"{shape} trial {trial}: piece turned inside out, {report}");
            }
            // Dropped slivers take their volume with them; only whole sets must add up.
            if (hulls.Any(h => h.IsEmpty)) continue;
            compared++;
            float sum = pieces.Sum(p => p.SignedVolume());
            // The tolerance is a thousandth of the whole: 0.00096 for the box, whose volume is
            // 0.96.
            Assert.Equal(whole, sum, whole * 1e-3f);
        }
        // Keeps the volume check from passing because nearly all trials were skipped; at least 11
        // of the 40 must have been compared.
        Assert.True(compared > 10, $"only {compared} trials kept every piece");
    }

    [Theory]
    [InlineData(HullType.FastHull)]
    [InlineData(HullType.LegacyHull)]
    public void PiecesOfAFinelyRoundedMeshCutAgainAndAgainNearOnePointStayClosed(HullType type)
    {
        // Planes a little apart through one region cross each other's caps in rows of points that
        // nearly line up, and graze corners: the cases that leave slivers and hairline gaps.
        using var run = new TestRun();
        var mesh = Shapes.Sphere(0.5f, 32);
        float whole = mesh.SignedVolume();
        var random = new Random(11);
        var mapper = new WorldUvMapper();
        for (int trial = 0; trial < 120; trial++)
        {
            Vector3 point = (new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) - new Vector3(0.5f))
                * mesh.Bounds.Size * 0.8f + mesh.Bounds.Center;
            var hulls = new List<IHull> { Make(type, mesh) };
            for (int cut = 0; cut < 3; cut++)
            {
                Vector3 n = ShatterTool.RandomDirection(random);
                // Moves each plane up to 0.1 along its own normal, so that the three pass close to
                // one point without all going through it.
                Vector3 at = point + n * (float)(random.NextDouble() * 0.1);
                var next = new List<IHull>();
                // Empty halves are dropped before the next cut, so the list can end up shorter
                // than eight.
                foreach (var h in hulls.Where(h => !h.IsEmpty))
                {
                    h.Split(at, n, true, mapper, null, out var a, out var b);
                    next.Add(a);
                    next.Add(b);
                }
                hulls = next;
            }
            var pieces = hulls.Where(h => !h.IsEmpty).Select(h => h.GetMesh()!).ToList();
            foreach (var piece in pieces)
            {
                var report = piece.Inspect(Weld);
                Assert.True(report.Closed && report.Volume > 0f, $"trial {trial}: {report}");
            }
            // A count of eight shows that the first two cuts lost no piece, and the second
            // condition covers the last cut. Only then must the volumes add up.
            if (hulls.Count == 8 && !hulls.Any(h => h.IsEmpty)) Assert.Equal(whole, pieces.Sum(p => p.SignedVolume()), whole * 1e-3f);
        }
    }

    [Fact]
    public void APlaneBesideTheMeshLeavesItWholeOnOneSide()
    {
        var mesh = Shape("box");
        var hull = new FastHull(mesh);
        // The box reaches only y = 0.4, so nothing lies above the plane at 5 and the first result
        // is empty.
        hull.Split(new Vector3(0f, 5f, 0f), Vector3.UnitY, true, new WorldUvMapper(), null, out var a, out var b);
        Assert.True(a.IsEmpty);
        Assert.Null(a.GetMesh());
        var kept = b.GetMesh()!;
        // The same number of triangles means that none was split and no cap was added.
        Assert.Equal(mesh.TriangleCount, kept.TriangleCount);
        Assert.True(kept.Inspect(Weld).Closed);
    }

    [Fact]
    public void ASliceThinnerThanItsShareIsDroppedAndTheRestKept()
    {
        // The box reaches y = 0.4, so planes at 0.37 and 0.35 leave 0.03 and 0.05 above them. The
        // same hull is split twice, so a split must leave its source usable.
        var hull = new FastHull(Shape("box"));
        // 0.03 of a 0.8 thickness is under 5 %.
        hull.Split(new Vector3(0f, 0.37f, 0f), Vector3.UnitY, true, new WorldUvMapper(), null, out var a, out var b);
        Assert.True(a.IsEmpty);
        Assert.False(b.IsEmpty);
        // At 0.05 of 0.8 (6 %) both stay.
        hull.Split(new Vector3(0f, 0.35f, 0f), Vector3.UnitY, true, new WorldUvMapper(), null, out a, out b);
        Assert.False(a.IsEmpty);
        Assert.False(b.IsEmpty);
    }

    [Fact]
    public void CuttingThroughCornersLeavesNoDegenerateTriangles()
    {
        // The plane y = 0 runs through the middle row of corners of this bevelled box and through
        // corners of the box's diagonal: on-plane corners must not turn into zero-area triangles.
        var mesh = Shapes.Box(Vector3.One);
        var hull = new FastHull(mesh);
        // This plane is x = y. It holds the four corners (0.5, 0.5, ±0.5) and (-0.5, -0.5, ±0.5),
        // so it touches existing corners instead of cutting new points beside them.
        hull.Split(new Vector3(0.5f, 0.5f, 0.5f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), true, new WorldUvMapper(), null, out var a, out var b);
        foreach (var piece in new[] { a.GetMesh()!, b.GetMesh()! })
        {
            var report = piece.Inspect(Weld);
            Assert.Equal(0, report.DegenerateTriangles);
            Assert.True(report.Closed, report.ToString());
        }
    }

    [Fact]
    public void CapsGoToTheLastSubmeshAndEverySlotStays()
    {
        var mesh = Shape("box");
        var hull = new FastHull(mesh);
        hull.Split(Vector3.Zero, Vector3.UnitX, true, new WorldUvMapper(), null, out var a, out _);
        var piece = a.GetMesh()!;
        // The cap gets a submesh of its own after the mesh's existing ones, whose numbers
        // therefore stay the same.
        Assert.Equal(mesh.SubmeshCount + 1, piece.SubmeshCount);
        int cap = piece.SubmeshCount - 1;
        // Side A lies along +x: its cap covers the box's 0.8 by 1 section and faces -x.
        var idx = piece.Indices(cap);
        var p = piece.Positions;
        Vector3 facing = Vector3.Zero;
        // Half of each cross product is a triangle's area pointing the way it faces. Over the flat
        // cap they add up to -0.8 along x, from 0.8 times 1; a triangle wound the wrong way would
        // cancel part of that.
        for (int t = 0; t < idx.Length; t += 3) facing += Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]) / 2f;
        Assert.Equal(-0.8f, facing.X, 1e-4f);
        Assert.Equal(0f, facing.Y, 1e-4f);
        Assert.Equal(0f, facing.Z, 1e-4f);
    }

    [Fact]
    public void WithoutAMapperAMeshWithCoordinatesIsCutOpen()
    {
        using var run = new TestRun();
        var warnings = new List<string>();
        run.Runtime.Log.AddSink(e => warnings.Add(e.Message));
        var hull = new FastHull(Shape("box"));
        // The box has texture coordinates and there is no mapper to make any for a cap, so the cut
        // is left open with a warning, yet it still gives a piece.
        hull.Split(Vector3.Zero, Vector3.UnitX, true, null, null, out var a, out _);
        Assert.Contains(FastHull.NoMapperWarning, warnings);
        Assert.True(a.GetMesh()!.Inspect(Weld).OpenEdges > 0);
    }

    [Fact]
    public void TheTriangulatorFillsAnOutlineAroundAHole()
    {
        var points = new List<Vector3>
        {
            new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1),
            new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f),
        };
        // Index pairs, one for each edge: the square from 0 to 3, then the hole from 4 to 7
        // running the opposite way round.
        List<int> edges = [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4];
        new Zantrel.Game.Tools.Shatter.Triangulator(points, edges, Vector3.UnitY).Fill(out _, out int[] tris, out int[] triangleEdges);
        float area = 0f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 f = Vector3.Cross(points[tris[t + 1]] - points[tris[t]], points[tris[t + 2]] - points[tris[t]]);
            // Being strict, this also rules out triangles without area.
            Assert.True(f.Y > 0f, "faces along the normal");
            area += f.Length() / 2f;
        }
        // The 2 by 2 square less the 1 by 1 hole leaves 3. Filling the hole would give 4.
        Assert.Equal(4f - 1f, area, 1e-4f);
        Assert.Equal(tris.Length, triangleEdges.Length);
    }

    /// <summary>
    /// Stretched, the outline covers the full range both ways. Kept square, its height is half its
    /// width, so v covers 0.5 centred in the range: 0.25 to 0.75.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 0.25f, 0.75f)]
    public void TheTargetMapperFillsItsRectangle(bool square, float vMin, float vMax)
    {
        var mapper = new TargetUvMapper { square = square };
        // An outline 2 wide and 1 high on a plane facing -z, whose frame runs u along x and v along y.
        List<Vector3> outline = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)];
        mapper.Map(outline, -Vector3.UnitZ, out var ta, out var tb, out var uvs, out _);
        Assert.Equal(0f, uvs.Min(c => c.X), 1e-5f);
        Assert.Equal(1f, uvs.Max(c => c.X), 1e-5f);
        Assert.Equal(vMin, uvs.Min(c => c.Y), 1e-5f);
        Assert.Equal(vMax, uvs.Max(c => c.Y), 1e-5f);
        // The caps of the two sides face opposite ways but share their coordinates, so the sign in
        // W differs between them.
        Assert.All(ta, t => Assert.Equal(1f, t.W));
        Assert.All(tb, t => Assert.Equal(-1f, t.W));
    }
}
