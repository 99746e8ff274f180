using System.Collections;
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// The jet's controls: the stick and pedal parts and the on-screen arrows and pedals fill the
/// roll, pitch and yaw accumulators that the next flight step turns by, and show each control
/// surface its angle; the gear button or lever cycles the landing gear through its animations;
/// the ejection handle throws the canopy off and fires the seats after it; the missile button
/// fires one missile a press.
/// <para>
/// Every frame a control is worked adds its share to an accumulator, scaled by the frame's length
/// as it would be at 60 frames a second, so the jet turns as far in a second at any frame rate;
/// a physics step uses up what the frames since the last one gathered.
/// </para>
/// </summary>
public sealed partial class FighterJet
{
    /// <summary>Roll accumulated for each degree of stick lean, a reference frame.</summary>
    public const float StickRollGain = 5f;

    /// <summary>Pitch accumulated for each degree of stick lean, a reference frame.</summary>
    public const float StickPitchGain = 2.5f;

    /// <summary>Degrees of roll or pitch a frame for each second an arrow has been held.</summary>
    public const float ArrowGain = 0.5f;

    /// <summary>How far ahead, in the arrow's held seconds times this, the arrow's limit looks.</summary>
    public const float ArrowLookAhead = 5f;

    /// <summary>The accumulator's limit either way for an arrow, degrees.</summary>
    public const float ArrowLimit = 60f;

    /// <summary>Degrees the gear lever stands at with the gear up.</summary>
    public const float GearLeverUp = 90f;

    /// <summary>Seconds after the canopy goes that the seats fire.</summary>
    public const float SeatDelay = 0.5f;

    public const string RetractTrigger = "RetractGear";
    public const string ExtendTrigger = "ExtendGear";

    /// <summary>A reference frame's share of a per-second figure, as this frame's length makes it.</summary>
    private static float PerFrame(float perReferenceFrame) => HeldStep.ThisFrame(perReferenceFrame);

    // ---- The stick -----------------------------------------------------------------------------------

    /// <summary>The stick part's free lean: sideways rolls, fore and aft pitches.</summary>
    public void OnJoystickRotation(Quaternion rotation)
    {
        Turns.ToAngleAxis(rotation, out float angle, out Vector3 axis);
        // A lean the other way comes as nearly a whole turn about the axis.
        if (angle > 180f) angle -= 360f;
        directRoll = Vector3.Dot(axis, Vector3.UnitZ) * angle;
        directPitch = Vector3.Dot(axis, Vector3.UnitX) * angle;
        tempSteer += PerFrame(directRoll * StickRollGain * HeldStep.ReferenceFrame);
        ShowRoll();
        tempPitch += PerFrame(directPitch * StickPitchGain * HeldStep.ReferenceFrame);
        ShowPitch();
    }

    /// <summary>The rudders, stick and ailerons as the stick and pedal parts leave them.</summary>
    private void ShowRoll()
    {
        if (leftPedalTime == 0f && rightPedalTime == 0f) rudders.Send(MessageNames.OnLinkedRotation, directRoll + directRudderLeft - directRudderRight);
        if (directRoll == 0f) joystickRolls.Send(MessageNames.OnLinkedRotation, 0f);
        leftAilerons.Send(MessageNames.OnLinkedRotation, -directRoll);
        rightAilerons.Send(MessageNames.OnLinkedRotation, directRoll);
    }

    private void ShowPitch()
    {
        if (directPitch == 0f) joystickPitchs.Send(MessageNames.OnLinkedRotation, 0f);
        leftRearElevators.Send(MessageNames.OnLinkedRotation, directPitch);
        rightRearElevators.Send(MessageNames.OnLinkedRotation, directPitch);
    }

    // ---- The arrows ----------------------------------------------------------------------------------

