/*
 * Fires bullets, blasts and debris at simple targets in a live scene and checks what is left
 * behind. Each test opens its own run, which is disposed when the test ends, and configures
 * BulletHole components on the targets before anything strikes them. Marks and decals become
 * children of the struck object, so the tests find them by walking its children and check that
 * they follow it when it moves. Templates stay inactive, and only their copies are meant to
 * appear.
 */
using System.Numerics;
using DecalSystem;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Holes;

namespace Zantrel.Game.Tests.Weapons;

public sealed class HoleTests
{
    [Fact]
    public void Each_material_leaves_its_own_holes_and_they_move_with_the_part()
    {
        using var run = Range.Open();
        var steel = Range.Plate("Steel", 5f, 0.1f);
        var oak = Range.Plate("Oak", 5f, 0.1f);
        steel.canExplode = oak.canExplode = false;
        // The plates are 2 wide, so steel covers x from -1 to 1 and oak from 2 to 4. The bullets
        // at x = 0 and x = 3 can each strike only one of them.
        oak.Transform.Position += new Vector3(3, 0, 0);
        Range.Holes(steel.Object, Range.Mark("Steel hole")).impactSounds = [Range.Clip("metal10 hit")];
        Range.Holes(oak.Object, Range.Mark("Oak hole")).impactSounds = [Range.Clip("wood hit")];
        Range.Bullet(Vector3.Zero, new Vector3(0, 0, 60f));
        Range.Bullet(new Vector3(3, 0, 0), new Vector3(0, 0, 60f));
        // Ten frames at 60 a second carry a bullet about 10 units at speed 60, well past the
        // plates at z = 5.
        run.Frames(10);

        var onSteel = Range.MarksOn(steel.Object);
        var onOak = Range.MarksOn(oak.Object);
        Assert.Equal(["Steel hole"], onSteel.Select(m => m.Name));
        Assert.Equal(["Oak hole"], onOak.Select(m => m.Name));
        Assert.Equal("MetalThick", steel.Get<BulletHole>()!.GetMaterialType());
        Assert.Equal("Wood", oak.Get<BulletHole>()!.GetMaterialType());

        Vector3 before = onOak[0].Transform.Position;
        oak.Transform.Position += new Vector3(0, 2, 0);
        Assert.Equal(before + new Vector3(0, 2, 0), onOak[0].Transform.Position);
    }

    /// <summary>
    /// The rows pin the order and the limits of the name matching: dirt wins over metal in
    /// "dirt_metal", 3 gives plain metal while 9 gives the thick kind, and the capital in "Metal10"
    /// defeats the match.
    /// </summary>
    [Theory]
    [InlineData("dirt_metal", "Dirt")]
    [InlineData("metal3", "Metal")]
    [InlineData("metal9_big", "MetalThick")]
    [InlineData("Metal10", "None")]
    [InlineData("concrete", "Concrete")]
    [InlineData("glass pane", "Glass")]
    [InlineData("flesh", "Flesh")]
    [InlineData("rubber", "None")]
    public void The_first_impact_sound_names_the_material(string clip, string material)
    {
        using var run = new TestRun();
        var hole = new SceneObject("Thing").Add<BulletHole>();
        Assert.Equal("None", hole.GetMaterialType());
        // The second clip is wood in every row, so "rubber" giving None shows that later clips are
        // not consulted.
        hole.impactSounds = [Range.Clip(clip), Range.Clip("wood")];
        Assert.Equal(material, hole.GetMaterialType());
    }

