/*
 * Builds the fixture's chair scene and screw template and checks the resulting objects against
 * worked values. Each test starts its own TestRun and hands its Runtime to a ContentLoader. The
 * tests differ in the way they enter the engine: BuildScene returns a scene whose components have
 * not woken, Install with LoadAsync brings it live over frames, and Instantiate puts a template
 * straight into the live scene. The awakened count on Holder tells these states apart.
 */
using System.Numerics;
using Zantrel.Engine.Content;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public sealed class SceneBuildTests
{
    /// <summary>
    /// Compares by distance, since positions come out of float arithmetic and seldom match bit for
    /// bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    [Fact]
    public void The_fixture_scene_expands_templates_repeats_objects_and_resolves_references()
    {
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, ContentFiles.Fixture(), ContentFiles.Types());
        var scene = loader.BuildScene("chair");
        // Bad content is collected in Errors, so this comes first and prints the messages before a
        // later lookup fails on a null.
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());

        var chair = scene.Find("/Chair", includeInactive: true)!;
        Assert.Equal(
            ["Seat", "Seat screw 1", "Seat screw 2", "Seat screw 3", "Seat screw 4", "Leg screw", "Bare screw",
             "Slat 1", "Slat 2", "Slat 3", "Bolt 1", "Bolt 2", "Bolt 3", "Bolt 4", "Lamp"],
            chair.Transform.Children.Select(c => c.Name));
        // The name list above has already passed, so the lookups by those names can drop the null
        // check.
        Transform Child(string name) => chair.Transform.FindChild(name)!;

        // Mirror over x then z: the original, x flipped, z flipped, both.
        Near(new(0.35f, 0.86f, 0.33f), Child("Seat screw 1").LocalPosition);
        Near(new(-0.35f, 0.86f, 0.33f), Child("Seat screw 2").LocalPosition);
        Near(new(0.35f, 0.86f, -0.33f), Child("Seat screw 3").LocalPosition);
        Near(new(-0.35f, 0.86f, -0.33f), Child("Seat screw 4").LocalPosition);

        // Parameters, arithmetic and a default written in terms of another parameter.
        var screw = Child("Seat screw 4").Object.Get<Holder>()!;
        Assert.Equal(0.16f, screw.length, 5);
        Assert.Equal(Direction.Down, screw.direction);
        Assert.Equal(0.02f, screw.offset.Y, 5);
        Near(new(0, -0.04f, 0), Child("Seat screw 4").FindChild("Thread")!.LocalPosition);

        // Overrides: a component field and a template child change; a new child joins.
        var leg = Child("Leg screw");
        Assert.Equal(Direction.Up, leg.Object.Get<Holder>()!.direction);
        Assert.Equal(0.1f, leg.Object.Get<Holder>()!.length, 5);
        Assert.Equal(["Thread", "Washer"], leg.Children.Select(c => c.Name));
        Near(new(0, -1, 0), leg.FindChild("Thread")!.LocalPosition);
        // Its template child is gone, while its Holder is still there but disabled.
        Assert.Equal(0, Child("Bare screw").ChildCount);
        Assert.False(Child("Bare screw").Object.Get<Holder>()!.Enabled);
        // Siblings may share a name, so a lookup by name cannot tell these two apart.
        Assert.Equal(["Marker", "Marker"], Child("Lamp").Children.Select(c => c.Name));

        Near(new(0.2f, 0, 0), Child("Slat 3").LocalPosition);
        var bolts = Enumerable.Range(1, 4).Select(i => Child($"Bolt {i}")).ToList();
        // Each bolt sits 0.5 from (0, 2, 0), in the direction its own rotation turns the x axis,
        // so position and rotation must agree.
        foreach (var b in bolts)
            Near(b.LocalRotation.Rotate(new Vector3(0.5f, 0, 0)), b.LocalPosition - new Vector3(0, 2, 0));
        // The loop above would also pass with all four bolts in one place; rounding to 3 places
        // keeps float noise from making equal positions look distinct.
        Assert.Equal(4, bolts.Select(b => (MathF.Round(b.LocalPosition.X, 3), MathF.Round(b.LocalPosition.Z, 3))).Distinct().Count());

        // References: a path with '*', an absolute path given as a parameter, event targets.
        var seat = Child("Seat").Object.Get<Holder>()!;
        Assert.Equal(4, seat.screws.Length);
        // The matches must also come in child order, 1 to 4.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => Child($"Seat screw {i}")), seat.screws);
        var rig = scene.Find("/Rig", includeInactive: true)!;
        Assert.Same(chair, rig.Get<Holder>()!.target);
        Assert.Equal("Level: Chair", rig.Get<Holder>()!.label);
        Assert.NotNull(rig.Transform.FindChild("Camera")?.Object.Get<Holder>());
        Assert.Equal(2, seat.onOpen.Count);
        Assert.Same(Child("Lamp").Object, seat.onOpen.calls[0].target);
        Assert.Same(rig, seat.onOpen.calls[1].target);

        // Assets are shared; the colour was written as seen and is kept linear.
        Assert.Same(loader.Asset<Material>("oak"), seat.material);
        Assert.Equal(0.7f, seat.material!.roughness);
        Assert.Equal("oak", seat.material.grain);
        // An sRGB channel of 192/255 (0.753) becomes ((0.753 + 0.055) / 1.055)^2.4 = 0.527 in
        // linear light.
        Assert.Equal(0.5271f, seat.material.color.X, 3);
        Assert.Equal(1f, seat.curve!.Evaluate(0.5f), 4);

        // Building alone wakes nothing, though fields and references are already filled in.
        Assert.Equal(0, seat.awakened);
    }

    [Fact]
    public void A_scene_loads_through_the_scene_set_and_wakes_when_it_goes_live()
    {
        using var run = new TestRun();
        // Install has to precede LoadAsync: it makes the loader's scenes known to the runtime by
        // name.
        var loader = new ContentLoader(run.Runtime, ContentFiles.Fixture(), ContentFiles.Types()).Install();
        Assert.True(run.Runtime.Scenes.Exists("chair"));
        var load = run.Runtime.Scenes.LoadAsync("chair");
        // Loading advances as frames run; the limit of 100 turns a stuck load into a failed
        // assertion instead of a hang.
        for (int i = 0; i < 100 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);

        var seat = run.Runtime.Scenes.Find("/Chair/Seat")!.Get<Holder>()!;
        Assert.Equal(1, seat.awakened);
        // One Invoke reaches both targets, and each gets its own value: 2 on the lamp, -1 on the
        // rig.
        seat.onOpen.Invoke();
        Assert.Equal(2f, run.Runtime.Scenes.Find("/Chair/Lamp")!.Get<Holder>()!.opened);
        Assert.Equal(-1f, run.Runtime.Scenes.Find("/Rig")!.Get<Holder>()!.opened);

        Assert.Equal(8, run.Runtime.Layers.Index("Parts"));
        Assert.Equal("chair", loader.Project.FirstScene);
        Assert.Equal([(8, 9), (9, 9)], loader.Project.IgnoredCollisions);
        // The pair is listed as (8, 9) but asked for as (9, 8), so order must not matter; (8, 8)
        // is not listed and still collides.
        Assert.False(loader.Project.Collides(9, 8));
        Assert.True(loader.Project.Collides(8, 8));
    }

    [Fact]
    public void A_template_placed_from_code_takes_parameters_and_joins_the_live_scene()
    {
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, ContentFiles.Fixture(), ContentFiles.Types());
        // Parameters may be typed values or text as content would write it: "left" becomes
        // Direction.Left, and the length of 0.5 reaches the field as 1 through the template's
        // arithmetic.
        var screw = loader.Instantiate("screw", null, new Dictionary<string, object?> { ["length"] = 0.5f, ["towards"] = "left" })!;
        Assert.Equal("Screw", screw.Name);
        Assert.Equal(1f, screw.Get<Holder>()!.length, 5);
        Assert.Equal(Direction.Left, screw.Get<Holder>()!.direction);
        // No frame has been run, so the waking happens within Instantiate itself.
        Assert.Equal(1, screw.Get<Holder>()!.awakened);
        Assert.Same(screw, run.Runtime.Scenes.Find("/Screw"));
    }
}
