/*
 * Drives the tool info panel in the chair level with simulated key presses and clicks, then reads
 * the texts back from the scene by path. The steps share one level and build on each other: each
 * click starts from the open or closed panel the step before left behind, so their order matters.
 */
using Zantrel.Engine.Input;
using Zantrel.Engine.UI;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Tools.Bar;

namespace Zantrel.Game.Tests.Tools;

/// <summary>The info button beside the tool bar shows the held tool's name, what it does, and whether it is kept for the sandbox.</summary>
public sealed class ToolInfoTests
{
    [Fact]
    public void The_info_button_shows_the_chosen_tools_name_and_description_and_a_sandbox_note_and_hides_them_again()
    {
        using var level = new LevelHand("chair");
        var info = Find(level, "/ToolMenuUI").Get<ToolMenuUI>()!;
        Assert.False(info.Object.ActiveSelf);
        var button = level.Find(WeaponUI.ObjectPath + "/Info/Button").Get<RectTransform>()!.ScreenRect.Center;
        string Shown(string path) => Find(level, "/ToolMenuUI/Panel/" + path).Get<Text>()!.text;

        level.Press(button);
        level.Release(button);
        Assert.True(info.Object.ActiveSelf);
        Assert.Equal("Hands", Shown("Name"));

        // Key down and key up go in separately with frames between, so the game sees the key held
        // before it is let go. The click that follows must leave the panel open with the new
        // tool's text, although it was already open for the hands.
        level.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit2, true)]);
        level.Frames(2);
        level.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit2, false)]);
        level.Frames(2);
        level.Press(button);
        level.Release(button);
        Assert.True(info.Object.ActiveSelf);
        Assert.Equal("Hammer", Shown("Name"));
        Assert.StartsWith("Knocks a part off", Shown("Description"), StringComparison.Ordinal);
        Assert.False(Find(level, "/ToolMenuUI/Panel/Sandbox only").ActiveSelf);

        // With the tool unchanged, a second click hides the panel, which is also the closed state
        // the launcher step starts from.
        level.Press(button);
        level.Release(button);
        Assert.False(info.Object.ActiveSelf);

        // The launcher is kept for the sandbox: outside it the panel says so.
        level.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit5, true)]);
        level.Frames(2);
        level.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit5, false)]);
        level.Frames(2);
        level.Press(button);
        level.Release(button);
        Assert.Equal("Launcher", Shown("Name"));
        Assert.True(Find(level, "/ToolMenuUI/Panel/Sandbox only").ActiveSelf);
    }

    /// <summary>
    /// Inactive objects are included because the panel starts hidden and the sandbox note stays
    /// inactive for the hammer; a wrong path throws with its name.
    /// </summary>
    private static Zantrel.Engine.Scenes.SceneObject Find(LevelHand level, string path) =>
        level.Run.Runtime.Scenes.Find(path, includeInactive: true) ?? throw new InvalidOperationException("no " + path);
}
