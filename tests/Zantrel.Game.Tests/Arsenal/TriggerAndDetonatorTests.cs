/*
 * Checks the grip trigger, which turns hold times into press and release messages, and the remote
 * detonator, which sets off the bombs it knows of. SwitchEar is the probe: placed on an object
 * that should be reached, it keeps what it hears in order, so a missing, doubled or misdirected
 * message shows in the list comparison. Each test opens a TestRun before it makes scene objects,
 * and calls the part straight or by message.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Finder;
using Zantrel.Game.Tools.Grips;

namespace Zantrel.Game.Tests.Arsenal;

/// <summary>Writes down the switch and detonation messages it hears.</summary>
internal sealed class SwitchEar : Component
{
    public readonly List<string> heard = [];

    public void OnLinkedTouch(bool on) => heard.Add(on ? "on" : "off");

    public void OnRemoteDetonator(bool on) => heard.Add("boom");
}

public sealed class TriggerAndDetonatorTests
{
    [Fact]
    public void A_trigger_is_squeezed_once_for_a_whole_press_and_let_go_on_release()
    {
        using var run = new TestRun();
        var gun = new SceneObject("Gun");
        var ear = new SceneObject("Launcher").Add<SwitchEar>();
        var trigger = gun.Add<GripTrigger>();
        trigger.listeners = [ear.Object];

        // A value above zero is held and zero is let go: 1.6, 3.3 and 5 make one "on", the first 0
        // the "off", the second 0 nothing, and 2 a new "on".
        foreach (float held in new[] { 1.6f, 3.3f, 5f, 0f, 0f, 2f })
            gun.Send("OnFire", held);
        Assert.Equal(["on", "off", "on"], ear.heard);
    }

    [Fact]
    public void With_an_alternate_list_presses_take_turns()
    {
        using var run = new TestRun();
        var throwEar = new SceneObject("Thrower").Add<SwitchEar>();
        var remoteEar = new SceneObject("Remote").Add<SwitchEar>();
        var trigger = new SceneObject("Bombs").Add<GripTrigger>();
        trigger.listeners = [throwEar.Object];
        trigger.alternateListeners = [remoteEar.Object];

        foreach (float held in new[] { 2f, 0f, 2f, 0f, 2f })
            trigger.OnFire(held);
        // Presses one and three land here and press two on the other list; a release goes to the
        // list that got its press.
        Assert.Equal(["on", "off", "on"], throwEar.heard);
        Assert.Equal(["on", "off"], remoteEar.heard);
    }

    [Fact]
    public void The_remote_sets_off_every_bomb_still_there_and_only_when_pressed_on()
    {
        using var run = new TestRun();
        SwitchEar Bomb(string name)
        {
            var o = new SceneObject(name);
            o.Add<SteamVRRemoteDetonator>();
            return o.Add<SwitchEar>();
        }
        var kept = Bomb("Bomb 1");
        var gone = Bomb("Bomb 2");
        var remote = new SceneObject("Remote").Add<SteamVRRemoteDetonator>();
        run.Frames(1);
        // Two bombs and the remote itself, whose own detonator is counted too.
        Assert.Equal(3, remote.remoteBombs.Count);
        gone.Object.Destroy();
        run.Frames(1);
        Assert.Equal(2, remote.remoteBombs.Count);

        remote.OnLinkedTouch(false);
        Assert.Empty(kept.heard);
        remote.OnLinkedTouch(true);
        Assert.Equal(["boom"], kept.heard);
        Assert.Empty(gone.heard);
    }
}
