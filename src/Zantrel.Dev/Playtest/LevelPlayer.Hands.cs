using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// Pulling one part in VR mode, by the simulated headset's mouse and keys alone: the body is set
/// down beside the part (as a teleport sets it), standing, crouched or lying on what is below, or
/// flying level with it; the head turns until the right hand's laser picks the part; the trigger
/// pinches, and the hand draws the grab along the part's way out (across the view by the mouse,
/// with the hand key held or by turning the head, in depth by the wheel), carries the part clear
/// and lets it go.
/// </summary>
public sealed partial class LevelPlayer
{
    /// <summary>Bearings round a part the body is set down at.</summary>
    private const int Bearings = 8;

    /// <summary>How far from a part's side the body stands, metres at life size, nearest first.</summary>
    private static readonly float[] Aways = [0.15f, 0.3f, 0.6f, 1f, 1.8f];

    /// <summary>Frames the trigger is pulled before the hand moves: past its ramp and the pinch.</summary>
    private const int PinchFrames = 8;

    /// <summary>Frames a grab may lag its path at the end before the pull counts as done.</summary>
    private const int CatchUpFrames = 20;

    /// <summary>The most times the head is turned to a part again while the body comes to rest.</summary>
    private const int SteadyTries = 6;

    /// <summary>Heights of the eyes over the floor in each posture, as the simulated headset lowers them, metres at life size.</summary>
    private static readonly (float Eyes, int CrouchFrames)[] Postures =
    [
        (SimulatedHeadset.EyeHeight, 0),
        (SimulatedHeadset.EyeHeight - SimulatedHeadset.CrouchDrop, 30),
        (SimulatedHeadset.EyeHeight - SimulatedHeadset.LieDrop, 100),
    ];

    private Transform? rig;
    private Transform? head;
    private HandPull? hand;
    private SteamVRCharacterController? body;
    private SimulatedHeadset? headset;
    private int crouchHeld;
    private bool altHeld;

    /// <summary>The last try pinched and pulled the part, rather than only looked for it.</summary>
    private bool pulledByHand;
    private float depthOwed;

    /// <summary>Finds the rig and its right hand once the level has loaded; the problem when there are none.</summary>
    private string? StartHands()
    {
        headset = VrMode.Simulated(runtime);
        var cameraRig = runtime.Vr.Rig;
        if (headset == null || cameraRig is not { Alive: true }) return "the level has no headset rig";
        rig = cameraRig.Transform;
        head = cameraRig.head;
        hand = cameraRig.rightHand?.Object.Get<HandPull>();
        body = rig.Object.Get<VrHandDriver>()?.body;
        if (head == null || hand == null) return "the headset rig has no head or no right hand that pulls";
        return null;
    }

    private float RigScale => MathF.Max(rig!.LossyScale.Y, 1e-3f);

    /// <summary>
    /// Looks for the part from round about and pulls it when the hand picks it; null when it came off, else why not.
    /// </summary>
    private string? TryPullByHand(Disassemble part)
    {
        if (!part.Object.Has<Zantrel.Game.Interface.Selection.TouchAnim>()) return "it has no selection highlight, so a hand cannot select it";
        string name = WrittenPaths.Of(part.Object);
        string? problem = null;
        int pulls = 0;
        pulledByHand = false;
        var seenBy = new Dictionary<string, int>();
        foreach (var stand in Stands(part))
        {
            if (pulls >= ViewsPerPart * Reaches.Length) break;
            var shape = PartShape.Of(part, initialRotations.GetValueOrDefault(part, part.Transform.LocalRotation));
            if (shape == null) return "nothing a pick ray can hit stands for it any more";
            // Only a stand from which both the eyes and the hand would see the part is walked to.
            var clear = HandAims(shape).Where(a => Clear(stand.Eye, a, shape, seenBy)).Take(1).ToList();
            if (clear.Count == 0) continue;
            Vector3 aim = clear[0];
            if (!StandAt(stand, aim) || !AimSteadily(aim)) return "the level ran out of frames while pulling it";
            if (!Picks(part))
            {
                string what = hand!.Target?.Object is { } other ? WrittenPaths.Of(other) : "nothing";
                seenBy[what] = seenBy.GetValueOrDefault(what) + 1;
                continue;
            }
            foreach (float reach in Reaches)
            {
                var (off, why) = PullByHand(part, reach);
                trace?.Invoke($"{report.Scene}: frame {frames}: {name} by hand from {Show(head!.Position)}: {(off ? "off" : why)}");
                if (off) return null;
                problem = why;
                pulls++;
                pulledByHand = true;
                if (frames >= maxFrames) return "the level ran out of frames while pulling it";
                if (!Picks(part)) break;
            }
        }
        if (problem != null) return problem;
        var worst = seenBy.OrderByDescending(b => b.Value).Take(2).Select(b => b.Key);
        return $"the hand never picked it: its laser meets {string.Join(" or ", worst)}";
    }

