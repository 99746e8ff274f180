/*
 * Presses the buttons of a bare DVD player directly and checks what comes of it: the state, the
 * text on the digits, the two motors and the disc time. Player wires motors and display to a new
 * player and runs one frame, so its start-up is over before a test presses anything. The state
 * test steps through short scripts of letters, while the film test runs a sped-up clock and
 * compares the disc time with a separate count of physics steps. A TestRun has to be open before a
 * scene object is made.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A DVD player without its model: the buttons sent straight to it, its display and clock read back.</summary>
public sealed class DVDPlayerTests
{
    /// <summary>
    /// Seconds in a frame. The film test also divides the banner time by it to get a number of
    /// physics steps, so it has to agree with RunClock.FixedDelta.
    /// </summary>
    private const double Step = 0.02;

    private static DVDPlayer Player(TestRun run)
    {
        var player = new SceneObject("DVD player").Add<DVDPlayer>();
        player.dvdMotor = new SceneObject("Turntable").Add<Motor>();
        player.dvdDisc = new SceneObject("Disc").Add<Motor>();
        player.dvdDisplay = new SceneObject("Digits").Add<SegmentDisplay>();
        foreach (var motor in new[] { player.dvdMotor, player.dvdDisc }) motor.linkedRotationDirection = Vector3.UnitY;
        run.Frames(1, Step);
        return player;
    }

    /// <summary>Each press, by its first letter, from a player just started; and the state after each.</summary>
    [Theory]
    [InlineData("o o", "Open Close")]
    [InlineData("p u u", "Play Pause Play")]
    [InlineData("p n r n s", "Play Next Prev Next Stop")]
    [InlineData("p o u o s o", "Play Play Pause Pause Stop Open")]
    [InlineData("u s r n", "Stop Stop Stop Stop")]
    [InlineData("o p s u", "Open Open Open Open")]
    [InlineData("- o +", "Off Off Stop")]
    [InlineData("o - + o", "Open OffOpen Open Close")]
    [InlineData("p - p +", "Play Off Off Stop")]
    public void Buttons_step_the_player_only_from_the_states_they_belong_to(string presses, string states)
    {
        using var run = new TestRun();
        var player = Player(run);
        var seen = new List<string>();
        foreach (string press in presses.Split(' '))
        {
            switch (press)
            {
                case "o": player.OnOpenButton(); break;
                case "p": player.OnPlayButton(); break;
                case "u": player.OnPauseButton(); break;
                case "s": player.OnStopButton(); break;
                case "r": player.OnPrevButton(); break;
                case "n": player.OnNextButton(); break;
                case "+": player.OnPowerButton(true); break;
                case "-": player.OnPowerButton(false); break;
            }
            // Noted after each press, even one that changes nothing, so an ignored press repeats
            // the word before it: "o p s u" gives Open four times. Power returns an open tray to
            // Open by way of OffOpen, but a playing disc comes back as Stop.
            seen.Add(player.State.ToString());
        }
        Assert.Equal(states, string.Join(' ', seen));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 7384.7 seconds is 2 h, 3 min and 4.7 s and shows 02 : 03 :
    /// 04. The last case is far beyond what an int holds, so the limit has to work before any
    /// narrowing to one.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00 : 00")]
    [InlineData(59.99, "00 : 00 : 59")]
    [InlineData(2 * 3600 + 3 * 60 + 4.7, "02 : 03 : 04")]
    [InlineData(99 * 3600 + 59 * 60 + 59.9, "99 : 59 : 59")]
    [InlineData(100 * 3600, "99 : 59 : 59")]
    [InlineData(1e12, "99 : 59 : 59")]
    public void The_disc_time_shows_whole_hours_minutes_and_seconds_and_stops_at_the_last_it_can_show(double seconds, string shown) =>
        Assert.Equal(shown, DVDPlayer.DiscTimeText(seconds));

    /// <summary>Counts the physics steps.</summary>
    private sealed class Steps : Component
    {
        public int count;

        protected override void FixedStep() => count++;
    }

    [Fact]
    public void The_clock_keeps_every_step_of_a_film_and_the_film_is_watched_once_after_two_hours_of_play()
    {
        using var run = new TestRun();
        int unlocks = 0;
        // The whole comparison is the condition of the ?:, so a matching line adds 1 and others
        // add 0. A repeated unlock would show as 2.
        run.Runtime.Log.AddSink(e => unlocks += e.Level == LogLevel.Info && e.Message == "Achievement unlocked: " + DVDPlayer.MovieAchievement ? 1 : 0);
        var player = Player(run);
        var steps = new SceneObject("Steps").Add<Steps>();
        run.Frames(1, Step);
        player.OnPlayButton();
        // Read right after the press with no frame between, so this count and the player's own
        // begin at the same step.
        int start = steps.count;
        // At this scale a 0.1 second frame stands for ten seconds of game time. The loop runs ten
        // seconds past the mark, giving a repeated unlock the chance to show.
        run.Runtime.Clock.Scale = 100f;
        while (player.DiscTime < DVDPlayer.MovieTime + 10) run.Frames(1, 0.1);
        Assert.Equal(1, unlocks);
        // Every step after the two seconds of banner counts; summed in single precision, whole
        // seconds of a film this long would be lost.
        double counted = (steps.count - start - DVDPlayer.BannerTime / Step) * RunClock.FixedDelta;
        Assert.InRange(player.DiscTime, counted - Step, counted + Step);
        Assert.Equal(DVDPlayer.DiscTimeText(player.DiscTime), player.dvdDisplay!.text);

        // The second showing passes the same mark, and the count has to stay at 1.
        player.OnStopButton();
        player.OnPlayButton();
        while (player.DiscTime < DVDPlayer.MovieTime + 10) run.Frames(1, 0.1);
        Assert.Equal(1, unlocks);
    }

    [Fact]
    public void Power_off_blanks_and_stops_the_disc_and_a_player_taken_apart_stays_dark_whatever_is_pressed()
    {
        using var run = new TestRun();
        var player = Player(run);
        player.OnPlayButton();
        Assert.True(player.dvdMotor!.on && player.dvdDisc!.on);
        Assert.Equal("P L A Y", player.dvdDisplay!.text);
        player.OnPowerButton(false);
        Assert.Equal("", player.dvdDisplay.text);
        Assert.False(player.dvdMotor.on || player.dvdDisc!.on);
        player.OnPowerButton(true);
        Assert.Equal("S T O P", player.dvdDisplay.text);

        player.OnPlayButton();
        player.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.True(player.Working);
        player.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Equal("", player.dvdDisplay.text);
        Assert.False(player.dvdMotor.on || player.dvdDisc!.on);
        player.OnStopButton();
        player.OnPowerButton(false);
        player.OnPowerButton(true);
        player.OnPlayButton();
        // 200 frames of 0.02 are four seconds, longer than the two-second banner, so a working
        // player would have begun counting disc time by now.
        run.Frames(200, Step);
        // The state still follows the buttons after the player is taken apart; only the motors,
        // the clock and the display stay dead.
        Assert.Equal(DVDPlayerState.Play, player.State);
        Assert.False(player.dvdMotor.on);
        Assert.Equal(0, player.DiscTime);
        Assert.Equal("", player.dvdDisplay.text);
    }
}
