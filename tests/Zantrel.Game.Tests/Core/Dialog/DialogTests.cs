/*
 * Tests the conversation component, which picks lines for a group of people standing close
 * together, and the speaker that plays a line and shows its subtitle. Group builds the scene and
 * Heard steps it in frames of 0.1 s while collecting the subtitles, so most tests judge the
 * component by what a player would read. The random test sets the time of the last talk and calls
 * the check itself instead of waiting.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Dialog;

namespace Zantrel.Game.Tests.Core.Dialog;

public sealed class DialogTests
{
    /// <summary>
    /// A silent mono clip at 8000 samples a second, of which the length matters: 2 s makes 16000
    /// samples.
    /// </summary>
    private static AudioClip Voice(string name, float seconds) => new(name, 8000, 1, new float[(int)(8000 * seconds)]);

    /// <summary>
    /// The first person stands at the origin and is the one with a speaker; the others all stand at
    /// the distance apart. Equal least and greatest quiet times of 5 s take the chance out of the
    /// waiting, which makes the times in the tests predictable.
    /// </summary>
    private static (Zantrel.Game.Core.Dialog.Dialog Dialog, Text Subtitle) Group(TestRun run, float apart, int lines,
        DialogMode mode = DialogMode.Sequential, int people = 2)
    {
        var subtitle = new SceneObject("Subtitle").Add<Text>();
        var first = new SceneObject("Ann");
        var speaker = first.Add<DialogSpeaker>();
        speaker.audioSource = first.Add<AudioSource>();
        speaker.subtitleText = subtitle;
        var persons = new List<Transform?> { first.Transform };
        for (int i = 1; i < people; i++)
        {
            var other = new SceneObject($"Person {i}");
            other.Transform.Position = new Vector3(apart, 0, 0);
            persons.Add(other.Transform);
        }
        var dialog = new SceneObject("Chat").Add<Zantrel.Game.Core.Dialog.Dialog>();
        (dialog.mode, dialog.minQuiet, dialog.maxQuiet) = (mode, 5f, 5f);
        dialog.persons = [.. persons];
        dialog.dialogClips = [.. Enumerable.Range(0, lines).Select(i => new DialogClip { clip = Voice($"line {i}", 2f), subtitle = $"Line {i}" })];
        run.Frames(1, 0.1);
        return (dialog, subtitle);
    }

    /// <summary>The subtitles shown, in order, over some seconds of frames a tenth of a second long.</summary>
    private static List<string> Heard(TestRun run, Text subtitle, float seconds)
    {
        // Empty text is passed over and a text equal to the last one noted is not added again, so
        // one line held over many frames counts once. The same line said twice running would also
        // appear once.
        var shown = new List<string>();
        for (int i = 0; i < seconds * 10; i++)
        {
            run.Frames(1, 0.1);
            if (subtitle.text != "" && (shown.Count == 0 || shown[^1] != subtitle.text)) shown.Add(subtitle.text);
        }
        return shown;
    }

    /// <summary>
    /// The range is 10 and excludes its end: 9.9 chats, 10 does not. A lone person stays silent
    /// whatever the distance.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 2, true)]
    [InlineData(10f, 2, false)]
    [InlineData(1f, 1, false)]
    public void People_chat_only_when_all_stand_strictly_within_range_and_there_are_two(float apart, int people, bool chats)
    {
        using var run = new TestRun();
        var (_, subtitle) = Group(run, apart, lines: 1, people: people);
        // The first line is due about 6 s in, so 7 s is long enough to hear it and too short for a
        // second.
        Assert.Equal(chats, Heard(run, subtitle, 7f).Count == 1);
    }

    [Fact]
    public void Without_lines_nobody_speaks()
    {
        using var run = new TestRun();
        var (_, subtitle) = Group(run, 1f, lines: 0);
        Assert.Empty(Heard(run, subtitle, 12f));
    }

    [Fact]
    public void In_order_each_line_is_said_once_after_the_silence_that_follows_the_last_and_then_the_checks_end()
    {
        using var run = new TestRun();
        var (dialog, subtitle) = Group(run, 1f, lines: 3);
        // A line at the first check past 5 s of quiet (6 s in), then 2 s of talk and 5 s more of quiet each time.
        var shown = Heard(run, subtitle, 6.5f);
        Assert.Equal(["Line 0"], shown);
        Assert.Equal(["Line 0", "Line 1", "Line 2"], Heard(run, subtitle, 16f)); // the first is still up as this starts
        // The repeating check outlives the last line for a while; ten seconds later it must be
        // gone, with nothing more said in between.
        Assert.True(dialog.IsInvoking(nameof(dialog.CheckDialog)));
        Assert.Empty(Heard(run, subtitle, 10f));
        Assert.False(dialog.IsInvoking(nameof(dialog.CheckDialog)));
    }

    [Fact]
    public void At_random_every_line_comes_up_and_a_single_line_is_always_that_one()
    {
        using var run = new TestRun();
        var (dialog, _) = Group(run, 1f, lines: 3, DialogMode.Random);
        var picked = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Puts the last talk far in the past so that the quiet time has run out at each call,
            // and a pick is made without stepping frames.
            dialog.lastTalkTime = -100f;
            dialog.CheckDialog();
            // With three equally likely lines, 60 picks would miss one of them about once in ten
            // thousand million runs.
            picked.Add(dialog.currentIdx);
        }
        Assert.Equal([0, 1, 2], picked.Order());

        // The index left from before may now lie outside the list, so the pick must come back to 0
        // with one line remaining.
        dialog.dialogClips = [dialog.dialogClips[2]];
        for (int i = 0; i < 10; i++)
        {
            dialog.lastTalkTime = -100f;
            dialog.CheckDialog();
            Assert.Equal(0, dialog.currentIdx);
        }
    }

    [Fact]
    public void A_subtitle_stays_up_for_its_own_line_even_when_an_earlier_line_ends_meanwhile()
    {
        using var run = new TestRun();
        var o = new SceneObject("Ann");
        var speaker = o.Add<DialogSpeaker>();
        speaker.audioSource = o.Add<AudioSource>();
        speaker.subtitleText = new SceneObject("Subtitle").Add<Text>();
        run.Frames(1);
        speaker.Speak(Voice("hello", 1f), "Hello");
        Assert.True(speaker.audioSource.IsPlaying);
        run.Frames(5, 0.1);
        // The second line begins at 0.5 s and ends at 1.5 s. The checks fall at 1.2 s, after the
        // first line's end at 1.0 s, and at 1.7 s, after its own.
        speaker.Speak(Voice("again", 1f), "Again");
        run.Frames(7, 0.1); // past the end of the first line
        Assert.Equal("Again", speaker.subtitleText.text);
        Assert.True(speaker.subtitleText.Object.ActiveSelf);
        run.Frames(5, 0.1);
        Assert.Equal("", speaker.subtitleText.text);
        Assert.False(speaker.subtitleText.Object.ActiveSelf, "no empty subtitle panel stays up");
    }
}
