/*
 * Checks scripted input, whether built by chained calls or parsed from text with one step per
 * line. Feed queues the events for a given script frame and returns false once the script is over,
 * so each loop feeds, runs one frame and then reads the state; Play does the same for a whole
 * script.
 */
using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Engine.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void A_drag_presses_moves_evenly_and_releases_at_the_end()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input;
        var script = new InputScript().Drag(new(100, 100), new(200, 150), frameCount: 4);
        var seen = new List<(bool Held, Vector2 Position)>();
        for (int f = 0; script.Feed(input, f); f++)
        {
            run.Frames(1);
            seen.Add((input.Mouse.Held(MouseButton.Left), input.Mouse.Position));
        }
        // Four frames are held, each a quarter of the way (25, 12.5) further on, and the release
        // comes in a fifth at the end point.
        Assert.Equal([(true, new(100, 100)), (true, new(125, 112.5f)), (true, new(150, 125)), (true, new(175, 137.5f)), (false, new(200, 150))], seen);
    }

    [Fact]
    public void Written_steps_replay_like_built_ones()
    {
        const string Text = """
            # open the lid, then walk forward
            click 640 360
            wait 2
            key W 3
            swipe 10 10 40 10 3
            wheel -1
            type hi
            """;
        string Replay(InputScript s)
        {
            // Each replay gets a fresh runtime, so nothing held or queued by one script can leak
            // into the other's log.
            using var run = new TestRun();
            var input = run.Runtime.Input;
            var log = new List<string>();
            for (int f = 0; s.Feed(input, f); f++)
            {
                run.Frames(1);
                log.Add($"{input.Mouse.Pressed(MouseButton.Left)} {input.Keyboard.Held(Key.W)} {input.TouchCount} {input.Mouse.Wheel.Y} {input.Keyboard.Text}");
            }
            return string.Join("\n", log);
        }
        var built = new InputScript().Click(640, 360).Wait(2).Key(Key.W, 3).Swipe(new(10, 10), new(40, 10), 3).Wheel(-1).Type("hi");
        // Equal lengths also show that the comment line in the text takes no frame.
        Assert.Equal(built.Length, InputScript.Parse(Text).Length);
        Assert.Equal(Replay(built), Replay(InputScript.Parse(Text)));
    }

    [Theory]
    [InlineData("click 1", "line 1")]
    [InlineData("wait 1\nkey Nokey", "line 2")]
    [InlineData("\n\njump 3", "line 3")]
    public void A_step_that_does_not_read_names_its_line(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith(where, e.Message);
    }

    [Fact]
    public void Playing_runs_one_frame_per_script_frame()
    {
        using var run = new TestRun();
        var script = new InputScript().Key(Key.Space).Wait(3);
        script.Play(run.Runtime);
        // The key takes one frame by default and the wait three, 1 + 3 = 4; the release falls
        // within the wait, so Space is up at the end.
        Assert.Equal(4, run.Runtime.Clock.Frame);
        Assert.False(run.Runtime.Input.Keyboard.Held(Key.Space));
    }
}
