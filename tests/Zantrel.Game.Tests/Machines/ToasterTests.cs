/*
 * Checks how bread browns and how a heating element glows, each without a whole toaster around it.
 * The tests build only the objects a component needs, run one frame, then call OnLinkedTouch,
 * OnLinkedDisassemble or OnTriggerEnter themselves in place of the lever, the parts and the
 * physics. Time passes only through run.Frames, so a count of frames times Step gives the seconds
 * that heat and burn level have had to change.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Tests.Mechanics;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A toaster's bread and element on their own, sent what the lever and the parts tell them.</summary>
public sealed class ToasterTests
{
    /// <summary>
    /// Seconds a frame, so 50 frames make one second.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_part_falling_into_a_slice_becomes_food_like_it_once_and_a_child_of_the_slice_never_does()
    {
        using var run = new TestRun();
        var zone = new SceneObject("Zone");
        zone.Add<BoxCollider>().isTrigger = true;
        var slice = new SceneObject("Slice").Add<ToasterBread>();
        slice.toasterCollider = zone;
        slice.blendMultiplier = 0.3f;
        slice.achievementName = "";
        var crumb = SceneObject.Create("Crumb", slice.Transform);
        crumb.Add<Disassemble>();
        var cheese = new SceneObject("Cheese");
        cheese.Add<Disassemble>();
        var plain = new SceneObject("Plate");
        run.Frames(1, Step);

        // The cheese enters twice, each time with a new collider, and must still end with a single
        // ToasterBread. The crumb is refused as the slice's own child, the plate because it has no
        // Disassemble.
        foreach (var o in new[] { crumb, cheese, cheese, plain })
            slice.OnTriggerEnter(o.Add<SphereCollider>());
        Assert.Null(crumb.Get<ToasterBread>());
        Assert.Null(plain.Get<ToasterBread>());
        var food = Assert.Single(cheese.GetAllInChildren<ToasterBread>());
        Assert.Same(zone, food.toasterCollider);
        Assert.Equal(0.3f, food.blendMultiplier);
        Assert.False(food.isOn);
        Assert.Equal(0f, food.BurnLevel);
    }

    [Fact]
    public void An_element_switched_off_half_way_up_fades_down_from_where_it_was_and_one_taken_out_stays_cold()
    {
        using var run = new TestRun();
        var wire = new SceneObject("Wire");
        var renderer = wire.Add<MeshRenderer>();
        renderer.materials = [new Material("nichrome")];
        var glow = SceneObject.Create("Glow", wire.Transform).Add<Light>();
        var element = wire.Add<ToasterElement>();
        element.transitionTime = 1f;
        element.lightIntensity = 2f;
        run.Frames(1, Step);

        element.OnLinkedTouch(true);
        // 25 frames are 0.5 s of a 1 s transition, so the heat should be near 0.5; the range
        // allows about two frames either way.
        run.Frames(25, Step);
        Assert.InRange(element.Heat, 0.45f, 0.55f);
        float half = element.Heat;
        element.OnLinkedTouch(false);
        // One frame of fading costs about 0.02. A fade that began again from full heat would land
        // far above this range.
        run.Frames(1, Step);
        Assert.InRange(element.Heat, half - 0.05f, half);
        run.Frames(30, Step);
        Assert.Equal(0f, element.Heat);
        Assert.False(glow.Enabled);
        Assert.Equal(Vector3.Zero, renderer.materials[0].emission);

        element.OnLinkedTouch(true);
        run.Frames(60, Step);
        Assert.Equal(1f, element.Heat);
        Assert.Equal(2f, glow.intensity);
        // Merely starting to drag the element out is enough: it cools, and the later touch no
        // longer heats it.
        element.OnLinkedDisassemble(DisassembleState.InProgress);
        run.Frames(60, Step);
        element.OnLinkedTouch(true);
        run.Frames(60, Step);
        Assert.Equal(0f, element.Heat);
        Assert.False(element.canOn);
    }
    [Fact]
    public void A_slice_left_in_long_past_done_calls_its_cooked_event_once_and_burns_on()
    {
        using var run = new TestRun();
        var zone = new SceneObject("Zone");
        zone.Add<BoxCollider>().isTrigger = true;
        var slice = new SceneObject("Slice").Add<ToasterBread>();
        slice.Object.Add<BoxCollider>();
        slice.toasterCollider = zone;
        slice.blendMultiplier = 1f;
        slice.achievementName = "";
        var told = Notes.On(new SceneObject("Told"));
        // The event names its target method as a string, so nameof keeps it in step with
        // Notes.Ping.
        slice.cookedAction = new EventList { calls = [new EventCall { target = told.Object, method = nameof(Notes.Ping) }] };
        run.Frames(1, Step);

        slice.OnLinkedTouch(true);
        // After 40 frames, 0.8 s, the slice must not be done yet; after 140 frames, 2.8 s, it is
        // well past done, and the event must not have come a second time.
        run.Frames(40, Step);
        Assert.Empty(told.heard);
        run.Frames(100, Step);
        Assert.True(slice.Cooked);
        Assert.True(slice.BurnLevel > 2f, $"burnt to {slice.BurnLevel}");
        Assert.Equal(["ping Told"], told.heard);
    }
}
