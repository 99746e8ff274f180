/*
 * Loads the building scene into a fresh TestRun for each test and checks how the block falls,
 * breaks, locks, rings and carries a walking body. Load installs the content and runs frames until
 * the scene is in; Parts then maps the building's parts by path and must be called before anything
 * comes loose. A test next acts on parts by direct call, drag, bomb message or mouse click, and
 * steps the clock itself, because many effects show only once frames have run. Blast, Turn and Tap
 * hold the steps that a blast, a hinge drag and a click need. The class has no fields, so a test's
 * state lives in its own run.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The office block: what a column carries comes down with it, storey after storey, and the bomb brings down the lot.</summary>
public sealed class BuildingLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Leaves the run with the level loaded and two frames old. The content has to be installed
    /// before the scene is asked for by name.
    /// </summary>
    private static void Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("building");
        // The load moves on while frames run, so it is polled here rather than awaited; the cap of
        // 600 turns a load that never ends into a failed assert instead of a hang.
        for (int i = 0; i < 600 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(2);
    }

    /// <summary>Every part by its path under the building, taken before anything falls: a fallen part leaves the building.</summary>
    private static Dictionary<string, Disassemble> Parts(TestRun run) =>
        run.Runtime.Scenes.Find("/Building")!.GetAllInChildren<Disassemble>().ToDictionary(p => p.Object.Path["/Building/".Length..]);

    /// <summary>
    /// True for Assembled alone: a part that is InProgress, started out but not yet free, already
    /// counts as no longer standing.
    /// </summary>
    private static bool Standing(Disassemble part) => part.GetDisassembleState() == DisassembleState.Assembled;

    /// <summary>
    /// Projects the corners of each mesh's world box through the main camera and measures the share
    /// of the view's height they span.
    /// </summary>
    [Fact]
    public void The_opening_view_frames_the_block_itself_not_the_plot_it_stands_on()
    {
        using var run = new TestRun();
        Load(run);
        var camera = run.Runtime.Scenes.Find("/Level/Camera rig/Main Camera")!.Get<Zantrel.Engine.Graphics.Camera>()!;
        // Starting at the wrong ends, low at the top and high at the bottom, lets the first corner
        // inside the view set both.
        float low = 1f, high = 0f;
        foreach (var r in run.Runtime.Scenes.Find("/Building")!.GetAllInChildren<Zantrel.Engine.Graphics.MeshRenderer>())
            for (int i = 0; i < 8; i++)
            {
                var b = r.WorldBounds;
                // The three low bits of i pick the sign on X, Y and Z, so 0 to 7 visit each corner
                // once: i = 5 (binary 101) gives +X, -Y, +Z.
                var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
                float y = camera.WorldToViewportPoint(corner).Y;
                (low, high) = (MathF.Min(low, y), MathF.Max(high, y));
            }
        // Corners outside the view are not clamped, so they widen the span. A view framed on
        // something much larger than the block would leave this share small.
        Assert.True(high - low > 0.55f, $"the block takes {high - low:P0} of the view's height");
    }

    /// <summary>
    /// Only the ground-floor column is taken out by hand; whatever else falls must do so through
    /// the level's own support rules, one fixed step at a time.
    /// </summary>
    [Fact]
    public void Pulling_a_ground_floor_column_brings_down_the_stack_above_it_storey_by_storey_and_the_bays_it_carries()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run);
        Assert.True(parts.Values.Count(p => !p.isOptional) >= 600, $"{parts.Count} parts");
        Assert.All(parts, p => Assert.True(Standing(p.Value), $"{p.Key} should stand at the start"));
        Disassemble Part(string path) => parts[path];

        // Index s holds storey s + 1, so stack[0] is the ground-floor column and stack[3] the one
        // on storey 4.
        var stack = Enumerable.Range(1, 4).Select(s => Part($"Storey {s}/Column 6")).ToArray();
        // Zero means not yet seen falling, which is why the steps below are counted from 1.
        var fellAt = new int[4];
        stack[0].OnDisassemble();
        for (int step = 1; step <= 60 && fellAt.Contains(0); step++)
        {
            run.Frames(1, RunClock.FixedDelta);
            // Starts at 1 because the first column is pulled by the test. The first step at which
            // a column no longer stands is kept; later steps do not overwrite it.
            for (int s = 1; s < 4; s++)
                if (fellAt[s] == 0 && !Standing(stack[s])) fellAt[s] = step;
        }
        Assert.All(fellAt.Skip(1), f => Assert.NotEqual(0, f));
        // Strictly rising steps prove that the fall climbs a storey at a time: 3, 6, 9 would pass,
        // while two storeys going in the same step would fail.
        Assert.True(fellAt[1] < fellAt[2] && fellAt[2] < fellAt[3], $"the column stack fell at steps {string.Join(", ", fellAt.Skip(1))}");
        // The bays, walls and parapet may follow the last column a little later, so they get ten
        // more steps before they are checked.
        run.Frames(10, RunClock.FixedDelta);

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

    /// <summary>
    /// Fires along +Z through the middle of the column and reads the mark back from the mesh of the
    /// decal child that the hit leaves under it.
    /// </summary>
    [Fact]
    public void A_bullet_into_a_concrete_column_leaves_a_mark_laid_on_its_face()
    {
        using var run = new TestRun();
        Load(run);
        var column = Parts(run)["Storey 1/Column 6"];
        Bounds box = column.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.WorldBounds;
        // Starts 1.5 in front of the column's low-Z face: the centre, less the half depth, less
        // 1.5.
        Vector3 target = box.Center, from = target - new Vector3(0f, 0f, box.Extents.Z + 1.5f);
        Weapons.Range.Bullet(from, new Vector3(0f, 0f, 80f));
        // Looks for the decal child before each step and stops at the first sight of it; after 20
        // steps without one the assert below fails.
        for (int i = 0; i < 20 && column.Transform.Find(DecalSystem.DecalBuilder.SubDecalName) == null; i++) run.Frames(1, RunClock.FixedDelta);

        var mark = column.Transform.Find(DecalSystem.DecalBuilder.SubDecalName);
        Assert.NotNull(mark);
        var mesh = mark.Object.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.mesh!;
        Assert.True(mesh.TriangleCount > 0);
        // The bullet goes through: the entry mark lies on the struck face and the exit mark on the far
        // one, each just off its face by the decal's offset, within the decal's 6 cm of the shot line.
        var zs = mesh.Positions.ToArray().Select(p => Vector3.Transform(p, mark.LocalToWorld)).ToArray();
        // The mesh positions are local to the mark, so they were taken to world space first. Each
        // must lie within 1 cm of one face or the other, which rules out triangles running through
        // the concrete.
        Assert.All(zs, w => Assert.True(MathF.Abs(w.Z - box.Min.Z) < 0.01f || MathF.Abs(w.Z - box.Max.Z) < 0.01f, $"{w} is off both faces"));
        // With the check above, these two show that both faces are marked and that each mark sits
        // outside the box, not sunk into the column.
        Assert.Contains(zs, w => w.Z < box.Min.Z);
        Assert.Contains(zs, w => w.Z > box.Max.Z);
        Assert.All(zs, w => Assert.True(new Vector2(w.X - target.X, w.Y - target.Y).Length() < 0.06f, $"{w} strays from the shot"));
    }

    /// <summary>
    /// Sets off a bomb at the spot the level names for it and checks twice: first that no required
    /// part still counts as standing, then that the parts have really dropped.
    /// </summary>
    [Fact]
    public void The_bomb_at_the_levels_bomb_position_brings_the_whole_block_down()
    {
        using var run = new TestRun();
        Load(run);
        // Optional parts are left out, and the array is taken before the blast so that parts which
        // leave the building are still checked.
        var parts = Parts(run).Values.Where(p => !p.isOptional).ToArray();
        var at = run.Runtime.Scenes.Find("/Level/Bomb position")!.Transform.Position;
        var bomb = new SceneObject("Bomb").Add<Bomb>();
        bomb.Transform.Position = at;
        bomb.slowMotion = 0f;
        run.Frames(1);
        // The bomb is set off by a message carrying the method's name; nameof keeps that name
        // right if the method is renamed.
        bomb.Object.Send(nameof(Bomb.OnBomb));
        run.Frames(240, RunClock.FixedDelta);

        var standing = parts.Where(Standing).Select(p => p.Object.Path).ToArray();
        Assert.True(standing.Length == 0, $"{standing.Length} of {parts.Length} still stand: {string.Join(", ", standing.Take(8))}");
        // The collapse has to come about in both ways: at least one part thrown by the blast, and
        // at least one broken up by its Demolish component.
        Assert.Contains(parts, p => p.isExploded);
        Assert.Contains(parts, p => p.Get<Demolish>() is { demolishState: DemolishState.Demolished });

        // What is counted as down has come down: no storey is left standing on loose columns.
        run.Frames(300, RunClock.FixedDelta);
        // Destroyed parts are dropped before the sort. The highest one decides the result, and the
        // other four are there for the failure message.
        var high = parts.Where(p => p.Object.Alive).OrderByDescending(p => p.Transform.Position.Y).Take(5).ToArray();
        // A limit of 6 lies under the second slab top at 6.9, so no part may rest at that storey's
        // level or higher.
        Assert.True(high[0].Transform.Position.Y < 6f, $"still up: {string.Join(", ", high.Select(p => $"{p.Object.Name} at {p.Transform.Position.Y:F1}"))}");
    }

    /// <summary>
    /// Drops the camera from just above the top slab with flying switched off and checks which
    /// height it comes to rest at.
    /// </summary>
    [Fact]
    public void A_camera_that_lands_on_the_building_is_carried_by_its_slabs_not_the_plain_floor()
    {
        using var run = new TestRun();
        Load(run);
        var camera = run.Runtime.Scenes.Find("/Level/Camera rig/Main Camera")!;
        var orbit = camera.Get<MouseOrbit>()!;
        Assert.True(orbit.isFlying, "the opening view flies, so it holds still");
        // The eye is 1.6 above the feet, so 15.5 puts the feet at 13.9, a drop of 0.6 to the top
        // slab at 13.3.
        camera.Transform.Position = new Vector3(-4f, 15.5f, -1.2f);
        orbit.DoFlying(false);
        run.Frames(90);

        // The walking body stands on the slab proxies; it ignores the parts' own colliders and the floor.
        Assert.True(orbit.CheckGrounding(), $"not standing, at {camera.Transform.Position}");
        float feet = camera.Transform.Position.Y - 1.6f;
        float[] slabTops = [3.7f, 6.9f, 10.1f, 13.3f];
        // The slab tops are 3.2 apart, so a 5 cm tolerance cannot confuse two storeys. Landing on
        // any of the four passes; resting on the ground does not.
        Assert.Contains(slabTops, top => MathF.Abs(feet - top) < 0.05f);
    }

    /// <summary>
    /// Both cases start with the feet 0.2 above their slab: 15.1 - 1.6 = 13.5 over 13.3, and 8.7 -
    /// 1.6 = 7.1 over 6.9. They differ in storey and in frame length, 20 against 60 frames a
    /// second.
    /// </summary>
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
        // As many frames as the rate, each 1/fps long, make one second of landing time in both
        // cases.
        run.Frames(fps, frame);
        Assert.True(orbit.CheckGrounding(), $"not standing, at {camera.Transform.Position}");
        Assert.Equal(slabTop, camera.Transform.Position.Y - 1.6f, 1);

        // Four seconds forward cross two seams between slab bays.
        float lowest = camera.Transform.Position.Y;
        // The key is held for 80 frames at 20 fps and 240 at 60 fps, four seconds either way, so
        // the distance walked can be held to one limit.
        var walk = new InputScript().Key(Key.W, heldFrames: fps * 4);
        // Each frame's input is fed in before that frame runs, and the loop ends when the script
        // has nothing left to feed.
        for (int f = 0; walk.Feed(run.Runtime.Input, f); f++)
        {
            run.Frames(1, frame);
            // The lowest height is kept because a body that dipped at a seam and climbed back
            // would look right at the end of the walk.
            lowest = MathF.Min(lowest, camera.Transform.Position.Y);
        }
        // The walk starts at X = -4, so passing 3 means more than 7 covered along X; a body caught
        // on a seam would stop short.
        Assert.True(camera.Transform.Position.X > 3f, $"walked to {camera.Transform.Position}");
        Assert.Equal(slabTop, lowest - 1.6f, 1);
    }

    /// <summary>A bomb of <paramref name="radius"/> set off at once at <paramref name="at"/>, without slowing the game.</summary>
    private static Bomb Blast(TestRun run, Vector3 at, float radius)
    {
        var bomb = new SceneObject("Test bomb").Add<Bomb>();
        bomb.Transform.Position = at;
        bomb.radius = radius;
        bomb.slowMotion = 0f;
        // The bomb spends one frame in its place before it is set off. No frame runs after the
        // message, so the caller steps the clock and can watch the blast from its first step.
        run.Frames(1);
        bomb.Object.Send(nameof(Bomb.OnBomb));
        return bomb;
    }

    /// <summary>Drags a hinge part about its world axis from no turn to each angle in turn, and keeps hold.</summary>
    private static void Turn(TestRun run, Disassemble part, Vector3 axis, Vector3 arm, params float[] angles)
    {
        // Angles are absolute, measured from where arm points and not from the last angle reached:
        // a call with 70 after one with 45 turns the part on by 25 degrees.
        Vector3 centre = part.Transform.Position;
        Vector3 At(float a) => centre + Vector3.Transform(arm, Quaternion.AngleAxis(a, axis));
        // A part still held from an earlier call is not grabbed again, so several calls make up
        // one drag. A new grab takes hold at angle 0, whatever angles follow.
        if (!part.IsDragging()) Assert.True(part.StartDrag(At(0), true));
        foreach (float a in angles)
        {
            part.DoDrag(At(a), true);
            run.Frames(1);
        }
    }

    /// <summary>
    /// Turns the handle to and fro across the mark that frees the door, pulls it off, then swings
    /// the door open and checks what each stage locks or frees.
    /// </summary>
    [Fact]
    public void The_isolator_door_opens_only_while_the_switch_is_turned_towards_off_and_its_seal_breaks_as_it_opens()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run);
        var handle = parts["Isolator/Isolator handle"];
        var door = parts["Isolator/Isolator door"];
        var seal = run.Runtime.Scenes.Find("/Building/Isolator/Door seal")!;
        Assert.False(door.CanDisassemble(), "the door is locked while the switch is on");

        // The handle turns clockwise as seen from the street, about -z; its lever starts upright.
        var axis = -Vector3.UnitZ;
        var arm = new Vector3(0, 0.08f, 0);
        // The handle is held from here until it comes off. The checks place the mark between 45
        // degrees, where the door is locked, and 70, where it is free; going back to 30 must lock
        // it again.
        Turn(run, handle, axis, arm, 0f, 20f, 45f);
        Assert.InRange(Quaternion.AngleBetween(handle.Transform.LocalRotation, Quaternion.Identity), 40f, 50f);
        Assert.False(door.CanDisassemble(), "short of the mark the door stays locked");
        Turn(run, handle, axis, arm, 70f);
        Assert.True(door.CanDisassemble(), "past the mark the door may open");
        Turn(run, handle, axis, arm, 30f);
        Assert.False(door.CanDisassemble(), "turned back on, the door locks again");
        // Turning on to 100 takes the handle off its spindle. The door must then go by where the
        // switch was left, as there is no handle angle to read any more.
        Turn(run, handle, axis, arm, 60f, 90f, 100f);
        Assert.Equal(DisassembleState.Disassembled, handle.GetDisassembleState());
        Assert.True(door.CanDisassemble(), "with the handle off its spindle at the off mark the door stays free");
        // Still whole after all the work on the handle, so the break seen later is down to the
        // door's own movement.
        Assert.True(seal.Alive);

        // The door swings out about its hinge on the left edge; the seal goes with its first move.
        Turn(run, door, Vector3.UnitY, new Vector3(0.3f, 0, 0), 0f, 10f, 25f);
        Assert.Equal(DisassembleState.InProgress, door.GetDisassembleState());
        // The seal is looked at one frame after the door has started, which gives the scene time
        // to remove it.
        run.Frames(1);
        Assert.False(seal.Alive, "the seal broke as the door opened");
        Assert.False(parts["Isolator/Fuse 1"].CanDisassemble(), "the fuses wait for the door");
        // The same drag goes on from 25 degrees. The door was only InProgress there, which was not
        // enough to free the fuses; it has to come right off.
        Turn(run, door, Vector3.UnitY, new Vector3(0.3f, 0, 0), 60f, 100f, 110f);
        Assert.Equal(DisassembleState.Disassembled, door.GetDisassembleState());
        Assert.True(parts["Isolator/Fuse 1"].CanDisassemble());
    }

    /// <summary>
    /// Takes the brackets out one after the other: the first must leave the sign hanging, and the
    /// second must release it as soon as it starts to move.
    /// </summary>
    [Fact]
    public void The_entrance_sign_hangs_until_its_second_bracket_starts_out_and_then_drops()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run);
        var sign = parts["Entrance sign/Sign"];
        var joint = sign.Get<ConfigurableJoint>()!;
        float hung = sign.Transform.Position.Y;
        // The bolts are picked by the start of their path, so the test does not depend on how many
        // there are. They come off first because the bracket is to be dragged out next.
        foreach (var bolt in parts.Where(p => p.Key.StartsWith("Entrance sign/Left bracket bolt", StringComparison.Ordinal))) bolt.Value.TakeOff();
        // Working the left bracket out rocks the board on its chains, and leaves it hanging.
        var left = parts["Entrance sign/Left bracket"];
        Vector3 grab = left.Transform.Position;
        Assert.True(left.StartDrag(grab, true));
        // The joint's anchor in world space before anything moves; later distances from it show
        // whether the chains still hold.
        Vector3 pivot = sign.Transform.TransformPoint(joint.anchor);
        float swing = 0f;
        for (int i = 0; i <= 30; i++)
        {
            // Thirty equal moves draw the bracket 0.35 out along -Z, a little over 1 cm a step,
            // with physics run between them so that the board can react.
            left.DoDrag(grab + new Vector3(0, 0, -0.35f * i / 30), true);
            run.Frames(1, RunClock.FixedDelta);
            // The largest distance is kept, since a swinging board may be back near its rest
            // position by the last step.
            swing = MathF.Max(swing, Vector3.Distance(sign.Transform.Position, new Vector3(0, hung, pivot.Z)));
        }
        left.StopDrag();
        Assert.Equal(DisassembleState.Disassembled, left.GetDisassembleState());
        Assert.True(swing > 0.03f, $"the board swung {swing}");
        run.Frames(30, RunClock.FixedDelta);
        Assert.True(joint.Alive, "one bracket out leaves the sign on its chains");
        Assert.True(Standing(sign));
        Assert.True(Vector3.Distance(sign.Transform.TransformPoint(joint.anchor), pivot) < 0.05f, "the chains still hold the board to the bracket line");

        foreach (var bolt in parts.Where(p => p.Key.StartsWith("Entrance sign/Right bracket bolt", StringComparison.Ordinal))) bolt.Value.TakeOff();
        var right = parts["Entrance sign/Right bracket"];
        right.OnDisassemble(); // the first step out of the wall
        Assert.Equal(DisassembleState.InProgress, right.GetDisassembleState());
        run.Frames(1, RunClock.FixedDelta);
        // The bracket is still InProgress here: the joint goes at its first move, not when it is
        // fully out.
        Assert.False(joint.Alive, "the chains let go as the last bracket starts out");
        run.Frames(2, RunClock.FixedDelta);
        Assert.Equal(DisassembleState.Disassembled, sign.GetDisassembleState());
        run.Frames(60, RunClock.FixedDelta);
        Assert.True(hung - sign.Transform.Position.Y > 2f, $"the sign fell from {hung} to {sign.Transform.Position.Y}");
    }

    /// <summary>
    /// Blows the board alone, watches that its anchor stays put while it swings, then takes a
    /// bracket away and expects it on the ground.
    /// </summary>
    [Fact]
    public void A_blast_on_the_sign_sets_it_swinging_on_its_chains_until_the_brackets_go()
    {
        using var run = new TestRun();
        Load(run);
        var parts = Parts(run);
        var sign = parts["Entrance sign/Sign"];
        Vector3 pivot = sign.Transform.TransformPoint(sign.Get<ConfigurableJoint>()!.anchor);
        // The blast sits 0.1 below and 0.3 in front of the board's position, about 0.32 away and
        // so within its radius of 0.5.
        Blast(run, sign.Transform.Position + new Vector3(0, -0.1f, -0.3f), 0.5f);
        run.Frames(5, RunClock.FixedDelta);
        Assert.True(sign.isExploded, "the blast took the board");
        Assert.True(Standing(parts["Entrance sign/Right bracket"]), "and left the brackets");
        float farthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1, RunClock.FixedDelta);
            // The anchor is measured rather than the board's centre: the centre is free to swing,
            // while the anchor must stay on the bracket line at each step.
            farthest = MathF.Max(farthest, MathF.Abs(Vector3.Distance(sign.Transform.TransformPoint(sign.Get<ConfigurableJoint>()!.anchor), pivot)));
        }
        Assert.True(farthest < 0.05f, $"the chains held the board to the bracket line (it strayed {farthest})");
        Assert.True(sign.Transform.Position.Y > 2.5f, $"the board hangs at {sign.Transform.Position.Y}");

        parts["Entrance sign/Right bracket"].TakeOff();
        run.Frames(60, RunClock.FixedDelta);
        Assert.True(sign.Transform.Position.Y < 1f, $"with its bracket gone the board fell to {sign.Transform.Position.Y}");
    }

    /// <summary>
    /// A small blast catches the first bottle only; the second has to go up through the first one's
    /// burst, and the clock must end at normal speed.
    /// </summary>
    [Fact]
    public void A_blast_that_reaches_one_gas_bottle_bursts_both_and_leaves_the_clock_as_it_was()
    {
        using var run = new TestRun();
        Load(run);
        // Slow motion chosen in the settings: the bottles go up after the bomb's spell, which set the clock back.
        GameManager.Instance.SetSlowMotion(0.2f);
        var store = run.Runtime.Scenes.Find("/Gas store")!;
        var first = store.Transform.FindChild("Bottle 1")!.Object.Get<Disassemble>()!;
        var second = store.Transform.FindChild("Bottle 2")!.Object.Get<Disassemble>()!;
        var bursts = new[] { "Burst 1", "Burst 2" }.Select(n => store.Transform.FindChild(n)!.Object.Get<Bomb>()!).ToArray();
        // This is about 0.62 from the bottle's own position, beyond the radius of 0.35, so the
        // blast has to catch the bottle's body and not its origin.
        Vector3 at = first.Transform.Position + new Vector3(-0.2f, 0.5f, -0.3f);
        var bomb = Blast(run, at, 0.35f);
        Assert.True(Vector3.Distance(at, second.Transform.Position) > 0.6f, "the test bomb cannot reach the second bottle itself");
        bool[] went = new bool[2];
        for (int i = 0; i < 20; i++)
        {
            run.Frames(1, RunClock.FixedDelta);
            // Once set, a flag stays set, because a burst may be over before the last step. A
            // burst that is no longer alive counts as gone off, and is tested first so that
            // isExploding is read only on a live one.
            for (int b = 0; b < 2; b++) went[b] |= !bursts[b].Alive || bursts[b].isExploding;
        }
        Assert.True(first.isExploded && second.isExploded, "both bottles were blown off");
        Assert.True(went[0] && went[1], "both bottles burst");
        // Slow motion was set to 0.2 above, so a scale of 1 shows that the blasts neither kept
        // that value nor put it back.
        Assert.Equal(1f, run.Runtime.Clock.Scale);
    }

    /// <summary>
    /// Brackets the twenty seconds from both sides: the fallen ledge is still there after 19 s and
    /// gone after 21 s, while its neighbour in the wall is untouched.
    /// </summary>
    [Fact]
    public void A_fallen_window_ledge_is_cleared_away_twenty_seconds_after_it_comes_down()
    {
        using var run = new TestRun();
        Load(run);
        var sill = Parts(run)["Storey 2/Right front bay/Sill 1"];
        var beside = Parts(run)["Storey 2/Right front bay/Sill 2"];
        sill.TakeOff();
        run.Frames(190, 0.1); // 19 s, a frame five steps
        Assert.True(sill.Object.Alive, "the ledge lies a while");
        run.Frames(20, 0.1);
        Assert.False(sill.Object.Alive, "and is cleared away");
        Assert.True(beside.Object.Alive, "a ledge still in its wall stays");
    }

    /// <summary>Stands the camera at <paramref name="from"/> looking at the object, and taps it with the mouse.</summary>
    private static void Tap(TestRun run, SceneObject target, Vector3 from)
    {
        var camera = Engine.Graphics.Camera.Main!;
        Vector3 aim = target.Transform.Position;
        camera.Transform.Position = from;
        camera.Transform.LookAt(aim);
        // The orbit's own target is moved to the same point, so that it and the camera agree on
        // what is being looked at.
        if (camera.Object.Get<MouseOrbit>()?.GetCameraTarget() is { } pivot) pivot.Position = aim;
        run.Frames(3);
        // The screen point is worked out after the three frames, from the camera as it then
        // stands; taken earlier, it could miss the object if the view still moved.
        Pointer.Click(run, Pointer.OnScreen(run, camera, aim));
        run.Frames(2);
    }

    /// <summary>
    /// Presses the call point with the mouse, then takes it off in two stages: the first stops the
    /// bell, and the second frees the part and earns the achievement.
    /// </summary>
    [Fact]
    public void A_press_on_the_fire_call_point_rings_the_bell_until_the_call_point_is_pulled_off()
    {
        using var run = new TestRun();
        Load(run);
        // The press goes through the screen, so the test first gives the loading object up to 600
        // frames to leave the scene.
        for (int i = 0; i < 600 && run.Runtime.Scenes.Find("/Loading") != null; i++) run.Frames(1);
        var parts = Parts(run);
        var call = parts["Fire alarm/Call point"];
        var bell = run.Runtime.Scenes.Find("/Building/Fire alarm/Fire bell/Ringer")!.Get<AudioSource>()!;
        Assert.False(bell.IsPlaying);
        Tap(run, call.Object, call.Transform.Position + new Vector3(0.3f, 0.2f, -1.5f));
        Assert.True(bell.IsPlaying, "the press rang the bell");
        Assert.True(Standing(call), "a press leaves the call point on the wall");

        var said = new List<string>();
        // Listening starts only now, so the checks below cover what is logged from the first pull
        // onwards.
        run.Runtime.Log.AddSink(e => said.Add(e.Message));
        call.OnDisassemble(); // pulled off its back box
        run.Frames(2);
        Assert.False(bell.IsPlaying, "pulling the call point off stops the bell");
        Assert.DoesNotContain("Achievement unlocked: Fire alarm silenced", said);
        // The first call only started the call point out; this second one takes it off the wall,
        // and the achievement must be logged exactly once.
        call.OnDisassemble();
        run.Frames(2);
        Assert.Equal(DisassembleState.Disassembled, call.GetDisassembleState());
        Assert.Single(said, "Achievement unlocked: Fire alarm silenced");
    }
}
