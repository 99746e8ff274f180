/*
 * Follows a level from its start through completion, playing on, taking a screenshot and leaving,
 * with fake parts in place of real content. The nested Level builds the parts first, then the HUD
 * with its panel and texts, and runs a frame after each step. Tests take parts off, step the clock
 * with SecondsToPanel and read the HUD's texts. The hub is reached through GameManager.Instance,
 * which the HUD and the fake parts report to as well.
 */
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Tests.Core.Hub;

namespace Zantrel.Game.Tests.Screens;

public sealed class LevelFlowTests
{
    private sealed class Level : IDisposable
    {
        public readonly ScreenRig Rig = new();
        public readonly LevelUI Hud;
        /// <summary>
        /// Cover is the one required part and is worth 12. Sticker is optional, worth 4, and stays
        /// only in a bonus level.
        /// </summary>
        public readonly FakePart Cover, Sticker;

        /// <summary>
        /// Parts get a frame before the HUD exists. The before callback runs between the two, so a
        /// test can change the save before the level starts.
        /// </summary>
        public Level(bool canComplete = true, bool bonus = false, Action? before = null)
        {
            // A run shorter than a minute is logged as suspicious by the hub; these runs are that short.
            Rig.Run.Expect("too fast");
            Cover = FakePart.Make("Cover", 12);
            Sticker = FakePart.Make("Sticker", 4);
            Sticker.optional = true;
            // Destroyed ahead of the first frame, so a level without a bonus has just the one
            // part.
            if (!bonus) Sticker.Object.Destroy();
            Rig.Frames(1);
            before?.Invoke();
            var o = new SceneObject("HUD");
            Hud = o.Add<LevelUI>();
            // The HUD's fields are filled before its first frame, so the level starts with the
            // number 3 and with its panel and texts in place.
            Hud.canComplete = canComplete;
            Hud.level = 3;
            Hud.completePanel = Panel("Complete", false);
            Hud.scoreText = Text("Score");
            (Hud.completeTitleText, Hud.completeHighScoreText, Hud.completeBestTimeText, Hud.completeScoreText) =
                (Text("Title"), Text("High"), Text("Best"), Text("Final"));
            Rig.Frames(1);
        }

        public SceneObject Panel(string name, bool on)
        {
            var p = SceneObject.Create(name, Hud?.Transform);
            p.SetActive(on);
            return p;
        }

        private Text Text(string name) => SceneObject.Create(name, Hud?.Transform).Add<Text>();

        public bool Shown => Hud.completePanel!.ActiveSelf;

