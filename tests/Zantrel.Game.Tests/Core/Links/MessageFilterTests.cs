/*
 * Checks MessageFilter, which takes messages sent to its own object and passes the allowed ones on
 * to a list of listener objects, under the same or another name. Each test opens a TestRun first,
 * builds a router and recording components in it, sends messages to the router's object, and
 * compares what the recorders wrote down. The recorders have one handler per message name, so a
 * wrong translation shows up as a different line or as silence. The last two tests cover
 * MessageFilterWeakReference, which lets a listener entry stand for a child object looked up by
 * path.
 */
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Core.Links;

public sealed class MessageFilterTests
{
    /// <summary>A listener that writes down what reaches it.</summary>
    private sealed class Ear : Component
    {
        /// <summary>
        /// Holds one line per call, in order of arrival, with the argument appended when there is
        /// one. Tests compare the whole list, so a message delivered twice or out of order fails as
        /// well as a missing one.
        /// </summary>
        public List<string> heard = [];
        public void OnThrottle(float v) => heard.Add($"OnThrottle {v}");
        public void OnLinkedRotation(float v) => heard.Add($"OnLinkedRotation {v}");
        public void OnLinkedToggle() => heard.Add("OnLinkedToggle");
        public void OnLinkedTouch(bool on) => heard.Add($"OnLinkedTouch {on}");
        public void OnTouch() => heard.Add("OnTouch");
        public void OnDragStart() => heard.Add("OnDragStart");
        public void OnTriggerEnter(Collider c) => heard.Add($"OnTriggerEnter {c.Name}");
        public void OnFoodEnter(Collider c) => heard.Add($"OnFoodEnter {c.Name}");
        public void OnLinkedDisassemble(DisassembleState s) => heard.Add($"OnLinkedDisassemble {s}");
        public void OnDestroy() => heard.Add("OnDestroy");
        public void OnRouterGone() => heard.Add("OnRouterGone");
    }

    /// <summary>
    /// Makes a router on an object of its own. An entry of translate renames the entry of allow at
    /// the same index, and translate may be the shorter array. Listeners may hold null, because one
    /// test needs an empty entry.
    /// </summary>
    private static MessageFilter Router(string[] allow, string[] translate, params SceneObject?[] listeners)
    {
        var f = new SceneObject("Router").Add<MessageFilter>();
        f.allowMessages = allow;
        f.translateMessages = translate;
        f.listeners = listeners;
        return f;
    }

    /// <summary>
    /// Returns the component rather than its object, so a test reads the heard list directly and
    /// passes .Object to the router.
    /// </summary>
    private static Ear Listener(string name = "Listener") => new SceneObject(name).Add<Ear>();

