/*
 * Checks sliders, toggles, toggle groups, scroll views and scrollbars by working them as a user
 * would and reading their state after a frame. Input goes through the runtime's Ui, and results
 * come back through the widgets' values, their code events, or calls wired to listener components.
 * The List helper builds the scrolling column of buttons that both scroll tests share. Its rows
 * are 50 units high in a view 200 high, and the expected scroll distances follow from that.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using static Zantrel.Engine.Tests.UI.UiFixture;

namespace Zantrel.Engine.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void Dragging_a_slider_moves_its_value_with_the_pointer_and_reports_each_change()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        var slider = Add<Slider>(canvas, "Volume", new Vector2(0.5f, 0.5f), new Vector2(318, 40));
        var counter = new SceneObject("Listener").Add<Counter>();
        slider.onValueChanged.calls.Add(new EventCall { target = counter.Object, method = nameof(Counter.Take) });
        r.Run(1);
        var rect = slider.RectTransform.ScreenRect;
        // The knob travels between its radius from each end: 300 pixels here.
        float left = rect.X + Theme.Default.KnobSize / 2;

        // 30 of 300 pixels is 0.1, reported from the press before any move, and 225 of 300 is
        // 0.75. The drag also drifts 30 pixels down, which must not affect the value.
        UiFixture.Drag(r, new Vector2(left + 30, rect.Center.Y), new Vector2(left + 225, rect.Center.Y + 30));
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.1f, (float)counter.values[0]!, 3);
        Assert.Equal(0.75f, (float)counter.values[^1]!, 3);

        // Past the end it stops at the end; with steps it snaps.
        slider.numberOfSteps = 5;
        UiFixture.Drag(r, new Vector2(left + 150, rect.Center.Y), new Vector2(left + 400, rect.Center.Y));
        Assert.Equal(1f, slider.value);
        r.Ui.Click(new Vector2(left + 100, rect.Center.Y));
        r.Run(1);
        Assert.Equal(0.25f, slider.value);
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        var row = Element(canvas, "Presets", new Vector2(0.5f, 0.5f), new Vector2(600, 40));
        row.Object.Add<HorizontalLayout>().expandChildren = true;
        var group = row.Object.Add<ToggleGroup>();
        var toggles = new[] { "Low", "Medium", "High" }.Select(name =>
        {
            var t = Element(row, name, default, new Vector2(100, 40)).Object.Add<Toggle>();
            t.style = ToggleStyle.Segment;
            t.label = name;
            t.group = group;
            return t;
        }).ToArray();
        // Set before the handlers are attached, so that the list of changes starts empty.
        toggles[0].isOn = true;
        var changes = new List<string>();
        foreach (var t in toggles) t.ValueChanged += on => changes.Add($"{t.Name} {on}");
        r.Run(1);

        r.Ui.Click(Centre(toggles[2]));
        r.Run(1);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The toggle going off reports before the one coming on, and "Medium", which did not
        // change, reports nothing.
        Assert.Equal(["Low False", "High True"], changes);

        // Clicking the one that is on leaves it on.
        r.Ui.Click(Centre(toggles[2]));
        r.Run(1);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));

        // Switching one on from code turns the others off too.
        toggles[1].IsOn = true;
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        Assert.Same(toggles[1], group.Active);

        // With this set, a click on the active toggle turns it off, and the group may be left with
        // none on.
        group.allowSwitchOff = true;
        r.Ui.Click(Centre(toggles[1]));
        r.Run(1);
        Assert.DoesNotContain(toggles, t => t.isOn);
    }

    [Fact]
    public void A_toggle_hands_its_state_to_wired_calls()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var toggle = Add<Toggle>(Canvas(), "Sound", new Vector2(0.5f, 0.5f), new Vector2(300, 40));
        var hearer = new SceneObject("Settings").Add<SoundSetting>();
        toggle.onValueChanged.calls.Add(new EventCall { target = hearer.Object, method = nameof(SoundSetting.OnSound) });
        // One event can call a method that takes the new state and one that takes nothing; the
        // calls run in the order they were added.
        toggle.onValueChanged.calls.Add(new EventCall { target = hearer.Object, method = nameof(SoundSetting.OnAny) });
        r.Run(1);
        r.Ui.Click(Centre(toggle));
        r.Run(1);
        r.Ui.Click(Centre(toggle));
        r.Run(1);
        Assert.Equal(["sound True", "any", "sound False", "any"], hearer.heard);
    }

    private sealed class SoundSetting : Component
    {
        public List<string> heard = [];
        public void OnSound(bool on) => heard.Add($"sound {on}");
        public void OnAny() => heard.Add("any");
    }

    private static (ScrollView View, Button[] Rows) List(Canvas canvas, int rows)
    {
        var view = Add<ScrollView>(canvas, "List", new Vector2(0.5f, 0.5f), new Vector2(300, 200));
        var content = Element(view, "Content", new Vector2(0, 1), Vector2.Zero);
        // The anchors span the view's top edge, so the content takes the view's width, and the
        // pivot at its top makes it grow downward as rows are added.
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        var column = content.Object.Add<VerticalLayout>();
        column.fitHeight = true;
        view.content = content;
        var buttons = Enumerable.Range(0, rows).Select(i =>
        {
            var b = Element(content, $"Row {i}", default, Vector2.Zero).Object.Add<Button>();
            b.label = $"Row {i}";
            b.Object.Add<LayoutElement>().preferredHeight = 50;
            return b;
        }).ToArray();
        return (view, buttons);
    }

    [Fact]
    public void A_scroll_view_scrolls_within_its_content_and_clips_what_lies_outside()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        var (view, rows) = List(canvas, 10);
        var pressed = new List<int>();
        for (int i = 0; i < rows.Length; i++)
        {
            // A copy for each pass: the handler captures the variable itself, and by the time of a
            // click i would be 10 for every row.
            int n = i;
            rows[i].Clicked += () => pressed.Add(n);
        }
        r.Run(1);
        // Ten rows of 50 make 500, less the 200 in view, leaving 300 to scroll. The normalized
        // position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(300, view.Range.Y, 3);
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);

        // Row 5 lies below the view: a click where it is drawn hits nothing.
        var below = Centre(rows[5]);
        Assert.True(below.Y > view.RectTransform.ScreenRect.YMax);
        r.Ui.Click(below);
        r.Run(1);
        Assert.Empty(pressed);

        // Two notches down bring the content up by 112 units; a drag upward that starts on a
        // button pulls it up by as much again, and does not press the button.
        r.Ui.PointerMove(PointerId.Mouse, Centre(view));
        r.Ui.Wheel(new Vector2(0, -2));
        r.Run(1);
        r.Run(1);
        Assert.Equal(112, view.content!.anchoredPosition.Y, 3);
        // Row 3 spans 150 to 200 of the content, so after scrolling 112 it shows at 38 to 88 and
        // can be pressed.
        var from = Centre(rows[3]);
        // Without inertia the content stops where the drag leaves it, at 112 + 60 = 172.
        view.inertia = false;
        UiFixture.Drag(r, from, from - new Vector2(0, 60));
        Assert.Empty(pressed);
        Assert.Equal(172, view.content.anchoredPosition.Y, 1);

        // Scrolled far past the end, the content stops at its last row.
        r.Ui.Wheel(new Vector2(0, -40));
        r.Run(2);
        Assert.Equal(300, view.content.anchoredPosition.Y, 3);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        // Row 9 spans 450 to 500, which now shows at 150 to 200, so the click that missed a hidden
        // row before lands on this one.
        r.Ui.Click(Centre(rows[9]));
        r.Run(1);
        Assert.Equal([9], pressed);

        // What is drawn inside the view is drawn inside one clip of the view's size.
        var commands = r.Ui.DrawList.Commands;
        int push = commands.FindIndex(c => c.Kind == UiCommandKind.PushClip);
        int pop = commands.FindIndex(c => c.Kind == UiCommandKind.PopClip);
        // FindIndex gives -1 when nothing matches, so this also guards the index and the slices
        // below.
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector2(300, 200), commands[push].Size);
        Assert.Contains(commands[push..pop], c => c.Text == "Row 9");
        Assert.DoesNotContain(commands[..push], c => c.Text?.StartsWith("Row", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void A_scrollbar_follows_the_view_and_moves_it()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        var (view, _) = List(canvas, 8);
        // The view ends 150 to the right of the centre and the bar begins at 160 - 6 = 154, so the
        // two do not overlap.
        var bar = Add<Scrollbar>(canvas, "Bar", new Vector2(0.5f, 0.5f), new Vector2(12, 200), new Vector2(160, 0));
        view.scrollbar = bar;
        r.Run(1);
        // Eight rows make 400, of which the view shows 200, so the bar's handle is half its
        // length.
        Assert.Equal(0.5f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        // The link is tried both ways: first the bar moves the view to its end, 400 - 200 = 200,
        // and then the view moves the bar. Each change is read after a frame.
        bar.Value = 0;
        r.Run(1);
        Assert.Equal(200, view.content!.anchoredPosition.Y, 3);
        view.VerticalNormalizedPosition = 0.5f;
        r.Run(1);
        Assert.Equal(0.5f, bar.value, 3);
    }
}
