/*
 * Checks how a breakable part comes apart: what its pieces carry over, what happens to things
 * attached to it, and when a break is refused. A test builds the part with Breakable, which the
 * trigger tests use too, and runs a frame before it calls Shatter, Split or OnExplode. The call
 * itself fills newPieces and clears isIntact, so both can be read at once. The removal of the old
 * object and the real bodies of loose parts are looked at only after a further frame.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Shatter;

namespace Zantrel.Game.Tests.Shatter;

public class ShatterToolTests
{
    /// <summary>A breakable part as a level makes one: mesh, collider, deferred body, part, shatter component.</summary>
    internal static ShatterTool Breakable(string name, Mesh mesh, Vector3 position, float mass = 2f, HullType hull = HullType.FastHull)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.Add<MeshRenderer>();
        r.mesh = mesh;
        r.materials = [new Material(name)];
        o.Add<BoxCollider>().size = mesh.Bounds.Size;
        // The body is only prepared here. The tests expect a real Rigidbody once something has
        // come loose, with the mass given here shared out among the pieces.
        var prep = o.Add<PrepRigidbody>();
        prep.mass = mass;
        prep.useGravity = true;
        o.Add<Disassemble>();
        var tool = o.Add<ShatterTool>();
        tool.internalHullType = hull;
        return tool;
    }

    [Theory]
    [InlineData("box", HullType.FastHull)]
    [InlineData("pane", HullType.FastHull)]
    [InlineData("torus", HullType.LegacyHull)]
    public void APartBreaksIntoClosedFallingPiecesThatShareItsMass(string shape, HullType hullType)
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -3f, 0f);
        // The floor's top is at -3 + 0.5 = -2.5, well below the part at height 1, so the pieces
        // have room to fall before anything stops them.
        floor.Add<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var mesh = HullTests.Shape(shape);
        var tool = Breakable("Vase", mesh, new Vector3(0f, 1f, 0f), 2f, hullType);
        run.Frames(1);

        tool.Shatter(tool.Center + new Vector3(0.01f, 0.02f, 0f));
        var pieces = tool.newPieces;
        run.Frames(1);

        Assert.False(tool.Object.Alive);
        // The upper bound fits two cutting planes, 2 x 2 = 4 pieces. A single piece would mean
        // that nothing was cut.
        Assert.InRange(pieces.Length, 2, 4);
        int layer = run.Runtime.Layers.Index(ShatterTool.Layer);
        float volume = 0f;
        foreach (var piece in pieces)
        {
            Assert.True(piece.Alive);
            Assert.Equal(layer, piece.Layer);
            var pieceMesh = piece.Get<MeshRenderer>()!.mesh!;
            // An open mesh has no meaningful signed volume, so each piece must be closed before
            // its volume is added to the sum. The inspection report doubles as the failure
            // message.
            Assert.True(pieceMesh.Inspect(1e-5f).Closed, pieceMesh.Inspect(1e-5f).ToString());
            volume += pieceMesh.SignedVolume();
            // The whole part's box would not fit a piece, so it has to be gone, and the convex
            // collider must use the very mesh instance that is drawn.
            Assert.Same(pieceMesh, piece.Get<ConvexCollider>()!.mesh);
            Assert.Null(piece.Get<BoxCollider>());
            var part = piece.Get<Disassemble>()!;
            Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
            Assert.True(part.doNotCount);
            // A piece of a first break carries generation 2. The limit tested below is 3, so it
            // can still break once more.
            Assert.Equal(2, piece.Get<ShatterTool>()!.generation);
            var body = piece.Get<Rigidbody>();
            Assert.NotNull(body);
            Assert.False(body.isKinematic);
            Assert.Equal(piece.Get<PrepRigidbody>()!.mass, body.mass, 1e-4f);
        }
        // The masses must add up to the full 2 within 0.0001, although the volume below may lose
        // up to a tenth. Mass therefore has to be shared among the pieces that are kept, not lost
        // with the slivers.
        Assert.Equal(2f, pieces.Sum(p => p.Get<PrepRigidbody>()!.mass), 1e-4f);
        // Slivers aside, the pieces hold the whole.
        Assert.True(volume <= mesh.SignedVolume() * 1.001f && volume > mesh.SignedVolume() * 0.9f, $"{volume} of {mesh.SignedVolume()}");
        // The cut faces draw with a material of their own slot; the legacy hull keeps one list for all.
        if (hullType == HullType.FastHull)
            Assert.All(pieces, p => Assert.Equal(p.Get<MeshRenderer>()!.mesh!.SubmeshCount, p.Get<MeshRenderer>()!.materials.Length));

        // The average height is compared, since a single piece may be pushed up or sideways by its
        // neighbours. Twenty frames are a third of a second, in which free fall covers far more
        // than the 0.05 asked for.
        float before = pieces.Average(p => p.Transform.Position.Y);
        run.Frames(20);
        Assert.True(pieces.Average(p => p.Transform.Position.Y) < before - 0.05f, "the pieces fall");
    }

    [Fact]
    public void GlassWithHitPointsLeftShrugsOffABlastAndBreaksOnceTheyAreGone()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = Breakable("Window", HullTests.Shape("pane"), Vector3.Zero);
        var hp = tool.Object.Add<HitPoints>();
        var bomb = new SceneObject("Bomb").Add<Bomb>();
        bomb.Transform.Position = new Vector3(0f, 0f, -2f);
        run.Frames(1);

        // The handler is called directly, so no fuse or blast physics takes part. The bomb and its
        // distance of 2 stay the same for both calls, which leaves the hit points as the only
        // difference.
        tool.OnExplode(bomb);
        Assert.True(tool.isIntact);
        hp.hitPoints = 0f;
        tool.OnExplode(bomb);
        Assert.False(tool.isIntact);
        Assert.NotEmpty(tool.newPieces);
    }

    [Fact]
    public void AtItsGenerationLimitAShatterChangesNothing()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = Breakable("Shard", HullTests.Shape("box"), Vector3.Zero);
        // Generation 3 is the limit: a piece at 2 can still break, and its own pieces then report
        // IsLastGeneration.
        tool.generation = 3;
        run.Frames(1);
        tool.Shatter(Vector3.Zero);
        tool.Split([]);
        // Destruction shows up only after a frame, so checking Alive straight after the calls
        // would prove nothing.
        run.Frames(1);
        Assert.True(tool.Object.Alive);
        Assert.True(tool.isIntact);
        Assert.Equal(3, tool.generation);
    }

    [Fact]
    public void PiecesOfABuildingPartAreAlreadyDown()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var beam = new SceneObject("Beam").Add<Disassemble>();
        var tool = Breakable("Wall", HullTests.Shape("box"), new Vector3(0f, 1f, 0f));
        var wall = tool.Object.Add<Demolish>();
        // Both supports name the same beam, so taking that one beam off later removes everything
        // the wall rested on.
        wall.supports = [new SupportBeam { dis = beam }, new SupportBeam { dis = beam }];
        run.Frames(1);
        tool.Shatter(tool.Center + new Vector3(0.01f, 0.02f, 0f));
        run.Frames(1);
        Assert.NotEmpty(tool.newPieces);
        // The pieces inherit the Demolish component, and with it the supports could bring them
        // down a second time. Being Demolished from the start is what keeps them out of that.
        Assert.All(tool.newPieces, p => Assert.Equal(DemolishState.Demolished, p.Get<Demolish>()!.demolishState));

        // Its beam going later brings down nothing more.
        beam.TakeOff();
        run.Frames(2);
        // A collapse would be reported by a message with this ending, so its absence after two
        // frames shows that the pieces ignored the loss of the beam.
        Assert.DoesNotContain(Mechanics.Mechanics.Infos(run), m => m.EndsWith(" collapse", StringComparison.Ordinal));
    }

    [Fact]
    public void AScrewedOnPartFallsOffWholeAndAStuckDecalIsCutWithThePieces()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = Breakable("Tile", HullTests.Shape("box"), Vector3.Zero);
        var screw = SceneObject.Create("Screw", tool.Transform, new Vector3(0.3f, 0.45f, 0f));
        screw.Add<BoxCollider>().size = new Vector3(0.05f);
        screw.Add<PrepRigidbody>().useGravity = true;
        // The screw has a collider, a prepared body and a part of its own, so it can live on as a
        // separate object. The decal below has only a mesh and its decal component.
        var screwPart = screw.Add<Disassemble>();
        var sticker = SceneObject.Create("Sub decal", tool.Transform, new Vector3(0f, 0.41f, 0f));
        var stickerMaterial = new Material("Sticker");
        var sr = sticker.Add<MeshRenderer>();
        sr.mesh = Shapes.Box(new Vector3(0.2f, 0.001f, 0.2f));
        sr.materials = [stickerMaterial];
        sticker.Add<DecalSystem.Decal>();
        run.Frames(1);

        tool.Shatter(Vector3.Zero);
        var pieces = tool.newPieces;
        run.Frames(1);

        Assert.True(screw.Alive);
        Assert.Null(screw.Transform.Parent);
        Assert.Equal(DisassembleState.Disassembled, screwPart.disassembleState);
        // Off its parent, the screw needs a real body, or it would hang in the air where the tile
        // was.
        Assert.NotNull(screw.Get<Rigidbody>());
        Assert.False(sticker.Alive);
        // The decal object is destroyed, but its look survives: every piece lists the very same
        // material instance.
        Assert.All(pieces, p => Assert.Contains(stickerMaterial, p.Get<MeshRenderer>()!.materials));
    }

    [Fact]
    public void TwoCutsMakeAtMostFourPiecesAndPiecesBreakAgainUntilTheLimit()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var tool = Breakable("Brick", HullTests.Shape("box"), Vector3.Zero);
        run.Frames(1);
        // Two planes through the middle: a cross, four pieces.
        tool.Split([new Plane(Vector3.UnitX, 0f), new Plane(Vector3.UnitZ, 0f)]);
        Assert.Equal(4, tool.newPieces.Length);
        run.Frames(1);
        var piece = tool.newPieces[0].Get<ShatterTool>()!;
        Assert.True(piece.isIntact);
        // Set explicitly so that the next break yields generation 3, whatever number the split
        // gave its pieces.
        piece.generation = 2;
        piece.Shatter(piece.Center);
        Assert.False(piece.isIntact);
        run.Frames(1);
        // The list is read from a component whose object has already been broken, so it must
        // outlast the break.
        var grandchild = piece.newPieces[0].Get<ShatterTool>()!;
        Assert.True(grandchild.IsLastGeneration);
        Assert.True(grandchild.Object.Get<MeshRenderer>()!.mesh!.IsClosed());
    }
}
