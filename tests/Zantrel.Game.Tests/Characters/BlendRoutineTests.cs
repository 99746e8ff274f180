/*
 * Checks BlendRoutine, which moves named animator floats towards targets over time and keeps its
 * unfinished blends in blendList. StartBlend adds or retargets an entry, and the values move when
 * DoBlend is called with a time step, so the tests step it by hand.
 */
using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Mannequins;

namespace Zantrel.Game.Tests.Characters;

public sealed class BlendRoutineTests
{
    [Fact]
    public void A_second_start_retargets_the_running_blend_and_each_animator_keeps_its_own()
    {
        using var run = new TestRun();
        var a = new SceneObject("A").Add<Animator>();
        var b = new SceneObject("B").Add<Animator>();
        var blender = new BlendRoutine();
        blender.StartBlend(a, "Speed", 1f, 0.1f);
        blender.StartBlend(a, "Speed", -2f, 0.3f);
        blender.StartBlend(b, "Speed", 5f, 0.1f);
        Assert.Equal(2, blender.blendList.Count);
        Assert.Equal((-2f, 0.3f), (blender.blendList[0]!.blendTarget, blender.blendList[0]!.blendDuration));

        blender.DoBlend(1f / 60);
        // A value below zero after one step shows that a is heading for -2; the first target of 1
        // would have pulled it above zero.
        Assert.InRange(a.GetFloat("Speed"), -1f, -0.001f);
        Assert.InRange(b.GetFloat("Speed"), 0.01f, 4f);
        // The cap of 300 steps, 5 s of blending, keeps a blend that never finishes from hanging
        // the test.
        for (int i = 0; i < 300 && blender.blendList.Count > 0; i++) blender.DoBlend(1f / 60);
        // Finished blends leave the list once the value lands on the target exactly.
        Assert.Empty(blender.blendList);
        Assert.Equal(-2f, a.GetFloat("Speed"));
        Assert.Equal(5f, b.GetFloat("Speed"));
    }

    [Fact]
    public void A_blend_whose_animator_is_destroyed_is_dropped_and_a_null_entry_too()
    {
        using var run = new TestRun();
        var a = new SceneObject("A").Add<Animator>();
        var blender = new BlendRoutine();
        blender.StartBlend(a, "Speed", 1f, 0.5f);
        blender.blendList.Add(null);
        a.Object.Destroy();
        // The frame lets the destruction go through before the blender meets the dead animator.
        run.Frames(1);
        blender.DoBlend(1f / 60);
        Assert.Empty(blender.blendList);
    }
}
