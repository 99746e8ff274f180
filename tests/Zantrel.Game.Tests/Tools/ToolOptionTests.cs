/*
 * Checks a tool's options and how it is held and let go, on small scenes built in code instead of
 * a level. Option and Panel set up presets whose calls a ToolProbe writes to a Journal, so a test
 * can compare the exact calls and their order. HeldTool builds a tool already grabbed by a hand,
 * for the tests that release or place it. Each test opens its TestRun before building any scene
 * objects.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Tools;

public sealed class ToolOptionTests
{
    /// <summary>
    /// Without values the presets are 1, 2 and 3, named v1, v2 and v3, so preset index 1 has the
    /// name v2 and the value 2.
    /// </summary>
    private static ObjectProperty Option(string property = "SetSize()", params string[] values) => new()
    {
        name = "Size",
        component = nameof(ToolProbe),
        property = property,
        presets = [.. (values.Length == 0 ? ["1", "2", "3"] : values).Select(v => new ObjectValue { name = "v" + v, value = v })],
    };

    private static (ObjectOptions Options, Journal Journal) Panel(params ObjectProperty[] properties)
    {
        var journal = new Journal();
        var tool = new SceneObject("Tool");
        tool.Add<ToolProbe>().journal = journal;
        var options = (ObjectOptions)tool.Add(new ObjectOptions { properties = properties });
        // Grabbing readies the options and may already call the target, so the journal is cleared
        // afterwards and holds just what the test itself causes.
        options.OnGrab(null);
        journal.lines.Clear();
        return (options, journal);
    }

    [Fact]
    public void Stepping_presets_wraps_both_ways_and_calls_the_target_once_a_step()
    {
        using var run = new TestRun();
        var (options, journal) = Panel(Option());
        var p = options.properties[0];
        // From index 0 of three, stepping back wraps to index 2 and sends the value 3; stepping on
        // wraps to index 0 and sends 1. The saved state keeps the index as text, hence "0" and not
        // "1" at the end.
        p.PreviousPreset();
        Assert.Equal(2, p.currentPreset);
        p.NextPreset();
        Assert.Equal(0, p.currentPreset);
        Assert.Equal(["size Tool 3", "size Tool 1"], journal.lines);
        Assert.Equal("0", options.optionsState!["Size"]);
    }

    [Fact]
    public void A_value_the_method_cannot_take_is_logged_in_one_line_and_nothing_is_called()
    {
        using var run = new TestRun().Expect(@"^Tool\.SetSize\(\) invalid float value parsed abc$");
        var (options, journal) = Panel(Option("SetSize()", "abc"));
        // Panel has grabbed once already, so this second grab brings the log line to two matches.
        // The state still records index 0 although the value was refused.
        options.OnGrab(null);
        Assert.Empty(journal.lines);
        Assert.Equal(2, run.Matched.Count);
        Assert.Equal("0", options.optionsState!["Size"]);
    }

    [Fact]
    public void Loaded_presets_come_from_same_named_options_and_stay_within_the_list()
    {
        using var run = new TestRun();
        // A saved index of 5 is brought down to 2, the last of three presets. An index in range is
        // taken as it is, and a state without the option's name leaves the current preset alone.
        var state = new Dictionary<string, string> { ["Size"] = "5" };
        var p = Option();
        p.LoadState(state);
        Assert.Equal(2, p.currentPreset);
        state["Size"] = "1";
        p.LoadState(state);
        Assert.Equal("v2", p.valueName);
        p.LoadState([]);
        Assert.Equal(1, p.currentPreset);
    }

    [Fact]
    public void Scale_factor_multiplies_the_first_seen_scale_and_flattens_depth()
    {
        using var run = new TestRun();
        var panel = new SceneObject("Panel").Add<ObjectOptions>();
        panel.Transform.LocalScale = new Vector3(2f);
        panel.SetScaleFactor(1.5f);
        Assert.Equal(new Vector3(3f, 3f, 0f), panel.Transform.LocalScale);
        // The factor applies to the first scale of 2, not to the 3 the last call left: 2 × 1 gives
        // 2, where building on the current scale would give 3.
        panel.SetScaleFactor(1f);
        Assert.Equal(new Vector3(2f, 2f, 0f), panel.Transform.LocalScale);
    }

    private static SteamVRTool HeldTool(out SceneObject holder)
    {
        holder = new SceneObject("Hand");
        var tool = SceneObject.Create("Tool", holder.Transform, new Vector3(0f, 0f, 1f)).Add<SteamVRTool>();
        tool.Object.Add<BoxCollider>();
        tool.Object.Add<PrepRigidbody>();
        tool.Object.Add<Disassemble>();
        var child = SceneObject.Create("Blade", tool.Transform);
        child.Add<BoxCollider>();
        // Gravity starts off on the blade so that finding it on after the release proves the
        // release set it.
        child.Add<Rigidbody>().useGravity = false;
        tool.OnGrab(holder);
        return tool;
    }

    [Fact]
    public void Only_the_holder_can_let_go_and_the_released_tool_falls_as_a_loose_part()
    {
        using var run = new TestRun();
        var tool = HeldTool(out var hand);
        var stranger = new SceneObject("Stranger");
        // A release from an object that is not the holder must change nothing: parent and held
        // state stay.
        tool.OnUnGrab(stranger);
        Assert.Same(hand.Transform, tool.Transform.Parent);
        Assert.True(tool.IsHeld);

        tool.OnUnGrab(hand);
        Assert.Null(tool.Transform.Parent);
        Assert.Null(tool.GetParentObject());
        Assert.Equal(new Vector3(0f, 0f, 1f), tool.Transform.Position);
        Assert.Equal(DisassembleState.Disassembled, tool.Get<Disassemble>()!.GetDisassembleState());
        Assert.All(tool.Object.GetAllInChildren<Rigidbody>(), b => Assert.True(b.useGravity && !b.isKinematic));
        // Assert.All passes on an empty list, so the count makes sure that both the tool and its
        // blade have a body.
        Assert.Equal(2, tool.Object.GetAllInChildren<Rigidbody>().Length);
    }

    [Fact]
    public void The_pointer_pinches_its_listeners_and_touches_once_as_the_pinch_crosses_the_threshold()
    {
        using var run = new TestRun();
        var journal = new Journal();
        var listener = new SceneObject("Listener");
        listener.Add<ToolProbe>().journal = journal;
        var pointer = new SceneObject("Pointer").Add<SteamVRMouseOrbit>();
        pointer.listeners = [listener, null];
        // The pinch sent is ten times the input, held at 1: 0.05 gives 0.5, while 0.2 and 0.3 both
        // reach 1 and leave a single line. The opening 0 sends nothing, and the null listener must
        // be passed over.
        foreach (float v in new[] { 0f, 0.001f, 0.004f, 0.05f, 0.2f, 0.3f }) pointer.OnFire(v);
        Assert.Equal(["pinch 0.01", "pinch 0.04", "pinch 0.5", "touch", "pinch 1"], journal.lines);
    }

    [Fact]
    public void Placing_releases_the_tool_where_it_is_with_a_body_and_its_colliders_on()
    {
        using var run = new TestRun();
        var tool = HeldTool(out _);
        var pointer = tool.Object.Add<SteamVRMouseOrbit>();
        var collider = tool.Get<BoxCollider>()!;
        // The collider is switched off first, so finding it on afterwards shows that placing
        // enabled it.
        collider.Enabled = false;
        pointer.OnPlace(0f);
        Assert.Null(tool.Transform.Parent);
        Assert.True(collider.Enabled);
        Assert.NotNull(tool.Get<Rigidbody>());
    }
}
