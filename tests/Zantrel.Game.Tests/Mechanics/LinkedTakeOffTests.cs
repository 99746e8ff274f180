/*
 * Drives the linked components (LinkedDisassemble, LinkedJoint, LinkedExplode, LinkedForce and
 * LinkedDestroy) by sending their object the named messages that moving or removed parts send,
 * then reads back state, log lines or velocity. Lever and Thruster build the objects for take off
 * and force tests, and both run one frame before handing them over, so messages reach components
 * that have been through a frame. Tests then run further frames where a result depends on physics,
 * a delay or a destroy taking effect. Each test owns its TestRun, so scene, log and clock are not
 * shared between tests.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class LinkedTakeOffTests
{
    /// <summary>
    /// Puts a link with a threshold of 30 on a fresh part. The mode is the name of the message the
    /// link is to answer to. The frame at the end comes after the fields are set, and the tests
    /// read link.dis as non-null once it has run.
    /// </summary>
    private static LinkedDisassemble Lever(TestRun run, string mode, bool full = true)
    {
        var cover = PartScene.Part("Cover", null, Vector3.Zero);
        var link = cover.Object.Add<LinkedDisassemble>();
        (link.linkedDisassembleMode, link.thresholdDistance, link.fullDisassemble) = (mode, 30f, full);
        run.Frames(1);
        return link;
    }

    /// <summary>
    /// The rows pin three rules for a link in OnLinkedRotation mode with threshold 30. A movement
    /// of 50 is large enough but is the wrong message, a rotation of exactly 30 does not pass, and
    /// -31 works as well as 31, so it is the size of the value that counts.
    /// </summary>
    [Theory]
    [InlineData("OnLinkedMovement", 50f, false)]
    [InlineData("OnLinkedRotation", 30f, false)]
    [InlineData("OnLinkedRotation", -31f, true)]
    [InlineData("OnLinkedRotation", 31f, true)]
    public void A_linked_take_off_acts_on_its_own_message_when_the_value_passes_the_threshold_either_way(string message, float value, bool off)
    {
        using var run = new TestRun();
        var link = Lever(run, "OnLinkedRotation");
        link.Object.Send(message, value);
        Assert.Equal(off ? DisassembleState.Disassembled : DisassembleState.Assembled, link.dis!.disassembleState);
    }

    [Fact]
    public void Without_full_take_off_the_linked_value_only_allows_the_part_to_be_dragged_while_past_the_threshold()
    {
        using var run = new TestRun();
        var link = Lever(run, "OnLinkedMovement", full: false);
        var seen = new List<bool>();
        // Against the threshold of 30, 10 gives false, 40 gives true, -35 gives true by its size,
        // and 20 gives false again. The last step shows that the permission is withdrawn and not
        // latched.
        foreach (float travel in new[] { 10f, 40f, -35f, 20f })
        {
            link.Object.Send("OnLinkedMovement", travel);
            seen.Add(link.dis!.canDisassemble);
        }
        Assert.Equal([false, true, true, false], seen);
        // Being allowed to come off is all that changed: two values passed the threshold and the
        // part is still assembled.
        Assert.Equal(DisassembleState.Assembled, link.dis!.disassembleState);
    }

    [Fact]
    public void A_part_already_off_and_lying_without_a_body_gets_a_falling_body_back_past_the_threshold()
    {
        using var run = new TestRun();
        var link = Lever(run, "OnLinkedMovement");
        // The order sets up the case: the part comes off first, then its body is destroyed, and a
        // frame runs so that the destroy has taken effect before the null check.
        link.dis!.TakeOff();
        run.Runtime.Destroy(link.Object.Get<Rigidbody>());
        run.Frames(1);
        Assert.Null(link.Object.Get<Rigidbody>());
        // A travel of 10 stays under the threshold of 30, so being off is not enough by itself to
        // bring the body back.
        link.Object.Send("OnLinkedMovement", 10f);
        Assert.Null(link.Object.Get<Rigidbody>());
        link.Object.Send("OnLinkedMovement", 40f);
        Assert.True(link.Object.Get<Rigidbody>() is { isKinematic: false, useGravity: true });
    }

    [Fact]
    public void In_drag_stop_mode_a_release_takes_the_part_off_and_other_messages_do_nothing()
    {
        using var run = new TestRun();
        var link = Lever(run, "OnDragStop");
        // 100 is far past the threshold of 30, which rules out the value as the reason nothing
        // happens: the link is listening for another message.
        link.Object.Send("OnLinkedMovement", 100f);
        Assert.Equal(DisassembleState.Assembled, link.dis!.disassembleState);
        // Sent without a value, so in this mode the take off cannot depend on the threshold.
        link.Object.Send("OnDragStop");
        Assert.True(link.dis.GetDisassembled());
    }

    [Fact]
    public void A_linked_joint_drops_its_joints_on_the_last_count_and_takes_its_part_off_one_physics_step_later()
    {
        using var run = new TestRun();
        var hose = PartScene.Part("Hose", null, Vector3.Zero);
        var body = hose.Object.Add<Rigidbody>();
        // Kinematic, so the hose stays where it is while frames run and the joint has no falling
        // body to hold.
        body.isKinematic = true;
        var joint = hose.Object.Add<FixedJoint>();
        var link = hose.Object.Add<LinkedJoint>();
        link.joints = [joint];
        run.Frames(1);

        // An assembled neighbour is not counted, so the count is still at its starting 2. The
        // clamp opening below brings it to 1 and the neighbour's InProgress to 0.
        link.Object.Send("OnLinkedDisassemble", DisassembleState.Assembled);
        Assert.Equal(2, link.count);
        link.Object.Send("OnClampOpen");
        Assert.Contains("clamp open", Mechanics.Infos(run));
        // Two frames pass with the count at 1 to show that a partial count does not break the
        // joint later on either.
        run.Frames(2);
        Assert.True(joint.Alive);

        // InProgress is enough for the last count; the neighbour need not be fully off. The link
        // marks itself disconnected and empties its joint list within the message, while the hose
        // itself still reads as assembled.
        link.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.True(link.isDisconnected);
        Assert.Empty(link.joints);
        Assert.Equal(DisassembleState.Assembled, hose.disassembleState);
        // Frames of 0.02 seconds let physics steps run, after which the joint is destroyed and the
        // hose is off. Checking before and after this line separates the immediate part of the
        // work from the deferred part.
        run.Frames(2, 0.02);
        Assert.False(joint.Alive);
        Assert.True(hose.GetDisassembled());

        // The log length is taken before the late clamp messages, so the comparison shows that a
        // disconnected link neither logs them nor moves its count away from 0.
        int logged = Mechanics.Infos(run).Length;
        link.Object.Send("OnClampOpen");
        link.Object.Send("OnClampClose");
        Assert.Equal(logged, Mechanics.Infos(run).Length);
        Assert.Equal(0, link.count);
    }

    [Fact]
    public void A_clamp_closed_again_needs_one_more_opening()
    {
        using var run = new TestRun();
        var link = new SceneObject("Clamp").Add<LinkedJoint>();
        // From a starting count of 2 the messages give 1, 2, 1 and then 0. Without the closing,
        // the second opening would already have reached 0, which is why the link is checked before
        // the last one.
        link.Object.Send("OnClampOpen");
        link.Object.Send("OnClampClose");
        link.Object.Send("OnClampOpen");
        Assert.False(link.isDisconnected);
        link.Object.Send("OnClampOpen");
        Assert.True(link.isDisconnected);
        // The prefix filter keeps other information lines out of the comparison, leaving one line
        // for each of the four messages in the order sent.
        Assert.Equal(["clamp open", "clamp close", "clamp open", "clamp open"], Mechanics.Infos(run).Where(m => m.StartsWith("clamp", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_blast_relay_sets_the_shared_bomb_multiplier_and_wakes_each_listener_before_passing_the_bomb_on()
    {
        using var run = new TestRun();
        var heard = new List<string>();
        var sleeper = new SceneObject("Fuel tank");
        var notes = Notes.On(sleeper, heard);
        // Put to sleep after its recorder is attached, so the note of ActiveSelf taken inside
        // OnExplode can show whether the relay woke it first.
        sleeper.SetActive(false);
        var relay = new SceneObject("Tank strap").Add<LinkedExplode>();
        relay.damageMultiplier = 0.5f;
        // The null entry comes first: the relay has to step over an empty slot and still reach the
        // listener behind it.
        relay.listeners = [null, sleeper];
        var bomb = new SceneObject("Bomb").Add<Bomb>();
        relay.Object.Send("OnExplode", bomb);
        // The recorder writes the active flag at the moment it hears the blast, so "True" proves
        // the order of waking and passing on, which a check after the send could not.
        Assert.Equal(["explode Fuel tank active True"], heard);
        Assert.Same(bomb, notes.bombs.Single());
        // The multiplier is read from the bomb itself, the same object the listener received, so
        // later receivers of this bomb see 0.5 too.
        Assert.Equal(0.5f, bomb.damageMultiplier);
    }

    /// <summary>
    /// Builds a body turned a quarter about y, so that body and world axes differ and a push in the
    /// wrong frame shows up. Gravity is off, leaving the linked force as the intended source of
    /// motion. setUp runs before the first frame, so the component has its directions by then.
    /// </summary>
    private static (LinkedForce Force, Rigidbody Body) Thruster(TestRun run, Action<LinkedForce> setUp)
    {
        var o = new SceneObject("Thruster");
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        o.Add<BoxCollider>();
        var body = o.Add<Rigidbody>();
        body.useGravity = false;
        var force = o.Add<LinkedForce>();
        setUp(force);
        run.Frames(1);
        return (force, body);
    }

    [Fact]
    public void A_constant_linked_force_pushes_along_the_body_frame_every_step_in_proportion_to_the_last_value()
    {
        using var run = new TestRun();
        var (force, body) = Thruster(run, f => f.linkedConstantForceDirection = Vector3.UnitX);
        // One message is enough: the value 2 is kept and applied over the following 25 steps of
        // 0.02 seconds, half a second in all.
        force.Object.Send("OnLinkedMovement", 2f);
        run.Frames(25, 0.02);
        Vector3 v = body.Velocity;
        // The body's own x axis points along world -z after its quarter turn.
        Assert.True(v.Z < -0.5f && MathF.Abs(v.X) < 1e-3f, $"velocity {v}");
        // A value of 0 ends the push but does not brake. Ten steps later the speed along z is
        // still the same to two decimals.
        force.Object.Send("OnLinkedMovement", 0f);
        run.Frames(10, 0.02);
        Assert.Equal(v.Z, body.Velocity.Z, 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3f)]
    public void Only_a_constant_force_and_a_finite_value_make_a_steady_push(float value)
    {
        using var run = new TestRun();
        // A finite value comes with a torque alone; a value that is not a number comes with a force too.
        var (force, body) = Thruster(run, f =>
        {
            // The torque is set for all rows, so the finite row shows that a torque alone starts
            // nothing, while the other rows leave the unusable value as the only reason for the
            // body to stay still.
            f.linkedConstantTorqueDirection = Vector3.UnitY;
            f.linkedConstantForceDirection = float.IsFinite(value) ? Vector3.Zero : Vector3.UnitX;
        });
        force.Object.Send("OnLinkedRotation", value);
        run.Frames(10, 0.02);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // A value that is not finite would spread through velocity into position, so the position
        // is checked as well as the two velocities.
        Assert.True(body.Transform.Position.IsFiniteVector());
    }

    [Fact]
    public void A_listed_object_entering_the_trigger_switches_the_force_off_for_good()
    {
        using var run = new TestRun();
        var stop = new SceneObject("Buffer");
        // The two boxes stand ten units to either side of the thruster, out of contact with it, so
        // the direct calls to OnTriggerEnter below are what decides the outcome.
        stop.Transform.Position = new Vector3(10, 0, 0);
        var stopCollider = stop.Add<BoxCollider>();
        var stranger = new SceneObject("Stranger");
        stranger.Transform.Position = new Vector3(-10, 0, 0);
        var (force, body) = Thruster(run, f =>
        {
            f.linkedForceDirection = Vector3.UnitX;
            f.disableOnCollisionWith = [stop];
        });
        // A collider whose object is not on the list leaves the force usable; the listed one then
        // switches it off.
        force.OnTriggerEnter(stranger.Add<BoxCollider>());
        Assert.True(force.canOn);
        force.OnTriggerEnter(stopCollider);
        Assert.False(force.canOn);
        Assert.Contains("linked force disable", Mechanics.Infos(run));
        // The value arrives after the switch-off. With canOn false it must not move the body, so
        // the zero velocity shows that a later message does not revive the force.
        force.Object.Send("OnLinkedMovement", 5f);
        run.Frames(5, 0.02);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// InProgress is the lenient setting: it fires on InProgress and on Disassembled. The rows for
    /// the other two settings fire on an exact match, so a seal waiting for Disassembled ignores
    /// InProgress.
    /// </summary>
    [Theory]
    [InlineData(DisassembleState.InProgress, DisassembleState.InProgress, true)]
    [InlineData(DisassembleState.InProgress, DisassembleState.Disassembled, true)]
    [InlineData(DisassembleState.InProgress, DisassembleState.Assembled, false)]
    [InlineData(DisassembleState.Assembled, DisassembleState.Assembled, true)]
    [InlineData(DisassembleState.Assembled, DisassembleState.InProgress, false)]
    [InlineData(DisassembleState.Disassembled, DisassembleState.InProgress, false)]
    [InlineData(DisassembleState.Disassembled, DisassembleState.Disassembled, true)]
    public void A_linked_destroy_fires_on_its_state(DisassembleState linkedState, DisassembleState heard, bool destroyed)
    {
        using var run = new TestRun();
        var seal = new SceneObject("Seal").Add<LinkedDestroy>();
        seal.linkedState = linkedState;
        seal.Object.Send("OnLinkedDisassemble", heard);
        // The destroy is read after a frame, once it has had time to take effect.
        run.Frames(1);
        Assert.Equal(destroyed, !seal.Object.Alive);
    }

    [Fact]
    public void A_linked_destroy_waits_its_delay_in_game_time()
    {
        using var run = new TestRun();
        var seal = new SceneObject("Seal").Add<LinkedDestroy>();
        // linkedState keeps its default here, and that default answers to Disassembled.
        seal.destroyDelay = 0.5f;
        run.Frames(1);
        seal.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        // Twenty default frames fall short of the half second and the twelve after them go past
        // it, so the two checks bracket the delay without depending on the exact frame.
        run.Frames(20);
        Assert.True(seal.Object.Alive);
        run.Frames(12);
        Assert.False(seal.Object.Alive);
    }
}

internal static class VectorChecks
{
    /// <summary>
    /// Tests each component, since a single NaN or infinity makes the whole vector unusable.
    /// </summary>
    public static bool IsFiniteVector(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
