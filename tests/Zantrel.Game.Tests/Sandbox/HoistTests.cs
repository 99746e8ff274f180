/*
 * Works the sandbox hoist by queued mouse and key input and checks the height of its load after a
 * number of simulated frames. The nested Yard owns the level for one test: its constructor runs
 * frames until the tool bar has preloaded, its Hold methods press, run frames and release, and
 * disposing it disposes the level.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.UI;
using Zantrel.Game.Machines.Mechanisms;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Tools.Bar;

namespace Zantrel.Game.Tests.Sandbox;

/// <summary>The sandbox's gantry hoist worked from the on-screen winch buttons and the arrow keys through the input queue.</summary>
public sealed class HoistTests
{
    private sealed class Yard : IDisposable
    {
        public readonly LevelHand Hand = new("sandbox");

        public Yard()
        {
            var bar = Hand.Get<WeaponUI>("/WeaponUI");
            // Bounded at 200 frames, so a bar that does not finish fails the assertion below and
            // does not hang the run.
            for (int i = 0; i < 200 && bar.preloading; i++) Hand.Frames(1);
            Assert.False(bar.preloading);
        }

        public float LoadHeight => Hand.Find("/Hoist/Load").Transform.Position.Y;

        public Vector2 Button(string name) => Hand.Get<RectTransform>("/ControlUI/" + name).ScreenRect.Center;

        /// <summary>Holds the mouse down on the on-screen button for <paramref name="frames"/> frames.</summary>
        public void HoldButton(string name, int frames)
        {
            Hand.Press(Button(name));
            Hand.Frames(frames);
            Hand.Release(Button(name));
        }

        /// <summary>
        /// The key counts as held because its release is queued only after the frames have run; two
        /// more frames let the release take effect.
        /// </summary>
        public void HoldKey(Key key, int frames)
        {
            Hand.Run.Runtime.Input.Enqueue([InputEvent.Key(key, true)]);
            Hand.Frames(frames);
            Hand.Run.Runtime.Input.Enqueue([InputEvent.Key(key, false)]);
            Hand.Frames(2);
        }

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_up_button_lifts_the_block_off_the_grass_it_hangs_where_it_stopped_and_the_down_key_lets_it_down()
    {
        using var yard = new Yard();
        yard.Hand.Frames(100);
        float ground = yard.LoadHeight;
        Assert.InRange(ground, -0.05f, 0.05f);
        var winch = yard.Hand.Get<RopeController>("/Hoist/Hoist rope");
        Assert.True(winch.Rope!.IsKinematic(winch.Rope.LinkCount - 1), "the drum holds its end of the rope");

        yard.HoldButton("ForwardArrow", 150);
        float lifted = yard.LoadHeight;
        Assert.True(lifted > ground + 0.6f, $"the block rose from {ground} to {lifted}");
        yard.Hand.Frames(100);
        Assert.Equal(lifted, yard.LoadHeight, 0.08f);

        // Held for twice the 150 frames of the lift, so the load has time to come all the way
        // down.
        yard.HoldKey(Key.DownArrow, 300);
        yard.Hand.Frames(150);
        Assert.InRange(yard.LoadHeight, ground - 0.05f, ground + 0.05f);
    }
}
