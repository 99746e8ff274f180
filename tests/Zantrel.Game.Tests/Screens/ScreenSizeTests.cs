/*
 * Loads real levels at several screen sizes and checks that their interface stays on the screen,
 * apart and reachable. Load sets the screen size, installs the content and runs frames until the
 * level has settled; Rect then reads an element's screen rectangle by its path, and Overlap
 * compares two of them. Tests that change something, by a tap, a press or by showing a panel, run
 * a few more frames before they measure, because a rectangle read at once could still describe the
 * earlier layout.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Bar;

namespace Zantrel.Game.Tests.Screens;

/// <summary>A level's interface at the smallest and largest screens, lying down and standing up.</summary>
public sealed class ScreenSizeTests
{
    private static string ContentFolder() => Checkout.Content();

    private static void Load(TestRun run, int width, int height, string level = "chair")
    {
        // Queued before the content is installed, so that the level is laid out for this size from
        // the beginning.
        run.Runtime.Input.Enqueue(InputEvent.Screen(width, height, 1f, 96f));
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync(level);
        // The limit of 400 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        // Loaded does not yet mean settled: these frames let the objects start and the layout run
        // before anything is measured.
        run.Frames(60);
    }

    /// <summary>
    /// A missing object fails with its path in the message. An object without a RectTransform fails
    /// as a plain null reference.
    /// </summary>
    private static UiRect Rect(TestRun run, string path) =>
        (run.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"No {path}.")).Get<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so panels that only share an edge do not overlap: 0 to 100
    /// beside 100 to 200 fails on 100 &lt; 100.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The pointer moves first, so that the press lands on what lies beneath it. Press and release
    /// fall in different frames, and two more frames let the result reach the screen.
    /// </summary>
    private static void Tap(TestRun run, Vector2 at)
    {
        var ui = run.Runtime.Ui;
        ui.PointerMove(PointerId.Mouse, at);
        ui.PointerDown(PointerId.Mouse, at);
        run.Frames(1);
        ui.PointerUp(PointerId.Mouse, at);
        run.Frames(2);
    }

    /// <summary>
    /// Three sizes lying down and the same three standing up.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 3840, 2160 }, { 720, 1280 }, { 600, 800 }, { 2160, 3840 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_top_row_keeps_its_panels_apart_and_on_the_screen(int width, int height)
    {
        using var run = new TestRun();
        Load(run, width, height);
        string[] names = ["Score panel", "Leave", "Name panel", "Parts panel", "Bottom"];
        var rects = names.Select(n => (n, Rect(run, "/Level/HUD/" + n))).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.Y + r.Height <= height, $"{n} at {r} leaves the {width}x{height} screen");
        // Starting j after i compares each pair once and no panel with itself: ten pairs for the
        // five panels.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].n} and {rects[j].n} overlap at {width}x{height}");
    }

    /// <summary>Every size for the chair's nine tools; the sandbox has more tools than buttons, lying down and standing up.</summary>
    public static TheoryData<string, int, int> ToolRows()
    {
        var data = new TheoryData<string, int, int>();
        // Rows of theory data come back as untyped values, hence the casts. With the two sandbox
        // rows this makes eight cases.
        foreach (var size in Sizes) data.Add("chair", (int)size[0], (int)size[1]);
        data.Add("sandbox", 1280, 720);
        data.Add("sandbox", 720, 1280);
        return data;
    }

    [Theory]
    [MemberData(nameof(ToolRows))]
    public void Every_tool_can_be_reached_by_tapping_whatever_the_screen(string level, int width, int height)
    {
        using var run = new TestRun();
        Load(run, width, height, level);
        var bar = run.Runtime.Scenes.Find(WeaponUI.ObjectPath)!.Get<WeaponUI>()!;
        var shown = bar.weaponButtons.Where(b => b.Object.ActiveInHierarchy).ToList();
        // Begins with the tools that have a button in view. The taps below add the ones that only
        // the arrows bring up.
        var reached = shown.Select(b => b.WeaponIndex).ToHashSet();
        foreach (var b in shown) Assert.True(b.Get<RectTransform>()!.ScreenRect.XMax <= width, $"{b.Object.Name} runs off the screen");
        var arrows = bar.toolArrows!;
        int tools = bar.weaponList.Length;
        // An upright phone narrows the buttons rather than leave a tool out of view.
        if (level == "chair" && width == 720 && height == 1280) Assert.Equal(tools, reached.Count);
        // Arrows and a complete row exclude each other: with every tool in view the arrows must be
        // hidden, and there is nothing left to tap.
        if (reached.Count == tools)
        {
            Assert.False(arrows.ActiveInHierarchy, "the arrows show with every tool in view");
            return;
        }
        // With the bare hands in hand, tap the next-tool arrow until the tools come round again.
        Assert.True(arrows.ActiveInHierarchy, $"{tools - reached.Count} tools have no button and no arrows at {width}x{height}");
        Assert.True(arrows.Get<RectTransform>()!.ScreenRect.XMax <= width, "the arrows run off the screen");
        // Read once, so the taps rely on the arrow keeping its place while the tools move past.
        Vector2 next = run.Runtime.Scenes.Find(WeaponUI.ObjectPath + "/Buttons/Tray/Arrows/Next tool")!.Get<RectTransform>()!.ScreenRect.Center;
        for (int i = 0; i < tools; i++)
        {
            Tap(run, next);
            // The buttons stay and the tools move through them, so the last button's index is read
            // afresh after each tap. The set ignores tools it already holds.
            reached.Add(shown[^1].WeaponIndex);
        }
        // Comparing with the whole range catches a tool that never came up as well as an index
        // outside the list.
        Assert.Equal(Enumerable.Range(0, tools), reached.Order());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_car_stands_whole_in_its_opening_view_lying_down_and_standing_up(int width, int height)
    {
        using var run = new TestRun();
        Load(run, width, height, "car");
        var cam = Engine.Graphics.Camera.Main!;
        var car = run.Runtime.Scenes.Find("/Car")!.GetAllInChildren<Engine.Graphics.MeshRenderer>();
        foreach (var r in car)
        {
            var b = r.WorldBounds;
            // The three bits of i choose the sign on each axis, which gives the eight corners of
            // the box. For i = 5, binary 101, the corner lies at +x, -y, +z.
            for (int i = 0; i < 8; i++)
            {
                var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
                // Viewport x runs from 0 at one side of the view to 1 at the other. Only the sides
                // are checked, not the top and bottom.
                float x = cam.WorldToViewportPoint(corner).X;
                Assert.True(x is > 0f and < 1f, $"{r.Object.Path} runs off the side at {x} in {width}x{height}, camera {Vector3.Distance(cam.Transform.Position, new Vector3(0, 0.8f, 0.2f))} away");
            }
        }
    }

    [Theory]
    [InlineData("car", 1280, 720)]
    [InlineData("car", 720, 1280)]
    [InlineData("elevator", 1280, 720)]
    [InlineData("elevator", 720, 1280)]
    public void The_fire_button_stands_clear_of_the_level_s_own_buttons(string level, int width, int height)
    {
        using var run = new TestRun();
        Load(run, width, height, level);
        var bar = run.Runtime.Scenes.Find(WeaponUI.ObjectPath)!.Get<WeaponUI>()!;
        // Changes the selection through the bar's own handler rather than by a tap, so the check
        // does not depend on where the tool buttons lie.
        bar.FireSelectionChanged(2);
        run.Frames(2);
        var fire = Rect(run, WeaponUI.ObjectPath + "/Fire");
        // Takes the direct children of the control screen, and each of them needs a RectTransform.
        foreach (var control in run.Runtime.Scenes.Find("/ControlUI")!.Transform.Children)
        {
            var r = control.Object.Get<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(fire, r), $"the fire button {fire} covers {control.Object.Name} {r} at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_screenshot_panel_leaves_the_top_row_in_sight(int width, int height)
    {
        using var run = new TestRun();
        Load(run, width, height);
        // The panel starts out hidden, so the search has to include inactive objects. Once it is
        // shown, Rect finds it by path like the others.
        run.Runtime.Scenes.Find("/Level/HUD/Photo panel", includeInactive: true)!.SetActive(true);
        run.Frames(2);
        var photo = Rect(run, "/Level/HUD/Photo panel");
        Assert.True(photo.Y >= 0 && photo.Y + photo.Height <= height, $"the panel {photo} leaves the {width}x{height} screen");
        foreach (var name in new[] { "Score panel", "Leave", "Name panel", "Parts panel", "Bottom" })
            Assert.False(Overlap(photo, Rect(run, "/Level/HUD/" + name)), $"the panel covers {name} at {width}x{height}");
    }

    [Fact]
    public void The_custom_graphics_rows_are_named_and_the_reset_under_them_lies_inside_what_scrolls()
    {
        using var run = new TestRun();
        Load(run, 1280, 720);
        run.Runtime.Scenes.Find("/Level/HUD/Bottom/Settings")!.Get<Button>()!.Press();
        run.Frames(2);
        const string custom = "/Settings/Window/View/Content/Custom";
        // Setting IsOn notifies the screen, which is what opens the custom rows.
        // SetIsOnWithoutNotify would leave them closed.
        run.Runtime.Scenes.Find("/Settings/Window/View/Content/Presets/Custom")!.Get<Toggle>()!.IsOn = true;
        run.Frames(2);
        Assert.Equal("Edge smoothing", run.Runtime.Scenes.Find(custom + "/Smoothing label")!.Get<Text>()!.text);
        Assert.Equal("Multisampling", run.Runtime.Scenes.Find(custom + "/Samples label")!.Get<Text>()!.text);
        var panel = Rect(run, custom);
        var reset = Rect(run, custom + "/Reset");
        var content = Rect(run, "/Settings/Window/View/Content");
        // Half a unit of slack absorbs rounding where heights are added up. The top edge gets
        // none.
        Assert.True(reset.Y >= panel.Y && reset.Y + reset.Height <= panel.Y + panel.Height + 0.5f, $"the reset {reset} sticks out of its rows {panel}");
        // The scrolled content must have grown with the custom rows, or the reset would lie where
        // scrolling cannot reach it.
        Assert.True(reset.Y + reset.Height <= content.Y + content.Height + 0.5f, $"the reset {reset} lies past the end of what scrolls {content}");
    }
}
