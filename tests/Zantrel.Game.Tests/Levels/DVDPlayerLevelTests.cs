using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The DVD player level worked by hand: its buttons tapped through the input queue, the disc carried out and in on the tray.</summary>
public sealed class DVDPlayerLevelTests
{
    /// <summary>Where the camera stands to tap a button: in front of the fascia, a little above.</summary>
    private static readonly Vector3 InFront = new(0f, 0.3f, -1.6f);

    private const float Closed = -0.45f, Open = Closed - 1.3f;

    private sealed class Player : IDisposable
    {
        public readonly LevelHand Hand = new("dvd-player");

        public DVDPlayer Dvd => Hand.Get<DVDPlayer>("/DVD player");

        public string Display => Hand.Get<SegmentDisplay>("/DVD player/Display tube/Digits").text;

        public Vector3 Tray => Hand.Find("/DVD player/Tray").Transform.LocalPosition;

        public float Door => Hand.Find("/DVD player/Front panel/Door").Transform.LocalPosition.Y;

        public float Head => Hand.Find("/DVD player/Sled").Transform.LocalPosition.Z;

        /// <summary>The disc, found where it starts: it changes hands as the tray travels.</summary>
        public readonly Disassemble Disc;

        public Player() => Disc = Hand.Part("/DVD player/Spindle motor/Disc");

        public string DiscHolder => Disc.Transform.Parent!.Object.Name;

        public Motor Spindle => Hand.Get<Motor>("/DVD player/Turntable");

        public Motor DiscSpin => Disc.Get<Motor>()!;

        /// <summary>Taps a button on the fascia, and waits as a hand does before the next tap.</summary>
        public void Press(string button) => Hand.Tap(Hand.Find("/DVD player/Front panel/" + button), InFront);

        /// <summary>
        /// Taps a button without waiting after it, to catch the tray on its way: from one view of the
        /// whole front, so quick taps on two buttons land apart and make no double tap.
        /// </summary>
        public void QuickPress(string button)
        {
            var front = new Vector3(0.3f, 0.35f, -1.4f);
            Hand.Look(front, front + new Vector3(0f, 0.6f, -2.6f));
            var at = Hand.Screen(Hand.Find("/DVD player/Front panel/" + button).Transform.Position);
            Hand.Press(at);
            Hand.Release(at);
        }

