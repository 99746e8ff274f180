/*
 * Checks how pointer input becomes clicks, hover answers and handler calls. The tests put input in
 * through the runtime's Ui and then run a frame before looking at the outcome. Clicks are counted
 * by a Counter wired to the button's event list, and the order of the lower-level events is kept
 * by Recorder components on a parent and its child. Positions are screen pixels from the top left,
 * mostly taken from Centre, so they follow the layout.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using static Zantrel.Engine.Tests.UI.UiFixture;

namespace Zantrel.Engine.Tests.UI;

public sealed class EventTests
{
    /// <summary>
    /// The counter sits on an object of its own and is reached by object and method name, so a
    /// count shows that the event list found its target. Handlers added to Clicked take a separate
    /// route.
    /// </summary>
    private static (Button Button, Counter Counter) WiredButton(Canvas canvas)
    {
        var counter = new SceneObject("Listener").Add<Counter>();
        var button = Add<Button>(canvas, "Play", new Vector2(0.5f, 0.5f), new Vector2(200, 50));
        button.label = "Play";
        button.onClick.calls.Add(new EventCall { target = counter.Object, method = nameof(Counter.Hit) });
        return (button, counter);
    }

    [Fact]
    public void A_click_on_a_button_runs_its_event_list_once_and_a_click_beside_it_does_not()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var (button, counter) = WiredButton(Canvas());
        r.Run(1);
        int clicked = 0;
        button.Clicked += () => clicked++;

        // Press and release inside one frame still make one click.
        r.Ui.Click(Centre(button));
        r.Run(1);
        Assert.Equal(1, counter.count);
        Assert.Equal(1, clicked);

        // The button is 50 high, so 40 below its centre is 15 past its edge.
        r.Ui.Click(Centre(button) + new Vector2(0, 40));
        // Several frames, so that a call made late would be counted too.
        r.Run(3);
        Assert.Equal(1, counter.count);

        // Pressed on the button, released away from it: no click.
        r.Ui.PointerDown(PointerId.Mouse, Centre(button));
        r.Run(1);
        r.Ui.PointerUp(PointerId.Mouse, new Vector2(5, 5));
        r.Run(1);
        Assert.Equal(1, counter.count);

        button.interactable = false;
        r.Ui.Click(Centre(button));
        r.Run(1);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void Buttons_answer_at_every_screen_size_and_touch_works_like_the_mouse()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var (button, counter) = WiredButton(Canvas());
        foreach (var (w, h) in new[] { (1280, 720), (3840, 2160), (600, 800) })
        {
            r.Ui.SetScreen(w, h);
            // The frame comes between the new size and the click, so that Centre aims at the
            // button as laid out for that screen.
            r.Run(1);
            r.Ui.Click(Centre(button));
            r.Run(1);
        }
        r.Ui.PointerDown(3, Centre(button));
        r.Ui.PointerUp(3, Centre(button));
        r.Run(1);
        // One click for each of the three screen sizes and one touch.
        Assert.Equal(4, counter.count);
        // A lifted finger is over nothing.
        Assert.False(r.Ui.IsPointerOverUi(3));
    }

    [Fact]
    public void The_pointer_over_query_sees_blocking_elements_only()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        // The three elements take three corners of the 1280 x 720 screen, which leaves its centre,
        // (640, 360), empty for the last case.
        var panel = Add<Panel>(canvas, "Panel", new Vector2(0, 1), new Vector2(300, 300));
        var label = Add<Text>(canvas, "Label", new Vector2(1, 0), new Vector2(300, 100));
        var faded = Add<Panel>(canvas, "Faded", new Vector2(1, 1), new Vector2(300, 300));
        faded.Object.Add<CanvasGroup>().blocksRaycasts = false;
        r.Run(1);

        (Vector2 At, bool Over)[] cases =
        [
            (Centre(panel), true),
            (Centre(label), false),   // text lets the pointer through by default
            (Centre(faded), false),   // so does a group that does not block
            (new Vector2(640, 360), false),
        ];
        foreach (var (at, over) in cases)
        {
            r.Ui.PointerMove(PointerId.Mouse, at);
            r.Run(1);
            Assert.True(over == r.Ui.IsPointerOverUi(), $"at {at}");
            Assert.Equal(over, r.Ui.IsPointerOverUi(PointerId.Mouse));
        }
        // A panel that appears under a resting mouse counts from the next frame.
        panel.Object.SetActive(false);
        // The pointer does not move again after this, so the change of answer below can come only
        // from the panel being switched on.
        r.Ui.PointerMove(PointerId.Mouse, Centre(panel));
        r.Run(1);
        Assert.False(r.Ui.IsPointerOverUi());
        panel.Object.SetActive(true);
        r.Run(1);
        Assert.True(r.Ui.IsPointerOverUi());
    }

    /// <summary>
    /// Writes every kind of event to one list, so that a test can compare the order between kinds
    /// and not just how often each came.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> heard = [];
        public void OnPointerEnter(PointerEventData e) => heard.Add("enter");
        public void OnPointerExit(PointerEventData e) => heard.Add("exit");
        public void OnPointerDown(PointerEventData e) => heard.Add("down");
        public void OnPointerUp(PointerEventData e) => heard.Add("up");
        public void OnPointerClick(PointerEventData e) => heard.Add($"click {e.clickCount}");
        public void OnBeginDrag(PointerEventData e) => heard.Add("begin");
        public void OnDrag(PointerEventData e) => heard.Add("drag");
        public void OnEndDrag(PointerEventData e) => heard.Add("end");
    }

    [Fact]
    public void Pointer_events_reach_handlers_in_order_and_ancestors_hear_enter_and_exit()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        var canvas = Canvas();
        var outer = Add<Panel>(canvas, "Outer", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var outerEar = outer.Object.Add<Recorder>();
        var inner = Add<Panel>(outer, "Inner", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var ear = inner.Object.Add<Recorder>();
        r.Run(1);

        r.Ui.PointerMove(PointerId.Mouse, Centre(inner));
        // Two clicks at one spot in the same frame are still told apart, the second arriving with
        // a click count of 2.
        r.Ui.Click(Centre(inner));
        r.Ui.Click(Centre(inner));
        r.Run(1);
        // Four steps of 30 pixels. The inner panel reaches 50 from its centre, so the pointer is
        // inside at 30 and outside at 60, which puts "exit" after the first "drag". The drag goes
        // on to the end outside the panel, and the release gives no click.
        UiFixture.Drag(r, Centre(inner), Centre(inner) + new Vector2(120, 0));
        // The drag ended 120 from the centre, still within the 200 that the outer panel reaches,
        // so it is this move that makes the outer one hear "exit".
        r.Ui.PointerMove(PointerId.Mouse, new Vector2(5, 5));
        r.Run(1);

        Assert.Equal(["enter", "down", "up", "click 1", "down", "up", "click 2",
            "down", "begin", "drag", "exit", "drag", "drag", "drag", "up", "end"], ear.heard);
        // The outer panel is entered once and left once, though the pointer crossed into its child.
        Assert.Equal(["enter", "exit"], outerEar.heard);
    }
}
