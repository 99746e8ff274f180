/*
 * Drives the desk phone level as a player would and checks its screen, sounds, log, handset and
 * cords. Each test builds its own Phone, which loads the level, collects log messages from then
 * on, and is disposed when the test ends. Input is queued through LevelHand and checks follow once
 * frames have run, so the order of taps, waits and asserts matters. Removals made with TakeOff
 * skip the pointer and only set up the state under test.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Ropes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Electronics;
using Zantrel.Game.Machines.Mechanisms;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The desk phone worked by hand: its keys tapped through the input queue, its handset lifted, its cords pulled.</summary>
public sealed class PhoneLevelTests
{
    /// <summary>Where the camera stands to tap a key: above the keypad and a little in front.</summary>
    private static readonly Vector3 Above = new(0f, 0.9f, -0.45f);

    private sealed class Phone : IDisposable
    {
        public readonly LevelHand Hand = new("phone");
        public readonly List<string> Log = [];

        /// <summary>
        /// Hand is built by its field initialiser before this body runs, so the sink hears what is
        /// logged after the level has been set up.
        /// </summary>
        public Phone() => Hand.Run.Runtime.Log.AddSink(e => Log.Add(e.Message));

        public SegmentDisplay Screen => Hand.Get<SegmentDisplay>("/Phone/Top/LCD module/Digits");

        public void Dial(string keys)
        {
            // The switch is evaluated before the joining, so "0*1" taps Key 0, Key star and Key 1
            // under /Phone/Top/.
            foreach (char k in keys)
                Hand.Tap(Hand.Find("/Phone/Top/" + k switch { '*' => "Key star", '#' => "Key hash", _ => "Key " + k }), Above);
        }

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void Keys_beep_and_build_the_number_on_the_screen_and_the_code_unlocks_without_reaching_the_log()
    {
        using var phone = new Phone();
        Assert.True(phone.Hand.CountedParts >= 40, $"{phone.Hand.CountedParts} parts");
        Assert.Equal("", phone.Screen.text);

        // This key is pressed and released step by step rather than through Dial, so the beep can
        // be looked for straight after the release.
        var seven = phone.Hand.Find("/Phone/Top/Key 7").Transform.Position;
        phone.Hand.Look(seven, seven + Above);
        phone.Hand.Press(phone.Hand.Screen(seven));
        phone.Hand.Release(phone.Hand.Screen(seven));
        Assert.Contains(phone.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(o => o.GetAllInChildren<AudioSource>()), s => s.clip?.Name == "key-beep" && s.IsPlaying);
        phone.Hand.Frames(40);

        phone.Dial("0*1");
        Assert.Equal("70*1", phone.Screen.text);
        Assert.DoesNotContain(phone.Log, l => l.Contains(PhoneKeypad.Achievement, StringComparison.Ordinal));
        phone.Dial("4862");
        Assert.Equal("70*14862", phone.Screen.text);
        // The screen holds eight characters: "70*14862" is full, so the 9 pushes out the leading 7
        // and leaves "0*148629".
        phone.Dial("9");
        Assert.Equal("0*148629", phone.Screen.text);
        Assert.Contains(phone.Log, l => l.Contains(PhoneKeypad.Achievement, StringComparison.Ordinal));
        // Four digits typed in a row are enough to catch a message that quotes the number or the
        // code.
        Assert.DoesNotContain(phone.Log, l => l.Contains("4862", StringComparison.Ordinal));
    }

    [Fact]
    public void The_handset_lifts_off_at_once_letting_the_hook_switch_up_and_its_cord_holds_it_until_unplugged()
    {
        using var phone = new Phone();
        var plunger = phone.Hand.Find("/Phone/Hook plunger").Transform;
        float down = plunger.Position.Y;
        var handset = phone.Hand.Part("/Phone/Top/Handset");
        var end = phone.Hand.Find("/Phone/Top/Handset/Cord end").Transform;
        var cord = phone.Hand.Get<Rope>("/Phone/Handset cord/Cord");
        var plug = phone.Hand.Find("/Phone/Handset cord/Plug end").Transform;
        float reach = cord.Length;

        // Lifted off the cradle with the cord still plugged in, it comes away in the hand.
        Vector3 grip = handset.Transform.Position;
        phone.Hand.Drag(grip, new Vector3(-1.2f, 0.6f, -0.9f), t => grip + new Vector3(0, 0.7f * t, 0), 12);
        Assert.Equal(DisassembleState.Disassembled, handset.disassembleState);
        Assert.True(plunger.Position.Y > down + 0.01f, $"the plunger rose from {down} to {plunger.Position.Y}");
        Assert.True(Vector3.Distance(cord.GetLink(0), end.Position) < 0.05f, "the cord follows the handset");

        // Carried off well beyond the cord's reach and let go, the cord draws it back.
        phone.Hand.Frames(120);
        // Read again after the wait, because the handset may have moved since it was let go.
        Vector3 from = handset.Transform.Position;
        phone.Hand.Drag(from, new Vector3(-1.5f, 1.5f, -3f), t => from + new Vector3(-8f * t, 0.5f * t, -1f * t), 30);
        // Without this check, a drag that missed the handset would leave it near its plug and the
        // reach test below would pass for nothing.
        Assert.True(Vector3.Distance(handset.Transform.Position, from) > 1f, "the handset was carried off");
        phone.Hand.Frames(180);
        float held = Vector3.Distance(end.Position, plug.Position);
        // The tenth allows for stretch: a cord of length 2.00 passes with its ends up to 2.20
        // apart.
        Assert.True(held < reach * 1.1f, $"the cord of {reach:0.00} holds the handset, {held:0.00} from its plug");

        // Unplugged, the cord lets it go.
        var tether = phone.Hand.Get<CordTether>("/Phone/Handset cord/Cord");
        Assert.True(tether.Holds);
        phone.Hand.Part("/Phone/Handset cord").TakeOff();
        Assert.False(tether.Holds);
        Assert.Null(cord.load);
    }

    [Theory]
    [InlineData("Line cord")]
    [InlineData("Top/Keypad bezel", "Top/Key 1", "Top/Key 2", "Top/Key 3", "Top/Key 4", "Top/Key 5", "Top/Key 6", "Top/Key 7", "Top/Key 8", "Top/Key 9", "Top/Key star", "Top/Key 0", "Top/Key hash", "Top/Keypad sheet")]
    public void Pulling_the_line_or_the_keypad_apart_blanks_the_screen_and_leaves_the_keys_dead(params string[] parts)
    {
        using var phone = new Phone();
        phone.Dial("12");
        Assert.Equal("12", phone.Screen.text);
        // Looked up while the phone is whole, so the same key can be tapped later wherever its
        // removal leaves it.
        var three = phone.Hand.Find("/Phone/Top/Key 3");
        foreach (var part in parts) phone.Hand.Part("/Phone/" + part).TakeOff();
        phone.Hand.Frames(90);
        Assert.Equal("", phone.Screen.text);

        // A key tapped now, still in the phone or lying where it fell, types nothing.
        phone.Hand.Tap(three, Above);
        // A tap that missed would also leave the screen blank, so the key must first prove it was
        // hit.
        Assert.True(three.Get<TouchAnim>()!.GetSelected(), "the tap landed on the key");
        Assert.Equal("", phone.Screen.text);
    }
}
