/*
 * Checks how messages sent by name find their handlers, convert their arguments and stop when the
 * wiring loops. Hearer offers handlers of different shapes and writes down what arrives, while
 * Echo and Caller pass a message on and so can be wired into cycles. Delivery happens within Send,
 * so most tests assert without running a frame. Where an error is expected, the pattern given to
 * Expect collects the log lines in run.Matched, and their count is part of the check.
 */
using System.Collections;
using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class MessageTests
{
    private sealed class Hearer : Component
    {
        public List<string> heard = [];
        public void OnLinkedMovement(float travel) => heard.Add($"move {travel}");
        public void OnTouch() => heard.Add("touch");
        public void OnPing(Vector3 v) => heard.Add($"ping {v.X}");
        /// <summary>
        /// The returned value is ignored by Send; the line in the list is what shows that the call
        /// came through.
        /// </summary>
        public bool OnAsk(float x)
        {
            heard.Add($"ask {x}");
            return x > 0f;
        }
        /// <summary>
        /// As an iterator it does nothing until something steps it, so "later 0" appears only if
        /// the sender's side starts it as a routine.
        /// </summary>
        public IEnumerator OnLater()
        {
            heard.Add("later 0");
            yield return null;
            heard.Add("later 1");
        }
    }

    private sealed class Echo : Component
    {
        public SceneObject?[] listeners = [];
        public int heard;

        /// <summary>
        /// Counts before passing on, so the sum over all echoes is the number of deliveries made in
        /// a cycle.
        /// </summary>
        public void OnLinkedMovement(float travel)
        {
            heard++;
            listeners.Send("OnLinkedMovement", travel);
        }
    }

    [Fact]
    public void Delivery_reaches_every_handler_on_the_object_and_nothing_else()
    {
        using var run = new TestRun();
        var o = new SceneObject("O");
        var a = o.Add<Hearer>();
        var b = o.Add<Hearer>();
        var child = SceneObject.Create("Child", o.Transform).Add<Hearer>();
        o.Send("OnLinkedMovement", 0.5f);
        // A message without any handler is silently ignored, unlike one sent with SendRequired.
        o.Send("OnUnknown", 1f);
        o.Send("OnAsk", 2f); // an answer meant for direct callers does not stop the message
        Assert.Equal(["move 0.5", "ask 2"], a.heard);
        Assert.Equal(a.heard, b.heard);
        Assert.Empty(child.heard);
    }

    [Fact]
    public void Arguments_are_dropped_for_parameterless_handlers_and_integers_become_floats()
    {
        using var run = new TestRun();
        var h = new SceneObject("O").Add<Hearer>();
        h.Object.Send("OnTouch", new object());
        // The handler takes a float and the sender passes the int 90, which must be converted, not
        // refused.
        h.Object.Send("OnLinkedMovement", 90);
        Assert.Equal(["touch", "move 90"], h.heard);
    }

    [Fact]
    public void A_required_receiver_that_is_missing_is_logged_and_the_sender_goes_on()
    {
        using var run = new TestRun().Expect("Message 'OnLaunch' sent to '/Shell' found no receiver");
        new SceneObject("Shell").SendRequired("OnLaunch");
        Assert.Single(run.Matched);
    }

    [Fact]
    public void A_bool_argument_is_delivered_as_an_argument()
    {
        using var run = new TestRun();
        var h = new SceneObject("O").Add<Switch>();
        // The flag starts as false, so it turns true only if the bool arrives as the handler's
        // argument and is not taken for an option of Send.
        h.Object.Send("OnLinkedTouch", true);
        Assert.True(h.on);
    }

    private sealed class Switch : Component
    {
        public bool on;
        public void OnLinkedTouch(bool value) => on = value;
    }

    [Fact]
    public void A_handler_that_returns_a_routine_starts_it()
    {
        using var run = new TestRun();
        var h = new SceneObject("O").Add<Hearer>();
        h.Object.Send("OnLater");
        // The routine runs up to its first yield inside Send; the rest needs a frame.
        Assert.Equal(["later 0"], h.heard);
        run.Frames(1);
        Assert.Equal(["later 0", "later 1"], h.heard);
    }

    [Fact]
    public void Listener_lists_skip_empty_and_destroyed_entries()
    {
        using var run = new TestRun();
        var live = new SceneObject("Live").Add<Hearer>();
        var dead = new SceneObject("Dead");
        dead.Add<Hearer>();
        // Immediate destruction makes the entry dead before the send, without a frame in between.
        run.Runtime.DestroyImmediate(dead);
        SceneObject?[] listeners = [null, dead, live.Object];
        listeners.Send("OnPing", new Vector3(3, 0, 0));
        Assert.Equal(["ping 3"], live.heard);
    }

    [Fact]
    public void A_wiring_cycle_is_cut_off_with_one_error_naming_the_objects()
    {
        using var run = new TestRun().Expect("goes round in a cycle.*'/A'.*'?/B");
        var a = new SceneObject("A").Add<Echo>();
        var b = new SceneObject("B").Add<Echo>();
        var end = new SceneObject("End").Add<Hearer>();
        a.listeners = [b.Object];
        // The loop back to a comes first in the list and the outside listener second, so end hears
        // something only if cutting the cycle leaves the rest of the list to be served.
        b.listeners = [a.Object, end.Object];
        a.Object.Send("OnLinkedMovement", 1f);
        // The cut happens deep inside nested sends, yet one outer send yields a single error.
        Assert.Single(run.Matched);
        Assert.Contains("/A", run.Matched[0]);
        Assert.Contains("/B", run.Matched[0]);
        Assert.NotEmpty(end.heard);
        // The next send starts afresh and is reported again.
        a.Object.Send("OnLinkedMovement", 1f);
        Assert.Equal(2, run.Matched.Count);
    }

    public sealed class Caller : Component
    {
        public EventList onGo = new();
        public int calls;

        public void Go()
        {
            calls++;
            onGo.Invoke();
        }
    }

    [Fact]
    public void A_cycle_through_wired_event_lists_is_cut_off_too()
    {
        using var run = new TestRun().Expect("goes round in a cycle");
        var a = new SceneObject("A").Add<Caller>();
        var b = new SceneObject("B").Add<Caller>();
        // Target and method name are wired as data, so this cycle runs through EventList.Invoke
        // and not through Send, and has to be caught there as well.
        a.onGo.calls.Add(new EventCall { target = b.Object, method = nameof(Caller.Go) });
        b.onGo.calls.Add(new EventCall { target = a.Object, method = nameof(Caller.Go) });
        a.Go();
        Assert.Single(run.Matched);
        // Each side is called at least once, and the depth limit bounds the total because every
        // call leads to just one more.
        Assert.InRange(a.calls + b.calls, 2, Messages.MaxDepth + 2);
    }

    [Fact]
    public void A_cycle_that_fans_out_is_bounded_in_work_not_only_in_depth()
    {
        using var run = new TestRun().Expect("goes round in a cycle");
        var a = new SceneObject("A").Add<Echo>();
        var b = new SceneObject("B").Add<Echo>();
        a.listeners = [b.Object, b.Object, b.Object];
        b.listeners = [a.Object, a.Object];
        a.Object.Send("OnLinkedMovement", 1f);
        Assert.Single(run.Matched);
        // Unbounded, 3 x 2 listeners over 48 levels would be some 10^18 deliveries.
        Assert.InRange(a.heard + b.heard, Messages.MaxDepth, Messages.MaxDeliveriesPerSend);
    }
}
