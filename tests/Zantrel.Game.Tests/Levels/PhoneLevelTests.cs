using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Machines.Electronics;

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

        public Phone() => Hand.Run.Runtime.Log.AddSink(e => Log.Add(e.Message));

        public SegmentDisplay Screen => Hand.Get<SegmentDisplay>("/Phone/Top/LCD module/Digits");

        public void Dial(string keys)
        {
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
        phone.Dial("9");
        Assert.Equal("0*148629", phone.Screen.text);
        Assert.Contains(phone.Log, l => l.Contains(PhoneKeypad.Achievement, StringComparison.Ordinal));
        Assert.DoesNotContain(phone.Log, l => l.Contains("4862", StringComparison.Ordinal));
    }

    [Fact]
    public void Lifting_the_handset_lets_the_hook_switch_up()
    {
        using var phone = new Phone();
        var plunger = phone.Hand.Find("/Phone/Hook plunger").Transform;
        float down = plunger.Position.Y;
        phone.Hand.Part("/Phone/Handset cord").TakeOff();
        var handset = phone.Hand.Find("/Phone/Top/Handset").Transform.Position;
        phone.Hand.Drag(handset, new Vector3(-1.2f, 0.6f, -0.9f), t => handset + new Vector3(0, 0.25f * t, 0), 10);
        Assert.True(plunger.Position.Y > down + 0.01f, $"the plunger rose from {down} to {plunger.Position.Y}");
    }

    [Theory]
    [InlineData("Line cord")]
    [InlineData("Top/Keypad bezel", "Top/Key 1", "Top/Key 2", "Top/Key 3", "Top/Key 4", "Top/Key 5", "Top/Key 6", "Top/Key 7", "Top/Key 8", "Top/Key 9", "Top/Key star", "Top/Key 0", "Top/Key hash", "Top/Keypad sheet")]
    public void Pulling_the_line_or_the_keypad_apart_blanks_the_screen_and_leaves_the_keys_dead(params string[] parts)
    {
        using var phone = new Phone();
        phone.Dial("12");
        Assert.Equal("12", phone.Screen.text);
        foreach (var part in parts) phone.Hand.Part("/Phone/" + part).TakeOff();
        phone.Hand.Frames(2);
        Assert.Equal("", phone.Screen.text);
        if (parts.Length == 1) phone.Dial("3");
        Assert.Equal("", phone.Screen.text);
    }
}
