using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Locks;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The safe opened as a player would: the code read off the note and tapped in, the handle turned, the door swung.</summary>
public sealed class SafeLevelTests
{
    /// <summary>Where the camera stands to tap a key: square in front of the door.</summary>
    private static readonly Vector3 InFront = new(0.05f, 0.1f, -0.7f);

    private sealed class Safe : IDisposable
    {
        public readonly LevelHand Hand = new("safe");

        public Disassemble Door => Hand.Part("/Safe/Door");

        public Disassemble Handle => Hand.Part("/Safe/Door/Handle");

        public KeypadEntry Keypad => Hand.Get<KeypadEntry>("/Safe/Door/Keypad");

        /// <summary>What is written on the note on top of the safe.</summary>
        public string Note => Hand.Get<TextMesh>("/Safe/Note/Writing").text;

        public int Sounds(string name) => Hand.Run.Runtime.Scenes.AllRoots().Count(o => o.Alive && o.Name == name);

        public void Type(string digits)
        {
            foreach (char d in digits) Hand.Tap(Hand.Find("/Safe/Door/Keypad/Key " + d), InFront);
        }

        /// <summary>Takes the lever near its end and turns it clockwise, as seen from the front (anticlockwise for a negative turn).</summary>
        public void TurnHandle(float degrees = 100f)
        {
            var t = Handle.Transform;
            Vector3 hub = t.TransformPoint(new Vector3(0, 0, -0.07f));
            Vector3 grab = t.TransformPoint(new Vector3(-0.27f, 0, -0.07f));
            Vector3 axis = t.TransformDirection(new Vector3(0, 0, -1));
            Hand.Drag(grab, new Vector3(0.1f, 0.15f, -1.1f), s => hub + Vector3.Transform(grab - hub, Quaternion.AngleAxis(degrees * s, axis)), steps: 16);
        }

        /// <summary>Takes the door low down, near its free edge, and swings it about the hinge line.</summary>
        public void Swing(float from, float degrees)
        {
            // Low on the door, clear of the keypad and handle.
            Vector3 hinge = Door.Transform.Position - new Vector3(0, 0.45f, 0);
            var path = LevelHand.Around(hinge, 0.9f, from, degrees);
            // Seen from high above, nearly down the hinge line, the pointer's circle is the door's;
            // the view turns with the door, so its outer face shows, not the panel on its inside.
            Hand.Drag(path(0), Vector3.Transform(new Vector3(0.3f, 2.6f, -0.5f), Quaternion.AngleAxis(from, Vector3.UnitY)), path, steps: 24);
        }

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_handle_turns_either_way_and_drops_into_its_notches_drawing_the_bolts_at_either_end()
    {
        using var safe = new Safe();
        safe.Type(safe.Note);
        var bolts = safe.Hand.Find("/Safe/Door/Bolt bar").Transform;
        float shot = bolts.LocalPosition.X;

        // Let go short of half way, it springs back and the bolts stay thrown.
        safe.TurnHandle(30f);
        safe.Hand.Frames(20);
        Assert.Equal(0f, safe.Handle.GetDistanceRotated());
        Assert.Equal(shot, bolts.LocalPosition.X, 4);
        Assert.False(safe.Door.canDisassemble, "the bolts still hold the door");
        Assert.Equal(0, safe.Sounds(HingeDetent.SoundObjectName));

        // Past half way it runs on to the end with a clack, and the bolts are drawn.
        safe.TurnHandle(60f);
        safe.Hand.Frames(10);
        Assert.Equal(90f, safe.Handle.GetDistanceRotated());
        Assert.InRange(shot - bolts.LocalPosition.X, 0.085f, 0.0901f);
        Assert.True(safe.Door.canDisassemble, "the bolts are drawn: the door may swing");
        Assert.Equal(1, safe.Sounds(HingeDetent.SoundObjectName));

        // Turned right over to the other end, it draws them as well.
        safe.TurnHandle(-150f);
        safe.Hand.Frames(20);
        Assert.Equal(-90f, safe.Handle.GetDistanceRotated());
        Assert.InRange(shot - bolts.LocalPosition.X, 0.085f, 0.0901f);
        Assert.True(safe.Door.canDisassemble);

        // Back towards the middle, it drops into the locked notch and throws them again.
        safe.TurnHandle(60f);
        safe.Hand.Frames(20);
        Assert.Equal(0f, safe.Handle.GetDistanceRotated());
        Assert.Equal(shot, bolts.LocalPosition.X, 4);
        Assert.False(safe.Door.canDisassemble, "the bolts hold the door again");
    }

    [Fact]
    public void The_code_on_the_note_frees_the_handle_which_draws_the_bolts_so_the_door_swings_with_its_sounds()
    {
        using var safe = new Safe();
        Assert.True(safe.Hand.CountedParts >= 60, $"{safe.Hand.CountedParts} parts");

        // Locked, neither the handle nor the door moves.
        safe.TurnHandle();
        Assert.Equal(0f, safe.Handle.GetDistanceRotated());
        safe.Swing(0f, 60f);
        Assert.Equal(0f, safe.Door.GetDistanceRotated());

        safe.Type(safe.Note);
        Assert.True(safe.Keypad.unlocked);
        Assert.True(safe.Handle.canDisassemble);

        var bolts = safe.Hand.Find("/Safe/Door/Bolt bar").Transform;
        float shot = bolts.LocalPosition.X;
        safe.TurnHandle();
        Assert.InRange(safe.Handle.GetDistanceRotated(), 85f, 90f);
        Assert.InRange(shot - bolts.LocalPosition.X, 0.085f, 0.0901f);
        Assert.True(safe.Door.canDisassemble, "the bolts are drawn: the door may swing");
        Assert.NotEqual(DisassembleState.Disassembled, safe.Handle.disassembleState);

        safe.Swing(0f, 100f);
        Assert.InRange(safe.Door.GetDistanceRotated(), 90f, 100f);
        Assert.True(safe.Hand.Part("/Safe/Door/Back panel").canDisassemble, "a quarter open, the inner panel is free");
        Assert.Equal(2, safe.Sounds("Door open sound"));
        Assert.NotEqual(DisassembleState.Disassembled, safe.Door.disassembleState);

        // With the door open, the drawer draws out silently and knocks shut when run home.
        var drawer = safe.Hand.Part("/Safe/Drawer");
        Vector3 front = drawer.Transform.TransformPoint(new Vector3(0.25f, 0, -0.39f));
        Vector3 view = new(0.5f, 1.3f, -1.8f);
        safe.Hand.Drag(front, view, t => front + new Vector3(0, 0, -0.7f * t), steps: 12);
        Assert.InRange(drawer.GetDistanceMoved(), 0.3f, 0.9f);
        safe.Hand.Drag(front + new Vector3(0, 0, -drawer.GetDistanceMoved()), view, t => front + new Vector3(0, 0, 1.5f * t), steps: 14);
        Assert.True(drawer.GetDistanceMoved() <= 0.1f, $"the drawer is home, {drawer.GetDistanceMoved():0.00} out");
        Assert.Equal(1, safe.Sounds("Drawer close sound"));

        // Swung back, the door meets its frame with a clang.
        for (int i = 0; i < 4 && safe.Door.GetDistanceRotated() > 0f; i++) safe.Swing(safe.Door.GetDistanceRotated(), -safe.Door.GetDistanceRotated() - 20f);
        Assert.Equal(0f, safe.Door.GetDistanceRotated(), 1);
        Assert.Equal(1, safe.Sounds("Door close sound"));
    }
}