        /// <summary>Runs frames until the panel shows; the game seconds that took, or infinity.</summary>
        public double SecondsToPanel(double limit = 8)
        {
            // Time is read from the game clock, so the result does not depend on how fast the
            // machine is and is exact to about one frame. Infinity instead of the limit keeps
            // "never shown" apart from "shown late", and it fails any range check.
            double start = Rig.Runtime.Clock.Now;
            while (!Shown && Rig.Runtime.Clock.Now - start < limit) Rig.Frames(1);
            return Shown ? Rig.Runtime.Clock.Now - start : double.PositiveInfinity;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_level_starts_in_the_hub_and_the_panel_follows_the_last_part_after_the_delay()
    {
        using var level = new Level();
        var hub = GameManager.Instance;
        Assert.Equal(3, hub.GetLevel());
        Assert.Equal(1, hub.GetParts());
        level.Rig.Frames(30);
        level.Cover.TakeOff();
        double seconds = level.SecondsToPanel();
        // The panel is due 3 seconds after the last part; the extra 0.05 allows for a few frames
        // of rounding.
        Assert.InRange(seconds, 3.0, 3.05);
        Assert.Equal(LevelUI.Disassembled, level.Hud.completeTitleText!.text);
        Assert.Equal("12", level.Hud.completeScoreText!.text);
        // The save starts with a high score of 0, so 12 beats it and the text carries the record
        // mark.
        Assert.Equal("12" + LevelUI.NewRecord, level.Hud.completeHighScoreText!.text);
        Assert.EndsWith(LevelUI.NewRecord, level.Hud.completeBestTimeText!.text);
    }

    [Fact]
    public void A_bombed_run_is_destroyed_and_claims_no_record()
    {
        using var level = new Level();
        // The flag is set first because TakeOff removes the last part and so finishes the level;
        // the run has to count as bombed by then.
        level.Cover.exploded = true;
        level.Cover.TakeOff();
        Assert.InRange(level.SecondsToPanel(), 3.0, 3.05);
        Assert.Equal(LevelUI.Destroyed, level.Hud.completeTitleText!.text);
        // The voided run scores 0 against a high score of 0: it set nothing, so nothing is new.
        Assert.Equal("0", level.Hud.completeHighScoreText!.text);
        Assert.DoesNotContain("New", level.Hud.completeBestTimeText!.text);
    }

    [Fact]
    public void A_hinted_run_claims_no_record()
    {
        using var level = new Level();
        // Set before the last part goes, so the run already counts as hinted when it is scored.
        GameManager.Instance.SetUsedHint(true);
        level.Cover.TakeOff();
        level.SecondsToPanel();
        Assert.Equal(LevelUI.Disassembled, level.Hud.completeTitleText!.text);
        Assert.DoesNotContain("New", level.Hud.completeHighScoreText!.text + level.Hud.completeBestTimeText!.text);
    }

    [Fact]
    public void A_record_set_before_is_not_new_when_merely_matched()
    {
        using var level = new Level(before: () =>
        {
            // Index 3 is the number the Level helper gives its HUD. The score equals what Cover
            // will earn, and the time is shorter than a single frame, so the run can match the
            // first and cannot beat the second.
            GameManager.Instance.Save.hiScores[3] = 12;
            GameManager.Instance.Save.bestTimes[3] = 0.001f;
        });
        level.Cover.TakeOff();
        level.SecondsToPanel();
        Assert.Equal("12", level.Hud.completeHighScoreText!.text);
        Assert.DoesNotContain("New", level.Hud.completeBestTimeText!.text);
    }

    [Fact]
    public void A_level_that_cannot_complete_never_shows_the_panel()
    {
        using var level = new Level(canComplete: false);
        level.Cover.TakeOff();
        // Five seconds is well past the 3 second delay, so infinity means that the panel is not
        // coming at all.
        Assert.True(double.IsPositiveInfinity(level.SecondsToPanel(5)));
    }

    [Fact]
    public void Playing_on_brings_the_panel_back_only_for_the_last_bonus_part()
    {
        using var level = new Level(bonus: true);
        level.Cover.TakeOff();
        level.SecondsToPanel();
        // Playing on hides the panel while the sticker is still attached. Taking it off starts the
        // same delay again.
        level.Hud.OnExtendedPlay();
        level.Rig.Frames(2);
        Assert.False(level.Shown);
        level.Sticker.TakeOff();
        Assert.InRange(level.SecondsToPanel(), 3.0, 3.05);

        level.Hud.OnExtendedPlay();
        level.Rig.Frames(2);
        // No part is left after the second time, so nothing may bring the panel back.
        Assert.True(double.IsPositiveInfinity(level.SecondsToPanel(5)));
    }

    [Fact]
    public void A_screenshot_that_never_comes_gives_up_and_brings_the_hud_back()
    {
        using var level = new Level();
        level.Rig.Run.Expect("no picture");
        var said = new List<string>();
        level.Rig.Runtime.Log.AddSink(e => said.Add(e.Message));
        new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        var score = level.Hud.scorePanel = level.Panel("Score panel", true);
        level.Hud.screenShotPanel = level.Panel("Preview", false);
        // Three frames stay inside this half second, so the hidden score panel can be seen; the 60
        // frames after them run past it.
        level.Hud.screenshotTimeout = 0.5f;
        // 4800 samples at 48000 a second make a tenth of a second of silence, enough for a sound
        // source to be created.
        level.Hud.cameraSound = new AudioClip("shutter", 48000, 1, new float[4800]);
        level.Hud.OnScreenshot();
        level.Rig.Frames(3);
        Assert.False(score.ActiveSelf);
        // One click, not a shutter that repeats while the routine waits for the picture.
        Assert.False(level.Rig.Runtime.Scenes.Find("/Camera sound")!.Get<AudioSource>()!.loop);
        level.Rig.Frames(60);
        Assert.True(score.ActiveSelf);
        Assert.False(level.Hud.screenShotPanel.ActiveSelf);
        Assert.Contains(said, m => m.StartsWith("The screenshot was not taken", StringComparison.Ordinal));
        // The camera made for the picture has to go even when no picture came.
        Assert.Null(level.Rig.Runtime.Scenes.Find("/Screenshot camera"));
    }

    [Fact]
    public void Leaving_tears_the_level_down_but_keeps_what_outlives_it()
    {
        using var level = new Level();
        var rt = level.Rig.Runtime;
        var menu = new SceneObject("Menu");
        // The object is inactive while the component is added, so the menu starts when it is
        // switched on. It is then hidden again, as during play, and leaving has to bring it back.
        menu.SetActive(false);
        menu.Add<MainMenuUI>();
        menu.SetActive(true);
        level.Rig.Frames(1);
        menu.SetActive(false);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>();
        // The probe and the child "Tool" stand for things a level hangs on its camera. Leaving
        // keeps the camera itself but has to strip both.
        cam.Add<InitProbe>();
        SceneObject.Create("Tool", cam.Transform);
        // This object survives by its tag alone; the untagged Cover and the HUD are removed.
        var kept = new SceneObject("Kept") { Tag = LevelUI.KeepTag };
        level.Hud.OnMainMenu();
        level.Rig.Frames(1);
        Assert.False(level.Cover.Alive);
        Assert.True(kept.Alive);
        Assert.True(cam.Alive);
        Assert.Null(cam.Get<InitProbe>());
        Assert.Equal(0, cam.Transform.ChildCount);
        Assert.False(level.Hud.Alive);
        Assert.True(menu.ActiveSelf);
    }
}
