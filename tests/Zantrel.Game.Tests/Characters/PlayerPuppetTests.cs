/*
 * Exercises the player's ragdoll and its behaviour component inside a headless run with real game
 * content. Each test builds the figure through Puppet, calls the behaviour's event methods
 * (OnRecoil, OnMuscleScale, OnSecondaryGrab) or changes the clock's scale, steps frames of 0.02 s,
 * and then reads the muscles, the spring or the ragdoll's mode. Elapsed time is the number of
 * frames times Step, so the frame counts are part of what is being tested.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Core;

namespace Zantrel.Game.Tests.Characters;

/// <summary>The player's own ragdoll: recoils, a second hand on what is held, its muscles scaled, and slow motion.</summary>
public sealed class PlayerPuppetTests
{
    private const double Step = 0.02;

    /// <summary>
    /// Builds a floor whose top lies at y = 0 (centre -0.5, height 1) and a figure with its ragdoll
    /// beside it under one rig. The ragdoll gets its target before the first frame, and two frames
    /// run before the pair is handed back, so the tests begin with a puppet that has already been
    /// stepped.
    /// </summary>
    private static (Ragdoll Ragdoll, PlayerPuppetBehaviour Behaviour) Puppet(TestRun run)
    {
        var loader = GameContent.Install(run.Runtime, Checkout.Content());
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(40, 1, 40);
        var rig = new SceneObject("Player");
        var figure = loader.Instantiate("mannequin/figure", rig.Transform)!;
        var puppet = SceneObject.Create("Puppet", rig.Transform);
        var ragdoll = puppet.Add<Ragdoll>();
        ragdoll.target = figure.Transform;
        var behaviour = puppet.Add<PlayerPuppetBehaviour>();
        run.Frames(2, Step);
        return (ragdoll, behaviour);
    }

    /// <summary>
    /// A bone without a muscle gives -1, which cannot be mistaken for a muscle whose pin weight is
    /// 0.
    /// </summary>
    private static float[] Pins(Ragdoll r, HumanBone[] bones) => [.. bones.Select(b => r.Muscle(b)?.pinWeight ?? -1f)];

    [Fact]
    public void A_recoil_half_unpins_its_arm_until_a_fifth_of_a_second_after_the_last_shot()
    {
        using var run = new TestRun();
        var (ragdoll, puppet) = Puppet(run);
        // The figure has no shoulders: those bones are passed by. Its arms are pinned fully.
        Assert.Equal([1f, 1f, 1f, -1f], Pins(ragdoll, puppet.rightBones));
        puppet.OnRecoil(HumanBone.RightHand);
        // Five frames are 0.1 s, half of the recoil's fifth of a second, so the arm is still
        // loosened.
        run.Frames(5, Step);
        Assert.Equal([0.5f, 0.5f, 0.5f, -1f], Pins(ragdoll, puppet.rightBones));
        Assert.Equal([1f, 1f, 1f, -1f], Pins(ragdoll, puppet.leftBones));
        // A second shot a tenth later holds it a fifth of a second past that one.
        puppet.OnRecoil(HumanBone.RightHand);
        // Now 0.26 s after the first shot but 0.16 s after the second: the arm would be pinned
        // again if the second shot had not moved the deadline. Five more frames bring it to 0.26 s
        // after the second.
        run.Frames(8, Step);
        Assert.Equal(0.5f, ragdoll.Muscle(HumanBone.RightLowerArm)!.pinWeight);
        run.Frames(5, Step);
        Assert.Equal([1f, 1f, 1f, -1f], Pins(ragdoll, puppet.rightBones));
        Assert.Equal(0f, puppet.rightRecoilTime);

        // The head belongs to neither arm, so a recoil there must leave its pin weight at 1, while
        // the left hand reported next is halved.
        puppet.OnRecoil(HumanBone.Head);
        puppet.OnRecoil(HumanBone.LeftHand);
        run.Frames(1, Step);
        Assert.Equal(0.5f, ragdoll.Muscle(HumanBone.LeftHand)!.pinWeight);
        Assert.Equal(1f, ragdoll.Muscle(HumanBone.Head)!.pinWeight);
    }

    /// <summary>
    /// The scale is taken from the starting spring, so the last one given wins. The expected grab
    /// weights fit 0.1 divided by that scale: 0.1 / 0.5 = 0.2 and 0.1 / 2 = 0.05, with 1 where the
    /// scale is 0 and the division has no finite result.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, 0.5f, 0.2f)]   // scaled twice by a half: a half, not a quarter
    [InlineData(new[] { 2f }, 2f, 0.05f)]
    [InlineData(new[] { 0.5f, 0f }, 0f, 1f)]         // no muscle left: the grab's weight stays a number
    public void Scaled_muscles_keep_to_the_spring_they_started_with_and_a_second_hand_weakens_the_first_as_far(float[] scales, float spring, float weight)
    {
        using var run = new TestRun();
        var (ragdoll, puppet) = Puppet(run);
        float start = ragdoll.muscleSpring;
        foreach (float s in scales) puppet.OnMuscleScale(s);
        Assert.Equal(start * spring, ragdoll.muscleSpring, 3);
        puppet.OnSecondaryGrab(HumanBone.LeftHand);
        var hand = ragdoll.Muscle(HumanBone.LeftHand)!;
        Assert.Equal((weight, 0f), (hand.muscleWeight, hand.muscleDamper));
        // A weight that is not finite would spread into the body's pose through the physics, so
        // the simulation runs a while before position and velocity are checked.
        run.Frames(20, Step);
        Assert.True(float.IsFinite(hand.Body.Position.X) && float.IsFinite(hand.Body.Velocity.Length()));
        puppet.OnSecondaryUnGrab(HumanBone.LeftHand);
        Assert.Equal((1f, 1f), (hand.muscleWeight, hand.muscleDamper));
    }

    [Fact]
    public void In_slow_motion_the_body_rides_its_bones_and_at_full_pace_it_goes_back_to_the_mode_it_began_in()
    {
        using var run = new TestRun();
        var (ragdoll, puppet) = Puppet(run);
        Assert.Equal(RagdollMode.Active, puppet.initialPuppetMode);
        run.Runtime.Clock.Scale = 0.3f;
        run.Frames(10, Step);
        Assert.Equal(RagdollMode.Kinematic, ragdoll.mode);
        // The mode alone could change without reaching the physics, so the root body's own
        // kinematic flag is checked in both directions.
        Assert.True(ragdoll.Root!.Body.isKinematic);
        run.Runtime.Clock.Scale = 1f;
        run.Frames(3, Step);
        Assert.Equal(RagdollMode.Active, ragdoll.mode);
        Assert.False(ragdoll.Root!.Body.isKinematic);
    }
}