    /// <summary>
    /// Each row gives allow, translate, the name sent, and the lines each listener must hold. With
    /// OnTouch at indices 0 and 2 and one translation, OnTouch uses index 0 and becomes
    /// OnLinkedToggle, while OnLinkedTouch at index 1 has no partner and keeps its name. Empty
    /// arrays let nothing through, and the lower-case row shows that names are matched by case.
    /// </summary>
    public static TheoryData<string[], string[], string, string[]> Routes => new()
    {
        // A lever's angle reaches a vehicle as its throttle; a handler of the old name hears nothing.
        { ["OnLinkedRotation"], ["OnThrottle"], "OnLinkedRotation", ["OnThrottle 90"] },
        { ["OnLinkedRotation"], [], "OnLinkedRotation", ["OnLinkedRotation 90"] },
        // Translation follows the first entry of a name; names past the translations go out unchanged.
        { ["OnTouch", "OnLinkedTouch", "OnTouch"], ["OnLinkedToggle"], "OnTouch", ["OnLinkedToggle"] },
        { ["OnTouch", "OnLinkedTouch", "OnTouch"], ["OnLinkedToggle"], "OnLinkedTouch", ["OnLinkedTouch True"] },
        { ["OnTouch", "OnLinkedTouch", "OnTouch"], ["OnLinkedToggle"], "OnDragStart", [] },
        { [], [], "OnLinkedRotation", [] },
        { ["onlinkedrotation"], [], "OnLinkedRotation", [] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Allowed_names_go_out_translated_and_others_are_dropped(string[] allow, string[] translate, string sent, string[] heard)
    {
        // The run comes before any object is made, and its disposal at the end of the test keeps
        // one row's objects from reaching the next.
        using var run = new TestRun();
        var ears = new[] { Listener("A"), Listener("B") };
        var router = Router(allow, translate, ears[0].Object, ears[1].Object);
        // The argument has to fit the handler that finally receives it, so the two names that
        // carry a value are sent apart from the bare ones.
        switch (sent)
        {
            case "OnLinkedTouch": router.Object.Send<bool>(sent, true); break;
            case "OnLinkedRotation": router.Object.Send(sent, 90); break; // an integer angle travels as a float
            default: router.Object.Send(sent); break;
        }
        // Both listeners must hold the same list, which shows that delivery does not stop at the
        // first one.
        Assert.All(ears, e => Assert.Equal(heard, e.heard));
    }

    /// <summary>
    /// The share is (angle - from) / (to - from), held between 0 and 1: 22.5 of 0 to 45 gives 0.5,
    /// 60 is cut to 1 and -10 is raised to 0. With 0 to -30, an angle of -30 gives -30 / -30 = 1.
    /// When both ends are equal there is no range to divide by, and the angle passes unchanged, so
    /// 22.5 stays 22.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 22.5f, 0.5f)]
    [InlineData(0f, 45f, 60f, 1f)]
    [InlineData(0f, 45f, -10f, 0f)]
    // A lever that swings the other way maps its far end to 0.
    [InlineData(0f, -30f, -30f, 1f)]
    [InlineData(0f, 0f, 22.5f, 22.5f)]
    public void A_mapped_range_passes_a_lever_angle_on_as_its_share_of_the_range(float from, float to, float angle, float throttle)
    {
        using var run = new TestRun();
        var ear = Listener();
        var router = Router(["OnLinkedRotation"], ["OnThrottle"], ear.Object);
        router.mapRange = new(from, to);
        router.Object.Send("OnLinkedRotation", angle);
        // The expected text is formatted in the same way as the recorder's line, so the comparison
        // holds under any culture's decimal sign.
        Assert.Equal([$"OnThrottle {throttle}"], ear.heard);
    }

    [Fact]
    public void Empty_and_destroyed_entries_are_skipped_and_the_rest_still_hear()
    {
        using var run = new TestRun();
        var gone = Listener("Gone");
        var live = Listener("Live");
        // The null and the soon destroyed object stand before the live one, so a router that
        // stopped or threw at either would leave the live listener without its message.
        var router = Router(["OnTouch"], [], null, gone.Object, live.Object);
        // Destroyed after the router has stored it, so the array still holds a reference to a dead
        // object when the message arrives.
        run.Runtime.DestroyImmediate(gone.Object);
        router.Object.Send("OnTouch");
        Assert.Equal(["OnTouch"], live.heard);
    }

    [Fact]
    public void The_arrays_are_read_afresh_at_every_message()
    {
        using var run = new TestRun();
        var ear = Listener();
        var router = Router(["OnTouch"], [], ear.Object);
        router.Object.Send("OnTouch");
        // Replaces the array after a message has already gone through; a name table built at the
        // first send would still give OnTouch here.
        router.translateMessages = ["OnLinkedToggle"];
        router.Object.Send("OnTouch");
        // Emptying the allowed names closes the router, so the third send adds nothing and two
        // lines remain from three sends.
        router.allowMessages = [];
        router.Object.Send("OnTouch");
        Assert.Equal(["OnTouch", "OnLinkedToggle"], ear.heard);
    }

    [Fact]
    public void Trigger_notices_of_the_routers_object_go_out_with_the_collider()
    {
        using var run = new TestRun();
        var ear = Listener();
        var router = Router(["OnTriggerEnter"], ["OnFoodEnter"], ear.Object);
        var bread = new SceneObject("Bread").Add<BoxCollider>();
        router.Object.Send("OnTriggerEnter", bread);
        // The exit notice is not among the allowed names, so only the enter notice arrives,
        // renamed and with its collider.
        router.Object.Send("OnTriggerExit", bread);
        Assert.Equal(["OnFoodEnter Bread"], ear.heard);
    }

    /// <summary>
    /// The argument is of a type private to this test, so the router can't have special handling
    /// for it. The check is for the same reference, since a copy would lose whatever a listener
    /// writes into the record for others to see.
    /// </summary>
    [Fact]
    public void A_contact_record_passes_through_as_the_same_object()
    {
        using var run = new TestRun();
        var probe = new SceneObject("Probe").Add<ContactProbe>();
        var router = Router(["OnCollisionEnter"], [], probe.Object);
        var contact = new Contact();
        router.Object.Send("OnCollisionEnter", contact);
        Assert.Same(contact, probe.got);
    }

    private sealed class Contact;

    private sealed class ContactProbe : Component
    {
        /// <summary>
        /// Stays null until the message arrives, so a dropped message fails the identity check too.
        /// </summary>
        public Contact? got;
        public void OnCollisionEnter(Contact c) => got = c;
    }

    [Fact]
    public void A_router_tells_its_listeners_when_its_object_goes()
    {
        using var run = new TestRun();
        var plain = Listener("Plain");
        var renamed = Listener("Renamed");
        var silent = Listener("Silent");
        // Three routers cover the three outcomes of destruction: passed on under its own name,
        // passed on renamed, and not allowed at all. Each has its own listener, so the results
        // can't mix.
        var a = Router(["OnDestroy"], [], plain.Object);
        var b = Router(["OnDestroy"], ["OnRouterGone"], renamed.Object);
        var c = Router([], [], silent.Object);
        foreach (var r in new[] { a, b, c }) run.Runtime.DestroyImmediate(r.Object);
        // Passed on untranslated, the notice runs the listener's own destruction handler although it stays.
        Assert.Equal(["OnDestroy"], plain.heard);
        // Hearing OnDestroy is only a message here: the listener's object is still alive
        // afterwards, so a handler under that name must not assume that its own object is going.
        Assert.True(plain.Object.Alive);
        Assert.Equal(["OnRouterGone"], renamed.heard);
        Assert.Empty(silent.heard);
    }

    [Fact]
    public void A_part_sends_a_joint_break_bare_and_the_router_passes_it_on()
    {
        using var run = new TestRun();
        var probe = new SceneObject("Probe").Add<BreakProbe>();
        var router = Router(["OnJointBreak"], [], probe.Object);
        // Sent without an argument, the message still reaches a handler that takes a float, which
        // gets 0. The second send carries 250, and both arrive in order.
        router.Object.Send("OnJointBreak");
        router.Object.Send("OnJointBreak", 250f);
        Assert.Equal([0f, 250f], probe.forces);
    }

    private sealed class BreakProbe : Component
    {
        /// <summary>
        /// A list instead of a last value, so that the bare send's 0 can be told from no call at
        /// all.
        /// </summary>
        public List<float> forces = [];
        public void OnJointBreak(float force) => forces.Add(force);
    }

    [Fact]
    public void A_placeholder_entry_stands_for_the_object_at_its_path_at_every_send()
    {
        using var run = new TestRun();
        var holder = new SceneObject("Launcher");
        holder.Add<Ear>(); // the placeholder's own object is never the target
        // The path is followed from the object that carries the reference: first its child
        // Magazine, then Magazine's child Round.
        holder.Add<MessageFilterWeakReference>().relativeNamePath = "Magazine/Round";
        // The listener entry is the holder itself; because it carries the weak reference, the
        // router sends to the object at the path instead.
        var router = Router(["OnTouch"], [], holder);

        router.Object.Send("OnTouch"); // nothing there yet: skipped
        var magazine = SceneObject.Create("Magazine", holder.Transform);
        magazine.Add<Ear>();
        var round = SceneObject.Create("Round", magazine.Transform).Add<Ear>();
        round.Object.SetActive(false); // inactive objects are found as well
        router.Object.Send("OnTouch");
        Assert.Equal(["OnTouch"], round.heard);

        // Renaming takes the old round off the path, so the next send must find the new child of
        // that name. A target remembered from the send before would give the old round a second
        // line.
        round.Object.Name = "Spent";
        var fresh = SceneObject.Create("Round", magazine.Transform).Add<Ear>();
        router.Object.Send("OnTouch");
        Assert.Equal(["OnTouch"], fresh.heard);
        Assert.Single(round.heard);

        // Neither the holder nor the object halfway along the path hears anything, though both
        // have a recorder.
        Assert.Empty(holder.Get<Ear>()!.heard);
        Assert.Empty(magazine.Get<Ear>()!.heard);
    }

    /// <summary>
    /// Slashes at either end are ignored. A path that fails at its second step gives null, not the
    /// last object found, and an empty path gives null, not the holder.
    /// </summary>
    [Theory]
    [InlineData("Round", "Round")]
    [InlineData("/Round/", "Round")]
    [InlineData("Round/Missing", null)]
    [InlineData("", null)]
    public void Resolve_follows_child_names_downward(string path, string? found)
    {
        using var run = new TestRun();
        var holder = new SceneObject("Holder");
        SceneObject.Create("Round", holder.Transform);
        var weak = holder.Add<MessageFilterWeakReference>();
        weak.relativeNamePath = path;
        Assert.Equal(found, weak.Resolve()?.Name);
        // Resolve answers at once, while the resolved field is read after a frame; both must
        // agree, including on null.
        run.Frames(1);
        Assert.Equal(found, weak.resolved?.Name);
    }
}
