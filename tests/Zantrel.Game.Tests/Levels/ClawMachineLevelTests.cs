using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Machines.Arcade;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The claw machine level played by hand: its on-screen arrows held and its claw button clicked through the input queue.</summary>
public sealed class ClawMachineLevelTests
{
    private sealed class Arcade : IDisposable
    {
        public readonly LevelHand Hand = new("claw-machine");

        public ClawMachine Machine => Hand.Get<ClawMachine>("/Claw machine");

        public Transform Claw => Hand.Find("/Claw machine/Gantry/Trolley/Claw head").Transform;

        /// <summary>Holds an on-screen arrow with the mouse until the trolley has done what it should, and lets go.</summary>
        public void Hold(string arrow, Func<bool> done, int frames = 600)
        {
            var at = Centre(Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<ControlUI>()).First(b => b.Name == arrow));
            Hand.Press(at);
            for (int i = 0; i < frames && !done(); i++) Hand.Frames(1);
            Hand.Release(at);
            Hand.Frames(2);
        }

        /// <summary>Clicks the on-screen claw button.</summary>
        public void ClawButton() => Hand.Click("Claw button");

        /// <summary>Runs until the claw has stopped going up or down.</summary>
        public void Settle()
        {
            float was = float.NaN;
            for (int i = 0; i < 600 && Machine.ClawDrop != was; i++)
            {
                was = Machine.ClawDrop;
                Hand.Frames(1);
            }
        }

        /// <summary>Runs the trolley with the arrows until the claw hangs over a world point.</summary>
        public void Steer(Vector3 over)
        {
            Vector3 c = Claw.Position;
            if (over.X > c.X) Hold("RightArrow", () => Claw.Position.X >= over.X);
            else Hold("LeftArrow", () => Claw.Position.X <= over.X);
            if (over.Z > c.Z) Hold("ForwardArrow", () => Claw.Position.Z >= over.Z);
            else Hold("BackArrow", () => Claw.Position.Z <= over.Z);
        }

        private static Vector2 Centre(Component c) => c.Get<RectTransform>()!.ScreenRect.Center;

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void A_toy_is_won_with_the_arrows_and_the_claw_button_and_comes_down_the_chute_behind_the_prize_door()
    {
        using var arcade = new Arcade();
        Assert.True(arcade.Hand.CountedParts >= 80, $"{arcade.Hand.CountedParts} parts");
        arcade.Hand.Frames(120);
        var bear = arcade.Hand.Find("/Claw machine/Toys/Teddy bear 2").Get<Rigidbody>()!;
        Vector3 home = arcade.Claw.Position;

        arcade.Steer(bear.Transform.Position);
        Assert.InRange(Vector2.Distance(new(arcade.Claw.Position.X, arcade.Claw.Position.Z), new(bear.Position.X, bear.Position.Z)), 0f, 0.03f);

        // Down it goes open; pressed again it closes on the bear and winds it half way up.
        arcade.ClawButton();
        arcade.Settle();
        Assert.Equal(0.36f, arcade.Machine.ClawDrop, 3);
        Assert.False(arcade.Machine.IsHolding);
        arcade.ClawButton();
        Assert.True(arcade.Machine.IsHolding, "the claw closed on the bear");
        arcade.Settle();
        Assert.Equal(0.18f, arcade.Machine.ClawDrop, 3);
        Assert.True(bear.Position.Y > 1.05f, $"the bear is lifted clear of the pile, at {bear.Position.Y}");
        // Left hanging long enough to fall asleep, it still rides along when the trolley moves.
        arcade.Hand.Frames(90);

        // Carried home over the chute, a press opens the claw and lets the bear go.
        arcade.Steer(home);
        Assert.True(arcade.Machine.IsHolding, "the bear rode along");
        arcade.ClawButton();
        Assert.False(arcade.Machine.IsHolding);
        arcade.Hand.Frames(180);
        Vector3 won = bear.Transform.Position;
        Assert.True(won.Y < 0.4f && won.X < -0.16f && won.Z < -0.16f, $"the bear lies in the prize tray, at {won}");
        Assert.Equal(0, arcade.Hand.Run.Runtime.Scenes.AllRoots().Sum(r => r.GetAllInChildren<Disassemble>().Count(p => p.disassembleState != DisassembleState.Assembled)));
    }