    [Fact]
    public void Decals_land_on_the_struck_mesh_move_with_it_and_each_lies_a_little_above_the_last()
    {
        using var run = Range.Open();
        var sheet = Range.Sheet("Sheet", 5f, 0.1f);
        // Sheet adds a renderer without a mesh, so the decal is given a box of the collider's size
        // to land on.
        sheet.Get<MeshRenderer>()!.mesh = Shapes.Box(new Vector3(2f, 2f, 0.1f));
        var template = new SceneObject("Hole decal");
        template.Add<MeshRenderer>().Material = new Material("Hole");
        template.Add<Decal>();
        template.Transform.LocalScale = new Vector3(0.2f);
        template.SetActive(false);
        Range.Holes(sheet, template).stampOnSelfOnly = true;
        // The hits fall at x = 0, 0.3 and 0.6, all inside the sheet's half width of 1.
        for (int i = 0; i < 3; i++) Range.Bullet(new Vector3(0.3f * i, 0, 0), new Vector3(0, 0, 60f));
        run.Frames(10);

        var sub = Assert.Single(sheet.GetAllInChildren<Decal>());
        Assert.Equal(sheet.Transform, sub.Transform.Parent);
        // A flat square hole takes at least two triangles, so three of them need six.
        Assert.True(sub.Get<MeshRenderer>()!.mesh!.TriangleCount >= 6, "three holes merged into one mesh");
        Assert.Equal(0.0092f, sub.Offset, 5);
        // Copies keep the template's name, so a stray one left at the root would be found here.
        Assert.DoesNotContain(run.Runtime.Scenes.AllRoots(), r => r.Name == "Hole decal" && r != template);

        Vector3 before = sub.Transform.Position;
        sheet.Transform.Position += new Vector3(0, 1, 0);
        Assert.Equal(before + new Vector3(0, 1, 0), sub.Transform.Position);
    }

    [Fact]
    public void A_blast_scorches_only_the_hole_of_its_power_band_facing_the_bomb()
    {
        using var run = Range.Open();
        var wall = Range.Sheet("Wall", 5f, 0.2f);
        var small = Range.Holes(wall, Range.Mark("Small scorch"));
        var large = Range.Holes(wall, Range.Mark("Large scorch"));
        small.bulletHoleMode = large.bulletHoleMode = BulletHoleMode.Bomb;
        // Both bands meet at 100, and the bomb's power of 50 falls in the small one only.
        small.maxPower = large.minPower = 100f;
        var bomb = new SceneObject("Bomb").Add<Bomb>();
        bomb.Transform.Position = new Vector3(0, 0, 4f);
        bomb.normalizedPower = 50f;
        // The message is sent straight to the wall and no frame runs, so the scorch must exist by
        // the time Send returns.
        wall.Send("OnExplode", bomb);

        var scorch = Assert.Single(Range.MarksOn(wall));
        Assert.Equal("Small scorch", scorch.Name);
        // The bomb at z = 4 faces the wall's front at z = 5; a mark on the back would lie at 5.2.
        Assert.Equal(5f, scorch.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(scorch.Transform.Forward, Vector3.UnitZ) > 0.99f, "it looks into the wall");
    }

    [Fact]
    public void Debris_over_its_category_budget_shows_nothing_until_earlier_debris_has_gone()
    {
        using var run = Range.Open();
        var template = Range.Debris("Chips", burst: 15, limit: 100);
        var budget = run.Runtime.Single<DebrisBudget>();
        // 90 already in use plus a burst of 15 makes 105, over the limit of 100, so the burst is
        // refused whole and the count stays at 90.
        budget["Default"] = 90;
        var over = Copying.Instantiate(template).Get<BulletHoleDebris>()!;
        // The copy is inactive like its template, which lets the power be set before activation
        // claims the budget.
        over.DoPowerScaling(1f);
        over.Object.SetActive(true);
        Assert.Equal(0, over.ParticleCount);
        Assert.Equal(90, budget["Default"]);
        run.Frames(1);
        Assert.False(over.Alive, "an empty effect goes at once");

        budget["Default"] = 0;
        var within = Copying.Instantiate(template).Get<BulletHoleDebris>()!;
        within.DoPowerScaling(1f);
        within.Object.SetActive(true);
        Assert.Equal(15, budget["Default"]);
        run.Frames(1);
        Assert.Equal(15, within.GetInChildren<Zantrel.Engine.Graphics.ParticleEmitter>()!.Count);
        // Thirty frames are half a second, longer than the particles' 0.2 s life, so the effect
        // ends and hands its 15 back.
        run.Frames(30);
        Assert.False(within.Alive);
        Assert.Equal(0, budget["Default"]);
    }
}
