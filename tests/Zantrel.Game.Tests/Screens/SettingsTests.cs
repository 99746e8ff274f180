/*
 * Drives the settings screen through its handlers and checks what reaches the GameManager, the
 * engine and the screen's own widgets. Open builds a SettingsUI with the widgets these tests need
 * and, unless told otherwise, activates it and runs a frame. Tests then call a handler directly,
 * or use Pick, which sets the preset toggles silently before it calls OnGraphics. Stored values
 * and live engine state are read separately, because a preset is stored at once while its level
 * changes only at the next start.
 */
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Screens;

public sealed class SettingsTests
{
    private static Toggle T(SceneObject parent, string name) => SceneObject.Create(name, parent.Transform).Add<Toggle>();

    /// <summary>A settings screen with the rows the tests touch, opened.</summary>
    private static SettingsUI Open(TestRun run, bool start = true)
    {
        var o = new SceneObject("Settings");
        // Kept inactive until the widgets are assigned, because the screen fills them from the
        // stored settings when it opens.
        o.SetActive(false);
        var s = o.Add<SettingsUI>();
        s.masterVolumeText = SceneObject.Create("Volume", o.Transform).Add<Text>();
        s.masterVolumeBar = SceneObject.Create("Volume bar", o.Transform).Add<Slider>();
        s.movementSpeedText = SceneObject.Create("Speed", o.Transform).Add<Text>();
        s.movementSpeedBar = SceneObject.Create("Speed bar", o.Transform).Add<Slider>();
        (s.graphicsLowToggle, s.graphicsMediumToggle, s.graphicsHighToggle, s.graphicsUltraToggle, s.graphicsUltimateToggle, s.graphicsCustomToggle) =
            (T(o, "Low"), T(o, "Medium"), T(o, "High"), T(o, "Ultra"), T(o, "Ultimate"), T(o, "Custom"));
        (s.graphicsBloomToggle, s.graphicsSSAOToggle, s.graphicsHDRToggle, s.graphicsEyeAdaptToggle) = (T(o, "Bloom"), T(o, "SSAO"), T(o, "HDR"), T(o, "Adapt"));
        s.graphicsRestartText = SceneObject.Create("Restart", o.Transform);
        // Hidden at first, so that finding it active later proves that a handler showed it.
        s.graphicsRestartText.SetActive(false);
        s.graphicsCustomPanel = SceneObject.Create("Custom panel", o.Transform);
        s.graphicsDescText = SceneObject.Create("Description", o.Transform).Add<Text>();
        // Without a start the screen has its widgets but has never opened, the state in which its
        // handlers must not store anything.
        if (start)
        {
            o.SetActive(true);
            run.Frames(1);
        }
        return s;
    }

    /// <summary>Picks one preset of the row, as the toggle group does, and tells the screen.</summary>
    private static void Pick(SettingsUI s, Toggle chosen)
    {
        // Set without notification, so that no handler runs while two toggles, or none, are on.
        // OnGraphics then sees exactly one choice.
        foreach (var t in new[] { s.graphicsLowToggle, s.graphicsMediumToggle, s.graphicsHighToggle, s.graphicsUltraToggle, s.graphicsUltimateToggle, s.graphicsCustomToggle })
            t!.SetIsOnWithoutNotify(t == chosen);
        s.OnGraphics();
    }

