/*
 * Checks how achievements get unlocked when no platform service is present, in which case an
 * unlock shows up as an information line in the log. AchievementManager is the single object that
 * writes those lines, and the tests reach it directly, through a level completed in GameManager,
 * or through AchievementTracker components that react to messages. Unlocks reads the lines back in
 * order, so most tests compare a list of texts. A tracker's actionDone flag serves as evidence
 * where the action leaves no line.
 */
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Tests.Core.Hub;

namespace Zantrel.Game.Tests.Core.Services;

public sealed class AchievementTests
{
    /// <summary>
    /// Filters the recent log entries by level and by the start of the text, so other messages of
    /// the run do not disturb the comparison. The wording of the log line is thereby part of what
    /// these tests depend on.
    /// </summary>
    private static string[] Unlocks(TestRun run) =>
        [.. run.Runtime.Log.Recent().Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("Achievement", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public void One_manager_is_made_on_first_use_and_kept_across_scenes()
    {
        using var run = new TestRun();
        var first = AchievementManager.Instance;
        Assert.Same(first, AchievementManager.Instance);
        Assert.Equal("/AchievementManager", first.Object.Path);
        // Living in the persistent scene is what lets the manager outlast a change of scene.
        Assert.Same(run.Runtime.Scenes.Persistent, first.Object.Scene);

        // A second one, say placed in a scene, gives way.
        var second = new SceneObject("AchievementManager").Add<AchievementManager>();
        // Checked without running a frame: the newcomer is already dead when Add returns, and
        // Instance still gives the first.
        Assert.False(second.Object.Alive);
        Assert.Same(first, AchievementManager.Instance);
    }

    [Fact]
    public void Unlocks_are_logged_and_statistics_stay_untouched_without_a_service()
    {
        using var run = new TestRun();
        var hook = AchievementManager.Instance;
        hook.UnlockAchievement("RICE");
        // Calls that change a statistic or a leaderboard must return quietly and leave the totals
        // at zero, so game code need not ask first whether a service exists.
        hook.IncrementStat("bomb", 1);
        hook.IncrementStat("part", 3);
        hook.UpdateLeaderboard("SCORE1", 100);
        Assert.Equal(["Achievement unlocked: RICE"], Unlocks(run));
        Assert.Equal(0, hook.TotalBombCount + hook.TotalPartsCount);
        Assert.False(hook.StatsValid);
        Assert.Empty(hook.Leaderboards);
    }

    [Fact]
    public void A_clean_completion_unlocks_the_levels_achievement()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var part = FakePart.Make("Lid", 1);
        var hub = GameManager.Instance;
        // The level number becomes the end of the achievement's name, so loading 12 leads to
        // COMPLETED_12.
        hub.OnLoadLevel(12);
        run.Runtime.Frame(61);
        // The level holds this one part, so taking it off completes the level.
        part.TakeOff();
        Assert.Equal(["Achievement unlocked: COMPLETED_12"], Unlocks(run));
    }

    [Fact]
    public void A_part_tracker_unlocks_for_a_part_taken_off_but_not_for_one_blown_off()
    {
        using var run = new TestRun();
        var tracker = new SceneObject("Tracker").Add<AchievementTracker>();
        tracker.achievementName = "TOILET";
        var part = FakePart.Make("Seat", 1);

        // The tracker learns of its part through OnAchievementTracker, and a disassembly message
        // that comes before it has no part to judge and unlocks nothing.
        tracker.Object.Send(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled); // no part announced yet
        // Set before the part is announced, so the tracker sees an exploded part both at the
        // announcement and at the disassembly.
        part.exploded = true;
        tracker.Object.Send(MessageNames.OnAchievementTracker, part);
        tracker.Object.Send(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
        Assert.Empty(Unlocks(run));

        part.exploded = false;
        tracker.Object.Send(MessageNames.OnAchievementTracker, part);
        // InProgress alone does not count. The two Disassembled messages after it give two lines,
        // so actionDone records that the action ran but does not stop it from running again.
        tracker.Object.Send(MessageNames.OnLinkedDisassemble, DisassembleState.InProgress);
        tracker.Object.Send(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
        tracker.Object.Send(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
        Assert.Equal(["Achievement unlocked: TOILET", "Achievement unlocked: TOILET"], Unlocks(run));
        Assert.True(tracker.actionDone);
    }

    [Fact]
    public void Crash_trigger_and_touch_trackers_act_on_their_object_or_any()
    {
        using var run = new TestRun();
        var dummy = new SceneObject("Dummy");
        var crash = new SceneObject("Crash").Add<AchievementTracker>();
        crash.condition = AchievementCondition.LinkedCrash;
        // Ties this tracker to one object: the crash with Wall is ignored and the one with Dummy
        // counts. The other two trackers leave the parameter unset and accept whatever object
        // comes.
        crash.conditionParam = dummy;
        crash.achievementName = "SUICIDE";
        var volume = new SceneObject("Volume").Add<AchievementTracker>();
        volume.condition = AchievementCondition.TriggerEnter;
        volume.achievementName = "GOOSE";
        var touch = new SceneObject("Touch").Add<AchievementTracker>();
        touch.condition = AchievementCondition.LinkedTouch;
        touch.achievementName = "screw";
        touch.action = AchievementAction.Increment;

        crash.Object.Send(MessageNames.OnLinkedCrash, new SceneObject("Wall"));
        crash.Object.Send(MessageNames.OnLinkedCrash, dummy);
        volume.Object.Send(MessageNames.OnTriggerEnter, new SceneObject("Ball").Add<SphereCollider>());
        // A touch message carrying false still meets the condition. The action is Increment, which
        // logs no unlock, so actionDone is the only sign that it ran.
        touch.Object.Send<bool>(MessageNames.OnLinkedTouch, false);
        Assert.Equal(["Achievement unlocked: SUICIDE", "Achievement unlocked: GOOSE"], Unlocks(run));
        Assert.True(touch.actionDone);
    }
}
