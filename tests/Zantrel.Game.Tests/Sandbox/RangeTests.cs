/*
 * Plays the sandbox level's firing range with scripted clicks, keys and mouse moves and checks
 * what becomes of the cannon, vases, bottles and shelf. A test builds a TestRun and passes it to
 * Load, which returns the tool bar and the main camera once the level is ready; it then places the
 * camera with Aim and turns world points into screen points to click. Frames must be run between
 * an input and the check of its physical effects. The orbit control is either switched off or
 * re-aimed together with the camera, so that it does not take the view back.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Projectiles;
using Zantrel.Game.Tools.Shatter;
using Zantrel.Game.Tools.Spawn;
namespace Zantrel.Game.Tests.Sandbox;

/// <summary>The sandbox's firing range played through the input queue: the cannon, the punch and the bottle shelf.</summary>
public sealed class RangeTests
{
    /// <summary>
    /// Inactive objects are found too, and a wrong path throws with the path in the message, which
    /// is easier to trace than a null met later.
    /// </summary>
    private static SceneObject Find(TestRun run, string path) =>
        run.Runtime.Scenes.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"No {path} in the sandbox.");

    /// <summary>
    /// Readiness comes in three steps: the scene load completes, the "/Loading" object goes, and
    /// the bar stops preloading. Clicks sent before the last two could meet the loading screen or
    /// an unready bar. The waits are capped at 400, 600 and 100 frames, so a stall ends in a failed
    /// test.
    /// </summary>
    private static (WeaponUI bar, Camera cam) Load(TestRun run)
    {
        GameContent.Install(run.Runtime, Checkout.Content());
        var load = run.Runtime.Scenes.LoadAsync("sandbox");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        for (int i = 0; i < 600 && run.Runtime.Scenes.Find("/Loading") != null; i++) run.Frames(1);
        var bar = Find(run, "/WeaponUI").Get<WeaponUI>()!;
        for (int i = 0; i < 100 && bar.preloading; i++) run.Frames(1);
        Assert.False(bar.preloading);
        return (bar, Camera.Main!);
    }

    private static Vector2 OnScreen(TestRun run, Camera cam, Vector3 world) => Pointer.OnScreen(run, cam, world);

    private static void Click(TestRun run, Vector2 at) => Pointer.Click(run, at);

    /// <summary>
    /// The key is down for one frame before it is released, and two frames follow, so a second
    /// Press starts from a key that is up.
    /// </summary>
    private static void Press(TestRun run, Key key) =>
        new InputScript().Now(InputEvent.Key(key, true)).Wait(1).Now(InputEvent.Key(key, false)).Wait(2).Play(run.Runtime);

    /// <summary>Takes the punch from the bar with the keys: the second button, then its arrow on until the punch comes round.</summary>
    private static void TakePunch(TestRun run, WeaponUI bar)
    {
        Press(run, Key.Digit2);
        // Steps on until the name matches and gives up after 30 presses; the assertion after the
        // loop then reports which tool was reached.
        for (int i = 0; i < 30 && bar.currentTool?.uiName != "Punch"; i++) Press(run, Key.U);
        Assert.Equal("Punch", bar.currentTool?.uiName);
        Assert.NotNull(bar.currentTool!.Get<MouseShatter>());
    }

    /// <summary>
    /// Position is set before LookAt, because the direction to look in is worked out from where the
    /// camera stands.
    /// </summary>
    private static void Aim(Camera cam, Vector3 from, Vector3 at)
    {
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
    }

    [Fact]
    public void The_work_light_shows_where_it_will_go_and_fire_sticks_it_there_riding_with_what_it_was_put_on()
    {
        using var run = new TestRun();
        var (bar, cam) = Load(run);
        // With the orbit control running, the camera would not stay where Aim puts it.
        cam.Get<MouseOrbit>()!.Enabled = false;
        Press(run, Key.Digit2);
        for (int i = 0; i < 30 && bar.currentTool?.uiName != "Work light"; i++) Press(run, Key.U);
        var light = Assert.IsType<SteamVRStickyTool>(bar.currentTool);
        Assert.Equal("Work light", light.uiName);

        // Aimed at the top of a crate on the range: the ghost settles on its lid.
        var crate = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>())
            .First(p => p.Object.Name.StartsWith("Crate", StringComparison.Ordinal)).Transform;
        // The ray starts 3 units above the crate and goes straight down, so the first thing it
        // meets is taken as the lid and gives the height without knowing the crate's size.
        Assert.True(Zantrel.Engine.Physics.Physics.Raycast(crate.Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var lid));
        Vector3 top = lid.point;
        // The offset of 0.01 in Z keeps the line of sight just off the vertical; looking exactly
        // along the up axis would leave the camera's roll undetermined.
        Aim(cam, top + new Vector3(0, 2f, 0.01f), top);
        run.Frames(30);
        Assert.NotNull(light.ghost);
        Vector3 shown = light.ghost!.Transform.Position;
        Assert.True(Vector3.Distance(shown, top) < 0.1f, $"the ghost shows at {shown}, the lid is at {top}");

        // The bar is fired directly and not through the input queue: a small positive value pulls
        // the trigger and zero lets it go.
        bar.OnFire(0.1f);
        bar.OnFire(0f);
        run.Frames(5);
        // The tool object taken from the bar is itself what ends up on the crate, so the checks go
        // on using the same reference.
        Assert.True(light.Object.Alive);
        Assert.True(light.Transform.IsChildOf(crate), "the light hangs under the crate it was put on");
        Assert.Null(light.Get<Rigidbody>());
        Vector3 before = light.Transform.Position;
        // No frame is run between the move and the check, so the light can only have followed
        // through the transform hierarchy and not through physics.
        crate.Position += Vector3.UnitX;
        Assert.True(Vector3.Distance(before + Vector3.UnitX, light.Transform.Position) < 1e-4f, "the light moves with the crate");
        Assert.True(MathF.Abs(before.Y - top.Y) < 0.05f, $"the light stands at {before}, the lid at {top}, scale {light.Transform.LossyScale}");
    }

    [Fact]
    public void A_tap_on_the_cannon_fires_a_ball_down_the_lane_and_the_kick_drives_the_cannon_back()
    {
        using var run = new TestRun();
        var (_, cam) = Load(run);
        var cannon = Find(run, "/Range/Cannon");
        var body = cannon.Get<Rigidbody>()!;
        run.Frames(60); // settled on the ground
        Vector3 home = cannon.Transform.Position;
        // Taken before the shot, so that later movement is measured along the direction the cannon
        // first pointed away from, even if the recoil turns it.
        Vector3 back = -cannon.Transform.Forward;

        // The camera orbits the cannon from behind and to the left of it, where a player stands to fire.
        var orbit = cam.Get<MouseOrbit>()!;
        Aim(cam, home + new Vector3(-1.5f, 1.6f, -2.5f), home + Vector3.UnitY * 0.35f);
        // The orbit control stays on here, so its target is moved to the point the camera looks at
        // and its direction reset; otherwise it would steer the view elsewhere during the 30
        // frames.
        orbit.GetCameraTarget()!.Position = home + Vector3.UnitY * 0.35f;
        orbit.ResetTargetDirection();
        run.Frames(30);
        var at = OnScreen(run, cam, home + new Vector3(0f, 0.35f, -0.2f));
        // Guards the click: a point outside the 1280 by 720 screen would miss the cannon and the
        // failure would look like a fault in firing.
        Assert.True(at.X is > 0f and < 1280f && at.Y is > 0f and < 720f, $"the cannon shows at {at}");
        Click(run, at);

        // SingleOrDefault throws on two matches, so this checks for one ball exactly; inactive
        // balls are passed over.
        var ball = run.Runtime.Scenes.AllRoots().SingleOrDefault(o => o.Name == "Ball" && o.ActiveSelf);
        Assert.NotNull(ball);
        Assert.True(ball!.Get<Projectile>()!.isLaunched);
        // The dot product keeps only the part of the velocity that points backwards, so a sideways
        // slide or a hop would not count as recoil.
        Assert.True(Vector3.Dot(body.Velocity, back) > 0.5f, $"the cannon moves at {body.Velocity} after the shot");
        run.Frames(90);
        float driven = Vector3.Dot(cannon.Transform.Position - home, back);
        Assert.True(driven > 0.05f, $"driven back only {driven}");
        // Both ends are bounded: after 90 frames the cannon must have gone back more than 0.05,
        // which shows the kick, but less than 2, which shows it comes to rest near its place.
        Assert.True(driven < 2f, $"driven back {driven}");
        Assert.True(Vector3.Dot(cannon.Transform.Up, Vector3.UnitY) > 0.9f, "it stays on its sledge");
        // Its weight is the bronze barrel's, high over the sledge, however its shapes would spread it.
        float rise = Vector3.Dot(body.WorldCenterOfMass - cannon.Transform.Position, cannon.Transform.Up);
        // The height is measured along the cannon's own up direction, so the result does not
        // change if it leans or stands on uneven ground.
        Assert.InRange(rise, 0.42f, 0.52f);
    }

    /// <summary>A vase of the range with the camera close in front of it; it is a part, so its pick proxy is what a ray meets.</summary>
    private static SceneObject FacingAVase(TestRun run, Camera cam, out Vector3 target)
    {
        // Leaves the orbit control off for the rest of the test, so callers can rely on the camera
        // staying in front of the vase.
        cam.Get<MouseOrbit>()!.Enabled = false;
        var vase = Find(run, "/Range").Transform.Children.Select(t => t.Object).First(o => o.Name.StartsWith("Vase", StringComparison.Ordinal));
        // The target lies 0.25 above the vase's position, and the camera 0.2 higher and 1.3 back
        // along Z, so the view is nearly level. The caller clicks or swipes at this same point.
        target = vase.Transform.Position + Vector3.UnitY * 0.25f;
        Aim(cam, target + new Vector3(0f, 0.2f, -1.3f), target);
        run.Frames(1);
        return vase;
    }

    /// <summary>
    /// Pieces are recognised by carrying the source's name within 0.5 units of it, which keeps out
    /// the other vases. The source has been destroyed when this is called, so its Name and
    /// Transform must still be readable.
    /// </summary>
    private static List<ShatterTool> PiecesOf(TestRun run, SceneObject source) =>
        [.. run.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetAllInChildren<ShatterTool>())
            .Where(t => t.Name == source.Name && Vector3.Distance(t.Transform.Position, source.Transform.Position) < 0.5f)];

    [Fact]
    public void With_the_punch_a_tap_on_a_vase_breaks_the_vase_behind_its_pick_proxy()
    {
        using var run = new TestRun();
        var (bar, cam) = Load(run);
        TakePunch(run, bar);
        var vase = FacingAVase(run, cam, out var target);
        Click(run, OnScreen(run, cam, target));
        run.Frames(3);
        Assert.False(vase.Alive);
        Assert.NotEmpty(PiecesOf(run, vase));
    }

    [Fact]
    public void A_swipe_across_a_vase_cuts_it_in_two_along_the_line_drawn()
    {
        using var run = new TestRun();
        var (_, cam) = Load(run);
        var vase = FacingAVase(run, cam, out var target);

        // Pressed on the vase and drawn level out past its side.
        Vector2 from = OnScreen(run, cam, target), to = OnScreen(run, cam, target + new Vector3(0.6f, 0f, 0f));
        // The swipe is spread over separate frames, with a stop halfway, so the pointer is seen
        // travelling with the button down. The pointer is moved to the vase before the press, so
        // the drag starts there.
        run.Runtime.Input.Enqueue([InputEvent.MouseMoved(from), InputEvent.MouseButton(MouseButton.Left, true, from)]);
        run.Frames(2);
        run.Runtime.Input.Enqueue([InputEvent.MouseMoved((from + to) / 2f)]);
        run.Frames(1);
        run.Runtime.Input.Enqueue([InputEvent.MouseMoved(to), InputEvent.MouseButton(MouseButton.Left, false, to)]);
        run.Frames(3);

        Assert.False(vase.Alive);
        var pieces = PiecesOf(run, vase);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.IsType<LegacyHull>(p.hull));
        // The cut runs level through the point pressed: one piece lies below it, the other above.
        var bounds = pieces.Select(p => p.Get<MeshRenderer>()!.WorldBounds).OrderBy(b => b.Center.Y).ToList();
        // Sorted by centre height, the lower piece must end no more than 0.05 above the cut and
        // the upper begin no more than 0.05 below it. Two pieces split by an upright cut would
        // both span the target height and fail.
        Assert.True(bounds[0].Max.Y < target.Y + 0.05f && bounds[1].Min.Y > target.Y - 0.05f, $"{bounds[0]} / {bounds[1]}");
    }

    [Fact]
    public void With_the_punch_a_tap_bursts_a_bottle_whose_base_stays_on_the_shelf_and_bursting_the_shelf_drops_the_rest_with_it()
    {
        using var run = new TestRun();
        var (bar, cam) = Load(run);
        cam.Get<MouseOrbit>()!.Enabled = false;
        TakePunch(run, bar);
        var shelf = Find(run, "/Range/Bottle shelf/Shelf");
        var bottles = shelf.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("Bottle", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, bottles.Count);

        // A press on a control of the bar belongs to the control: the bottle behind the slow-motion
        // slider stays whole. (Pressed at its top end, the slider stays at full speed.)
        var slider = Find(run, "/WeaponUI/Slow motion/Slider").Get<RectTransform>()!;
        // Half way across the slider and 3% in from its end, so the press is on the control but
        // leaves its value at that end.
        Vector2 onSlider = slider.ScreenRect.PointAt(new Vector2(0.5f, 0.03f));
        var behind = bottles[3];
        Vector3 target = behind.Transform.Position + Vector3.UnitY * 0.12f;
        Aim(cam, target + new Vector3(0f, 0.8f, -2.5f), target);
        var ray = cam.ScreenPointToRay(run.Runtime.Input.Screen.YUp(onSlider));
        // Lines the bottle up behind the slider. The camera keeps its rotation, so the ray through
        // the slider's pixel keeps its direction; stepping back 2.6 units along it from the target
        // puts the target on that very ray.
        cam.Transform.Position = target - ray.Direction * 2.6f;
        run.Frames(1);
        // Without this check the bottle could survive merely because the click was not in front of
        // it.
        Assert.True(Vector2.Distance(OnScreen(run, cam, target), onSlider) < 2f);
        Click(run, onSlider);
        run.Frames(3);
        Assert.True(behind.Alive);
        Assert.Equal("Punch", bar.currentTool?.uiName);
        // A clock scale still at 1 shows that the press did not slow the game, which the later
        // frame counts depend on.
        Assert.Equal(1f, run.Runtime.Clock.Scale);

        // A bottle tapped bursts; the shard nearest the shelf stays on it and the others fall free.
        var first = bottles[0];
        target = first.Transform.Position + Vector3.UnitY * 0.12f;
        Aim(cam, target + new Vector3(0f, 0.8f, -2.5f), target);
        run.Frames(1);
        Click(run, OnScreen(run, cam, target));
        run.Frames(3);
        Assert.False(first.Alive);
        var shards = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<ShatterTool>())
            .Where(t => t.Name == first.Name).ToList();
        Assert.True(shards.Count >= 2, $"{shards.Count} shards");
        // Shards that stay are told from falling ones by their parent: the kept one hangs under
        // the shelf and has no body, while the rest have no parent and a body that physics moves.
        var kept = shards.Where(t => t.Transform.Parent == shelf.Transform).ToList();
        Assert.Single(kept);
        Assert.Null(kept[0].Get<Rigidbody>());
        Assert.All(shards.Except(kept), t =>
        {
            Assert.Null(t.Transform.Parent);
            Assert.False(t.Get<Rigidbody>()!.isKinematic);
        });

        // The shelf tapped bursts; the bottles left on it come down with its pieces.
        var standing = bottles.Skip(1).ToList();
        target = shelf.Transform.Position + new Vector3(0.15f, 0f, -0.1f);
        Aim(cam, target + new Vector3(0f, 0.9f, -2.5f), target);
        run.Frames(1);
        Click(run, OnScreen(run, cam, target));
        run.Frames(3);
        Assert.False(shelf.Alive);
        Assert.All(standing, b =>
        {
            Assert.True(b.Alive);
            // A bottle may come down in either of two ways: riding on a piece of the shelf, or on
            // its own with a rigid body. One with neither would hang in the air.
            Assert.True(b.Transform.Parent?.Object.Get<ShatterTool>() is { Name: "Shelf" } || b.Get<Rigidbody>() != null,
                $"{b.Name} is under {b.Transform.Parent?.Object.Name ?? "nothing"} with no body of its own");
        });
        // Heights are recorded after the burst and before the fall, in the order of the standing
        // list, so that index i below compares a bottle with itself.
        float[] heights = [.. standing.Select(b => b.Transform.Position.Y)];
        run.Frames(60);
        for (int i = 0; i < standing.Count; i++)
            Assert.True(standing[i].Transform.Position.Y < heights[i] - 0.3f, $"{standing[i].Name} stayed at {standing[i].Transform.Position}");
    }

    [Fact]
    public void Shards_of_a_burst_bottle_are_cleared_away_ten_seconds_after_at_the_first_moment_nobody_looks()
    {
        using var run = new TestRun();
        var (bar, cam) = Load(run);
        cam.Get<MouseOrbit>()!.Enabled = false;
        TakePunch(run, bar);
        var shelf = Find(run, "/Range/Bottle shelf/Shelf");
        var bottle = shelf.Transform.FindChild("Bottle 2")!.Object;
        Vector3 target = bottle.Transform.Position + Vector3.UnitY * 0.12f;
        Aim(cam, target + new Vector3(0f, 0.8f, -2.5f), target);
        run.Frames(1);
        Click(run, OnScreen(run, cam, target));
        // The shards are collected while they are alive and in the scene; the later checks use
        // these references, since a fresh search could not show that these ones were removed.
        var shards = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<ShatterTool>()).Where(t => t.Name == bottle.Name).ToList();
        Assert.True(shards.Count >= 2);
        Assert.All(shards, t => Assert.Equal(2, t.generation));

        // This is 720 frames, or twelve seconds at sixty frames a second, against the ten named in
        // the test. Surviving it shows that age alone does not remove a shard in view.
        run.Frames(12 * 60); // past the delay, but in view all along
        Assert.All(shards, t => Assert.True(t.Alive));
        // The camera moves to 2.5 beyond the bottle in Z and looks level towards 8 beyond, so the
        // shards and the shelf are behind it.
        Aim(cam, target + new Vector3(0f, 0.8f, 2.5f), target + new Vector3(0f, 0.8f, 8f)); // looking away
        run.Frames(2);
        Assert.All(shards, t => Assert.False(t.Alive));
        Assert.True(shelf.Alive, "the shelf, never broken, stays");
    }
}
