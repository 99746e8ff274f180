/*
 * Checks typed codes, freed parts, sounds and delays on a safe keypad, a door keypad, a safe
 * door's hinge, a door's open and shut sounds and a safe door's handle. The nested Safe and
 * DoorPad rigs each build ten keys and own a TestRun that lasts as long as the rig; their Type and
 * Press methods send digits and let frames pass between them, so that sounds and delays can move
 * on. The other tests build their few objects in place, run one frame, then call the
 * linked-message methods directly and read back state and sound counts.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Machines.Locks;
using Zantrel.Game.Tests.Mechanics;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The safe's and the door's keypads, the safe door's quarter turn, its sounds and its handle, each on its own.</summary>
public sealed class LockTests
{
    /// <summary>A safe door carrying a keypad of ten keys and, beside the keypad, a lock case; the handle stands apart.</summary>
    private sealed class Safe : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Run is up before the first SceneObject is
        /// made and Keys is ready to be filled. The parts start with canDisassemble false, so a
        /// later true can only come from the keypad.
        /// </summary>
        public Safe(string code = "9604")
        {
            var door = new SceneObject("Door");
            Door = door.Add<Disassemble>();
            Door.canDisassemble = false;
            var keypad = SceneObject.Create("Keypad", door.Transform);
            Entry = keypad.Add<KeypadEntry>();
            Bezel = keypad.Add<Disassemble>();
            Bezel.canDisassemble = false;
            LockCase = SceneObject.Create("Lock case", door.Transform).Add<Disassemble>();
            LockCase.canDisassemble = false;
            // The handle has no parent, so nothing that walks down from the door or the keypad can
            // reach it; it is freed only through the safeDoorHandle reference held by the keys.
            Handle = new SceneObject("Handle").Add<Disassemble>();
            Handle.canDisassemble = false;
            for (int d = 0; d < 10; d++)
            {
                var key = SceneObject.Create("Key " + d, keypad.Transform);
                key.Add<Disassemble>();
                var k = key.Add<SafeKeypad>();
                k.myNumber = d;
                k.combination = code;
                k.safeDoorHandle = Handle;
                k.beepSoundClip = Mechanics.Mechanics.Clip("beep");
                k.unlockSoundClip = Mechanics.Mechanics.Clip("unlock");
                // Added in digit order, so the index in Keys equals myNumber; Type depends on
                // that.
                Keys.Add(k);
            }
            Run.Frames(1);
        }

        public TestRun Run { get; } = new();

        public List<SafeKeypad> Keys { get; } = [];

        public KeypadEntry Entry { get; }

        public Disassemble Door { get; }

        public Disassemble Bezel { get; }

        public Disassemble LockCase { get; }

        public Disassemble Handle { get; }

        /// <summary>
        /// Touches one key per character and lets three frames pass after each. The index is the
        /// character less '0', so the string may hold only the digits 0 to 9.
        /// </summary>
        public void Type(string digits)
        {
            foreach (char c in digits)
            {
                Keys[c - '0'].OnTouch();
                Run.Frames(3);
            }
        }

        public int Sounds(string name) => Mechanics.Mechanics.Count(Run, name);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Only the last four digits count, and they are compared as text. Typing 3319604 ends in 9604
    /// and opens, while 96094 ends in 6094 and does not. The code 0427 is not met by 427, since the
    /// leading zero has to be pressed, but 50427 ends in it. Math.Min in the last check keeps the
    /// slice inside inputs shorter than four digits, such as 7.
    /// </summary>
    [Theory]
    [InlineData("9604", "9604", true)]
    [InlineData("9604", "3319604", true)]
    [InlineData("9604", "96094", false)]
    [InlineData("0427", "427", false)]
    [InlineData("0427", "50427", true)]
    [InlineData("0007", "7", false)]
    public void Only_the_code_digit_for_digit_as_the_last_typed_opens_the_safe(string code, string typed, bool opens)
    {
        using var safe = new Safe(code);
        safe.Type(typed);
        Assert.Equal(opens, safe.Entry.unlocked);
        Assert.Equal(opens, safe.Handle.canDisassemble);
        // A code of leading zeros is typed as it stands.
        Assert.EndsWith(typed[^Math.Min(typed.Length, 4)..], safe.Entry.Typed);
    }

    [Fact]
    public void The_code_frees_the_handle_to_turn_and_the_keypad_alone_beeps_then_clicks_and_leaves_the_keys_dead()
    {
        using var safe = new Safe();
        // Three digits give three beeps but no unlocking, so what is freed further down is the
        // work of the fourth digit.
        safe.Type("960");
        Assert.Equal(3, safe.Sounds("Beep sound"));
        safe.Type("4");
        Assert.True(safe.Handle.canDisassemble);
        Assert.False(safe.Handle.disassembleOnExceedConstraint, "the handle turns without coming off");
        Assert.True(safe.Bezel.canDisassemble);
        Assert.All(safe.Keys, k => Assert.True(k.Object.Get<Disassemble>()!.canDisassemble));
        // Only what is under the keypad is freed: the lock case beside it on the door is not, nor the door.
        Assert.False(safe.LockCase.canDisassemble);
        Assert.False(safe.Door.canDisassemble);
        // Only the three frames from Type have passed since the last digit, so the click must
        // still be waiting; it has to come within the next 30.
        Assert.Equal(0, safe.Sounds("Unlock sound"));
        safe.Run.Frames(30);
        Assert.Equal(1, safe.Sounds("Unlock sound"));

        // Keys that may now come off do nothing when tapped; no digit ever reached the log.
        safe.Run.Frames(60);
        // The 60 frames before this let the earlier beeps end, so that a count of zero shows the
        // two new taps made no sound. Typed must also stay at the opening code, with neither 1 nor
        // 2 added.
        safe.Type("12");
        Assert.Equal(0, safe.Sounds("Beep sound"));
        Assert.Equal("9604", safe.Entry.Typed);
        Assert.DoesNotContain(safe.Run.Runtime.Log.Recent(), e => e.Message.Contains("960", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_that_may_be_dragged_off_still_type_until_they_start_coming_off_and_the_second_code_earns_the_achievement()
    {
        using var safe = new Safe();
        // Key 4 is marked as coming off, so both its presses in 48624 are dropped and 8, 6 and 2
        // remain. Had they counted, the first four digits would already have made the achievement
        // code 4862.
        safe.Keys[4].Object.Get<Disassemble>()!.disassembleState = DisassembleState.InProgress;
        safe.Type("48624");
        Assert.Equal("862", safe.Entry.Typed);
        safe.Keys[4].Object.Get<Disassemble>()!.disassembleState = DisassembleState.Assembled;
        // The entry already holds 862, so this also shows that the achievement code is taken from
        // the last four digits. It is not the safe's own code, so unlocked stays false.
        safe.Type("4862");
        Assert.Contains(safe.Run.Runtime.Log.Recent(), e => e.Level == LogLevel.Info && e.Message == "Achievement unlocked: " + SafeKeypad.Achievement);
        Assert.False(safe.Entry.unlocked);
    }

    /// <summary>A door keypad of ten keys pressed through their switches, with a display and an action that writes itself down.</summary>
    private sealed class DoorPad : IDisposable
    {
        /// <summary>
        /// No code is set on the keys here; the tests press 9308 and expect the keypad to take it.
        /// Each key gets its own event list aimed at the one Notes object, so whichever key ends
        /// the code, the ping lands in Opened.
        /// </summary>
        public DoorPad()
        {
            var keypad = new SceneObject("Keypad");
            keypad.Add<KeypadEntry>();
            Display = SceneObject.Create("Display", keypad.Transform).Add<TextMesh>();
            Opened = Notes.On(new SceneObject("Door"));
            for (int d = 0; d < 10; d++)
            {
                var k = SceneObject.Create("Key " + d, keypad.Transform).Add<DoorKeypad>();
                k.myNumber = d;
                k.numberDisplay = Display;
                k.unlockSoundClip = Mechanics.Mechanics.Clip("unlock");
                k.unlockAction = new EventList { calls = [new EventCall { target = Opened.Object, method = nameof(Notes.Ping) }] };
                Keys.Add(k);
            }
            Run.Frames(1);
        }

        public TestRun Run { get; } = new();

        public List<DoorKeypad> Keys { get; } = [];

        public TextMesh Display { get; }

        public Notes Opened { get; }

        /// <summary>
        /// Sends each digit as a switch message to the key at that index, followed by three frames.
        /// With on false the message is a release, which must not type anything.
        /// </summary>
        public void Press(string digits, bool on = true)
        {
            foreach (char c in digits)
            {
                Keys[c - '0'].OnLinkedTouch(on);
                Run.Frames(3);
            }
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_door_keypad_shows_what_is_pressed_ignores_releases_and_opens_a_second_after_each_right_code()
    {
        using var pad = new DoorPad();
        pad.Press("007");
        Assert.Equal("007", pad.Display.text);
        pad.Press("5", on: false);
        Assert.Equal("007", pad.Display.text);

        // After 007 these make 00719308, of which the display keeps the last four.
        pad.Press("19308");
        Assert.Equal("9308", pad.Display.text);
        Assert.DoesNotContain(AudioPlayerManager.audioSources, s => s.Name.StartsWith("Unlock ", StringComparison.Ordinal));
        // The lock clicks half way to the doors going.
        pad.Run.Frames(30);
        Assert.Contains(AudioPlayerManager.audioSources, s => s.Name.StartsWith("Unlock ", StringComparison.Ordinal));
        // Counting the three frames that follow the last key, 58 frames have passed at the next
        // check and 68 at the one after, so the action has to fire between the two.
        pad.Run.Frames(25);
        Assert.Empty(pad.Opened.heard);
        pad.Run.Frames(10);
        Assert.Equal(["ping Door"], pad.Opened.heard);
        // What was typed never reaches the log.
        Assert.DoesNotContain(pad.Run.Runtime.Log.Recent(), e => e.Message.Contains("930", StringComparison.Ordinal) || e.Message.Contains("007", StringComparison.Ordinal));

        // The same code again must fire the action a second time: the door keypad does not lock
        // itself after one success, unlike the safe's.
        pad.Press("9308");
        pad.Run.Frames(70);
        Assert.Equal(["ping Door", "ping Door"], pad.Opened.heard);
    }

    /// <summary>
    /// The limit counts at exactly 90 degrees and by size, so -90 frees the parts and 89.9 does
    /// not. In the second row the door swings back to 10 and out again to 91, yet the sound count
    /// stays at one and the parts stay free.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f, 89.9f }, false, 0)]
    [InlineData(new[] { 40f, 90f, 95f, 10f, 91f }, true, 1)]
    [InlineData(new[] { -90f }, true, 1)]
    public void Swung_a_quarter_turn_either_way_the_door_and_its_panel_come_free_and_it_sounds_once(float[] angles, bool free, int sounds)
    {
        using var run = new TestRun();
        var door = new SceneObject("Door").Add<Disassemble>();
        var panel = new SceneObject("Back panel").Add<Disassemble>();
        door.canDisassemble = panel.canDisassemble = false;
        var hinge = door.Object.Add<SafeDoor>();
        hinge.door = door;
        hinge.backPanel = panel;
        hinge.doorOpenSound = Mechanics.Mechanics.Clip();
        run.Frames(1);
        foreach (float a in angles) hinge.OnLinkedRotation(a);
        Assert.Equal(free, door.canDisassemble);
        Assert.Equal(free, panel.canDisassemble);
        Assert.Equal(sounds, Mechanics.Mechanics.Count(run, "Door open sound"));
    }

    /// <summary>
    /// The door starts shut, so the first 0 changes nothing. Then 30 sounds open, 0.05 is near
    /// enough to sound shut, and 0.2 is outside the threshold and sounds open again: two opens and
    /// one shut. The sliding row takes the same path with 0.8, -0.05 and -0.3, so the distance
    /// counts by size.
    /// </summary>
    [Theory]
    // A swinging door hears its hinge's angle, a sliding one its slide's travel, and neither the other's.
    [InlineData(LinkedMovementMode.Rotation, false, new[] { 0f, 30f, 0.05f, 0.2f }, 2, 1)]
    [InlineData(LinkedMovementMode.Rotation, true, new[] { 0f, 30f, 0.05f, 0.2f }, 0, 0)]
    [InlineData(LinkedMovementMode.Translation, true, new[] { 0f, 0.8f, -0.05f, -0.3f }, 2, 1)]
    [InlineData(LinkedMovementMode.Translation, false, new[] { 0f, 30f, 0.05f, 0.2f }, 0, 0)]
    public void The_door_sounds_open_leaving_shut_and_shut_coming_back_within_the_threshold(LinkedMovementMode mode, bool slides, float[] values, int opens, int shuts)
    {
        using var run = new TestRun();
        var o = new SceneObject("Door");
        o.Add<Disassemble>();
        var sounds = o.Add<SafeDoorClose>();
        sounds.linkedMovementMode = mode;
        // Without this the first value of 0 would be a change from open to shut and add a close
        // sound.
        sounds.closed = true;
        sounds.doorOpenSound = Mechanics.Mechanics.Clip("open");
        sounds.doorCloseSound = Mechanics.Mechanics.Clip("shut");
        run.Frames(1);
        foreach (float v in values)
        {
            if (slides) sounds.OnLinkedMovement(v);
            else sounds.OnLinkedRotation(v);
        }
        Assert.Equal(opens, Mechanics.Mechanics.Count(run, "Door open sound"));
        Assert.Equal(shuts, Mechanics.Mechanics.Count(run, "Door close sound"));
    }

    [Fact]
    public void A_turned_handle_falls_away_when_its_spindle_nut_comes_off()
    {
        using var run = new TestRun();
        var handle = new SceneObject("Handle").Add<Disassemble>();
        handle.Object.Add<SafeDoorHandle>();
        handle.rotationDirection = System.Numerics.Vector3.UnitZ;
        handle.canDisassemble = false;
        var nut = new SceneObject("Spindle nut").Add<Disassemble>();
        nut.listeners = [handle.Object];
        run.Frames(1);
        // Stands for a handle already turned but still held on, with canDisassemble false.
        handle.disassembleState = DisassembleState.InProgress;
        // The first call must leave the handle as it is; only the second frees it and takes it
        // straight to Disassembled, with no call made on the handle itself.
        nut.OnDisassemble();
        Assert.Equal(DisassembleState.InProgress, handle.disassembleState);
        nut.OnDisassemble();
        Assert.True(handle.canDisassemble);
        Assert.Equal(DisassembleState.Disassembled, handle.disassembleState);
    }
}
