using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The office block: what a column carries comes down with it, storey after storey, and the bomb brings down the lot.</summary>
public sealed class BuildingLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    private static void Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("building");
        for (int i = 0; i < 600 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(2);
    }

    /// <summary>Every part by its path under the building, taken before anything falls: a fallen part leaves the building.</summary>
    private static Dictionary<string, Disassemble> Parts(TestRun run) =>
        run.Runtime.Scenes.Find("/Building")!.GetAllInChildren<Disassemble>().ToDictionary(p => p.Object.Path["/Building/".Length..]);

    private static bool Standing(Disassemble part) => part.GetDisassembleState() == DisassembleState.Assembled;

    [Fact]
    public void Pulling_a_ground_floor_column_brings_down_the_stack_above_it_storey_by_storey_and_the_bays_it_carries()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run);
        Assert.True(parts.Values.Count(p => !p.isOptional) >= 600, $"{parts.Count} parts");
        Assert.All(parts, p => Assert.True(Standing(p.Value), $"{p.Key} should stand at the start"));
        Disassemble Part(string path) => parts[path];

        var stack = Enumerable.Range(1, 4).Select(s => Part($"Storey {s}/Column 6")).ToArray();
        var fellAt = new int[4];
        stack[0].OnDisassemble();
        for (int step = 1; step <= 60 && fellAt.Contains(0); step++)
        {
            run.Frames(1, Clock.FixedDelta);
            for (int s = 1; s < 4; s++)
                if (fellAt[s] == 0 && !Standing(stack[s])) fellAt[s] = step;
        }
        Assert.All(fellAt.Skip(1), f => Assert.NotEqual(0, f));
        Assert.True(fellAt[1] < fellAt[2] && fellAt[2] < fellAt[3], $"the column stack fell at steps {string.Join(", ", fellAt.Skip(1))}");
        run.Frames(10, Clock.FixedDelta);

        // Every slab bay the column stack held, the walls under them, and the pile cap under it.
        foreach (int storey in new[] { 1, 2, 3, 4 })
        {
            foreach (int bay in new[] { 1, 2, 4, 5 }) Assert.False(Standing(Part($"Storey {storey}/Ceiling {bay}")), $"storey {storey} bay {bay}");
            Assert.False(Standing(Part($"Storey {storey}/Front left bay/Window 1/Pane")));
            Assert.False(Standing(Part($"Storey {storey}/Stair/Step 7")));
        }
        Assert.False(Standing(Part("Foundation/Base 6")));
        Assert.False(Standing(Part("Roof/Parapet front left")));
        // The far end is held by columns still standing.
        foreach (string still in new[] { "Storey 1/Column 4", "Storey 4/Column 7", "Storey 4/Ceiling 3", "Storey 2/Ceiling 6", "Storey 3/Right back bay/Window 2/Frame", "Roof/Parapet right back", "Foundation/Slab 3" })
            Assert.True(Standing(Part(still)), still + " should still stand");
    }

    [Fact]
    public void The_bomb_at_the_levels_bomb_position_brings_the_whole_block_down()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run).Values.Where(p => !p.isOptional).ToArray();
        var at = run.Runtime.Scenes.Find("/Level/Bomb position")!.Transform.Position;
        var bomb = new SceneObject("Bomb").Add<Bomb>();
        bomb.Transform.Position = at;
        bomb.slowMotion = 0f;
        run.Frames(1);
        bomb.Object.Send(nameof(Bomb.OnBomb));
        run.Frames(240, Clock.FixedDelta);

        var standing = parts.Where(Standing).Select(p => p.Object.Path).ToArray();
        Assert.True(standing.Length == 0, $"{standing.Length} of {parts.Length} still stand: {string.Join(", ", standing.Take(8))}");
        Assert.Contains(parts, p => p.isExploded);
        Assert.Contains(parts, p => p.Get<Demolish>() is { demolishState: DemolishState.Demolished });
    }

    [Fact]
    public void A_camera_that_lands_on_the_building_is_carried_by_its_slabs_not_the_plain_floor()
    {
        using var run = new TestRun();
        Load(run);
        var camera = run.Runtime.Scenes.Find("/Level/Camera rig/Main Camera")!;
        var orbit = camera.Get<MouseOrbit>()!;
        Assert.True(orbit.isFlying, "the opening view flies, so it holds still");
        camera.Transform.Position = new Vector3(-4f, 15.5f, -1.2f);
        orbit.DoFlying(false);
        run.Frames(90);

        // The walking body stands on the slab proxies; it ignores the parts' own colliders and the floor.
        Assert.True(orbit.CheckGrounding(), $"not standing, at {camera.Transform.Position}");
        float feet = camera.Transform.Position.Y - 1.6f;
        float[] slabTops = [3.7f, 6.9f, 10.1f, 13.3f];
        Assert.Contains(slabTops, top => MathF.Abs(feet - top) < 0.05f);
    }

    [Theory]
    [InlineData(15.1f, 20, 13.3f)]
    [InlineData(8.7f, 60, 6.9f)]
    public void The_walking_body_lands_on_a_slab_and_walks_across_the_bays_at_any_frame_rate(float from, int fps, float slabTop)
    {
        using var run = new TestRun();
        Load(run);
        var camera = run.Runtime.Scenes.Find("/Level/Camera rig/Main Camera")!;
        var orbit = camera.Get<MouseOrbit>()!;
        camera.Transform.Position = new Vector3(-4f, from, -1.2f);
        camera.Transform.Rotation = Quaternion.Euler(0f, 60f, 0f);
        orbit.DoFlying(false);
        double frame = 1.0 / fps;
        run.Frames(fps, frame);
        Assert.True(orbit.CheckGrounding(), $"not standing, at {camera.Transform.Position}");
        Assert.Equal(slabTop, camera.Transform.Position.Y - 1.6f, 1);

        // Four seconds forward cross two seams between slab bays.
        float lowest = camera.Transform.Position.Y;
        var walk = new InputScript().Key(Key.W, heldFrames: fps * 4);
        for (int f = 0; walk.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1, frame);
            lowest = MathF.Min(lowest, camera.Transform.Position.Y);
        }
        Assert.True(camera.Transform.Position.X > 3f, $"walked to {camera.Transform.Position}");
        Assert.Equal(slabTop, lowest - 1.6f, 1);
    }
}
