/*
 * Builds a working keypad out of PhoneKeypad components, one acting as the screen and twelve as
 * keys, and taps digits through it. Keypad wires the two sides to each other as listeners, hooks
 * the run's log into the Pad and steps one frame; after that Tap touches the keys in order.
 * Results are read back from the screen's Combination, its display text, the keys' canOn and the
 * collected log. Unlocks have no field of their own here: they are counted from log messages that
 * name the achievement.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Electronics;

namespace Zantrel.Game.Tests.Machines;

/// <summary>Keys tapped into a keypad that collects them on its screen.</summary>
public sealed class PhoneKeypadTests
{
    private sealed class Pad
    {
        public required PhoneKeypad Screen;
        public required Dictionary<string, PhoneKeypad> Keys;
        public readonly List<string> Log = [];

        public void Tap(string keys)
        {
            // Each character must be one of the twelve keys, or the dictionary lookup throws.
            foreach (char k in keys) Keys[k.ToString()].OnTouch();
        }

        public int Unlocks => Log.Count(l => l.Contains(PhoneKeypad.Achievement, StringComparison.Ordinal));
    }

    private static Pad Keypad(TestRun run, int digitLimit = 8, string code = "4862", string onParts = "")
    {
        var display = new SceneObject("Screen glass").Add<SegmentDisplay>();
        display.layout = "888888888888";
        var screen = new SceneObject("Screen").Add<PhoneKeypad>();
        (screen.screenText, screen.digitLimit, screen.code, screen.clearScreenOnDisassemble) = (display, digitLimit, code, true);
        var keys = "0123456789*#".ToDictionary(c => c.ToString(), c =>
        {
            var key = new SceneObject($"Key {c}").Add<PhoneKeypad>();
            (key.myNumber, key.listeners) = (c.ToString(), [screen.Object]);
            // With the default empty onParts no key gets a part of its own, so keys without a
            // Disassemble must work too.
            if (onParts.Contains(c)) key.Object.Add<Disassemble>();
            return key;
        });
        screen.listeners = [.. keys.Values.Select(k => k.Object)];
        var pad = new Pad { Screen = screen, Keys = keys };
        // Attached before the first frame, so messages logged while that frame runs are collected
        // as well.
        run.Runtime.Log.AddSink(e => pad.Log.Add(e.Message));
        run.Frames(1);
        return pad;
    }

    [Fact]
    public void Keys_build_the_number_on_the_screen_keeping_the_last_ones_and_never_write_it_to_the_log()
    {
        using var run = new TestRun();
        var pad = Keypad(run);
        pad.Tap("0207");
        Assert.Equal("0207", pad.Screen.Combination);
        Assert.Equal("0207", pad.Screen.screenText!.text);
        // Thirteen characters have now been typed against a limit of 8, so "02071" falls off the
        // front.
        pad.Tap("123456789");
        Assert.Equal("23456789", pad.Screen.Combination);
        pad.Tap("*#");
        Assert.Equal("456789*#", pad.Screen.Combination);
        // Both of the last two combinations contain "789", so a log line quoting either would be
        // caught.
        Assert.DoesNotContain(pad.Log, l => l.Contains("789", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the third case the last four keys read 4862 after the seventh tap and again after the
    /// eleventh, hence two unlocks.
    /// </summary>
    [Theory]
    [InlineData("4862", 8, "4862", 1)]
    [InlineData("99994862", 8, "4862", 1)]    // after other keys, longer than the code
    [InlineData("12348624862", 4, "4862", 2)] // a short memory, twice
    [InlineData("427", 8, "0427", 0)]         // a code is digits, leading zero and all
    [InlineData("0427", 8, "0427", 1)]
    [InlineData("4862", 3, "4862", 0)]        // a memory shorter than the code never holds it
    [InlineData("12", 8, "", 0)]
    public void The_code_unlocks_when_it_is_the_last_thing_typed(string keys, int digitLimit, string code, int unlocks)
    {
        using var run = new TestRun();
        var pad = Keypad(run, digitLimit, code);
        pad.Tap(keys);
        Assert.Equal(unlocks, pad.Unlocks);
    }

    [Fact]
    public void Taken_apart_the_screen_blanks_and_every_key_goes_dead_once_though_keys_and_screen_list_each_other()
    {
        using var run = new TestRun();
        var pad = Keypad(run);
        pad.Tap("55");
        // Only the "5" key is told; the others go dead through the links from key to screen and
        // from screen to keys.
        pad.Keys["5"].OnLinkedDisassemble(DisassembleState.InProgress);
        pad.Keys["5"].OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal("", pad.Screen.screenText!.text);
        Assert.All(pad.Keys.Values, k => Assert.False(k.canOn));
        pad.Tap("123");
        // Calls the screen directly, past the dead keys, to show that it ignores input itself.
        pad.Screen.OnKeypadCombination("4");
        Assert.Equal("", pad.Screen.screenText.text);
    }

    [Fact]
    public void A_key_whose_own_part_is_off_is_dead_and_a_fresh_run_starts_with_nothing_typed()
    {
        using (var run = new TestRun())
        {
            var pad = Keypad(run, onParts: "7");
            var part = pad.Keys["7"].Get<Disassemble>()!;
            pad.Tap("17");
            // Set without sending any message, so the key has to look at its part when touched.
            part.disassembleState = DisassembleState.Disassembled;
            pad.Tap("7");
            Assert.Equal("17", pad.Screen.Combination);
        }
        // Typed again in a new run, the keypad holds the new key alone, nothing of the last run's.
        using var again = new TestRun();
        // The first run ended holding "17"; anything carried over would show in front of the 5.
        var fresh = Keypad(again);
        fresh.Tap("5");
        Assert.Equal("5", fresh.Screen.Combination);
    }
}
