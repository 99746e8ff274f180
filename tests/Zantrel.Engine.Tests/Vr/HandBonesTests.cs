/*
 * Checks bone numbers, parents and names, then the reference poses of both hands. The tables are
 * read straight from HandBones with no engine running, so the tests share no state and need no
 * order. The pose test measures fingertip distances and compares mirrored positions.
 */
using System.Numerics;
using Zantrel.Engine.Vr;

namespace Zantrel.Engine.Tests.Vr;

/// <summary>The hand skeleton's numbering and reference poses.</summary>
public sealed class HandBonesTests
{
    [Fact]
    public void Every_bone_but_the_root_hangs_from_an_earlier_one_and_each_finger_runs_to_its_tip()
    {
        Assert.Equal(-1, HandBones.Parent(HandBones.Root));
        // A parent numbered below its child lets one pass upwards from 0 place a parent before the
        // bones that hang from it.
        for (int b = 1; b < HandBones.Count; b++) Assert.InRange(HandBones.Parent(b), 0, b - 1);
        Assert.Equal(31, Enumerable.Range(0, HandBones.Count).Select(HandBones.Name).Distinct().Count());
        Assert.Equal((2, 5), (HandBones.First(Finger.Thumb), HandBones.Tip(Finger.Thumb)));
        Assert.Equal((21, 25), (HandBones.First(Finger.Pinky), HandBones.Tip(Finger.Pinky)));
        Assert.Equal("index distal", HandBones.Name(9));
    }

    [Theory]
    [InlineData(Finger.Index, 0.05f)]
    [InlineData(Finger.Middle, 0.05f)]
    [InlineData(Finger.Pinky, 0.03f)]
    [InlineData(Finger.Thumb, 0.01f)]
    public void A_closed_finger_brings_its_tip_towards_the_wrist_and_the_left_hand_mirrors_the_right(Finger finger, float atLeast)
    {
        Vector3 Tip(HandReference r, bool left) => HandBones.Reference(r, left).Bones[HandBones.Aux(finger)].Position;
        float open = Tip(HandReference.OpenPalm, false).Length(), closed = Tip(HandReference.ClosedPalm, false).Length();
        Assert.True(open - closed > atLeast, $"{finger}: open {open}, closed {closed}");
        foreach (var r in Enum.GetValues<HandReference>())
        {
            var right = Tip(r, false);
            // The mirror is exact and flips X alone: a right tip at (0.1, 0.2, 0.3) needs a left
            // tip at (-0.1, 0.2, 0.3).
            Assert.Equal(right with { X = -right.X }, Tip(r, true));
        }
        Assert.Equal(FingerMovement.Contract, HandBones.Reference(HandReference.Closed, false).Movements[(int)finger]);
    }
}
