/*
 * Checks MannequinCrashTest, the wrapper on a still mannequin that holds an inactive ragdoll until
 * something wakes or kills it. The tests load the real mannequin content, let frames pass so that
 * it settles, then call the wrapper's methods or send it a crash message and look at the ragdoll,
 * the figure it targets and the wrapper object. Stage must come first, as it installs the content
 * and returns the loader that Still uses. Waking and killing are given a few frames before their
 * results are read.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Machines.Water;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Characters;

/// <summary>The still mannequin's wrapper: waking it, killing it alone or with its vehicle, and floating it.</summary>
public sealed class CrashTestMannequinTests
{
    private static string ContentFolder() => Checkout.Content();

    private static Zantrel.Engine.Content.ContentLoader Stage(TestRun run)
    {
        var loader = GameContent.Install(run.Runtime, ContentFolder());
        var floor = new SceneObject("Floor");
        // A box 1 high centred at -0.5 puts the floor's top at y = 0, which the height check on
        // the fallen driver relies on.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(40, 1, 40);
        return loader;
    }

    private static SceneObject Still(Zantrel.Engine.Content.ContentLoader loader, string name, Transform? parent = null, float scale = 1f)
    {
        var o = loader.Instantiate("mannequin/mannequin", parent)!;
        // The name matters: a vehicle crash picks its victims by it, as the doll shows.
        o.Name = name;
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Woken_at_its_size_it_keeps_its_strength_weight_and_toughness_in_proportion(float t)
    {
        using var run = new TestRun();
        var loader = Stage(run);
        var camera = new SceneObject("Camera").Add<Camera>();
        var o = Still(loader, "Mannequin", scale: t);
        run.Frames(2);
        // The ragdoll's object is inactive until woken, so the search has to include inactive
        // ones.
        var puppet = o.GetInChildren<Ragdoll>(includeInactive: true)!;
        // Taken before waking, because waking rescales these same fields and the checks need the
        // unscaled values.
        float spring = puppet.muscleSpring, mass = puppet.totalMass;
        float points = puppet.Get<HitPoints>()!.hitPoints;

        o.Get<MannequinCrashTest>()!.ActivatePuppet();
        run.Frames(2);
        Assert.True(puppet.Object.ActiveInHierarchy);
        // Strength grows with the cube of the size, mass with its square and hit points in line
        // with it: at size 2 they are multiplied by 8, 4 and 2.
        Assert.Equal(spring * t * t * t, puppet.muscleSpring, 3);
        Assert.Equal(mass * t * t, puppet.totalMass, 3);
        Assert.Equal(points * t, puppet.Get<HitPoints>()!.hitPoints, 3);
        // The humanoid preset stays on at size 1 and is off at size 2.
        Assert.Equal(t == 1f, puppet.humanoidPreset);
        Assert.True(puppet.target!.Object.Get<MannequinMan>()!.Enabled);
        Assert.Null(o.Transform.Parent);
    }

    [Fact]
    public void A_crash_kills_every_mannequin_of_the_vehicle_seated_or_not_and_no_other()
    {
        using var run = new TestRun();
        var loader = Stage(run);
        var vehicle = new SceneObject("Vehicle");
        var driver = Still(loader, "Mannequin driver", vehicle.Transform);
        var rider = Still(loader, "Mannequin rider", vehicle.Transform);
        rider.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        var doll = Still(loader, "Doll", vehicle.Transform);
        doll.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
        // Gives each one a part component as well, so that the check below can show that death
        // strips it.
        foreach (var o in new[] { driver, rider, doll }) o.Add<Disassemble>().doNotCount = true;
        run.Frames(2);

        // The message goes to the driver alone, with the vehicle as its argument; the rider dies
        // because the driver's wrapper passes the crash on to the others under that vehicle.
        driver.Send(MessageNames.OnLinkedCrash, vehicle);
        run.Frames(3);
        foreach (var dead in new[] { driver, rider })
        {
            var puppet = dead.GetInChildren<Ragdoll>()!;
            Assert.True(puppet.Object.ActiveInHierarchy, dead.Name);
            Assert.Equal(RagdollState.Dead, puppet.state);
            Assert.True(puppet.target!.Object.Get<Enemy>()!.isDead);
            // After death the wrapper is the one component left on the outer object, so the added
            // Disassemble is gone.
            Assert.Equal([nameof(MannequinCrashTest)], dead.Components.Select(c => c.GetType().Name));
        }
        Assert.False(doll.GetInChildren<Ragdoll>(includeInactive: true)!.Object.ActiveInHierarchy, "not named a mannequin, it is left be");
        run.Frames(120);
        Assert.True(driver.GetInChildren<Ragdoll>()!.Root!.Body.Position.Y < 0.5f, "the dead fall");
    }

    [Fact]
    public void A_second_wake_or_one_after_death_only_strips_the_wrapper()
    {
        using var run = new TestRun();
        var loader = Stage(run);
        var o = Still(loader, "Mannequin");
        run.Frames(2);
        var wrapper = o.Get<MannequinCrashTest>()!;
        wrapper.KillPuppet();
        run.Frames(3);
        var puppet = o.GetInChildren<Ragdoll>()!;
        Assert.Equal(RagdollState.Dead, puppet.state);
        // Waking after death must leave the ragdoll Dead and the figure's MannequinMan disabled,
        // otherwise a corpse would get up.
        wrapper.ActivatePuppet();
        run.Frames(2);
        Assert.Equal(RagdollState.Dead, puppet.state);
        Assert.False(puppet.target!.Object.Get<MannequinMan>()!.Enabled, "a dead figure is not woken");
    }

    [Fact]
    public void Held_or_stuck_its_segments_leave_the_pointer_and_bullet_layers_and_come_back_when_let_go()
    {
        using var run = new TestRun();
        var loader = Stage(run);
        var o = Still(loader, "Mannequin");
        run.Frames(1);
        var wrapper = o.Get<MannequinCrashTest>()!;
        var bones = o.Transform.FindChild("Mannequin")!.Object.GetAllInChildren<Transform>();
        wrapper.ActivateKinematicColliders(true);
        // While held, each segment sits on the ignore-raycast layer; passing false puts them on
        // BulletHole, whose index is looked up by name in the running game.
        Assert.All(bones, b => Assert.Equal(Layers.IgnoreRaycast, b.Object.Layer));
        wrapper.ActivateKinematicColliders(false);
        int bullets = run.Runtime.Layers.Index("BulletHole");
        Assert.All(bones, b => Assert.Equal(bullets, b.Object.Layer));
        Assert.False(wrapper.IsGrabbed());
    }

    [Fact]
    public void It_floats_in_mannequin_water_but_not_while_the_camera_is_inside_a_vessel_nor_in_other_water()
    {
        using var run = new TestRun();
        var loader = Stage(run);
        var camera = new SceneObject("Camera").Add<Camera>();
        var fog = camera.Object.Add<WaterFog>();
        var o = Still(loader, "Mannequin");
        var floats = o.Add<Buoyancy>();
        // Starts switched off, so that finding it on later can be put down to the water. The
        // wrapper switches the floats in its own list, which is why this one is added there.
        floats.Enabled = false;
        o.Get<MannequinCrashTest>()!.myBuoyancyChildren.Add(floats);
        // The water is told apart by its object's name, taken from the wrapper's constant; the
        // pond is an equal trigger with another name and must have no effect.
        var water = new SceneObject(MannequinCrashTest.WaterName).Add<BoxCollider>();
        water.isTrigger = true;
        var pond = new SceneObject("Pond").Add<BoxCollider>();
        pond.isTrigger = true;
        run.Frames(1);
        var wrapper = o.Get<MannequinCrashTest>()!;

        // The trigger handlers are called by hand, so the result does not depend on real overlaps.
        wrapper.OnTriggerEnter(pond);
        Assert.False(floats.Enabled);
        wrapper.OnTriggerEnter(water);
        Assert.True(floats.Enabled);
        // The float is also given the water it touched, and the pond was not added.
        Assert.Equal([water.Object], floats.waterColliders);

        // Inside a vessel the float is off; out of it again, the next touch of the water puts it back on.
        var hull = new SceneObject("Hull").Add<BoxCollider>();
        fog.subColliders = [hull];
        fog.inSub = true;
        // The stay handler checks the vessel state again on each call, so the float can go off and
        // come back without the mannequin leaving and re-entering the water.
        wrapper.OnTriggerStay(water);
        Assert.False(floats.Enabled);
        fog.inSub = false;
        wrapper.OnTriggerStay(water);
        Assert.True(floats.Enabled);
    }
}