    public void OnRightArrow(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f && MathF.Abs(tempSteer - ArrowLookAhead * deltatime) < ArrowLimit) Bank(deltatime, -1f);
        else if (leftTime == 0f) RollNeutral();
        rightTime = deltatime;
    }

    public void OnLeftArrow(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f && MathF.Abs(tempSteer + ArrowLookAhead * deltatime) < ArrowLimit) Bank(deltatime, 1f);
        else if (rightTime == 0f) RollNeutral();
        leftTime = deltatime;
    }

    /// <summary>A side arrow held: the roll grows with the time held, and every surface shows the full bank.</summary>
    private void Bank(float held, float side)
    {
        directRoll = directRudderLeft = directRudderRight = 0f;
        tempSteer += side * PerFrame(ArrowGain * held);
        float csa = controlSurfaceAngle;
        rudders.Send(MessageNames.OnLinkedRotation, side * csa);
        leftPedals.Send(MessageNames.OnLinkedRotation, side > 0f ? csa : 0f);
        rightPedals.Send(MessageNames.OnLinkedRotation, side > 0f ? 0f : csa);
        joystickRolls.Send(MessageNames.OnLinkedRotation, side * joystickRollAngle);
        leftAilerons.Send(MessageNames.OnLinkedRotation, -side * csa);
        rightAilerons.Send(MessageNames.OnLinkedRotation, side * csa);
    }

    /// <summary>Let go: the roll is the stick part's again.</summary>
    private void RollNeutral()
    {
        tempSteer += PerFrame(directRoll * StickRollGain * HeldStep.ReferenceFrame);
        ShowRoll();
    }

    public void OnForwardArrow(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f && MathF.Abs(tempPitch + ArrowLookAhead * deltatime) < ArrowLimit) Pitch(deltatime, 1f);
        else if (backTime == 0f) PitchNeutral();
        forwardTime = deltatime;
    }

    public void OnBackArrow(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f && MathF.Abs(tempPitch - ArrowLookAhead * deltatime) < ArrowLimit) Pitch(deltatime, -1f);
        else if (forwardTime == 0f) PitchNeutral();
        backTime = deltatime;
    }

    /// <summary>Forward pushes the nose down, back pulls it up; the slats come out as it is pulled.</summary>
    private void Pitch(float held, float side)
    {
        directPitch = 0f;
        tempPitch += side * PerFrame(ArrowGain * held);
        float csa = controlSurfaceAngle;
        joystickPitchs.Send(MessageNames.OnLinkedRotation, side * joystickPitchAngle);
        leftRearElevators.Send(MessageNames.OnLinkedRotation, side * csa);
        rightRearElevators.Send(MessageNames.OnLinkedRotation, side * csa);
        float slats = side > 0f ? 0f : -csa;
        leftSlats.Send(MessageNames.OnLinkedRotation, slats);
        rightSlats.Send(MessageNames.OnLinkedRotation, slats);
    }

    private void PitchNeutral()
    {
        tempPitch += PerFrame(directPitch * HeldStep.ReferenceFrame);
        ShowPitch();
    }

    // ---- The pedals ----------------------------------------------------------------------------------

    public void OnRightPedal(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f) Pedal(deltatime - leftPedalTime, -1f);
        else if (leftPedalTime == 0f) PedalNeutral();
        rightPedalTime = deltatime;
    }

    public void OnLeftPedal(float deltatime)
    {
        if (Refused) return;
        if (deltatime > 0f) Pedal(rightPedalTime - deltatime, 1f);
        else if (rightPedalTime == 0f) PedalNeutral();
        leftPedalTime = deltatime;
    }

    /// <summary>A pedal held yaws the jet its way, faster the longer it is held, and shows the rudders and pedals pushed.</summary>
    private void Pedal(float yaw, float side)
    {
        directRudderLeft = directRudderRight = 0f;
        tempYaw += PerFrame(yaw);
        float csa = controlSurfaceAngle;
        rudders.Send(MessageNames.OnLinkedRotation, side * csa);
        leftPedals.Send(MessageNames.OnLinkedRotation, side > 0f ? csa : 0f);
        rightPedals.Send(MessageNames.OnLinkedRotation, side > 0f ? 0f : csa);
    }

    /// <summary>Let go with nothing else held, the rudders and pedals go back to the pedal parts' angles.</summary>
    private void PedalNeutral()
    {
        if (leftTime != 0f || rightTime != 0f || directRoll != 0f) return;
        rudders.Send(MessageNames.OnLinkedRotation, directRudderLeft - directRudderRight);
        leftPedals.Send(MessageNames.OnLinkedRotation, directRudderLeft);
        rightPedals.Send(MessageNames.OnLinkedRotation, directRudderRight);
    }

    /// <summary>The left pedal part pushed to its angle yaws the jet left.</summary>
    public void OnLeftPedalDirect(float angle)
    {
        directRudderLeft = angle;
        tempYaw -= PerFrame(HeldStep.ReferenceFrame * angle);
    }

    public void OnRightPedalDirect(float angle)
    {
        directRudderRight = angle;
        tempYaw += PerFrame(HeldStep.ReferenceFrame * angle);
    }

    // ---- The landing gear ----------------------------------------------------------------------------

    /// <summary>Raises a lowered gear or lowers a raised one, unless it is still moving.</summary>
    public void OnGearButton()
    {
        if (Refused || gearPending) return;
        bool raise = gearDown;
        string trigger = raise ? RetractTrigger : ExtendTrigger;
        landingGearAnimator?.SetTrigger(trigger);
        noseGearAnimator?.SetTrigger(trigger);
        gearPending = true;
        (raise ? gearRetractSound : gearExtendSound)?.Play();
        if (gearLever.IsAlive()) gearLever!.Send(MessageNames.OnLinkedRotation, raise ? GearLeverUp : 0f);
    }

    /// <summary>The gear lever dragged works as the button, whatever its angle.</summary>
    public void OnGearLever(float angle)
    {
        _ = angle;
        OnGearButton();
    }

    /// <summary>The gear's animation has stowed it.</summary>
    public void SetGearUp()
    {
        gearDown = false;
        gearPending = false;
    }

    /// <summary>The gear's animation has put it down and locked it.</summary>
    public void SetGearDown()
    {
        gearDown = true;
        gearPending = false;
    }

    /// <summary>Binds both gear animators afresh, each taking up its state where it was, at the end of the frame.</summary>
    public void AnimatorRebind() => StartRoutine(Rebind());

    private IEnumerator Rebind()
    {
        var main = landingGearAnimator?.GetCurrentStateInfo(0) ?? default;
        var nose = noseGearAnimator?.GetCurrentStateInfo(0) ?? default;
        yield return Wait.EndOfFrame;
        Replay(landingGearAnimator, main);
        Replay(noseGearAnimator, nose);
    }

    private static void Replay(Animator? animator, AnimatorStateInfo state)
    {
        if (!animator.IsAlive()) return;
        animator!.Bind();
        if (state.Name is { Length: > 0 } name) animator.Play(name, 0, state.NormalizedTime);
    }

    // ---- Ejection ------------------------------------------------------------------------------------

    /// <summary>The ejection handle pulled off: the canopy is thrown, and the seats fire after it.</summary>
    public void OnEject(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        bool canopyGone = false;
        foreach (var piece in canopyJettison)
        {
            if (!piece.IsAlive() || piece!.Get<Disassemble>() is not { } part) continue;
            if (part.GetDisassembled())
            {
                canopyGone = true;
                continue;
            }
            part.TakeOff(RemovalCause.Drag);
            if (piece.Get<Rigidbody>() is not { } rb) continue;
            Launch(rb, piece.Transform.TransformDirection(Vector3.UnitY), Transform.TransformDirection(upBasis) * 12f - Transform.TransformDirection(forwardBasis) * 6f, 0.1f);
            canopyJettisonSound?.Play();
            PlayParticles(piece);
        }
        StartRoutine(FireSeats(canopyGone ? 0f : SeatDelay));
    }

    /// <summary>
    /// The eject button: the handle is pulled off, which throws the canopy and fires the seats as
    /// if a hand in the cockpit had pulled it. With no handle left, the canopy and seats still on
    /// go at once.
    /// </summary>
    public void OnEjectButton()
    {
        if (ejectionHandle.IsAlive() && !ejectionHandle!.GetDisassembled()) ejectionHandle.TakeOff(RemovalCause.Drag);
        else OnEject(DisassembleState.Disassembled);
    }

    /// <summary>Fires the seats still in; the achievement is unlocked once for the ejection, however many seats go.</summary>
    private IEnumerator FireSeats(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        bool fired = false;
        foreach (var seat in ejectionSeats)
        {
            if (!seat.IsAlive() || seat!.Get<Disassemble>() is not { } part || part.GetDisassembled()) continue;
            part.TakeOff(RemovalCause.Drag);
            if (seat.Get<Rigidbody>() is not { } rb) continue;
            Launch(rb, -0.5f * seat.Transform.TransformDirection(Vector3.UnitZ), Transform.TransformDirection(upBasis) * 25f, 0f);
            ejectionSound?.Play();
            PlayParticles(seat);
            fired = true;
        }
        if (fired) AchievementManager.Instance.UnlockAchievement("GOOSE");
    }

    /// <summary>
    /// Moves a piece clear and kicks it at its centre of mass in the world, give or take
    /// <paramref name="scatter"/>, so that it flies off without a spin of its own making. It leaves
    /// with the jet's own speed and runs out on its rails through nothing of the jet's, so the jet
    /// flying on under it does not catch it on the rear cockpit's stick and pedals; the kick is a
    /// change of speed on top, so a canopy or seat of its real weight is thrown as far as a light one.
    /// </summary>
    private void Launch(Rigidbody rb, Vector3 clear, Vector3 kick, float scatter)
    {
        var jet = Object.GetAllInChildren<Collider>();
        foreach (var mine in rb.Object.GetAllInChildren<Collider>())
        {
            if (mine.isTrigger) continue;
            foreach (var other in jet)
                if (!other.isTrigger) Physics.IgnoreCollision(mine, other);
        }
        rb.Velocity = Flown;
        rb.Position += clear;
        rb.AddForceAtPosition(kick, rb.WorldCenterOfMass + scatter * InsideUnitSphere(), ForceMode.VelocityChange);
    }

    private Vector3 InsideUnitSphere()
    {
        var random = Runtime.Random;
        while (true)
        {
            var p = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private static void PlayParticles(SceneObject piece)
    {
        foreach (var emitter in piece.GetAllInChildren<ParticleEmitter>()) emitter.Play();
    }

    // ---- Missiles ------------------------------------------------------------------------------------

    /// <summary>
    /// Fires the first missile still on its rail, one a press. A rail that has come off the jet,
    /// or whose missile has been pulled off it, has nothing to fire.
    /// </summary>
    public void OnMissileButton()
    {
        foreach (var launcher in missiles)
        {
            if (!launcher.IsAlive() || !launcher!.Transform.IsChildOf(Transform)) continue;
            if (launcher.GetInParent<Disassemble>() is { disassembleState: not DisassembleState.Assembled } rail && rail.Object != Object) continue;
            if (!launcher.projectileDummy.IsAlive() || !launcher.projectileDummy!.Transform.IsChildOf(launcher.Transform)) continue;
            if (launcher.projectileDummy.Get<Disassemble>() is { disassembleState: not DisassembleState.Assembled }) continue;
            launcher.OnBomb();
            return;
        }
    }
}
