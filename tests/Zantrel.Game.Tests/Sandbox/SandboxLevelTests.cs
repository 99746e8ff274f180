/*
 * Runs the sandbox level frame by frame and checks its spawn menu, the bar's tools, the leave
 * dialog, object panels, a placed mannequin and bullet marks. Load brings the level up, turns the
 * orbit control off and returns the menu, bar and camera. Placing goes through Place: it touches a
 * model's slot, waits for the ghost, fires, and returns the newest entry of the shared
 * SpawnUndoBuffer. Aim must come before Place, since the ghost goes to what the view centre meets.
 * Some tests turn the orbit control on again or use LevelHand, where the normal camera control
 * matters.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Characters.Spawning;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Snap;
using Zantrel.Game.Tools.Spawn;
using Zantrel.Game.Tools.SpawnMenu;

namespace Zantrel.Game.Tests.Sandbox;

/// <summary>The sandbox level as a player uses it: pick from the menu, aim, place, stack, undo and clear.</summary>
public sealed class SandboxLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Inactive objects are searched as well, and a missing path throws at once with its name.
    /// </summary>
    private static SceneObject Find(TestRun run, string path) =>
        run.Runtime.Scenes.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"No {path} in the sandbox.");

    /// <summary>Loads the level and runs the bar's warm-up; the camera is then steered by the test alone.</summary>
    private static (SteamVRSpawnMenu menu, WeaponUI bar, Camera cam) Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("sandbox");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        // Taps land on the level only once the loading screen over it has gone.
        for (int i = 0; i < 600 && run.Runtime.Scenes.Find("/Loading") != null; i++) run.Frames(1);
        var bar = Find(run, "/WeaponUI").Get<WeaponUI>()!;
        for (int i = 0; i < 100 && bar.preloading; i++) run.Frames(1);
        Assert.False(bar.preloading);
        var cam = Camera.Main!;
        // The orbit control would otherwise move the camera away from the position Aim gives it; a
        // test that needs it must enable it again.
        cam.Get<MouseOrbit>()!.Enabled = false;
        return (Find(run, "/Spawn menu").Get<SteamVRSpawnMenu>()!, bar, cam);
    }

    private static void Aim(Camera cam, Vector3 from, Vector3 at)
    {
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
    }

    /// <summary>
    /// Inactive models are included because only the current menu page is shown. Single throws if
    /// the name is missing or used twice, so a test cannot pick the wrong model unnoticed.
    /// </summary>
    private static SteamVRSpawnTool Model(TestRun run, string name) =>
        Find(run, "/Spawn menu").GetAllInChildren<SteamVRSpawnTool>(includeInactive: true).Single(t => t.Name == name);

    /// <summary>Picks a model by touching its slot, lets the ghost settle on what the view centre meets, and fires.</summary>
    private static SceneObject Place(TestRun run, WeaponUI bar, string name, out Vector3 ghostAt)
    {
        var model = Model(run, name);
        // The touch goes to the model's parent, its slot. While a model is held it leaves that
        // slot, so the parent has to be read before the touch.
        model.Transform.Parent!.Object.Send(MessageNames.OnTouch);
        Assert.Same(model, bar.currentTool);
        Assert.True(model.isGrabbing);
        // The ghost's position is read only after 20 frames, when it has had time to settle; the
        // placed object is compared with it by some callers.
        run.Frames(20);
        ghostAt = model.ghost!.Transform.Position;
        // The count is taken before firing, so one shot must add one entry; that makes the last
        // entry the object just placed.
        int before = SpawnUndoBuffer.Instance.undoBuffer.Count;
        bar.OnFire(0.1f);
        bar.OnFire(0f);
        run.Frames(2);
        Assert.Equal(before + 1, SpawnUndoBuffer.Instance.undoBuffer.Count);
        // After placing, the ghost is gone and the model is no longer held, so the next Place
        // starts from an idle tool.
        Assert.Null(model.ghost);
        Assert.False(model.IsGrabbed());
        return SpawnUndoBuffer.Instance.undoBuffer[^1];
    }

    [Fact]
    public void Menu_objects_are_placed_on_the_ground_stacked_by_their_snap_points_undone_and_cleared()
    {
        using var run = new TestRun();
        var (menu, bar, cam) = Load(run);
        int models = menu.Object.GetAllInChildren<SteamVRSpawnTool>(includeInactive: true).Length;
        Assert.True(models >= 12, $"{models} objects on the menu");
        Assert.True(menu.gridPages.Length >= 3);

        // Onto open ground: it stands free, its box resting on the surface.
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        // Remembered before placing, to check later that the model itself goes back to its slot
        // and that what was placed is another object.
        var slot = Model(run, "Crate").Transform.Parent;
        var first = Place(run, bar, "Crate", out var ghostAt);
        Assert.Null(first.Transform.Parent);
        Assert.Equal(0f, first.Transform.Position.Y, 0.03f);
        // The camera at (0, 3, -1) looks at (0, 0, 4), so its centre ray meets the ground at Z =
        // 4, give or take 0.2 for uneven ground or snapping.
        Assert.Equal(4f, first.Transform.Position.Z, 0.2f);
        Assert.Equal(ghostAt, first.Transform.Position);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.Same(slot, Model(run, "Crate").Transform.Parent);
        run.Frames(3);

        // Aimed near the top of the first, the second snaps bottom to top and hangs under the first.
        Aim(cam, new Vector3(0.25f, 3f, 2f), first.Transform.Position + new Vector3(0.12f, 0.8f, 0.1f));
        var second = Place(run, bar, "Crate", out _);
        Assert.Same(first.Transform, second.Transform.Parent);
        // The view was aimed 0.12 and 0.1 off the centre of the first crate, yet the second must
        // stand within 0.01 of straight above it. Only snapping removes that offset; a freely
        // placed crate would keep it.
        Assert.True(Vector3.Distance(first.Transform.Position + Vector3.UnitY * 0.8f, second.Transform.Position) < 0.01f,
            $"second crate at {second.Transform.Position}, first at {first.Transform.Position}");
        run.Frames(3);

        // A third, somewhere else on the ground.
        Aim(cam, new Vector3(3f, 3f, -1f), new Vector3(3f, 0f, 4f));
        var third = Place(run, bar, "Barrel", out _);
        run.Frames(3);

        // Undo works from the newest back, so two calls take the barrel and then the upper crate,
        // and the lower crate remains.
        SpawnUndoBuffer.DoUndo();
        SpawnUndoBuffer.DoUndo();
        run.Frames(1);
        Assert.True(first.Alive);
        Assert.False(second.Alive);
        Assert.False(third.Alive);

        // Clear takes what has been knocked loose and leaves what still stands as placed.
        Aim(cam, new Vector3(-3f, 3f, -1f), new Vector3(-3f, 0f, 4f));
        var loose = Place(run, bar, "Brick", out _);
        run.Frames(2);
        var part = loose.Get<Disassemble>()!;
        part.OnDisassemble();
        part.OnDisassemble();
        // Confirms that the brick counts as loose before Clear is pressed; otherwise its survival
        // or removal would say nothing about the rule being tested.
        Assert.True(part.GetDisassembled());
        menu.OnClearButton();
        run.Frames(1);
        Assert.False(loose.Alive);
        // The crate was placed from the same menu but not disassembled, so Clear must pass it by.
        Assert.True(first.Alive);
    }

    [Fact]
    public void A_placed_lamps_panel_unfolds_in_the_sandbox_screen_and_its_copied_switch_works_the_lamp()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        var screen = Find(run, "/SandboxUI").Get<Zantrel.Game.Interface.Screens.SandboxUI>()!;
        // The expander starts hidden, so seeing it later is the result of placing the lamp.
        Assert.False(screen.expanderButton!.Object.ActiveSelf);

        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var lamp = Place(run, bar, "Lamp", out _);
        run.Frames(2);
        Assert.Equal("Work lamp", screen.titleText!.text);
        Assert.True(screen.expanderButton.Object.ActiveSelf);
        Assert.True(screen.expanderButton.IsExpanding());
        // The toggle is fetched from the screen's clone of the panel, not from the lamp, so
        // switching it tests the link from the copy back to the lamp.
        var copied = screen.childClone!.GetInChildren<Zantrel.Engine.UI.Toggle>()!;
        Assert.Same(screen.expanderButton.Transform, screen.childClone.Transform.Parent);

        var led = lamp.Get<Zantrel.Game.Machines.Lights.LED>()!;
        Assert.True(led.on);
        copied.IsOn = false;
        run.Frames(1);
        Assert.False(led.on);

        // Undone, the lamp takes its copied panel with it.
        SpawnUndoBuffer.DoUndo();
        run.Frames(2);
        Assert.False(lamp.Alive);
        // The clone lives under the screen's expander and not under the lamp, so removing the lamp
        // does not take it away by itself; the screen has to drop it, hide the expander and empty
        // the title.
        Assert.False(screen.childClone.IsAlive());
        Assert.False(screen.expanderButton.Object.ActiveSelf);
        Assert.Equal("", screen.titleText.text);
    }

    [Fact]
    public void Escape_while_a_model_is_held_calls_the_placing_off_and_asks_nothing_about_leaving()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        var hud = Find(run, "/Level/HUD").Get<Zantrel.Game.Interface.Screens.LevelUI>()!;
        // The sandbox counts no parts, so it shows none left.
        Assert.False(hud.partsPanel!.ActiveSelf);
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var model = Model(run, "Crate");
        var slot = model.Transform.Parent;
        slot!.Object.Send(MessageNames.OnTouch);
        // Five frames let the ghost appear, so that its absence after Escape is a real change.
        run.Frames(5);
        Assert.Same(model, bar.currentTool);
        new Zantrel.Engine.Input.InputScript().Key(Zantrel.Engine.Input.Key.Escape).Wait(2).Play(run.Runtime);
        Assert.Same(slot, model.Transform.Parent);
        Assert.Null(model.ghost);
        // An empty buffer shows that the model was put back and not placed, and the closed exit
        // panel below shows that the same key press was not used twice.
        Assert.Empty(SpawnUndoBuffer.Instance.undoBuffer);
        Assert.False(hud.exitPanel!.ActiveSelf);

        // With nothing being placed, Escape asks as before.
        new Zantrel.Engine.Input.InputScript().Key(Zantrel.Engine.Input.Key.Escape).Wait(2).Play(run.Runtime);
        Assert.True(hud.exitPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0 / 60, 0)]
    [InlineData(0.5, 0)]
    [InlineData(0.5, 3)]
    public void Each_Escape_opens_or_closes_the_leave_dialog_however_slow_the_frames_and_however_long_it_is_held(double secondsPerFrame, int heldFrames)
    {
        // The cases give frames of a sixtieth of a second and of half a second, the latter also
        // with the key held for 3 frames, or 1.5 seconds. If a held key counted once a frame, or a
        // slow frame were handled twice, the dialog would flip more than once for a press.
        using var run = new TestRun();
        Load(run);
        var hud = Find(run, "/Level/HUD").Get<Zantrel.Game.Interface.Screens.LevelUI>()!;
        var shown = new List<bool>();
        for (int k = 0; k < 4; k++)
        {
            new Zantrel.Engine.Input.InputScript().Key(Zantrel.Engine.Input.Key.Escape, heldFrames).Wait(3).Play(run.Runtime, secondsPerFrame);
            shown.Add(hud.exitPanel!.ActiveSelf);
        }
        // Four presses must alternate, open first. Checking the whole sequence catches a press
        // that is lost as well as one that counts double.
        Assert.Equal([true, false, true, false], shown);
    }

    [Fact]
    public void A_placed_mannequin_stands_still_until_the_fight_word_wakes_it_into_a_ragdoll_on_its_feet()
    {
        using var run = new TestRun();
        var (menu, bar, cam) = Load(run);
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var placed = Place(run, bar, "Mannequin", out _);
        var puppet = placed.GetInChildren<Ragdoll>(includeInactive: true)!;
        // The ragdoll is already there but inactive, which is why it has to be looked up with
        // inactive objects included.
        Assert.False(puppet.Object.ActiveInHierarchy);
        // Placed as it stands, its segments keep out of the pointer's way.
        Assert.Equal(Layers.IgnoreRaycast, placed.Transform.FindChild("Mannequin")!.Find("Hips/Spine")!.Object.Layer);
        run.Frames(5);

        EnemySpawner.ActivateEnemies();
        // The 120 frames give a figure that cannot balance the time to fall, so the hip height and
        // balance state below mean that it is standing by its own effort.
        run.Frames(120);
        Assert.True(puppet.Object.ActiveInHierarchy);
        Assert.True(puppet.IsAlive);
        Assert.Equal(17, puppet.Muscles.Count);
        // The cast also checks the type: any other behaviour throws here.
        Assert.Equal(BalanceState.Balanced, ((RagdollBalance)puppet.Behaviour!).state);
        Assert.True(puppet.Root!.Body.Position.Y > 0.85f, $"hips at {puppet.Root.Body.Position}");
        Assert.True(puppet.target!.Object.Get<MannequinMan>()!.Enabled);
        // The wrapper keeps only itself and its side.
        Assert.All(placed.Components, c => Assert.True(c is MannequinCrashTest or Faction, c.GetType().Name));

        // Clear leaves a living figure at the top of the scene and takes it once it is dead.
        Assert.Null(placed.Transform.Parent);
        // Clear is pressed once while the figure lives and once after it is killed; the call is
        // the same, so the different outcome comes from the figure's state.
        menu.OnClearButton();
        run.Frames(1);
        Assert.True(placed.Alive);
        placed.GetInChildren<Enemy>()!.Kill();
        // The death gets two frames to be carried through before Clear looks at the figure again.
        run.Frames(2);
        menu.OnClearButton();
        run.Frames(1);
        Assert.False(placed.Alive);
    }

    [Fact]
    public void Pages_turn_round_both_ways_and_hide_while_the_camera_is_far()
    {
        using var run = new TestRun();
        var (menu, _, cam) = Load(run);
        int n = menu.gridPages.Length;
        // The menu opens on page 0, so one step left wraps round to the last page, n - 1; with 3
        // pages that is page 2. One step right from there wraps back to 0.
        menu.OnLeftButton();
        Assert.Equal(n - 1, menu.currentPage);
        Assert.True(menu.gridPages[n - 1]!.ActiveSelf);
        Assert.False(menu.gridPages[0]!.ActiveSelf);
        menu.OnRightButton();
        Assert.Equal(0, menu.currentPage);

        // The camera stands about 9.2 units from the menu here (2 up and 9 back) and about 3.6 in
        // the second position (2 up and 3 back). The limit for hiding lies somewhere between.
        Aim(cam, menu.Transform.Position + new Vector3(0f, 2f, -9f), menu.Transform.Position);
        // The page is checked after 70 frames because showing and hiding need not follow the
        // camera at once.
        run.Frames(70);
        Assert.False(menu.gridPages[0]!.ActiveSelf);
        Aim(cam, menu.Transform.Position + new Vector3(0f, 2f, -3f), menu.Transform.Position);
        run.Frames(70);
        Assert.True(menu.gridPages[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_menu_page_shows_in_the_opening_view_on_either_shape_of_screen_and_hides_once_the_player_walks_off(int width, int height)
    {
        // The level is opened through LevelHand with the given screen size, and the camera is left
        // as the level sets it, because the opening view is what is being tested.
        using var hand = new LevelHand("sandbox", screen: new Vector2(width, height));
        var menu = hand.Get<SteamVRSpawnMenu>("/Spawn menu");
        hand.Frames(70);
        Assert.True(menu.gridPages[0]!.ActiveSelf, "the first page shows");
        // Off down the meadow, orbit point and all.
        Vector3 far = menu.Transform.Position + new Vector3(0f, 0f, 12f);
        // The two points lie 12 and about 9.2 units from the menu, so both are well away from it,
        // and the camera control has no reason to bring the view back.
        hand.Look(far, far + new Vector3(0f, 2f, -3f));
        hand.Frames(70);
        Assert.False(menu.gridPages[0]!.ActiveSelf, "the page hides");
    }

    [Fact]
    public void Putting_a_held_model_away_places_nothing_and_sends_it_home()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var model = Model(run, "Crate");
        var slot = model.Transform.Parent;
        model.Transform.Parent!.Object.Send(MessageNames.OnTouch);
        run.Frames(5);
        // Makes sure a ghost was out and had not sunk below the ground, so the test does put away
        // a model that was about to be placed.
        Assert.True(model.ghost!.Transform.Position.Y > -0.1f);
        // Changes the bar's selection without firing, so an entry in the undo buffer could only
        // come from the putting away itself.
        bar.FireSelectionChanged(0);
        run.Frames(2);
        Assert.Empty(SpawnUndoBuffer.Instance.undoBuffer);
        Assert.Same(slot, model.Transform.Parent);
        Assert.Null(model.ghost);
    }

    [Fact]
    public void The_size_option_resizes_the_ghost_and_so_the_object_placed()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var model = Model(run, "Crate");
        model.Transform.Parent!.Object.Send(MessageNames.OnTouch);
        // The options are taken from this model and found by property name; Single fails if there
        // is no "Size" or more than one.
        var size = model.GetInChildren<Zantrel.Game.Tools.Core.ObjectOptions>(includeInactive: true)!.properties.Single(p => p.name == "Size");
        size.NextPreset(); // 150%
        run.Frames(10);
        // The snap points must follow the size too, or a larger object would snap at the distances
        // of the normal one.
        foreach (var point in model.ghost!.GetAllInChildren<SteamVRSnapPoint>()) Assert.Equal(1.5f, point.scaleFactor);
        bar.OnFire(0.1f);
        run.Frames(2);
        var placed = SpawnUndoBuffer.Instance.undoBuffer[^1];
        Assert.Equal(1.5f, placed.Transform.LossyScale.Y, 1e-3f);
        // The height is checked along with the scale: an object enlarged about its middle would
        // sink into the ground, so a base still within 0.03 of zero shows that the size was
        // allowed for in placing.
        Assert.Equal(0f, placed.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void The_option_rows_arrows_step_size_and_snap_and_show_the_new_choice()
    {
        using var run = new TestRun();
        // A screen that does not tell its density, as a virtual display does: the panel is shown larger.
        run.Runtime.Input.Enqueue(Zantrel.Engine.Input.InputEvent.Screen(1280, 720, 1f, 0f));
        // The screen event is queued before this call, so the level is built for that screen from
        // its first frame.
        var (_, bar, cam) = Load(run);
        // Load turned the orbit control off; it is on here so that clicks on the arrows are tested
        // with the camera control that a player has.
        cam.Get<MouseOrbit>()!.Enabled = true;
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var model = Model(run, "Crate");
        model.Transform.Parent!.Object.Send(MessageNames.OnTouch);
        run.Frames(3);
        // Keyed by property name so that the rows can be picked whatever their order; two rows
        // with one name would throw.
        var rows = model.Object.GetAllInChildren<Zantrel.Game.Tools.Core.ObjectPropertyUI>().ToDictionary(r => r.property!.name);
        var snap = rows["Snap"];
        Assert.Equal("On", snap.valueTxt!.text);
        // Measured once and reused for the three clicks below, so the arrow has to stay in the
        // same place while the value changes.
        var more = snap.Transform.Find("More")!.Object.Get<Zantrel.Engine.UI.RectTransform>()!.ScreenRect.Center;
        new Zantrel.Engine.Input.InputScript().MoveTo(more.X, more.Y).Click(more.X, more.Y).Wait(3).Play(run.Runtime);
        Assert.Equal("Off", snap.valueTxt.text);
        // Snap has two choices, so the same arrow leads On, Off, On, Off. Repeating the click
        // shows that it goes on working after the first time, and the last click leaves snapping
        // off for the check of the ghost's points.
        new Zantrel.Engine.Input.InputScript().Wait(30).Click(more.X, more.Y).Wait(30).Play(run.Runtime);
        Assert.Equal("On", snap.valueTxt.text);
        new Zantrel.Engine.Input.InputScript().Click(more.X, more.Y).Wait(30).Play(run.Runtime);
        Assert.Equal("Off", snap.valueTxt.text);
        Assert.All(model.ghost!.GetAllInChildren<SteamVRSnapPoint>(), p => Assert.False(p.isOn));
        var size = rows["Size"];
        Pointer.Click(run, size.Transform.Find("Less")!.Object.Get<Zantrel.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Assert.Equal("75%", size.valueTxt!.text);
        // The label and the ghost are checked separately: 75% in the row must also have reached
        // the ghost as a factor of 0.75.
        Assert.Equal(0.75f, model.ghost.GetAllInChildren<SteamVRSnapPoint>(includeInactive: true)[0].scaleFactor);
    }

    [Fact]
    public void A_round_dents_the_side_of_a_steel_drum_it_strikes_and_leaves_the_rest_and_the_drum_beside_it_as_they_were()
    {
        using var run = new TestRun();
        Load(run);
        var drums = Find(run, "/Range").GetAllInChildren<MeshCollisionDeform>();
        Assert.Equal(2, drums.Length);
        var (struck, beside) = (drums[0].Get<MeshRenderer>()!, drums[1].Get<MeshRenderer>()!);
        // ToArray copies the positions, so the later dent cannot alter the record it is compared
        // with.
        var before = struck.mesh!.Positions.ToArray();
        var besideBefore = beside.mesh!.Positions.ToArray();
        // A pistol round at waist height, from the front, so that going through it passes the other
        // drum by: it meets the wall 0.3 from the drum's axis.
        Vector3 hit = struck.Transform.TransformPoint(new Vector3(0f, 0.45f, -0.3f));
        // The round starts 2 units in front of the point of impact and travels along the drum's
        // forward direction, so it enters through the wall at local Z = -0.3.
        Zantrel.Game.Tests.Weapons.Range.Bullet(hit - 2f * struck.Transform.Forward, 100f * struck.Transform.Forward, bombPower: 4f);
        run.Frames(12);

        var after = struck.mesh!.Positions.ToArray();
        Vector3 local = new(0f, 0.45f, -0.3f);
        // Distance from the drum's upright axis, ignoring height: for (0, 0.45, -0.3) it is 0.3. A
        // dent shows as a smaller radius.
        float Radius(Vector3 v) => new Vector2(v.X, v.Z).Length();
        int dented = 0;
        for (int i = 0; i < before.Length; i++)
        {
            float away = Vector3.Distance(before[i], local);
            // Vertices more than 0.15 from the impact must be exactly as before. Those closer than
            // 0.1, on the wall and level with the impact, must move inwards by more than 0.01: one
            // at radius 0.3 has to end below 0.29. The vertices between these groups are in the
            // edge of the dent and are left unchecked.
            if (away > 0.15f) Assert.Equal(before[i], after[i]);
            else if (away < 0.1f && Radius(before[i]) > 0.29f && MathF.Abs(before[i].Y - 0.45f) < 0.01f)
            {
                Assert.True(Radius(after[i]) < Radius(before[i]) - 0.01f, $"vertex {i} at {before[i]} should be pushed in, is at {after[i]}");
                dented++;
            }
        }
        // Without this count the loop would pass even if no vertex met the conditions for the
        // dent.
        Assert.True(dented >= 2, $"{dented} vertices of the struck ring pushed in");
        // Guards against both drums drawing on the same mesh data, in which case a dent in one
        // would appear in the other.
        Assert.Equal(besideBefore, beside.mesh!.Positions.ToArray());
    }

    [Fact]
    public void A_round_through_a_crate_leaves_a_wood_hole_on_each_face_that_moves_with_it()
    {
        using var run = new TestRun();
        Load(run);
        var crate = Find(run, "/Range/Crate");
        Vector3 middle = crate.GetAllInChildren<Zantrel.Engine.Physics.Collider>().First().Bounds.Center;
        // Fired level along X through the centre of the crate's collider from 3 units away, so it
        // has to cross two opposite faces.
        Zantrel.Game.Tests.Weapons.Range.Bullet(middle - 3f * Vector3.UnitX, 100f * Vector3.UnitX, bombPower: 4f);
        run.Frames(12);

        var marks = crate.Transform.Children.Select(c => c.Object).Where(c => c.Name == "impact-wood").ToList();
        Assert.Equal(2, marks.Count); // in at one side, out at the other
        // The marks must lie more than 0.3 apart along the line of flight, which two holes in the
        // same face would not.
        Assert.True(marks.Max(m => m.Transform.Position.X) - marks.Min(m => m.Transform.Position.X) > 0.3f);
        Vector3 at = marks[0].Transform.Position;
        crate.Transform.Position += Vector3.UnitZ;
        // Checked with no frame in between, so the mark has to move as a child of the crate and
        // not by being updated later.
        Assert.Equal(at + Vector3.UnitZ, marks[0].Transform.Position);
    }

    private static Vector2 OnScreen(TestRun run, Camera cam, Vector3 world) => Pointer.OnScreen(run, cam, world);

    private static void Click(TestRun run, Vector2 at) => Pointer.Click(run, at);

    [Fact]
    public void A_click_on_a_vase_leaves_it_whole_and_a_click_on_a_slot_picks_its_model()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        var orbit = cam.Get<MouseOrbit>()!;
        // Clicking an object to look at it is the orbit control's work, and Load had turned it
        // off.
        orbit.Enabled = true;
        run.Frames(2);
        // The first vase a player can click: one the slider or a panel covers takes no tap.
        var vase = Find(run, "/Range").Transform.Children.Select(t => t.Object)
            .First(o => o.Name.StartsWith("Vase", StringComparison.Ordinal)
                        && !run.Runtime.Ui.Raycast(OnScreen(run, cam, o.Transform.Position + Vector3.UnitY * 0.25f)).IsValid);
        Click(run, OnScreen(run, cam, vase.Transform.Position + Vector3.UnitY * 0.25f));
        run.Frames(5);
        // A click that missed would leave the vase whole too; the changed orbit target rules that
        // out.
        Assert.Same(vase.Transform, orbit.target); // the click landed on it
        Assert.True(vase.Alive);

        run.Frames(120); // the view settles on what was picked
        var model = Model(run, "Brick");
        // The slot is clicked 0.05 along its own up direction from its position. The screen point
        // is worked out only now, because the view has moved since the first click.
        Click(run, OnScreen(run, cam, model.Transform.Parent!.Position + model.Transform.Parent.Up * 0.05f));
        Assert.Same(model, bar.currentTool);
    }

    [Fact]
    public void A_placed_object_with_a_tool_panel_unfolds_the_panel_under_the_screens_expander()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        var screen = Find(run, "/SandboxUI").Get<Zantrel.Game.Interface.Screens.SandboxUI>()!;
        Assert.NotNull(screen.titleText);
        Assert.NotNull(screen.expanderButton);
        Assert.False(screen.expanderButton!.Object.ActiveSelf);

        // Give the crate that the menu places a panel of its own.
        var panel = SceneObject.Create("Panel", Find(run, "/Spawnables/Crate").Transform, Vector3.Zero);
        panel.Add<Zantrel.Engine.UI.Canvas>().renderMode = Zantrel.Engine.UI.CanvasRenderMode.WorldSpace;
        SceneObject.Create("Title", panel.Transform, Vector3.Zero).Add<Zantrel.Engine.UI.Text>().text = "Winch";
        SceneObject.Create("Controls", panel.Transform, Vector3.Zero).Add<Zantrel.Engine.UI.RectTransform>();
        panel.Add<Zantrel.Game.Interface.Gaze.SteamVRUI>();
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var placed = Place(run, bar, "Crate", out _);
        // Gives the screen time to notice the panel and to unfold it.
        run.Frames(15);

        Assert.True(placed.GetInChildren<Zantrel.Game.Interface.Gaze.SteamVRUI>()!.IsActiveUI());
        Assert.Equal("Winch", screen.titleText!.text);
        Assert.True(screen.expanderButton.Object.ActiveInHierarchy);
        Assert.Equal("Controls", screen.childClone!.Name);
        // A vertical scale of 1 means that the unfolding has finished and the controls show at
        // full height.
        Assert.Equal(1f, screen.childClone.Transform.LocalScale.Y);
    }

    [Fact]
    public void The_placed_work_lamp_brings_its_switch_to_the_screen_and_the_switch_puts_the_light_out()
    {
        using var run = new TestRun();
        var (_, bar, cam) = Load(run);
        var screen = Find(run, "/SandboxUI").Get<Zantrel.Game.Interface.Screens.SandboxUI>()!;
        Aim(cam, new Vector3(0f, 3f, -1f), new Vector3(0f, 0f, 4f));
        var placed = Place(run, bar, "Lamp", out _);
        run.Frames(15);

        Assert.Equal("Work lamp", screen.titleText!.text);
        Assert.True(screen.expanderButton!.Object.ActiveInHierarchy);
        // Here the light itself in the world is looked at, and it must be lit first, so that going
        // out is the effect of the switch.
        var light = placed.GetInChildren<Light>()!;
        Assert.True(light.IsActiveAndEnabled);
        // The switch as the screen shows it, in the expander, works the lamp in the world.
        var toggle = screen.childClone!.GetInChildren<Zantrel.Engine.UI.Toggle>()!;
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        run.Frames(2);
        Assert.False(light.IsActiveAndEnabled);
    }
}