    /// <summary>
    /// Points to aim the hand at, best first: the very end a slide leaves by (a screw's head, which
    /// may show only from below, under what it holds), then those the pointer aims at.
    /// </summary>
    private static IEnumerable<Vector3> HandAims(PartShape shape)
    {
        if (shape.ExitDirection() is { } exit)
        {
            Vector3 e = shape.Bounds.Extents;
            yield return shape.Bounds.Center + exit * ((MathF.Abs(exit.X) * e.X + MathF.Abs(exit.Y) * e.Y + MathF.Abs(exit.Z) * e.Z) * 0.97f);
        }
        foreach (var aim in shape.Aims) yield return aim;
    }

    /// <summary>Where the body may stand to reach a part: round it on the floor in each posture, then flying level with it; nearest first.</summary>
    private IEnumerable<(Vector3 Eye, int Posture)> Stands(Disassemble part)
    {
        var shape = PartShape.Of(part, initialRotations.GetValueOrDefault(part, part.Transform.LocalRotation));
        if (shape == null) yield break;
        float s = RigScale;
        Vector3 at = shape.Bounds.Center;
        float size = MathF.Max(shape.Bounds.Extents.X, shape.Bounds.Extents.Z);
        foreach (float away in Aways)
            for (int posture = 0; posture <= Postures.Length; posture++)
                for (int b = 0; b < Bearings; b++)
                {
                    float yaw = b * (360f / Bearings) * Scalar.Deg2Rad;
                    Vector3 flat = at + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (size + away * s);
                    if (posture == Postures.Length)
                    {
                        // Flying, the eyes over the part or level with it.
                        yield return (flat with { Y = at.Y + 0.3f * s }, -1);
                        yield return (flat with { Y = at.Y }, -1);
                        continue;
                    }
                    // On whatever stands under that spot below the part, down to the floor.
                    foreach (float floor in Floors(flat with { Y = shape.Bounds.Min.Y - 0.01f * s }))
                    {
                        Vector3 eye = new(flat.X, floor + Postures[posture].Eyes * s, flat.Z);
                        // Standing tall only when the part is not far under the eyes; crouched or lying only when it is low.
                        if (posture == 0 && at.Y < eye.Y - 1.2f * s) continue;
                        if (posture > 0 && at.Y > eye.Y + 0.6f * s) continue;
                        yield return (eye, posture);
                    }
                }
    }

    /// <summary>
    /// Whether, with the eyes at <paramref name="eye"/> looking at <paramref name="aim"/>, the eyes
    /// stand in free space and their ray and the right hand's, from where it rests, both meet the
    /// part first. What they meet instead is counted in <paramref name="blockers"/>.
    /// </summary>
    private bool Clear(Vector3 eye, Vector3 aim, PartShape shape, Dictionary<string, int> blockers)
    {
        float s = RigScale;
        if (ViewSearch.Blocker(eye, aim, shape, 0.05f * s, IsOwnBody, ties: false) is { } blocker)
        {
            blockers[blocker] = blockers.GetValueOrDefault(blocker) + 1;
            return false;
        }
        var look = Quaternion.LookRotation(aim - eye);
        Vector3 from = eye + Vector3.Transform(HandRest(Vector3.Distance(eye, aim)), look) * s;
        if (Vector3.Dot(aim - from, aim - eye) <= 0f) return false;
        blocker = PickRay.Blocker(from, (aim - from).Normalized(), shape.Part.Object, out _);
        if (blocker == null) return true;
        blockers[blocker] = blockers.GetValueOrDefault(blocker) + 1;
        return false;
    }

    /// <summary>The heights of what faces up below a point, highest first, the model and the floor alike: at most three.</summary>
    private IEnumerable<float> Floors(Vector3 over) =>
        Physics.RaycastAll(over, -Vector3.UnitY, 50f * RigScale, runtime.Layers.Mask("Default", "ConcaveRehit", "Ignore Raycast"))
            .Where(h => !IsOwnBody(h.collider) && h.normal.Y > 0.7f).OrderBy(h => h.distance).Select(h => h.point.Y).Take(3);

