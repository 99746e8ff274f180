using Zantrel.Engine.Input;
using Zantrel.Engine.UI;
using Zantrel.Game.Tools.Bar;

namespace Zantrel.Game.Tests.Vr;

/// <summary>What VR mode adds to the screen, laid out round the level's own interface.</summary>
public sealed class VrLayoutTests
{
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData("elevator", 1280, 720)]
    [InlineData("elevator", 720, 1280)]
    [InlineData("jet", 1280, 720)]
    [InlineData("jet", 720, 1280)]
    [InlineData("chair", 800, 600)]
    [InlineData("chair", 600, 800)]
    public void The_height_panel_covers_neither_the_fire_button_nor_the_top_row_nor_the_level_s_own_buttons(string level, int width, int height)
    {
        using var vr = new Headset(level);
        vr.Enqueue(InputEvent.Screen(width, height, 1f, 96f));
        vr.Hand.Frames(2);
        // The pistol in the hand brings up the fire button.
        vr.Hold(Key.Digit3, 2);
        vr.Hand.Frames(3);
        var fire = vr.Hand.Find(WeaponUI.ObjectPath + "/Fire");
        Assert.True(fire.ActiveInHierarchy, "the fire button shows for the tool in the hand");

        var panel = vr.Hand.Find(Headset.Rig + "/Height/Panel").Get<RectTransform>()!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.Y + panel.Height <= height, $"the height panel {panel} leaves the {width}x{height} screen");
        var others = new[] { "Score panel", "Leave", "Name panel", "Parts panel", "Bottom", "Look" }.Select(n => vr.Hand.Find("/Level/HUD/" + n))
            .Append(fire)
            .Append(vr.Hand.Find(WeaponUI.ObjectPath + "/Buttons"))
            .Concat(vr.Runtime.Scenes.Find("/ControlUI")?.Transform.Children.Select(c => c.Object) ?? [])
            .Where(o => o.ActiveInHierarchy);
        foreach (var other in others)
        {
            var r = other.Get<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(panel, r), $"the height panel {panel} covers {other.Name} {r} at {width}x{height}");
        }
    }
}
