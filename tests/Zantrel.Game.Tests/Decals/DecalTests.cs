/*
 * Checks the geometry, materials and target filtering that stamping a decal produces. A test opens
 * a run and enters its runtime before it creates scene objects, lets a frame pass, calls
 * StampDecal, then looks for the result among the target's children, where the builder hangs
 * sub-decals under a fixed name. Block and DecalAt set up the usual scene, and
 * AssertInBoxAndFacing holds the geometric checks that blocks and terrain have in common. The
 * vertex-limit case feeds UpdateMesh directly, and the last case builds a terrain job without a
 * decal.
 */
using System.Numerics;
using DecalSystem;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;

namespace Zantrel.Game.Tests.Decals;

public class DecalTests
{
    /// <summary>
    /// A quarter turn about x takes +z to -y and +y to +z, so a decal's local y runs along world z
    /// and its depth is measured down into the surface.
    /// </summary>
    private static readonly Quaternion LookingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>A decal looking down (its +z along world -y) from above a point, a quarter unit across.</summary>
    private static Decal DecalAt(Vector3 point, Vector4 tint = default, float size = 0.25f)
    {
        var o = new SceneObject("Bullet hole decal");
        o.Transform.Position = point;
        o.Transform.Rotation = LookingDown;
        o.Transform.LocalScale = new Vector3(size);
        o.Add<MeshRenderer>().materials = [new Material("Hole")];
        var decal = o.Add<Decal>();
        decal.colorOverride = tint;
        return decal;
    }

    /// <summary>
    /// Mesh and collider are both unit boxes sized by the transform alone, so they fill the same
    /// space whatever the scale. A block of height 1 at the origin has its top at y = 0.5, which is
    /// why that height keeps turning up in the decal positions.
    /// </summary>
    private static SceneObject Block(string name, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Add<MeshRenderer>().mesh = Shapes.Box(Vector3.One);
        o.Add<BoxCollider>().size = Vector3.One;
        return o;
    }

    /// <summary>
    /// Looks at direct children and keeps their order. The tint test depends on that order: it
    /// takes the first entry to be the sub-decal that was made first.
    /// </summary>
    private static List<SceneObject> SubDecals(SceneObject parent) =>
        [.. parent.Transform.Children.Select(c => c.Object).Where(o => o.Name == DecalBuilder.SubDecalName)];

    /// <summary>Every vertex inside the decal's box (with room for the offset) and every triangle facing the projector.</summary>
    private static void AssertInBoxAndFacing(SceneObject sub, Decal decal)
    {
        var mesh = sub.Get<MeshRenderer>()!.mesh!;
        // An empty mesh would get through both loops below without a single check.
        Assert.True(mesh.TriangleCount > 0);
        Matrix4x4 toWorld = sub.Transform.LocalToWorld, toDecal = decal.Transform.WorldToLocal;
        // Left unnormalised on purpose of use: the dot product further down is tested for its
        // sign, not its size.
        Vector3 back = Vector3.TransformNormal(-Vector3.UnitZ, decal.Transform.LocalToWorld);
        foreach (var p in mesh.Positions)
        {
            // Vertices are stored in the sub-decal's space, so they pass through the world into
            // the decal's space, where the box runs from -0.5 to 0.5 whatever size the decal has.
            Vector3 d = Vector3.Transform(Vector3.Transform(p, toWorld), toDecal);
            float room = 0.5f + decal.Offset + 1e-4f;
            Assert.True(MathF.Abs(d.X) <= room && MathF.Abs(d.Y) <= room && MathF.Abs(d.Z) <= room, $"{d} leaves the box");
        }
        var idx = mesh.Indices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(mesh.Positions[idx[t]], toWorld), b = Vector3.Transform(mesh.Positions[idx[t + 1]], toWorld),
                c = Vector3.Transform(mesh.Positions[idx[t + 2]], toWorld);
            // The cross product follows the winding as it stands in the world. A mirrored parent
            // reverses that winding, so the stored triangles must run the other way round for this
            // to hold there.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), back) > 0f, $"a decal triangle faces away from the projector: {a} {b} {c} back {back}");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ADecalLiesOnTheTopOfABlockPlainOrMirrored(float mirror)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        // A mirror of -1 makes the x scale negative, which flips handedness but leaves the top at
        // the same height.
        var block = Block("Table", Vector3.Zero, new Vector3(2f * mirror, 1f, 2f));
        // At size 0.25 the box spans x 0.075 to 0.325 and z -0.425 to -0.175, well inside the top,
        // so no side face takes part and one expected height fits the whole mesh.
        var decal = DecalAt(new Vector3(0.2f, 0.5f, -0.3f));
        run.Frames(1);

        decal.StampDecal();

        var sub = SubDecals(block).Single();
        AssertInBoxAndFacing(sub, decal);
        Matrix4x4 toWorld = sub.Transform.LocalToWorld;
        // Offset is in the decal's own units, so its z scale turns it into world units: at size
        // 0.25 the lift is a quarter of Offset.
        float offset = decal.Offset * decal.Transform.LossyScale.Z;
        foreach (var p in sub.Get<MeshRenderer>()!.mesh!.Positions)
            Assert.Equal(0.5f + offset, Vector3.Transform(p, toWorld).Y, 1e-4f);
        // The top is flat: the measured normal is the decal's backward axis.
        Assert.Equal(-1f, decal.averageNormal.Z, 1e-4f);
        Assert.Equal(MathF.Sign(mirror), MathF.Sign(sub.Transform.LossyScale.X));
    }

