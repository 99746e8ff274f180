using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The aircraft's on-screen controls as a newcomer first sees them, in landscape and upright.</summary>
public sealed class AircraftControlsTests
{
    /// <summary>
    /// Each button and lever says in a word what it does, drawn on it: the jet's eject button is
    /// not taken for its gear, and the light aircraft's throttle is found.
    /// </summary>
    [Theory]
    [InlineData("jet", 1280, 720, "Gear Missile Eject Throttle Dive Climb")]
    [InlineData("jet", 720, 1280, "Gear Missile Eject Throttle Dive Climb")]
    [InlineData("airplane", 1280, 720, "Throttle Brake")]
    [InlineData("helicopter", 1280, 720, "Lift Forward Back")]
    [InlineData("helicopter", 720, 1280, "Lift Forward Back")]
    [InlineData("drone", 720, 1280, "Climb Sink Forward Back")]
    public void Every_flight_control_on_the_screen_names_what_it_does(string level, int width, int height, string words)
    {
        using var hand = new LevelHand(level, screen: new Vector2(width, height));
        hand.Frames(3);
        var ui = hand.Run.Runtime.Ui;
        var texts = ui.DrawList.Commands.Where(c => c.Kind == UiCommandKind.Text && !string.IsNullOrEmpty(c.Text)).ToList();
        // The level's controls canvas: its buttons, and the levers whose bar stands on a panel.
        var canvas = hand.Find("/ControlUI");
        var controls = canvas.GetAllInChildren<ControlUI>().Select(c => c.Object)
            .Concat(canvas.GetAllInChildren<Slider>().Select(s => s.Transform.Parent!.Object).Where(o => o.Has<Panel>()))
            .ToList();
        Assert.NotEmpty(controls);
        string Said(SceneObject control)
        {
            var box = control.Get<RectTransform>()!.ScreenRect;
            return string.Join(" ", texts.Where(t => box.Contains(t.Position + t.Size / 2f)).Select(t => t.Text));
        }
        Assert.All(controls, c => Assert.False(Said(c).Length == 0, $"{c.Name} says nothing"));
        var said = controls.Select(Said).ToList();
        Assert.All(words.Split(' '), w => Assert.Contains(w, said));
    }

    /// <summary>
    /// The readout of speed and height stands clear of every button and lever, the game's speed
    /// slider included, in either shape of window.
    /// </summary>
    [Theory]
    [InlineData("jet", 1280, 720)]
    [InlineData("jet", 720, 1280)]
    [InlineData("airplane", 1280, 720)]
    [InlineData("airplane", 720, 1280)]
    [InlineData("helicopter", 1280, 720)]
    [InlineData("helicopter", 720, 1280)]
    [InlineData("drone", 1280, 720)]
    [InlineData("drone", 720, 1280)]
    public void The_readout_of_speed_and_height_covers_no_control(string level, int width, int height)
    {
        using var hand = new LevelHand(level, screen: new Vector2(width, height));
        hand.Frames(3);
        var readout = hand.Find("/ControlUI/Readout").Get<RectTransform>()!.ScreenRect;
        Assert.True(readout.X >= 0f && readout.Y >= 0f && readout.XMax <= width && readout.YMax <= height, $"the readout at {readout} is off the screen");
        var roots = hand.Run.Runtime.Scenes.AllRoots().ToList();
        var controls = roots.SelectMany(r => r.GetAllInChildren<ControlUI>()).Select(c => c.Object)
            .Concat(roots.SelectMany(r => r.GetAllInChildren<Slider>()).Select(s => s.Transform.Parent!.Object).Where(o => o.Has<Panel>()))
            .ToList();
        Assert.NotEmpty(controls);
        foreach (var c in controls)
        {
            var box = c.Get<RectTransform>()!.ScreenRect;
            bool overlaps = box.X < readout.XMax && readout.X < box.XMax && box.Y < readout.YMax && readout.Y < box.YMax;
            Assert.False(overlaps, $"the readout at {readout} covers {c.Name} at {box}");
        }
    }

    /// <summary>
    /// An aircraft is flown before anything on it is touched: the level clock starts with the first
    /// press of a flight control, by its key or on the screen, as it does with the first selection.
    /// </summary>
    [Fact]
    public void The_level_clock_runs_from_the_first_press_of_a_flight_control()
    {
        using (var hand = new LevelHand("drone"))
        {
            hand.Frames(60);
            Assert.Equal(0f, GameManager.Instance.GetTime());
            hand.Hold(0.5f, 60, Key.PageUp);
            hand.Frames(60);
            Assert.True(GameManager.Instance.GetTime() > 1f, $"the clock reads {GameManager.Instance.GetTime()} s");
        }
        using (var hand = new LevelHand("airplane"))
        {
            hand.Click("RightArrow");
            hand.Frames(60);
            Assert.True(GameManager.Instance.GetTime() > 0.5f, $"the clock reads {GameManager.Instance.GetTime()} s");
        }
    }
}