    /// <summary>A collider of the player's own rig: the body, the head, the hands.</summary>
    private bool IsOwnBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
            if (t == rig) return true;
        return false;
    }

    /// <summary>
    /// Sets the body down with its eyes at <paramref name="stand"/>'s: the rig is moved there as a
    /// teleport moves it, in the posture held by the crouch key, or flying. False once out of frames.
    /// </summary>
    private bool StandAt((Vector3 Eye, int Posture) stand, Vector3 aim)
    {
        int crouch = stand.Posture < 0 ? 0 : Postures[stand.Posture].CrouchFrames;
        // The posture first, so the head stands where it will.
        if (crouch == 0 && crouchHeld > 0)
        {
            Frame(InputEvent.Key(Key.LeftControl, false));
            crouchHeld = 0;
        }
        else if (crouch > 0 && crouchHeld == 0) Frame(InputEvent.Key(Key.LeftControl, true));
        if (crouch > 0 && crouchHeld < crouch)
        {
            if (!Frames(crouch - crouchHeld)) return false;
            crouchHeld = crouch;
        }
        Rest(HandRest(Vector3.Distance(stand.Eye, aim)));
        Vector3 eyes = head!.Position - rig!.Position;
        Vector3 from = stand.Eye - eyes;
        if (stand.Posture >= 0) from.Y = stand.Eye.Y - Postures[stand.Posture].Eyes * RigScale;
        Vector3 offset = from - rig.Position;
        rig.Position = from;
        body?.OnPlayerTeleport(offset);
        if (!Frames(4)) return false;
        if (stand.Posture < 0 && body is { isFlying: false })
        {
            for (int i = 0; i < 2; i++)
            {
                Frame(InputEvent.Key(Key.Space, true));
                Frame(InputEvent.Key(Key.Space, false));
            }
            // The lift from the teleport may have moved it; flying, it stays where it is put.
            offset = from - rig.Position;
            rig.Position = from;
            Frames(2);
        }
        return Frames(2);
    }

    /// <summary>
    /// Where the right hand is held, in the head's frame, for a part <paramref name="distance"/>
    /// from the eyes: at its rest, or drawn in nearer the eyes for a part close to them, so the
    /// hand stays short of it.
    /// </summary>
    private Vector3 HandRest(float distance)
    {
        float t = Math.Clamp(distance / RigScale, 0.3f, 1f);
        var rest = SimulatedHeadset.RightRest;
        return new Vector3(rest.X * t, rest.Y * t, MathF.Max(rest.Z * t, 0.15f));
    }

    /// <summary>The right hand moved to <paramref name="rest"/> in the head's frame, the hand key held.</summary>
    private void Rest(Vector3 rest)
    {
        Vector3 off = rest - headset!.Reach(VrInputSource.RightHand);
        int notches = (int)MathF.Round(off.Z / SimulatedHeadset.ReachPerNotch);
        Frame(InputEvent.Key(Key.LeftAlt, true), InputEvent.MouseMoved(Centre, new Vector2(off.X, -off.Y) / SimulatedHeadset.MetresPerPixel), InputEvent.Wheel(new Vector2(0, notches)));
        Frame(InputEvent.Key(Key.LeftAlt, false));
    }

    /// <summary>
    /// Turns the head to <paramref name="aim"/> until the right hand's laser holds still there. A
    /// body set down beside the model is still finding its feet for a while (one over the chair's
    /// seat rises off it as the head turns down to look); aimed while it still moves, the laser
    /// drifts off a thin part in the frames the trigger takes to pinch, and the pinch lands on the
    /// floor or on what lies beside the part. False once out of frames.
    /// </summary>
    private bool AimSteadily(Vector3 aim)
    {
        var from = hand!.pointer ?? hand.Transform;
        for (int k = 0; k < SteadyTries; k++)
        {
            LookAt(aim);
            Vector3 was = from.Position;
            if (!Frame()) return false;
            if (Vector3.Distance(was, from.Position) < 1e-3f * RigScale) break;
        }
        return true;
    }

    /// <summary>Turns the head with the mouse until the middle of the view is on <paramref name="point"/>.</summary>
    private void LookAt(Vector3 point)
    {
        for (int i = 0; i < 4; i++)
        {
            Frame(InputEvent.MouseMoved(Centre, Turn(point - head!.Position)));
            Frame();
        }
    }

    /// <summary>The mouse motion that turns the head to look along <paramref name="to"/>.</summary>
    private Vector2 Turn(Vector3 to)
    {
        float yaw = MathF.Atan2(to.X, to.Z) * Scalar.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Scalar.Rad2Deg;
        var now = head!.Rotation.ToEuler();
        return new Vector2(Scalar.DeltaAngle(now.Y, yaw), Scalar.DeltaAngle(now.X, pitch)) / SimulatedHeadset.DegreesPerPixel;
    }

    /// <summary>The right hand's laser has selected the part.</summary>
    private bool Picks(Disassemble part) => hand!.Target is { } t && PartShape.StandsFor(t.Object) == part.Object;

    /// <summary>
    /// One pinch and pull: the trigger held, the grab drawn along the part's way out one step a
    /// frame, the part carried clear once it is off, and the trigger let go.
    /// </summary>
    private (bool Off, string Why) PullByHand(Disassemble part, float reach)
    {
        var shape = PartShape.Of(part, initialRotations.GetValueOrDefault(part, part.Transform.LocalRotation));
        var from = hand!.pointer ?? hand.Transform;
        if (shape == null || !Zantrel.Game.Core.Proxies.PartPick.Raycast(from.Position, from.Forward, out var hit, out _, hand.reach * RigScale))
            return (false, "the hand's laser lost it");
        float grabDistance = hit.distance;
        var path = PullPlan.InWorld(shape, hit.point, head!.Forward, reach, modelCentre, out string? problem);
        if (path == null) return (false, problem!);
        depthOwed = 0f;
        Frame(InputEvent.MouseButton(MouseButton.Left, true, Centre));
        Frames(PinchFrames);
        Vector3 Grab() => from.Position + from.Forward * grabDistance;
        int i = 0, late = 0;
        bool held = false;
        while (i < path.Count || (late < CatchUpFrames && Vector3.Distance(Grab(), path[^1]) > 0.02f * RigScale && !IsOff(part)))
        {
            Vector3 want = path[Math.Min(i, path.Count - 1)];
            if (i >= path.Count) late++;
            if (!Reach(want - Grab(), Grab())) return (false, "the level ran out of frames while pulling it");
            held |= hand.IsDragging;
            if (IsOff(part)) break;
            i++;
        }
        if (IsOff(part) && part.Alive)
        {
            // Swung aside round the player, the way that leaves the model behind, then lowered
            // until it nearly rests on what is below, and let go.
            Vector3 start = Grab(), eyes = head.Position;
            Vector3 Swung(float degrees) => eyes + Vector3.Transform(start - eyes, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Scalar.Deg2Rad));
            float side = Vector3.Distance(Swung(75f), modelCentre) >= Vector3.Distance(Swung(-75f), modelCentre) ? 75f : -75f;
            for (int k = 1; k <= CarryFrames && part.Alive; k++)
                if (!Reach(Swung(side * k / CarryFrames) - Grab(), Grab())) break;
            for (int k = 0; k < LowerFrames && part.Alive && Clearance(part) > SetDownHeight * RigScale; k++)
                if (!Reach(-Vector3.UnitY * (0.05f * RigScale), Grab())) break;
        }
        ReleaseAlt();
        Frame(InputEvent.MouseButton(MouseButton.Left, false, Centre));
        Frames(SettleFrames + 4);
        if (IsOff(part)) return (true, "");
        string kind = part.constrainDistance > 0f ? "slide" : part.rotationAngle != 0f ? "hinge" : "loose";
        string how = !held ? "the pinch never took hold"
            : kind == "slide" ? $"it slid {part.GetDistanceMoved():0.###} of {part.constrainDistance:0.###}"
            : kind == "hinge" ? $"it turned {part.GetDistanceRotated():0.#} of {part.rotationAngle:0.#} degrees" : "held";
        return (false, $"it was still {part.GetDisassembleState()} after a {kind} pull by hand: {how}");
    }

    /// <summary>
    /// One frame moving the grab by <paramref name="by"/> from <paramref name="grab"/>: across the
    /// view by the hand, with the hand key held, while the hand can reach, else by turning the head;
    /// towards or away from the eyes by the wheel, a notch at a time as they fall due.
    /// </summary>
    private bool Reach(Vector3 by, Vector3 grab)
    {
        float s = RigScale;
        Vector3 local = Vector3.Transform(by, Quaternion.Inverse(head!.Rotation)) / s;
        Vector3 next = headset!.Reach(VrInputSource.RightHand) + local;
        depthOwed += local.Z / SimulatedHeadset.ReachPerNotch;
        int notches = (int)MathF.Truncate(depthOwed);
        depthOwed -= notches;
        var wheel = InputEvent.Wheel(new Vector2(0, notches));
        bool handCan = MathF.Abs(next.X) <= 0.58f && next.Y >= -0.68f && next.Y <= 0.33f;
        if (handCan != altHeld)
        {
            altHeld = handCan;
            runtime.Input.Enqueue(InputEvent.Key(Key.LeftAlt, handCan));
        }
        if (handCan) return Frame(InputEvent.MouseMoved(Centre, new Vector2(local.X, -local.Y) / SimulatedHeadset.MetresPerPixel), wheel);
        // Turning the head swings the hand and the grab round the eyes.
        float r = MathF.Max(Vector3.Distance(grab, head.Position), 0.05f * s);
        Vector2 turn = new(MathF.Atan2(local.X * s, r) * Scalar.Rad2Deg, -MathF.Atan2(local.Y * s, r) * Scalar.Rad2Deg);
        return Frame(InputEvent.MouseMoved(Centre, turn / SimulatedHeadset.DegreesPerPixel), wheel);
    }

    /// <summary>Lets go of the hand key if a pull left it held.</summary>
    private void ReleaseAlt()
    {
        if (!altHeld) return;
        altHeld = false;
        Frame(InputEvent.Key(Key.LeftAlt, false));
    }
}
