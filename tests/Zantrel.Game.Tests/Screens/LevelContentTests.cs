/*
 * Checks the level files against what the player sees of them: menu cards, HUD, opening camera
 * view, completion record and bomb. Tests that play inside a level go through Opened, which
 * installs the content, loads the scene and finds its HUD, and on disposal tells the hub before it
 * ends the run. Tests about the menu instantiate its template and run one frame before they read
 * the cards. Two theories take their cases from the levels folder, so a new level file is covered
 * without a change here. Tests that write files work in temporary folders and delete them
 * afterwards.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

/// <summary>The game's levels as the player meets them: a menu card each, the HUD, and the opening view.</summary>
public sealed class LevelContentTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Gives one case per level file, named without its extension: "chair.yaml" becomes "chair".
    /// The ordinal sort keeps the order the same on each machine, since GetFiles promises none.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder(), "levels"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>A level loaded headless; it is left the way the level screen leaves it, so tearing it down completes nothing.</summary>
    private sealed class Opened : IDisposable
    {
        public readonly TestRun Run;
        public readonly LevelUI Hud;

        public Opened(string scene, RuntimeOptions? options = null)
        {
            // The order is fixed: content is installed before a scene can be loaded by name, and
            // two frames run before the HUD is looked up so that the level has started by then.
            Run = new TestRun(options);
            GameContent.Install(Run.Runtime, ContentFolder());
            Run.Runtime.Scenes.Load(scene);
            Run.Frames(2);
            Hud = Run.Runtime.Scenes.Find("/Level/HUD")!.Get<LevelUI>()!;
        }

        /// <summary>
        /// Also finds inactive objects, because callers ask for panels such as Welcome that are
        /// switched off in some levels. A wrong path gives null despite the "!", which has no
        /// effect at run time.
        /// </summary>
        public SceneObject Find(string path) => Run.Runtime.Scenes.Find(path, includeInactive: true)!;

        public void Dispose()
        {
            // This has to come before the run is disposed; in the other order the parts would go
            // while the hub still took the level as being played.
            GameManager.Instance.OnDestroyLevel();
            Run.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_a_menu_card_with_its_picture_and_its_hud_number(string scene)
    {
        using var level = new Opened(scene);
        var hud = level.Hud;
        // Installing the content has already registered the loader. The factory throws, so a
        // missing loader fails the test instead of being replaced by a new one.
        var content = level.Run.Runtime.Single<Engine.Content.ContentLoader>(static () => throw new InvalidOperationException());
        var menu = content.Instantiate("ui/menu")!;
        menu.SetActive(true);
        level.Run.Frames(1);
        // A card is matched by its picture, for example "level-chair" for the scene "chair".
        // SingleOrDefault returns null when no card matches, which the assert below reports, and
        // throws when two do, so a picture used twice fails as well.
        var card = menu.GetAllInChildren<CompleteCheckUI>(includeInactive: true)
            .SingleOrDefault(c => c.Object.Transform.Find("Picture")!.Object.Get<Image>()!.picture == "level-" + scene);

        Assert.True(card != null, $"level '{scene}' has no card in the menu");
        // The number comes to the HUD and to the card by separate ways, and both have to name the
        // same level.
        Assert.Equal(hud.level, card.levelNo);
        Assert.True(File.Exists(Path.Combine(ContentFolder(), "pictures", $"level-{scene}.png")),
            $"level '{scene}' has no menu picture: make it with ./dev shot {scene} content/pictures/level-{scene}.png --size 544x348 --no-interface");
        Assert.Same(level.Find("/Level/Camera rig/Main Camera").Get<MouseOrbit>(), hud.mouseOrbit);
        // The welcome panel belongs to the first level alone.
        Assert.Equal(hud.level == 0, level.Find("/Level/HUD/Welcome").ActiveSelf);
    }

    [Fact]
    public void The_menu_holds_a_card_for_every_level_file_in_the_order_of_their_numbers()
    {
        using var run = new TestRun();
        var content = GameContent.Install(run.Runtime, ContentFolder());
        var menu = content.Instantiate("ui/menu")!;
        menu.SetActive(true);
        run.Frames(1);
        var cards = menu.GetAllInChildren<CompleteCheckUI>();
        var numbers = cards.Select(c => c.levelNo).ToList();
        Assert.Equal(Directory.GetFiles(Path.Combine(ContentFolder(), "levels"), "*.yaml").Length, cards.Length);
        // A list that equals its own sorted copy is in ascending order: 0, 1, 2 passes and 0, 2, 1
        // fails.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(["Chair", "Workbench", "Desk fan"], cards.Take(3).Select(c => c.Object.Name));
    }

    [Fact]
    public void A_level_file_dropped_into_the_levels_folder_gets_its_card_in_its_place_with_no_other_file_edited()
    {
        // The test works on a copy under a fresh name, so the real content folder stays untouched
        // and parallel runs do not collide.
        string root = Path.Combine(Path.GetTempPath(), "zantrel-drop-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        foreach (var file in Directory.GetFiles(ContentFolder(), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(ContentFolder(), file));
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // A new level after the shipped ones, and its picture: nothing else changes.
        File.WriteAllText(Path.Combine(content, "levels", "tea-caddy.yaml"), """
            - use: level
              with: {number: 39, title: Tea caddy}
            - name: Caddy
              shape: {box: [0.2, 0.2, 0.2]}
            """);
        // The picture's file name has to be "level-" plus the level file's name. What it shows
        // does not matter here, so the chair's picture is reused.
        File.Copy(Path.Combine(content, "pictures", "level-chair.png"), Path.Combine(content, "pictures", "level-tea-caddy.png"));
        try
        {
            using var run = new TestRun();
            var menu = GameContent.Install(run.Runtime, content).Instantiate("ui/menu")!;
            menu.SetActive(true);
            run.Frames(1);
            var names = menu.GetAllInChildren<CompleteCheckUI>().Select(c => c.Object.Name).ToList();
            Assert.Equal(Directory.GetFiles(Path.Combine(ContentFolder(), "levels"), "*.yaml").Length + 1, names.Count);
            // The new card comes last because 39 is higher than the number of each shipped level.
            // Once a shipped level reaches 39, the number in the text above has to rise too.
            Assert.Equal("Tea caddy", names[^1]);
        }
        finally
        {
            // The run is declared inside the try block, so it is already disposed when the folder
            // is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_hud_buttons_reach_their_screen_inside_a_level()
    {
        using var level = new Opened("chair");
        var hud = level.Hud;
        hud.Transform.Find("Leave")!.Object.Get<Button>()!.Press();
        level.Run.Frames(1);
        Assert.True(hud.exitPanel!.ActiveSelf);
        hud.exitPanel.Transform.Find("Buttons/Stay")!.Object.Get<Button>()!.Press();
        level.Run.Frames(2);
        Assert.False(hud.exitPanel.ActiveSelf);

        var welcome = hud.Transform.Find("Welcome")!.Object;
        // No frame is run before the check, so the panel has to close within the press itself.
        welcome.Transform.Find("Close")!.Object.Get<Button>()!.Press();
        Assert.False(welcome.ActiveSelf);

        // Leaving takes the level away but keeps a camera for the menu to stand over. The level was
        // opened directly, so a menu is made for it to go back to, as when it is started from one.
        var menu = level.Run.Runtime.Single<Engine.Content.ContentLoader>(static () => throw new InvalidOperationException()).Instantiate("ui/menu")!;
        menu.SetActive(true);
        level.Run.Frames(1);
        // The menu was shown for one frame so that it could start. It is hidden now, so the last
        // assert passes only if leaving the level turns it on again.
        menu.SetActive(false);
        // The camera is fetched before leaving because its path runs through "/Level", which no
        // longer exists afterwards.
        var camera = level.Find("/Level/Camera rig/Main Camera").Get<Camera>()!;
        hud.OnMainMenu();
        level.Run.Frames(2);
        Assert.Null(level.Run.Runtime.Scenes.Find("/Level", includeInactive: true));
        Assert.True(camera.Object.Alive);
        Assert.Same(camera, Camera.Main);
        Assert.True(menu.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_opening_view_shows_the_whole_model_filling_its_share_of_the_window(string scene)
    {
        using var level = new Opened(scene);
        var rig = level.Find("/Level/Camera rig").Get<OpeningView>()!;
        if (rig.fill <= 0f) return; // a level that sets its own view (open ground) asks for no framing
        var camera = rig.view!;
        // Fill is the share of the window the model may take, and positions are measured from the
        // middle, so each side gets half. With a fill of 0.8, half is 0.4: no corner may lie
        // beyond 0.41, and the farthest has to reach at least 0.32.
        float half = rig.fill / 2f;
        float reach = 0f;
        // Camera rig and HUD sit under the root named "Level", so the remaining roots are the
        // model and its ground.
        var drawn = level.Run.Runtime.Scenes.Active.Roots.Where(root => root.Name != "Level")
            .SelectMany(root => root.GetAllInChildren<MeshRenderer>()).ToList();
        // The ground the model stands on may run out of the view; the model may not.
        var model = Bounds.OfModel(drawn.Select(r => r.WorldBounds).ToList());
        // The limit keeps the framing check honest: a box that missed much of the model would
        // otherwise leave those parts unchecked.
        Assert.True(drawn.Count(r => !Inside(model, r.WorldBounds)) <= 2, "Only a plate or two under the model is left out of its box.");
        foreach (var r in drawn.Where(r => Inside(model, r.WorldBounds)))
        {
            {
                var b = r.WorldBounds;
                for (int i = 0; i < 8; i++)
                {
                    // The lowest three bits of i choose the signs of x, y and z, so 0 to 7 give
                    // the eight corners. For i = 5 (binary 101) that is +x, -y, +z.
                    var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
                    // Measured from where the model's middle is let down to, below the middle of the view.
                    var v = camera.WorldToViewportPoint(corner) - new Vector3(0.5f, 0.5f - rig.drop, 0f);
                    // Depth is checked first, because the X and Y of a point behind the camera say
                    // nothing about where it would appear.
                    Assert.True(v.Z > 0f, $"{r.Object.Path} is behind the camera");
                    Assert.InRange(MathF.Abs(v.X), 0f, half + 0.01f);
                    Assert.InRange(MathF.Abs(v.Y), 0f, half + 0.01f);
                    reach = MathF.Max(reach, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)));
                }
            }
        }
        // Tight: some part comes close to the edge of the share. The parts' own boxes stand a
        // little inside the whole model's box that the view was fitted to, most for long, thin models.
        Assert.InRange(reach, half * 0.8f, half + 0.01f);
        var orbit = camera.Object.Get<MouseOrbit>()!;
        // The orbit has to start from the distance at which the view was framed, or the camera
        // would jump away from the fitted view.
        Assert.Equal(Vector3.Distance(camera.Transform.Position, rig.focus!.Position), orbit.OpeningDistance, 0.01f);
    }

    /// <summary>
    /// Tells whether inner lies within outer, widened by 0.001 on each side against rounding. Min
    /// and Max work per axis, so the result equals the widened corner only if inner sticks out on
    /// none of them. With an outer edge at 1, an inner edge at 1.0005 passes and one at 1.01 does
    /// not.
    /// </summary>
    private static bool Inside(Bounds outer, Bounds inner)
    {
        var slack = new Vector3(1e-3f);
        return Vector3.Min(inner.Min, outer.Min - slack) == outer.Min - slack && Vector3.Max(inner.Max, outer.Max + slack) == outer.Max + slack;
    }

    [Fact]
    public void A_level_taken_apart_shows_its_panel_and_its_card_keeps_the_check_mark_after_a_restart()
    {
        // Both runs share this data folder, so the check mark can reach the second run only
        // through what the first one saved there.
        string data = Path.Combine(Path.GetTempPath(), "level-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var level = new Opened("chair", new RuntimeOptions { Deterministic = true, DataFolder = data }))
            {
                // A machine takes it apart far quicker than a person could.
                level.Run.Expect("too fast");
                foreach (var part in level.Find("/Chair").GetAllInChildren<Disassemble>()) part.TakeOff();
                level.Run.Frames(2);
                Assert.True(GameManager.Instance.IsLevelCompleted());
                // The hub counts the level as complete at once, but the panel comes after a delay;
                // the 240 frames below run past it.
                Assert.False(level.Hud.completePanel!.ActiveSelf);
                level.Run.Frames(240);
                Assert.True(level.Hud.completePanel.ActiveSelf);
                Assert.Equal(LevelUI.Disassembled, level.Hud.completeTitleText!.text);
            }

            using var again = new TestRun(new RuntimeOptions { Deterministic = true, DataFolder = data });
            var content = GameContent.Install(again.Runtime, ContentFolder());
            var menu = content.Instantiate("ui/menu")!;
            menu.SetActive(true);
            again.Frames(1);
            var cards = menu.GetAllInChildren<CompleteCheckUI>();
            // The chair is the first card and the only level played, so one true is followed by
            // false for each other card.
            Assert.Equal([true, .. Enumerable.Repeat(false, cards.Length - 1)], cards.Select(c => c.checkMark!.Object.ActiveSelf));
        }
        finally
        {
            // If the test fails early the folder may not exist yet, and deleting a missing folder
            // would throw and hide the real error.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_bomb_button_places_the_bomb_and_the_second_press_blows_the_chair_apart()
    {
        using var level = new Opened("chair");
        var hud = level.Hud;
        hud.OnBomb();
        level.Run.Frames(2);
        var bomb = hud.activeBomb!;
        Assert.True(bomb.ActiveInHierarchy);
        hud.OnBomb();
        // Holds the highest count seen in any one smoke emitter. It is sampled in each frame
        // because particles die out, so a single look at the end could miss the peak.
        int smoke = 0;
        for (int i = 0; i < 120; i++)
        {
            level.Run.Frames(1);
            // The roots are read anew in each frame, so emitters that appear during the blast are
            // found too.
            foreach (var e in level.Run.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetAllInChildren<ParticleEmitter>()))
                if (e.Object.Name == "Smoke") smoke = Math.Max(smoke, e.Count);
        }
        var parts = level.Run.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetAllInChildren<Disassemble>(includeInactive: true)).ToList();
        int blown = parts.Count(p => p.isExploded);
        // More than half must be flagged. The division drops the remainder, so with 9 parts the
        // limit is 4 and at least 5 have to be blown off.
        Assert.True(blown > parts.Count / 2, $"{blown} of {parts.Count} parts were blown off");
        // Smoke rolled out of the blast.
        Assert.True(smoke > 10, $"{smoke} smoke particles at most");
    }
}
