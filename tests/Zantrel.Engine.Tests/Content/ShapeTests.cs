/*
 * Checks how shapes written in content become meshes, materials and colliders, and how mistakes in
 * them are reported. The larger test reads the fixture's shapes scene; the others write a
 * one-object scene into a temporary ContentFiles folder and build that. Expected triangle counts
 * come from calling the Shapes generators directly with the same sizes, so they follow any change
 * in how finely a generator divides its surface. BuildScene gathers mistakes in the loader's
 * Errors, which the tests read afterwards.
 */
using System.Numerics;
using Zantrel.Engine.Content;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;

namespace Zantrel.Engine.Tests.Content;

public sealed class ShapeTests
{
    [Fact]
    public void Shapes_make_one_mesh_with_a_submesh_per_material_and_a_collider_each()
    {
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, ContentFiles.Fixture(), ContentFiles.Types());
        var scene = loader.BuildScene("shapes");
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var oak = loader.Asset<Material>("oak")!;
        var steel = loader.Asset<Material>("steel")!;

        var seat = scene.Find("/Seat", includeInactive: true)!;
        Assert.Equal([oak], seat.Get<MeshRenderer>()!.materials);
        Assert.Equal(Shapes.Box(new(0.9f, 0.06f, 0.85f), 0.015f).TriangleCount, seat.Get<MeshRenderer>()!.mesh!.TriangleCount);
        // The collider keeps the full size of the box; the 0.015 passed to the mesh generator does
        // not shrink it.
        var box = Assert.IsType<BoxCollider>(Assert.Single(seat.GetAll<Collider>()));
        Assert.Equal(new Vector3(0.9f, 0.06f, 0.85f), box.size);

        var leg = seat.Scene!.Find("/Leg", includeInactive: true)!;
        var renderer = leg.Get<MeshRenderer>()!;
        Assert.False(renderer.castShadows);
        // Four shapes share three materials, so two of them end up in one submesh; the order here
        // is also the order of the submeshes.
        Assert.Equal([oak, steel, loader.DefaultMaterial], renderer.materials);
        Assert.Equal(3, renderer.mesh!.SubmeshCount);
        // The sum over all four generators shows that merging neither drops nor doubles a shape.
        int expected = Shapes.Cylinder(0.02f, 0.4f).TriangleCount + Shapes.Sphere(0.03f).TriangleCount
            + Shapes.Capsule(0.01f, 0.1f).TriangleCount + Shapes.Gear(12, 0.1f, 0.01f, 0.02f).TriangleCount;
        Assert.Equal(expected, renderer.mesh.TriangleCount);

        // The capsule asked for no collider; the sphere is its own kind; the others are hulls where they sit.
        var colliders = leg.GetAll<Collider>();
        // Colliders keep the order of the shapes: cylinder, sphere, then gear, with the capsule
        // skipped.
        Assert.Equal([typeof(ConvexCollider), typeof(SphereCollider), typeof(ConvexCollider)], colliders.Select(c => c.GetType()));
        Assert.Equal(new Vector3(0, 0.2f, 0), ((SphereCollider)colliders[1]).center);
        // A hull has its placement baked into its points, so the offset shows in the mesh bounds,
        // where the sphere has a center field.
        Assert.Equal(-0.2f, ((ConvexCollider)colliders[2]).mesh!.Bounds.Center.Y, 4);

        // Ground laid as it stands is a terrain of its own heights.
        var ground = Assert.IsType<TerrainCollider>(Assert.Single(scene.Find("/Ground", includeInactive: true)!.GetAll<Collider>()));
        // Two rows of three heights, spread over a 2 by 2 area.
        Assert.Equal(new float[,] { { 0, 0.1f, 0 }, { 0.2f, 0, 0 } }, ground.heights);
        Assert.Equal(new Vector2(2, 2), ground.size);
    }

    /// <summary>
    /// Each case pairs a faulty shape with the start of the message it must give.
    /// </summary>
    [Theory]
    [InlineData("{box: [1, 1, 1], bevl: 0.1}", "box has no 'bevl'; did you mean 'bevel'?")]
    [InlineData("{cylinder: [0.1]}", "cylinder needs 'height'")]
    [InlineData("{tube: [[[0, 0, 0], [0, 1, 0]], 0.1]}", "tube needs 'radius': a bare list is its 'path', so give the rest by name: {tube: {path: [...], radius: ...}}")]
    [InlineData("{cylindr: [0.1, 1]}", "a shape needs one of")]
    [InlineData("{box: 1, sphere: 1}", "a shape has one generator, this has box and sphere")]
    [InlineData("{box: [1, 1, 1], collider: convx}", "'collider' is auto, convex, mesh or none, found 'convx'; did you mean 'convex'?")]
    [InlineData("{box: [1, 1, 1], material: pine}", "there is no material 'pine'")]
    public void A_wrong_shape_is_reported_on_its_line(string shape, string expected)
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = $"- name: A\n  shape: {shape}\n" });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        // Only the start of a message is compared, so "a shape needs one of" leaves its ending
        // unchecked, and further errors may stand beside the expected one.
        Assert.True(loader.Errors.All.Any(e => e.ToString().StartsWith("content/levels/s.yaml:2: " + expected, StringComparison.Ordinal)),
            $"expected '{expected}', found:\n{loader.Errors}");
    }

    [Fact]
    public void An_extruded_outline_needs_no_list_of_holes()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  shape: {extrude: {outline: [[0, 0], [1, 0], [0, 1]], depth: 0.1}}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        var scene = loader.BuildScene("s");
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        // Leaving holes out must give the same mesh size as passing null for them to the
        // generator.
        Assert.Equal(Shapes.Extrude([new(0, 0), new(1, 0), new(0, 1)], null, 0.1f).TriangleCount,
            scene.Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.mesh!.TriangleCount);
    }
}
