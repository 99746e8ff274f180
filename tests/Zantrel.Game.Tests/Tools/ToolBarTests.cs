/*
 * Checks the tool bar on a BarRig: warm-up, saved layouts, switching, firing and letting go.
 * Bar.weaponList holds templates and the tool in hand is a copy, so a change to a template shows
 * from the next selection on, while rig.Held gives the living copy. Start runs the warm-up and
 * selects button 0, and the tests then call the bar directly or queue input. Probes on templates
 * and copies write to one Journal, whose order and exact lines carry most of the checks.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Spawn;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Tools;

public sealed class ToolBarTests
{
    /// <summary>
    /// The place in this array is the tool index that layouts and buttons use: 0 is Hands and 3 is
    /// Rocket.
    /// </summary>
    private static readonly string[] FourTools = ["Hands", "Hammer", "Pistol", "Rocket"];

    [Fact]
    public void Level_start_warms_every_tool_once_behind_the_loading_screen_then_holds_the_first()
    {
        using var rig = new BarRig(3, FourTools);
        // One frame starts the warm-up without finishing it, so the loading screen can be seen
        // while it is up.
        rig.Frames(1);
        var cover = rig.Bar.loadingScreen;
        Assert.NotNull(cover);
        Assert.True(cover!.ActiveInHierarchy);
        rig.Start();

        // One copy of each template woke and went, in order; the fifth to wake is the held hands.
        Assert.Equal([.. FourTools.Select(t => "awake " + t), "awake Hands"], rig.Journal.Starting("awake"));
        Assert.Equal(FourTools.Select(t => "destroy " + t), rig.Journal.Starting("destroy"));
        // The last tenth of the bar is shared among the tools: with four, each adds 0.025 to 0.9,
        // which gives five values.
        Assert.Equal(["progress 0.9", "progress 0.925", "progress 0.95", "progress 0.975", "progress 1"], rig.Journal.Starting("progress"));
        Assert.False(cover.Alive);

        Assert.Equal(0, rig.Bar.buttonIndex);
        Assert.True(rig.Bar.weaponButtons[0].isSelected);
        Assert.Equal("Hands", rig.Held?.Name);
        Assert.True(rig.Held!.IsGrabbed());
        // A single grab shows that the warm-up copies were woken without being taken in hand.
        Assert.Equal(["grab Hands by Main Camera"], rig.Journal.Starting("grab"));
        Assert.Equal(new Vector3(0.1f, -0.2f, 0.5f), rig.Held.Transform.LocalPosition);
    }

    [Fact]
    public void The_saved_layout_is_restored_with_its_rules_and_nothing_saved_keeps_the_scene()
    {
        // The block disposes this first run before the second begins, since both use
        // GameManager.Instance.
        using (var fresh = new BarRig(4, FourTools).Start())
            Assert.Equal([0, 1, 2, 3], fresh.Bar.weaponButtons.Select(b => b.WeaponIndex));

        // Buttons 0 and 1 always hold tools 0 and 1; a later one holding 0 or 1 gets tool 2.
        using var rig = new BarRig(4, FourTools, saved: [3, 3, 1, 3]).Start();
        // Traced from [3, 3, 1, 3]: buttons 0 and 1 are forced to 0 and 1, the 1 on button 2
        // becomes 2, and the 3 on button 3 stands.
        Assert.Equal([0, 1, 2, 3], rig.Bar.weaponButtons.Select(b => b.WeaponIndex));
        Assert.Equal("weapon_rocket", rig.Bar.weaponButtons[3].WeaponSprite);
        Assert.Equal("Rocket", rig.Bar.weaponButtons[3].WeaponLabel);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3, 2, 2, 3, 1 }, new[] { 0, 1, 3 })] // longer than the row
    [InlineData(new[] { 0, 1, 9 }, new[] { 0, 1, 2 })]             // a tool that is not there
    [InlineData(new[] { 0, 1, 2, int.MinValue }, new[] { 0, 1, 2, 3 })] // a negative entry keeps the button's own tool
    public void A_layout_saved_for_another_row_or_tool_list_still_lets_the_level_start(int[] saved, int[] expected)
    {
        // The expected array also sets the length of the row, so the first case has three buttons
        // for seven saved entries.
        using var rig = new BarRig(expected.Length, FourTools, saved: saved).Start();
        Assert.Equal(expected, rig.Bar.weaponButtons.Select(b => b.WeaponIndex));
        Assert.Equal("Hands", rig.Held?.Name);
    }

    [Fact]
    public void A_negative_entry_of_the_saved_layout_is_warned_of_by_its_key_and_stored_as_the_button_now_holds()
    {
        using var rig = new BarRig(4, FourTools, saved: [0, 1, 2, int.MinValue, -1]).Start();
        var warning = Assert.Single(rig.Run.Runtime.Log.Recent(), e => e.Level == LogLevel.Warning).Message;
        // The message counts buttons from one, so the entry at index 3 is button 4. The -1 after
        // it belongs to no button: it brings no second warning and is stored unchanged.
        Assert.StartsWith("Preferences: 'WeaponButtons' holds -2147483648 for button 4,", warning, StringComparison.Ordinal);
        Assert.Equal([0, 1, 2, 3, -1], GameManager.Instance.GetWeaponButtons());
    }

    /// <summary>
    /// Button 1 would normally hold tool 1, but a list of one tool has no such index, so the button
    /// stays on tool 0 and can still be selected.
    /// </summary>
    [Fact]
    public void A_layout_naming_tool_one_in_a_level_with_only_the_hands_keeps_the_scene_set_tool()
    {
        using var rig = new BarRig(2, ["Hands"], saved: [0, 1]).Start();
        Assert.Equal([0, 0], rig.Bar.weaponButtons.Select(b => b.WeaponIndex));
        rig.Bar.FireSelectionChanged(1);
        Assert.Equal("Hands", rig.Held?.Name);
    }

    [Fact]
    public void Switching_tools_saves_and_restores_options_and_destroys_the_old_tool()
    {
        using var rig = new BarRig(3, FourTools).Start();
        rig.Bar.FireSelectionChanged(1);
        var hammer = rig.Held!;
        Assert.Equal("size Hammer 1", rig.Journal.lines.Last(l => l.StartsWith("size", StringComparison.Ordinal)));
        hammer.Get<ObjectOptions>()!.properties[0].NextPreset();
        // The option starts at preset 0 with value "1"; the next preset has value "2", and
        // choosing it sends that value to the tool at once.
        Assert.Equal("size Hammer 2", rig.Journal.lines[^1]);

        rig.Bar.FireSelectionChanged(2);
        rig.Frames(1);
        Assert.False(hammer.Alive);
        // The saved state is the preset's index, not its value: index 1 stands for "2". It is
        // filed under the option's name alone, which is why tools share it.
        Assert.Equal("1", rig.Bar.weaponStates["Size"]);
        // The same option name on another tool takes the shared value.
        Assert.Equal("size Pistol 2", rig.Journal.lines.Last(l => l.StartsWith("size", StringComparison.Ordinal)));

        rig.Bar.FireSelectionChanged(1);
        // This hammer is a new copy of the template, so its preset can only have come from the
        // saved states.
        Assert.Equal(1, rig.Held!.Get<ObjectOptions>()!.properties[0].currentPreset);
        Assert.Equal("size Hammer 2", rig.Journal.lines.Last(l => l.StartsWith("size", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reselecting_the_held_button_replaces_its_tool_without_the_button_sound()
    {
        using var rig = new BarRig(3, FourTools).Start();
        // Set after Start, so the selection made there cannot have played it.
        rig.Bar.buttonSound = new Engine.Audio.AudioClip("click", 44100, 1, new float[64]);
        var first = rig.Held!;
        rig.Bar.FireSelectionChanged(0);
        rig.Frames(1);
        Assert.False(first.Alive);
        Assert.True(rig.Held!.Alive);
        // The bar gets an AudioSource when it first plays the sound, so its absence shows that
        // reselecting stayed silent.
        Assert.Null(rig.Bar.Get<Engine.Audio.AudioSource>());
        rig.Bar.FireSelectionChanged(1);
        Assert.NotNull(rig.Bar.Get<Engine.Audio.AudioSource>());
    }

    [Fact]
    public void Holding_both_mouse_buttons_fires_with_seconds_held_times_a_hundred_and_releases_with_zero()
    {
        using var rig = new BarRig(3, FourTools).Start();
        var at = Vector2.One * 300;
        rig.Input(InputEvent.MouseButton(MouseButton.Left, true, at), InputEvent.MouseButton(MouseButton.Right, true, at));
        rig.Frames(3);
        rig.Input(InputEvent.MouseButton(MouseButton.Right, false, at));
        rig.Frames(2);
        // Frames of 1/60 s give 1.67, 3.33 and 5 after one, two and three of them. Releasing one
        // of the two buttons ends the fire, and the second frame after it sends no further zero.
        Assert.Equal(["fire 1.67", "fire 3.33", "fire 5", "fire 0"], rig.Journal.Starting("fire"));
        Assert.Equal(0f, rig.Bar.doubleMouseTime);
    }

    [Fact]
    public void A_held_launcher_turns_toward_what_the_crosshair_is_on_and_ahead_over_empty_sky()
    {
        using var rig = new BarRig(4, FourTools);
        var rocket = rig.Template("Rocket");
        var muzzle = SceneObject.Create("Muzzle", rocket.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        // Added to the template before Start, so the copy in hand has a launcher and a muzzle of
        // its own.
        rocket.Object.Add<Zantrel.Game.Tools.Projectiles.ProjectileLauncher>().projectilePrefab = muzzle;
        rig.Start();
        rig.Bar.FireSelectionChanged(3);
        var held = rig.Held!;
        Assert.Equal(Quaternion.Identity, held.Transform.LocalRotation);

        // A wall 4 units ahead of the eye: the crosshair's point lies up and left of the muzzle's line.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = rig.Camera.Transform.Position + new Vector3(0f, 0f, 4f);
        wall.Add<BoxCollider>().size = new Vector3(10f, 10f, 0.1f);
        rig.Frames(120);
        // The wall is 0.1 thick with its centre 4 ahead, so its near face is at 3.95. The tool is
        // held 0.1 right of the eye and 0.2 below, which makes the wanted direction lean left and
        // up.
        Vector3 aim = rig.Camera.Transform.Position + new Vector3(0f, 0f, 3.95f);
        // Worked out after the frames, because the muzzle moves as the tool turns.
        Vector3 wanted = Vector3.Normalize(aim - held.Get<Zantrel.Game.Tools.Projectiles.ProjectileLauncher>()!.projectilePrefab!.Transform.Position);
        Assert.True(Vector3.Dot(held.Transform.Forward, wanted) > 0.9999f, $"forward {held.Transform.Forward}, wanted {wanted}");
        Assert.True(held.Transform.Forward.X < 0f && held.Transform.Forward.Y > 0f);

        wall.Destroy();
        rig.Frames(2);
        Assert.Equal(Quaternion.Identity, held.Transform.LocalRotation);
    }

    [Fact]
    public void Fire_values_reach_the_held_tool_once_each()
    {
        using var rig = new BarRig(3, FourTools).Start();
        rig.Bar.OnFire(0f);
        rig.Bar.OnFire(0.5f);
        rig.Bar.OnFire(0.5f);
        rig.Bar.OnFire(0f);
        // The first 0 changes nothing and sends nothing, 0.5 is sent as 50, its repeat is dropped,
        // and the return to 0 is sent once.
        Assert.Equal(["fire 50", "fire 0"], rig.Journal.Starting("fire"));
    }

    [Theory]
    [InlineData(false, 2, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 1, true)] // tools 0 and 1 are always usable
    public void Sandbox_only_tools_are_held_only_in_a_sandbox_level(bool sandbox, int tool, bool held)
    {
        using var rig = new BarRig(3, FourTools, sandbox).Start();
        // Flagged after Start, which works because the lock is decided when the tool is selected.
        rig.Template(FourTools[tool]).sandboxModeOnly = true;
        rig.Bar.FireSelectionChanged(tool);
        Assert.Equal(held, rig.Held != null);
        Assert.Equal(!held, rig.Bar.weaponButtons[tool].GetLocked());
        Assert.Equal(held, rig.Bar.GetToolUnlocked(tool));
    }

    [Fact]
    public void Arrows_cycle_a_button_through_tools_one_to_last_and_save_the_layout()
    {
        using var rig = new BarRig(3, FourTools).Start();
        // Button 0 is fixed to the hands, so the arrow leaves it alone.
        rig.Bar.OnLeftArrow();
        Assert.Equal(0, rig.Bar.weaponButtons[0].WeaponIndex);

        // The rig gives button i the key Digit1 + i, so Digit2 selects index 1.
        rig.Input(InputEvent.Key(Key.Digit2, true));
        rig.Frames(1);
        Assert.Equal(1, rig.Bar.buttonIndex);
        rig.Bar.OnLeftArrow();
        // Stepping left from tool 1 wraps to the last, 3, and passes over 0; stepping right from 3
        // comes back to 1.
        Assert.Equal(3, rig.Bar.weaponButtons[1].WeaponIndex);
        Assert.Equal("Rocket", rig.Held?.Name);
        Assert.Equal([0, 3, 2], GameManager.Instance.GetWeaponButtons());
        rig.Bar.OnRightArrow();
        Assert.Equal(1, rig.Bar.weaponButtons[1].WeaponIndex);
        Assert.Equal("weapon_hammer", rig.Bar.weaponButtons[1].WeaponSprite);
    }

    [Fact]
    public void Putting_away_a_spawn_tool_lets_it_go_aimed_at_nothing_instead_of_destroying_it()
    {
        using var rig = new BarRig(3, FourTools).Start();
        var slot = new SceneObject("Slot");
        var spawner = SceneObject.Create("Spawner", slot.Transform);
        var spawn = spawner.Add<SteamVRSpawnTool>();
        spawner.Add<ToolProbe>().journal = rig.Journal;
        spawner.Add<Disassemble>();
        rig.Bar.OnSpawnToolSelected(spawn);
        Assert.Same(spawn, rig.Bar.currentTool);
        Assert.True(spawn.IsGrabbed());

        rig.Bar.FireSelectionChanged(1);
        // The probe writes the main camera's X while the message is being handled. The camera is
        // therefore moved to -1000 for the call, where its aim meets nothing, and is back in place
        // afterwards.
        Assert.Equal(["ungrab Spawner at -1000"], rig.Journal.Starting("ungrab"));
        Assert.False(spawner.Destroying);
        // The spawn tool returns to its slot, to be picked again from there.
        Assert.Same(slot.Transform, spawner.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, -3f), rig.Camera.Transform.Position);
        Assert.Equal("Hammer", rig.Held?.Name);
    }

    [Fact]
    public void A_tool_fired_with_the_throw_message_leaves_the_camera_flying_forward()
    {
        using var rig = new BarRig(4, FourTools).Start();
        var rocket = rig.Template("Rocket");
        // Set on the template, so the copy taken by the later selection carries the message.
        rocket.fireMessage = "OnThrow";
        rocket.Object.Add<SteamVRMouseOrbit>();
        rig.Bar.FireSelectionChanged(2);
        rig.Bar.FireSelectionChanged(3);
        var thrown = rig.Held!;
        rig.Bar.OnFire(0.2f);
        Assert.Null(thrown.Transform.Parent);
        Assert.False(thrown.IsGrabbed());
        Assert.Null(thrown.parentObj);
        Assert.Equal(DisassembleState.Disassembled, thrown.Get<Disassemble>()!.GetDisassembleState());
        var body = thrown.Get<Rigidbody>()!;
        Assert.True(body.useGravity);
        // Measures the speed along the camera's forward direction, to three decimals. No frame has
        // run since the throw, so gravity has not yet changed it.
        Assert.Equal(10f, Vector3.Dot(body.Velocity, rig.Camera.Transform.Forward), 3);
    }

    [Fact]
    public void Slow_motion_slider_squares_its_value_and_follows_the_time_scale()
    {
        using var rig = new BarRig(1, ["Hands"]).Start();
        rig.Bar.timeSlider = new SceneObject("Slider").Add<Engine.UI.Slider>();
        rig.Bar.timeSlider.value = 0.95f;
        rig.Bar.OnTimeSlider();
        // The square of 0.95 would be 0.9025, so values near the top snap to full speed, while 0.5
        // gives 0.25.
        Assert.Equal(1f, rig.Runtime.Clock.Scale);
        rig.Bar.timeSlider.value = 0.5f;
        rig.Bar.OnTimeSlider();
        Assert.Equal(0.25f, rig.Runtime.Clock.Scale);
        rig.Runtime.Clock.Scale = 0.64f;
        rig.Frames(1);
        // The way back takes the root: a scale of 0.64 puts the slider at 0.8 on the next frame.
        Assert.Equal(0.8f, rig.Bar.timeSlider.value, 5);
    }

    /// <summary>
    /// The tool is held by the main camera, which is a separate object from the bar, so the bar has
    /// to see to the tool's end itself.
    /// </summary>
    [Fact]
    public void Destroying_the_bar_takes_the_held_tool_with_it()
    {
        using var rig = new BarRig(1, ["Hands"]).Start();
        var held = rig.Held!;
        rig.Bar.Object.Destroy();
        rig.Frames(1);
        Assert.False(held.Alive);
    }
}