    /// <summary>
    /// Halves round to the even number: 12.5 gives 12 while 37.5 gives 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12 %")]
    [InlineData(0.375f, "38 %")]
    [InlineData(1f, "100 %")]
    public void Volume_is_written_through_the_hub_shown_rounded_and_heard_at_once(float volume, string shown)
    {
        using var run = new TestRun();
        var s = Open(run);
        s.OnMasterVolume(volume);
        Assert.Equal(shown, s.masterVolumeText!.text);
        Assert.Equal(volume, GameManager.Instance.GetMasterVolume());
        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void A_speed_between_steps_snaps_to_the_stored_step()
    {
        using var run = new TestRun();
        var s = Open(run);
        // 0.3337 lies 66.74 steps of 0.005 up and goes to step 67, which is 0.335. The text shows
        // ten times the stored value, and the slider itself moves to the step.
        s.OnMovementSpeed(0.3337f);
        Assert.Equal(0.335f, GameManager.Instance.GetMovementSpeed(), 5);
        Assert.Equal("3.35 m/s", s.movementSpeedText!.text);
        Assert.Equal(0.335f, s.movementSpeedBar!.value, 5);
    }

    [Fact]
    public void Custom_switches_apply_at_once_but_not_before_the_screen_has_opened()
    {
        using var run = new TestRun();
        var hub = GameManager.Instance;
        // 99 is the number stored for the custom preset. It is set before the screen opens, so
        // that the screen comes up with Custom chosen.
        hub.SetGraphicsQuality(99);
        var effects = run.Runtime.Graphics.Quality.Effects;
        var early = Open(run, start: false);
        early.graphicsBloomToggle!.SetIsOnWithoutNotify(false);
        // The toggle is off, but the screen has not opened, so the stored 1 must survive.
        // Otherwise unfilled widgets could overwrite the player's choices.
        early.OnMiscEffects();
        Assert.Equal(1, hub.GetCustomGraphicsParameter("Bloom"));

        var s = Open(run);
        Assert.True(s.graphicsCustomToggle!.isOn);
        Assert.True(s.graphicsCustomPanel!.ActiveSelf);
        // The description goes by place in the row, where Custom is the sixth, and not by its
        // stored number 99.
        Assert.Equal(SettingsUI.PresetDescriptions[5].Description, s.graphicsDescText!.text);
        s.graphicsBloomToggle!.SetIsOnWithoutNotify(false);
        s.OnMiscEffects();
        Assert.Equal(0, hub.GetCustomGraphicsParameter("Bloom"));
        Assert.False(effects.bloom);
    }

    [Fact]
    public void A_preset_is_stored_at_once_and_its_level_waits_for_the_next_start()
    {
        string data = Path.Combine(Path.GetTempPath(), "zantrel-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs share one data folder, and the first is disposed before the second begins,
            // so the choice has to travel through what was written there.
            using (var run = new TestRun(new() { Deterministic = true, DataFolder = data }))
            {
                var s = Open(run);
                Assert.True(s.graphicsMediumToggle!.isOn);
                Pick(s, s.graphicsLowToggle!);
                Assert.Equal(0, GameManager.Instance.GetGraphicsQuality());
                // The stored preset is already 0 while the running level is still "Good". That
                // difference is why the restart text shows.
                Assert.Equal("Good", run.Runtime.Graphics.Quality.CurrentName);
                Assert.True(s.graphicsRestartText!.ActiveSelf);
                // Leaving custom for a preset brings the usual effects back at once.
                Assert.True(run.Runtime.Graphics.Quality.Effects.bloom);
            }
            using (var next = new TestRun(new() { Deterministic = true, DataFolder = data }))
            {
                // This component turns the stored preset into a level when it starts; preset 0
                // gives "Simple".
                new SceneObject("HardwareDetect").Add<HardwareDetect>();
                next.Frames(1);
                Assert.Equal("Simple", next.Runtime.Graphics.Quality.CurrentName);
            }
        }
        finally
        {
            // Runs after both runs are disposed, and also when an assertion has failed.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Going_back_to_the_first_preset_stores_it_again()
    {
        using var run = new TestRun();
        var s = Open(run);
        Pick(s, s.graphicsHighToggle!);
        Assert.Equal(2, GameManager.Instance.GetGraphicsQuality());
        // The preset the screen opened with must be stored like any other, or the 2 from the step
        // before would remain. It matches the running level again, so the restart text goes away.
        Pick(s, s.graphicsMediumToggle!);
        Assert.Equal(1, GameManager.Instance.GetGraphicsQuality());
        Assert.False(s.graphicsRestartText!.ActiveSelf);
    }
}
