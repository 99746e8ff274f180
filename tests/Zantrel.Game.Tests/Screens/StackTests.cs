/*
 * Checks how BaseUI moves between screens: by pushing a new one made from a template, by pushing
 * one that already exists, or by switching for good. Start gives each test a ScreenRig with a
 * "probe" template and a screen A whose previousGui is a root object. The InitProbe counts InitGUI
 * messages, which tells a newly made screen from a reused one. Destruction is checked after a
 * frame has run.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

public sealed class StackTests
{
    private const string Probe = "name: Probe\nBaseUI: {}\nInitProbe: {}\n";

    private static (ScreenRig Rig, BaseUI A, SceneObject Root) Start()
    {
        var rig = new ScreenRig(("templates/probe.yaml", Probe));
        var root = new SceneObject("Root");
        var a = new SceneObject("A").Add<BaseUI>();
        // Gives A a link of its own, so that a push and pop above it can be shown to leave that
        // link alone.
        a.previousGui = root;
        return (rig, a, root);
    }

    [Fact]
    public void A_push_links_back_and_a_pop_destroys_the_new_screen_and_brings_the_old_one_back()
    {
        var (rig, a, root) = Start();
        using var _ = rig;
        var b = a.PushGUI(a.Object, "probe")!;
        Assert.False(a.Object.ActiveSelf);
        Assert.True(b.ActiveSelf);
        // The message arrives within the push itself; no frame has run yet.
        Assert.Equal(1, b.Get<InitProbe>()!.inits);
        Assert.Same(a.Object, b.Get<BaseUI>()!.previousGui);

        b.Get<BaseUI>()!.PopGUI();
        rig.Frames(1);
        Assert.False(b.Alive);
        Assert.True(a.Object.ActiveSelf);
        Assert.Same(root, a.previousGui);
    }

    [Fact]
    public void Pushing_and_popping_an_existing_screen_keeps_both_and_sends_no_init()
    {
        var (rig, a, _) = Start();
        using var __ = rig;
        var menu = new SceneObject("Menu");
        menu.SetActive(false);
        var probe = menu.Add<InitProbe>();
        var ui = menu.Add<BaseUI>();
        // The menu is inactive here, so the push must find it by path all the same.
        a.PushActiveGUI("/Menu");
        Assert.True(menu.ActiveSelf);
        Assert.False(a.Object.ActiveSelf);
        Assert.Same(a.Object, ui.previousGui);

        ui.PopActiveGUI();
        rig.Frames(1);
        Assert.True(menu.Alive);
        Assert.False(menu.ActiveSelf);
        Assert.True(a.Object.ActiveSelf);
        // The pop clears the link, so a menu that is closed no longer points at the screen it came
        // from.
        Assert.Null(ui.previousGui);
        Assert.Equal(0, probe.inits);
    }

    [Fact]
    public void A_switch_cannot_be_undone()
    {
        var (rig, a, _) = Start();
        using var __ = rig;
        a.SwitchGUI("probe");
        rig.Frames(1);
        Assert.False(a.Alive);
        var b = rig.Runtime.Scenes.Find("/Probe")!;
        Assert.Equal(1, b.Get<InitProbe>()!.inits);
        // A switch leaves no previous screen, so this pop has nowhere to go and must leave the new
        // screen alive and active.
        b.Get<BaseUI>()!.PopGUI();
        rig.Frames(1);
        Assert.True(b.Alive);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void Closing_panels_next_frame_waits_for_the_frame()
    {
        var (rig, a, _) = Start();
        using var __ = rig;
        var panel = new SceneObject("Panel");
        // The null entry must be skipped. Starting the routine closes nothing yet; the panel goes
        // with the next frame.
        a.StartRoutine(a.SetInactiveNextFrame([panel, null]));
        Assert.True(panel.ActiveSelf);
        rig.Frames(1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Music_calls_without_a_player_only_say_so()
    {
        var (rig, a, _) = Start();
        using var __ = rig;
        var said = new List<string>();
        rig.Runtime.Log.AddSink(e => said.Add(e.Message));
        a.PauseMusic();
        a.ResumeMusic();
        Assert.Equal(2, said.Count(m => m == "Warning: MusicPlayer not found"));
    }
}
