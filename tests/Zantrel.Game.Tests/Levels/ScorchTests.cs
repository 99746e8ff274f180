using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tests.Levels;

/// <summary>What blasts leave on a level's floor.</summary>
public sealed class ScorchTests
{
    private static Bomb Blast(LevelHand level, Vector3 at, float power, float radius)
    {
        var bomb = new SceneObject("Test bomb").Add<Bomb>();
        bomb.Transform.Position = at;
        bomb.power = power;
        bomb.radius = radius;
        bomb.slowMotion = 0f;
        level.Frames(1);
        bomb.Object.Send("OnBomb");
        level.Frames(40);
        return bomb;
    }

    private static List<SceneObject> Scorches(LevelHand level) =>
        [.. level.Find("/Level/Floor").Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("scorch", StringComparison.Ordinal))];

    [Fact]
    public void A_grenade_sized_blast_scorches_the_floor_under_it_and_a_bullets_leaves_nothing()
    {
        using var level = new LevelHand("chair");
        Blast(level, new Vector3(3f, 0.05f, 3f), power: 4f, radius: 0.15f);
        Assert.Empty(Scorches(level));

        Blast(level, new Vector3(3f, 0.3f, 3f), power: 90f, radius: 2.5f);
        var mark = Assert.Single(Scorches(level));
        Assert.True(mark.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(mark.Transform.Position, new Vector3(3f, 0f, 3f)), 0f, 0.01f);
        // It lies flat on the floor, about as wide as the blast is strong.
        Assert.True(MathF.Abs(Vector3.Dot(mark.Transform.Forward, Vector3.UnitY)) > 0.999f, $"forward {mark.Transform.Forward}");
        Assert.InRange(mark.Transform.LossyScale.X, 0.99f, 1.01f);
        AssertFadesOutAtItsRim(mark);

        // The level's own bomb is many times stronger, and its mark is capped at three times that size.
        Blast(level, new Vector3(-3f, 0.3f, -3f), power: 600f, radius: 8f);
        Assert.Equal(2, Scorches(level).Count);
        Assert.InRange(Scorches(level).Max(m => m.Transform.LossyScale.X), 2.99f, 3.01f);
    }

    [Fact]
    public void A_blast_on_the_sandbox_meadow_scorches_its_terrain_where_the_ground_lies()
    {
        using var level = new LevelHand("sandbox");
        var ground = level.Find("/Ground");
        Assert.IsType<Zantrel.Engine.Physics.TerrainCollider>(ground.Get<Zantrel.Engine.Physics.Collider>());
        Blast(level, new Vector3(2f, 0.3f, -3f), power: 90f, radius: 2.5f);
        var mark = Assert.Single(ground.Transform.Children.Select(c => c.Object), o => o.Name.StartsWith("scorch", StringComparison.Ordinal));
        Assert.True(mark.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(mark.Transform.Position, new Vector3(2f, 0f, -3f)), 0f, 0.05f);
        AssertFadesOutAtItsRim(mark);
    }

    /// <summary>
    /// The patch has no edge of its own: its material fades out with its picture, reflections too,
    /// and the picture is clear all round its border and beyond it; darkest within.
    /// </summary>
    private static void AssertFadesOutAtItsRim(SceneObject mark)
    {
        var material = Assert.Single(mark.Get<MeshRenderer>()!.materials);
        Assert.Equal(BlendMode.Fade, material.blend);
        var picture = material.albedoMap!;
        Assert.False(picture.repeat, "beyond its picture the patch is clear");
        int w = picture.Width, h = picture.Height;
        byte Alpha(int x, int y) => picture.Pixels[(y * w + x) * 4 + 3];
        for (int i = 0; i < w; i++) Assert.True(Alpha(i, 0) == 0 && Alpha(i, h - 1) == 0, $"column {i} of the border shows");
        for (int j = 0; j < h; j++) Assert.True(Alpha(0, j) == 0 && Alpha(w - 1, j) == 0, $"row {j} of the border shows");
        Assert.True(Alpha(w / 2, h / 2) > 150, "the middle is dark");
    }
}
