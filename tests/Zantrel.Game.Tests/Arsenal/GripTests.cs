/*
 * Locks and unlocks a physics-driven slide and checks the joint's anchor, target and limit after
 * both. Locking moves the joint's centre towards the end of the travel and changes its limit to
 * the play; unlocking puts the earlier values back.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Grips;

namespace Zantrel.Game.Tests.Arsenal;

public sealed class GripTests
{
    [Fact]
    public void A_locked_slide_keeps_only_its_play_and_unlocking_gives_its_travel_back()
    {
        using var run = new TestRun();
        var slide = PartScene.Part("Slide", null, new Vector3(0, 1, 0));
        slide.constrainDirection = Vector3.UnitZ;
        slide.constrainDistance = 0.4f;
        var joint = slide.Object.Add<ConfigurableJoint>();
        joint.anchor = new Vector3(0, 0, 0.1f);
        joint.connectedAnchor = new Vector3(0, 0, 0.5f);
        joint.linearLimit = 0.2f;
        var grip = slide.Object.Add<SteamVRGrip>();
        grip.usePhysics = true;
        run.Frames(2);
        Assert.True(grip.IsDragging());

        grip.LockSlide();
        // Had this call saved the locked values as the ones to restore, unlocking would miss the
        // 0.1 and 0.2 checked below.
        grip.LockSlide(); // a second lock changes nothing
        var e = grip.initialPosition + Vector3.UnitZ * (0.4f - grip.lockedConstraint);
        Assert.True(grip.isLocked);
        // The joint is centred where slide position + anchor = connectedAnchor, so this anchor
        // centres it on e.
        Assert.Equal(joint.connectedAnchor - e, joint.anchor);
        // The target is the new anchor itself, in the joint's frame: the drive holds the slide there.
        Assert.Equal(Vector3.Zero, joint.targetPosition);
        Assert.Equal(grip.lockedConstraint, joint.linearLimit);

        grip.UnlockSlide();
        Assert.False(grip.isLocked);
        Assert.Equal(new Vector3(0, 0, 0.1f), joint.anchor);
        Assert.Equal(Vector3.Zero, joint.targetPosition);
        Assert.Equal(0.2f, joint.linearLimit);
    }
}