        /// <summary>Runs for some seconds of play, 50 frames to the second.</summary>
        public void Run(float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void Open_carries_the_disc_out_on_the_tray_and_closing_hands_it_to_the_spindle_which_plays_it()
    {
        using var player = new Player();
        Assert.True(player.Hand.CountedParts >= 60, $"{player.Hand.CountedParts} parts");
        Assert.Equal("S T O P", player.Display);
        Assert.Equal("Spindle motor", player.DiscHolder);
        float doorShut = player.Door, headHome = player.Head;

        // A tap takes most of a second, so the tray is on its way out by the time it is done.
        player.Press("Open button");
        Assert.Equal(DVDPlayerState.Open, player.Dvd.State);
        Assert.Equal("O P E N", player.Display);
        Assert.InRange(player.Tray.Z, Open + 0.1f, Closed - 0.1f);
        player.Run(0.5f);
        Assert.Equal(Open, player.Tray.Z, 4);
        Assert.Equal(doorShut - 0.16f, player.Door, 4);
        Assert.Equal("Tray", player.DiscHolder);
        Assert.True(player.Disc.CanDisassemble(), "the disc can be lifted out of the open tray");

        player.Press("Open button");
        Assert.Equal("C L O S E", player.Display);
        player.Run(0.6f);
        Assert.Equal(Closed, player.Tray.Z, 4);
        Assert.Equal(doorShut, player.Door, 4);
        Assert.Equal("Spindle motor", player.DiscHolder);
        Assert.Equal(Vector3.UnitY * 0.345f, player.Disc.Transform.LocalPosition);
        Assert.False(player.Disc.CanDisassemble(), "on the spindle, the disc is under the clamper");

        // In, it plays by itself: the disc spins up and the head seeks while the display says so.
        Assert.Equal(DVDPlayerState.Play, player.Dvd.State);
        Assert.Equal("P L A Y", player.Display);
        Assert.True(player.Spindle.on && player.DiscSpin.on);
        player.Run(0.6f);
        Assert.True(player.Head > headHome + 0.2f, "the head has seeked out");
        player.Run(1.5f);
        Assert.InRange(player.Head, headHome, headHome + 0.05f);
        Assert.Equal(900f, player.DiscSpin.GetVelocity(), 1);
        player.Run(3f);
        Assert.InRange(player.Dvd.DiscTime, 2.5, 5);
        Assert.Equal(DVDPlayer.DiscTimeText(player.Dvd.DiscTime), player.Display);
    }

    [Fact]
    public void Pause_previous_next_stop_and_power_show_on_the_display_and_power_off_open_comes_back_open()
    {
        using var player = new Player();
        player.Press("Play button");
        player.Run(4f);
        player.Press("Pause button");
        Assert.Equal("P A U S E", player.Display);
        player.Run(2f);
        double paused = player.Dvd.DiscTime;
        Assert.InRange(paused, 2, 4);
        Assert.Equal(DVDPlayer.DiscTimeText(paused), player.Display);
        player.Run(2f);
        Assert.Equal(paused, player.Dvd.DiscTime);

        // A second pause plays on at once, without the banner.
        player.Press("Pause button");
        Assert.Equal(DVDPlayerState.Play, player.Dvd.State);
        Assert.InRange(player.Dvd.DiscTime, paused + 0.1, paused + 1);
        Assert.Equal(DVDPlayer.DiscTimeText(player.Dvd.DiscTime), player.Display);

        player.Press("Next button");
        Assert.Equal("N E X T", player.Display);
        player.Run(1.5f);
        Assert.Equal(DVDPlayerState.Play, player.Dvd.State);
        player.Press("Previous button");
        Assert.Equal("P R E V", player.Display);

        // Open does nothing while it plays; stop first.
        player.Press("Open button");
        Assert.Equal(DVDPlayerState.Prev, player.Dvd.State);
        player.Press("Stop button");
        Assert.Equal("S T O P", player.Display);
        Assert.Equal(0, player.Dvd.DiscTime);
        Assert.False(player.Spindle.on);

        player.Press("Open button");
        player.Run(0.5f);
        player.Press("Power button");
        Assert.Equal(DVDPlayerState.OffOpen, player.Dvd.State);
        Assert.Equal("", player.Display);
        Assert.False(player.Hand.Get<ButtonSwitch>("/DVD player/Front panel/Power button").isOn);
        player.Press("Open button");
        Assert.Equal(DVDPlayerState.OffOpen, player.Dvd.State);
        player.Press("Power button");
        Assert.Equal(DVDPlayerState.Open, player.Dvd.State);
        Assert.Equal("O P E N", player.Display);
        Assert.Equal(Open, player.Tray.Z, 4);
    }

    [Fact]
    public void The_tray_turns_back_from_where_it_stands_and_play_or_power_while_it_closes_never_leaves_it_out()
    {
        using var player = new Player();
        player.Press("Open button");
        player.QuickPress("Open button");
        float turned = player.Tray.Z;
        Assert.InRange(turned, Open + 0.05f, Closed - 0.05f);
        player.Run(0.1f);
        Assert.InRange(player.Tray.Z, turned + 0.001f, turned + 0.25f);

        // Play while it closes: it goes on in, and then plays.
        player.QuickPress("Play button");
        Assert.True(player.Hand.Get<ButtonSwitch>("/DVD player/Front panel/Play button").isOn, "the play button is down");
        Assert.Equal(DVDPlayerState.Close, player.Dvd.State);
        player.Run(1f);
        Assert.Equal(Closed, player.Tray.Z, 4);
        Assert.Equal(DVDPlayerState.Play, player.Dvd.State);

        // Power off while it closes: it stays where it was, and says open when the power comes back.
        player.Press("Stop button");
        player.Press("Open button");
        player.Run(0.5f);
        player.QuickPress("Open button");
        player.QuickPress("Power button");
        Assert.Equal(DVDPlayerState.OffOpen, player.Dvd.State);
        float left = player.Tray.Z;
        Assert.InRange(left, Open + 0.05f, Closed - 0.05f);
        player.Press("Power button");
        Assert.Equal(DVDPlayerState.Open, player.Dvd.State);
        player.Run(1f);
        Assert.Equal(left, player.Tray.Z, 4);
        // From part way out the tray is in sooner, and the close still runs its second.
        player.QuickPress("Open button");
        player.Run(0.8f);
        Assert.Equal(Closed, player.Tray.Z, 4);
        Assert.Equal("C L O S E", player.Display);
        player.Run(0.25f);
        Assert.Equal(DVDPlayerState.Play, player.Dvd.State);
    }

    [Fact]
    public void Pulling_the_clamper_bridge_kills_the_player_and_frees_the_disc_and_its_buttons_then_do_nothing()
    {
        using var player = new Player();
        player.Press("Play button");
        player.Hand.Part("/DVD player/Clamper bridge").TakeOff();
        Assert.Equal("", player.Display);
        Assert.False(player.Dvd.Working);
        Assert.False(player.Spindle.on);
        Assert.True(player.Disc.CanDisassemble());

        player.Press("Stop button");
        player.Press("Open button");
        player.Run(1.2f);
        Assert.Equal(Closed, player.Tray.Z, 4);
        Assert.Equal("", player.Display);
        Assert.False(player.Spindle.on);
    }
}
