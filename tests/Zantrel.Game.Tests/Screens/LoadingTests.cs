/*
 * Covers the way into a level and into the title: the preload step, the progress bar and the wait
 * for the data file. Rig supplies a tiny content set written as text, so scene names such as
 * "lamp" load without the game's real files. Each test sets the public fields of a screen by hand,
 * steps frames and checks which scenes were loaded or which objects became active.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

public sealed class LoadingTests
{
    /// <summary>
    /// Each pair is a content path and its text. The loading template is inactive, so a screen made
    /// from it shows nothing until it is switched on.
    /// </summary>
    private static ScreenRig Rig() => new(
        ("templates/ui/loading.yaml", "name: Loading\nactive: false\nLoadingUI: {}\n"),
        ("screens/Preload.yaml", "- name: Preload\n  PreloadUI: {}\n"),
        ("levels/lamp.yaml", "- name: Lamp\n"));

    [Fact]
    public void The_first_level_of_a_run_passes_through_the_preload_and_the_second_goes_straight()
    {
        using var rig = Rig();
        var loaded = new List<string>();
        rig.Runtime.Scenes.Loaded += s => loaded.Add(s.Name);
        var menu = new SceneObject("Menu");
        // The menu has to outlive the scene loads, because the same item pack is pressed a second
        // time below.
        rig.Runtime.Scenes.KeepAcrossLoads(menu);
        var pack = menu.Add<ItemPackUI>();
        pack.mainMenu = menu;

        pack.OnItemButton("lamp");
        var loading = rig.Runtime.Scenes.Find("/Loading")!.Get<LoadingUI>()!;
        // No frame has run yet: the press itself creates the loading screen, and its first target
        // is the preload and not the lamp.
        Assert.Equal("Preload", loading.LoadingLevel);
        Assert.False(menu.ActiveSelf);
        Assert.Same(menu, loading.previousGui);
        rig.Frames(10);
        Assert.Equal(["Preload", "lamp"], loaded);
        Assert.True(PreloadUI.IsPreloadDone());

        // The first press hid the menu, so it is shown again before the second. The preload is
        // done by now, so just one more "lamp" is added to the list.
        menu.SetActive(true);
        pack.OnItemButton("lamp");
        rig.Frames(5);
        Assert.Equal(["Preload", "lamp", "lamp"], loaded);
    }

    [Fact]
    public void The_bar_shows_its_own_progress_when_told_to()
    {
        using var rig = Rig();
        var o = new SceneObject("Loading");
        // Kept inactive while its fields are set, so the screen starts with the bar, its own
        // progress and the target in place.
        o.SetActive(false);
        var loading = o.Add<LoadingUI>();
        loading.progressBar = new SceneObject("Bar").Add<Image>();
        loading.useOwnProgress = true;
        loading.SetProgress(0.4f);
        loading.SetLoadingLevel("lamp");
        o.SetActive(true);
        rig.Frames(1);
        Assert.Equal(0.4f, loading.progressBar.fillAmount);
    }

    /// <summary>
    /// Plays a data file that is missing until a test sets there. An empty path means "not there",
    /// and fetches counts how often a download was asked for.
    /// </summary>
    private sealed class Absent : IDataFiles
    {
        public bool there;
        public int fetches;

        public void Init() { }

        public string GetExpansionFilePath() => "/data";

        public string GetMainDataPath(string folder) => there ? folder + "/main.obb" : "";

        public void Fetch() => fetches++;
    }

    [Fact]
    public void The_loader_waits_for_the_data_file_and_then_opens_the_title()
    {
        using var rig = Rig();
        var title = new SceneObject("Title");
        title.SetActive(false);
        var music = new SceneObject("MusicPlayer");
        music.SetActive(false);
        var status = new SceneObject("Status").Add<Text>();
        var loader = new SceneObject("Loader").Add<LoaderUI>();
        (loader.titleScreen, loader.musicPlayer, loader.statusText) = (title, music, status.Object);
        var files = new Absent();
        loader.DataFiles = files;
        rig.Frames(2);
        // Two frames have run but there is one fetch: the loader asks once and then waits.
        Assert.Equal(1, files.fetches);
        Assert.Equal(LoaderUI.Downloading, status.text);
        Assert.False(title.ActiveSelf);

        files.there = true;
        // The file appears without any signal, so the loader has to look again by itself; 70
        // frames give it time to do so.
        rig.Frames(70);
        Assert.True(title.ActiveSelf);
        Assert.True(music.ActiveSelf);
        Assert.False(loader.Alive);
    }

    [Fact]
    public void With_the_data_installed_the_title_opens_in_the_first_frame()
    {
        using var rig = Rig();
        var title = new SceneObject("Title");
        title.SetActive(false);
        // DataFiles, the music player and the status text are left unset, so the loader has to
        // open the title with its defaults and without them.
        var loader = new SceneObject("Loader").Add<LoaderUI>();
        loader.titleScreen = title;
        rig.Frames(1);
        Assert.True(title.ActiveSelf);
        Assert.False(loader.Alive);
    }
}