    [Fact]
    public void ADecalOverAnEdgeWrapsTheFacesItFacesAndStaysInItsBox()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var block = Block("Step", Vector3.Zero, Vector3.One);
        // Looking down and along +x over the block's edge: both the top and the +x side face it.
        var decal = DecalAt(new Vector3(0.5f, 0.5f, 0f));
        // The right-hand rotation is applied first, so the turn about z tilts the line of sight
        // from (0, -1, 0) to about (-0.71, -0.71, 0). The backward axis then leans equally toward
        // +y and +x.
        decal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f) * LookingDown;
        run.Frames(1);
        decal.StampDecal();
        var sub = SubDecals(block).Single();
        AssertInBoxAndFacing(sub, decal);
        var normals = sub.Get<MeshRenderer>()!.mesh!.Normals.ToArray().Select(n => Vector3.Normalize(Vector3.TransformNormal(n, sub.Transform.LocalToWorld))).ToArray();
        // The 0.9 threshold asks for the faces' own normals: one averaged across the edge would
        // have about 0.71 in both x and y and fail both checks.
        Assert.Contains(normals, n => n.Y > 0.9f);
        Assert.Contains(normals, n => n.X > 0.9f);
    }

    [Fact]
    public void ATintedSubDecalKeepsItsColourWhenALaterStampIsTintedOtherwise()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var block = Block("Wall", Vector3.Zero, new Vector3(4f, 1f, 4f));
        Vector4 red = new(1f, 0f, 0f, 1f), blue = new(0f, 0f, 1f, 1f);
        var template = DecalAt(new Vector3(0f, 0.5f, 0f), red);
        run.Frames(1);

        template.StampDecal();
        // A unit away from the first stamp, clear of its quarter-unit box, so the single sub-decal
        // below shows that stamps of one tint merge even when they don't touch.
        template.Transform.Position = new Vector3(1f, 0.5f, 0f);
        template.StampDecal();
        Assert.Single(SubDecals(block));
        // Taken after both red stamps; the same count after the blue one proves that nothing was
        // appended to the red mesh.
        int once = SubDecals(block)[0].Get<MeshRenderer>()!.mesh!.VertexCount;

        template.colorOverride = blue;
        template.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        template.StampDecal();

        var subs = SubDecals(block);
        Assert.Equal(2, subs.Count);
        Assert.Equal(red, subs[0].Get<MeshRenderer>()!.Material!.color);
        Assert.Equal(blue, subs[1].Get<MeshRenderer>()!.Material!.color);
        Assert.True(once > 0 && subs[0].Get<MeshRenderer>()!.mesh!.VertexCount == once);
        // The builder keeps one working copy for all three stamps, and neither sub-decal draws with it.
        var working = template.decalBuilder!.compareSharedMaterial!;
        Assert.Equal("Hole Instance Instance Instance", working.Name);
        Assert.All(subs, s => Assert.NotSame(working, s.Get<MeshRenderer>()!.Material));
    }

    [Fact]
    public void AnOverriddenNormalIsUsedAsGivenAndANegativeUvScaleRunsTheImageBackwards()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var block = Block("Crate", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var decal = DecalAt(new Vector3(0f, 0.5f, 0f));
        // The length of 2 matters: exact equality below would fail if the builder normalised the
        // override.
        decal.normalOverride = new Vector3(0f, 0f, -2f);
        decal.randomUVScale = new Vector2(-1f, 1f);
        run.Frames(1);

        decal.StampDecal();

        Assert.Equal(new Vector3(0f, 0f, -2f), decal.averageNormal);
        var sub = SubDecals(block).Single();
        Assert.Equal(decal.normalOverride, sub.Get<Decal>()!.normalOverride);
        var uvs = sub.Get<MeshRenderer>()!.mesh!.Uvs.ToArray();
        Assert.All(uvs, uv => Assert.True(uv.X is >= -1f and <= 0f && uv.Y is >= 0f and <= 1f, $"{uv}"));
        // The decal's footprint lies wholly on the top, so its corners reach both ends of the
        // image: u has to cover the full stretch from -1 to 0, not merely stay within it.
        Assert.Equal(-1f, uvs.Min(uv => uv.X), 1e-3f);
        Assert.Equal(0f, uvs.Max(uv => uv.X), 1e-3f);
    }

    /// <summary>
    /// The limit is compared with the count before the piece is added. A mesh exactly at the
    /// maximum still takes three more vertices and ends up above it; one vertex over, and the piece
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(DecalBuilder.MaxSubDecalVertices, true)]
    [InlineData(DecalBuilder.MaxSubDecalVertices + 1, false)]
    public void ASubDecalTakesPiecesUntilItHasPassedItsVertexLimit(int vertices, bool takes)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var block = Block("Door", Vector3.Zero, Vector3.One);
        var decal = DecalAt(new Vector3(0f, 0.5f, 0f));
        run.Frames(1);
        // Stamping once creates both the builder and the sub-decal whose mesh is swapped below.
        decal.StampDecal();
        var renderer = SubDecals(block).Single().Get<MeshRenderer>()!;
        var full = new Mesh("Full");
        // Blank vertices with one triangle are enough, since the vertex count is what decides
        // here.
        full.Set(new Vector3[vertices], new Vector3[vertices], new Vector2[vertices], [[0, 1, 2]]);
        renderer.mesh = full;

        Vector3[] piece = [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0f, 0.1f, 0f)];
        decal.decalBuilder!.UpdateMesh(decal, block.Transform, piece, 3, [0, 1, 2], 3, [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);

        Assert.Equal(takes ? vertices + 3 : vertices, renderer.mesh!.VertexCount);
        // The name tells a newly combined mesh from the untouched one that was put in.
        Assert.Equal(takes ? DecalBuilder.CombinedName : "Full", renderer.mesh.Name);
    }

    [Fact]
    public void TheHitObjectComesFirstAndSelfOnlyLeavesItsNeighboursBare()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var hit = Block("Hit", new Vector3(-0.5f, 0f, 0f), Vector3.One);
        var neighbour = Block("Neighbour", new Vector3(0.5f, 0f, 0f), Vector3.One);
        // A layer of the test's own, in no decal's mask.
        const int hidden = 31;
        run.Runtime.Layers.Name(hidden, "Hidden");
        hit.Layer = hidden;
        // The blocks meet at x = 0 and the box spans -0.25 to 0.25, so it overlaps both.
        var decal = DecalAt(new Vector3(0f, 0.5f, 0f), size: 0.5f);
        decal.hitObject = hit;
        // The mask admits the other layers and leaves out the hit block's own, so that block can
        // get into the list only by being hitObject.
        decal.LayerMask = ~(1 << hidden);
        run.Frames(1);

        var meshes = DecalUtils.GetAffectedMeshes(decal);
        Assert.Equal(["Hit", "Neighbour"], meshes.Select(m => m.Name));

        decal.FilterMask = DecalFilter.SelfOnly;
        decal.StampDecal();
        Assert.Single(SubDecals(hit));
        Assert.Empty(SubDecals(neighbour));
    }

    [Fact]
    public void NothingFacingTheDecalLeavesEverythingAsItWas()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var block = Block("Block", Vector3.Zero, Vector3.One);
        // The box reaches down to y = 2.875 while the block's top is at 0.5, so there is nothing
        // within reach.
        var decal = DecalAt(new Vector3(0f, 3f, 0f));
        run.Frames(1);
        decal.StampDecal();
        Assert.Empty(SubDecals(block));
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(3.2f, 1.1f, 0.6f)]
    public void ATerrainDecalLiesOnTheGround(float x, float z, float size)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(1f, -1f, 0f);
        var terrain = ground.Add<TerrainCollider>();
        terrain.size = new Vector2(10f, 8f);
        // Eleven columns make ten cells across a width of 10, and nine rows make eight across 8,
        // so a cell is one unit square.
        var heights = new float[9, 11];
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 11; c++) heights[r, c] = 0.1f * c;
        terrain.heights = heights;
        // The ground rises 0.1 a column, and a column is 1 wide.
        float HeightAt(Vector3 w) => -1f + 0.1f * (w.X - 1f + 5f);
        var decal = DecalAt(new Vector3(x, HeightAt(new Vector3(x, 0f, z)), z), size: size);
        decal.FilterMask = DecalFilter.TerrainOnly;
        run.Frames(1);

        decal.StampDecal();

        var sub = SubDecals(ground).Single();
        AssertInBoxAndFacing(sub, decal);
        foreach (var p in sub.Get<MeshRenderer>()!.mesh!.Positions)
        {
            Vector3 w = Vector3.Transform(p, sub.Transform.LocalToWorld);
            // The gap is measured straight up over a slope, so it need not equal the offset
            // exactly; half as much again is allowed, but no vertex may sink below the ground.
            Assert.InRange(w.Y - HeightAt(w), 0f, decal.Offset * size * 1.5f);
        }
    }

    [Fact]
    public void ABoxBesideTheTerrainCoversNoCell()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var terrain = new SceneObject("Ground").Add<TerrainCollider>();
        terrain.heights = new float[5, 5];
        var world = new Zantrel.Engine.Maths.Bounds(new Vector3(-9f, 0f, 9f), new Vector3(0.5f));
        var job = new GetTerrainNativeJob(terrain, 0, world, Matrix4x4.Identity);
        // Clamping the box to the nearest edge cells would give a count above zero here.
        Assert.Equal(0, job.vlength);
        Assert.Equal(0, job.GetRequiredResultsSize());
    }
}