    [Fact]
    public void The_claw_closed_on_nothing_closes_all_the_way_up_and_the_next_press_lets_it_down_again()
    {
        using var arcade = new Arcade();
        arcade.Hand.Frames(60);
        // Over the chute there is nothing to take. The big button on the desk works it as the one on the screen does.
        arcade.Hand.Tap(arcade.Hand.Find("/Claw machine/Claw button"), new Vector3(0, 0.45f, -0.45f));
        Assert.True(arcade.Machine.ClawDrop > 0.05f, "the tapped button let the claw down");
        arcade.Settle();
        arcade.ClawButton();
        Assert.False(arcade.Machine.IsHolding);
        arcade.Settle();
        Assert.Equal(0f, arcade.Machine.ClawDrop);
        arcade.ClawButton();
        arcade.Hand.Frames(20);
        Assert.True(arcade.Machine.ClawDrop > 0.05f, "down again");
    }

    [Fact]
    public void Taking_off_a_drive_stops_only_its_way_and_pulling_the_power_cord_stops_the_machine()
    {
        using var arcade = new Arcade();
        var machine = arcade.Machine;
        arcade.Hand.Part("/Claw machine/Gantry/Trolley/Trolley motor").TakeOff();
        arcade.Hold("RightArrow", () => false, 60);
        Assert.Equal(0f, machine.trolleyX);
        arcade.Hold("ForwardArrow", () => false, 60);
        Assert.True(machine.trolleyY > 0.1f, "the gantry still runs");

        arcade.Hand.Part("/Claw machine/Gantry/Gantry motor").TakeOff();
        float y = machine.trolleyY;
        arcade.Hold("BackArrow", () => false, 60);
        Assert.Equal(y, machine.trolleyY);

        // The claw still works with both drives gone, until the power goes.
        arcade.ClawButton();
        arcade.Hand.Frames(30);
        Assert.True(machine.ClawDrop > 0.05f);
        arcade.Hand.Part("/Claw machine/Power cord").TakeOff();
        float drop = machine.ClawDrop;
        arcade.ClawButton();
        arcade.Hand.Frames(30);
        Assert.Equal(drop, machine.ClawDrop);
        Assert.False(LevelHand.Lit(arcade.Hand.Get<Zantrel.Game.Machines.Lights.LED>("/Claw machine/Light strip front")), "the pit light is out");
    }

    [Fact]
    public void The_joystick_tilted_runs_the_trolley_and_let_go_stands_up_again()
    {
        using var arcade = new Arcade();
        var machine = arcade.Machine;
        var stick = arcade.Hand.Find("/Claw machine/Joystick").Transform;
        Vector3 ball = stick.Position + new Vector3(0, 0.12f, 0);
        Vector3 from = new(0.05f, 0.35f, -0.45f);

        // Pushed over to the right and held there.
        arcade.Hand.Tap(ball, from);
        arcade.Hand.Press(arcade.Hand.Screen(ball));
        for (int i = 1; i <= 10; i++) arcade.Hand.Move(arcade.Hand.Screen(ball + new Vector3(0.012f * i, 0, 0)));
        arcade.Hand.Frames(30);
        Assert.True(machine.trolleyX > 0.05f, $"the trolley ran right, to {machine.trolleyX}");
        Assert.Equal(0f, machine.trolleyY, 2);
        arcade.Hand.Release(arcade.Hand.Screen(ball + new Vector3(0.12f, 0, 0)));

        float x = machine.trolleyX;
        arcade.Hand.Frames(30);
        Assert.Equal(x, machine.trolleyX);
        Assert.True(Quaternion.Dot(stick.LocalRotation, Quaternion.Identity) > 0.9999f, "the stick stands upright");
    }
}
