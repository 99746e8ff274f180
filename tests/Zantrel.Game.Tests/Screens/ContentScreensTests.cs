/*
 * Drives the game's shipped content through test runs: each test starts its own TestRun, installs
 * the content folder into it, then loads a scene by name or instantiates a template. Nothing
 * advances between calls to Frames, so the frames stepped after a load or a push are what give the
 * screens time to start and find each other before the asserts. Objects are reached by path and
 * button presses are made in code, so renaming an object in the content can break these tests just
 * as a code change can.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

/// <summary>The game's own screens, from its content folder: they build, wire up and open without an error.</summary>
public sealed class ContentScreensTests
{
    private static string ContentFolder() => Checkout.Content();

    [Fact]
    public void The_start_up_scene_opens_the_title_and_play_opens_the_menu()
    {
        using var run = new TestRun();
        GameContent.Install(run.Runtime, ContentFolder());
        run.Runtime.Scenes.Load("loader");
        run.Frames(3);
        var title = run.Runtime.Scenes.Find("/Title")!;
        // The search includes inactive objects, so this shows that the loader is gone from the
        // scene and not merely hidden.
        Assert.Null(run.Runtime.Scenes.Find("/Loader", includeInactive: true));
        Assert.True(run.Runtime.Scenes.Find("/MusicPlayer")!.ActiveSelf);
        title.Transform.Find("Column/Play")!.Object.Get<Button>()!.Press();
        run.Frames(1);
        var menu = run.Runtime.Scenes.Find("/Menu")!;
        Assert.False(title.ActiveSelf);
        // Going back depends on the menu holding this very title object, not a second copy. No
        // frame is run after OnBackButton, so the title has to be active again as soon as the call
        // returns.
        Assert.Same(title, menu.Get<MainMenuUI>()!.previousGui);
        menu.Get<MainMenuUI>()!.OnBackButton();
        Assert.True(title.ActiveSelf);
    }

    /// <summary>The settings screen of a level looks for the music player and the hardware settings that the start-up scene made.</summary>
    [Fact]
    public void A_level_opened_after_the_title_keeps_what_its_settings_screen_looks_for()
    {
        using var run = new TestRun();
        GameContent.Install(run.Runtime, ContentFolder());
        var said = new List<string>();
        // The sink is added before the first load, so messages from both scenes and from the
        // settings screen are collected.
        run.Runtime.Log.AddSink(e => said.Add(e.Message));
        run.Runtime.Scenes.Load("loader");
        run.Frames(3);
        run.Runtime.Scenes.Load("chair");
        run.Frames(3);
        Assert.NotNull(run.Runtime.Scenes.Find(HardwareDetect.ObjectPath));
        Assert.NotNull(run.Runtime.Scenes.Find(MusicPlayer.ObjectPath));
        // A bare BaseUI plays the screen that opens another one, which spares the test from
        // building a menu.
        var from = new SceneObject("From").Add<BaseUI>();
        var settings = from.PushGUI(from.Object, "ui/settings")!.Get<SettingsUI>()!;
        run.Frames(2);
        settings.OnSoundOnOff();
        settings.OnFullscreen();
        // Only messages ending in " not found" fail the test; other log lines may appear.
        Assert.DoesNotContain(said, m => m.EndsWith(" not found", StringComparison.Ordinal));
        GameManager.Instance.OnDestroyLevel();
    }

    [Fact]
    public void The_settings_and_about_screens_open_and_close()
    {
        using var run = new TestRun();
        GameContent.Install(run.Runtime, ContentFolder());
        var from = new SceneObject("From").Add<BaseUI>();
        var settings = from.PushGUI(from.Object, "ui/settings")!;
        run.Frames(2);
        var ui = settings.Get<SettingsUI>()!;
        Assert.NotNull(ui.graphicsMediumToggle);
        Assert.True(ui.graphicsMediumToggle!.isOn);
        Assert.False(settings.Transform.Find("Window/View/Content/Full screen")!.Object.ActiveSelf);
        ui.PopGUI();
        var about = from.PushGUI(from.Object, "ui/about")!;
        run.Frames(2);
        about.Get<AboutUI>()!.PopGUI();
        run.Frames(1);
        // Both screens were pushed from the same object, so it has to be active again once each of
        // them has been popped.
        Assert.True(from.Object.ActiveSelf);
    }

    [Fact]
    public void The_hud_wires_every_panel()
    {
        using var run = new TestRun();
        var content = GameContent.Install(run.Runtime, ContentFolder());
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Add<Engine.Graphics.Camera>();
        cam.Add<MouseOrbit>();
        var hud = content.Instantiate("hud")!.Get<LevelUI>()!;
        run.Frames(2);
        // The test sets none of these fields itself. They are filled within the two frames by the
        // content or by the HUD's own start, which is why a tagged main camera with a MouseOrbit
        // is placed in the scene first.
        Assert.All(new object?[] { hud.mouseOrbit, hud.completePanel, hud.exitPanel, hud.hintPanel, hud.screenShotPanel, hud.timeSlider,
            hud.bombUnlockButton, hud.cameraLook, hud.completeTitleText, hud.scoreText, hud.bottomBar }, Assert.NotNull);
        hud.OnExit();
        run.Frames(1);
        Assert.True(hud.exitPanel!.ActiveSelf);
        hud.OnPlay();
        run.Frames(2);
        Assert.False(hud.exitPanel.ActiveSelf);
        Assert.True(hud.bombUnlockButton!.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_level_opened_directly_goes_to_the_title()
    {
        using var run = new TestRun();
        GameContent.Install(run.Runtime, ContentFolder());
        run.Runtime.Scenes.Load("chair");
        run.Frames(5);
        run.Runtime.Scenes.Find("/Level/HUD")!.Get<LevelUI>()!.OnMainMenu();
        // Leaving takes a varying number of frames, so the loop polls and stops as soon as the
        // title is there. If 300 frames pass without it, the loop just ends and the asserts below
        // report the failure.
        for (int i = 0; i < 300 && run.Runtime.Scenes.Find("/Title") == null; i++) run.Frames(1);
        Assert.Equal("loader", run.Runtime.Scenes.Active.Name);
        Assert.NotNull(run.Runtime.Scenes.Find("/Title"));
    }
}
