/*
 * Checks which messages a ControlUI sends to its listeners while a pointer, a key or a wired press
 * holds it. Pedal builds one button on a canvas together with a Heard that records each message as
 * a name and a value. The tests then feed in presses and releases, step frames and count what was
 * recorded, so the number of frames between two events is part of each expectation.
 */
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

public sealed class ControlTests
{
    /// <summary>
    /// The message name is "On" plus buttonName, so "LeftPedal" is heard as "OnLeftPedal". The null
    /// in front of the real listener checks that an empty slot is skipped. The frame at the end
    /// lets the button start before the caller sends input.
    /// </summary>
    private static (ControlUI Button, Heard Ears) Pedal(ScreenRig rig, CanvasRenderMode mode = CanvasRenderMode.ScreenOverlay)
    {
        var canvas = new SceneObject("ControlUI");
        canvas.Add<Canvas>().renderMode = mode;
        var button = SceneObject.Create("Pedal", canvas.Transform).Add<ControlUI>();
        var ears = new SceneObject("Car").Add<Heard>();
        button.buttonName = "LeftPedal";
        button.buttonKeyCode = Key.Space;
        button.listeners = [null, ears.Object];
        rig.Frames(1);
        return (button, ears);
    }

    private static readonly PointerEventData Pointer = new();

    [Fact]
    public void A_held_button_reports_rising_seconds_from_zero_and_one_zero_after_release()
    {
        using var rig = new ScreenRig();
        var (button, ears) = Pedal(rig);
        button.OnPointerDown(Pointer);
        rig.Frames(3);
        button.OnPointerUp(Pointer);
        rig.Frames(3);
        var values = ears.all.Select(h => h.Value).ToArray();
        Assert.All(ears.all, h => Assert.Equal("OnLeftPedal", h.Name));
        // Three held frames give three values: 0, then about one frame's time, then more. The
        // release adds a single 0 although three more frames run, which makes four.
        Assert.Equal(4, values.Length);
        Assert.Equal(0f, values[0]);
        Assert.InRange(values[1], 0.01f, 0.02f);
        Assert.True(values[2] > values[1]);
        Assert.Equal(0f, values[3]);
    }

    [Fact]
    public void A_pointer_that_only_passes_over_reports_one_release()
    {
        using var rig = new ScreenRig();
        var (button, ears) = Pedal(rig);
        button.OnPointerExit(Pointer);
        rig.Frames(3);
        Assert.Equal([("OnLeftPedal", 0f)], ears.all);
    }

    [Fact]
    public void Its_key_works_on_a_screen_canvas_and_on_a_world_panel_only_once_current()
    {
        using var rig = new ScreenRig();
        var (screen, heard) = Pedal(rig);
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, true));
        rig.Frames(2);
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, false));
        rig.Frames(2);
        // Two frames with the key down and one release make three messages.
        Assert.Equal(3, heard.all.Count);
        Assert.Equal(0f, heard.all[^1].Value);

        using var world = new ScreenRig();
        var (panel, ears) = Pedal(world, CanvasRenderMode.WorldSpace);
        world.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, true));
        world.Frames(2);
        Assert.Empty(ears.all);
        // The key is still down from the event queued above, so becoming current is enough for the
        // next frame to report it; no new press is needed.
        panel.IsCurrentUi = true;
        world.Frames(1);
        Assert.Single(ears.all);
    }

    [Fact]
    public void Wired_presses_work_like_the_pointer()
    {
        using var rig = new ScreenRig();
        var (button, ears) = Pedal(rig);
        button.OnButtonPress(1f);
        rig.Frames(2);
        button.OnButtonPress(0f);
        rig.Frames(2);
        // A value of 1 presses and 0 releases: two held frames plus one final zero.
        Assert.Equal(3, ears.all.Count);
        Assert.Equal(0f, ears.all[^1].Value);
    }

    [Fact]
    public void A_click_button_says_one_bare_message_a_press_however_long_its_pointer_or_key_holds_it()
    {
        using var rig = new ScreenRig();
        var (button, ears) = Pedal(rig);
        // Both fields change after the button's first frame, so it has to read them when it sends
        // and not just once at its start.
        button.buttonName = "GearButton";
        button.click = true;
        button.OnPointerDown(Pointer);
        rig.Frames(3);
        button.OnPointerUp(Pointer);
        rig.Frames(2);
        // NaN stands for a message that came without a value. The comparison works because Equals,
        // unlike ==, treats NaN as equal to itself.
        Assert.Equal([("OnGearButton", float.NaN)], ears.all);

        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, true));
        rig.Frames(4);
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, false));
        rig.Frames(2);
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.Space, true));
        rig.Frames(1);
        // One message from the pointer and one for each of the two key presses; holding the key
        // for four frames and letting it go add none.
        Assert.Equal(3, ears.all.Count);
        Assert.All(ears.all, h => Assert.Equal("OnGearButton", h.Name));
    }
}
