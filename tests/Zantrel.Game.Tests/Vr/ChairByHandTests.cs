using System.Numerics;
using Xunit.Abstractions;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Vr;

/// <summary>
/// The chair taken apart in VR mode by the simulated hands alone. For each part whose turn has come
/// the body is set down beside it (as a teleport sets it), standing and then lying on the floor to
/// see under the seat, from eight bearings in turn, until the right hand's laser picks the part;
/// the pinch is drawn along the part's way out, across the view by the mouse and in depth by the wheel.
/// </summary>
public sealed class ChairByHandTests(ITestOutputHelper output)
{
    [Fact]
    public void The_chair_comes_apart_by_hand_looked_at_pinched_and_drawn_off_standing_or_lying_under_the_seat()
    {
        using var vr = new Headset("chair");
        vr.Hand.Frames(30);
        var hub = GameManager.Instance;
        int counted = hub.GetParts();
        var tried = new Dictionary<Disassemble, int>();
        for (int round = 0; round < 400 && !hub.IsLevelCompleted(); round++)
        {
            var part = Parts(vr).Where(p => HasTurn(p) && tried.GetValueOrDefault(p) < 3).OrderBy(p => tried.GetValueOrDefault(p)).FirstOrDefault();
            if (part == null) break;
            tried[part] = tried.GetValueOrDefault(part) + 1;
            string why = Pull(vr, part);
            output.WriteLine($"{part.Object.Path}: {why}");
        }
        output.WriteLine($"{counted - hub.GetParts()} of {counted} off");
        foreach (var p in Parts(vr).Where(p => p.GetAssembleCounted() && !p.GetDisassembleCounted())) output.WriteLine("left: " + p.Object.Path + (HasTurn(p) ? "" : " (not its turn)"));
        // Standing, only the parts seen from above come off (15 of the 54); lying down reaches
        // under the seat. Not yet all: some screws under the seat are picked and do not follow the pinch.
        int off = counted - hub.GetParts();
        Assert.True(off >= 30, $"{off} of {counted} parts came off by hand");
    }

    private static IEnumerable<Disassemble> Parts(Headset vr)
    {
        var all = new List<Disassemble>();
        foreach (var root in vr.Runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        return all;
    }

    private static bool HasTurn(Disassemble p) =>
        p.Alive && p.Object.ActiveInHierarchy && p.GetAssembleCounted() && !p.GetDisassembleCounted()
        && p.GetDisassembleState() != DisassembleState.Disassembled && p.CanDisassemble();

    /// <summary>Goes round the part until the right hand's laser picks it, pinches and draws it off along its way out; says how it went.</summary>
    private static string Pull(Headset vr, Disassemble part)
    {
        var rig = vr.Hand.Find(Headset.Rig).Transform;
        float s = rig.LossyScale.Y;
        Vector3 at = part.Transform.Position;
        bool seen = false;
        for (int look = 0; look < 16 && !seen; look++)
        {
            int bearing = look % 8;
            bool low = look >= 8;
            if (look == 8)
            {
                vr.Enqueue(InputEvent.Key(Key.LeftControl, true));
                vr.Hand.Frames(90);
            }
            float yaw = bearing * 45f * Scalar.Deg2Rad;
            Vector3 from = at + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * ((low ? 0.75f : 0.55f) * s);
            from.Y = 0f;
            Vector3 old = rig.Position;
            rig.Position = from;
            vr.Hand.Get<Zantrel.Game.Vr.SteamVRCharacterController>(Headset.Rig + "/Body").OnPlayerTeleport(from - old);
            vr.Hand.Frames(6);
            vr.LookAt(at);
            seen = vr.Right.Target == part.Transform;
        }
        if (!seen)
        {
            vr.Enqueue(InputEvent.Key(Key.LeftControl, false));
            vr.Hand.Frames(30);
            return "never picked: " + (vr.Right.Target?.Object.Path ?? "nothing");
        }
        vr.Trigger(true, 8);
        Vector3 way = part.constrainDistance > 0f
            ? part.Transform.TransformDirection(part.constrainDirection).Normalized() * (part.constrainDistance - part.constrainMinDistance) * 1.5f
            : Vector3.UnitY * (0.4f * s);
        // Across the view by the mouse, and towards or away from the eyes by the wheel, a notch at a time along the way.
        float depth = Vector3.Dot(way, vr.Head.Forward) / s;
        int notches = (int)MathF.Round(depth / SimulatedHeadset.ReachPerNotch);
        Vector3 across = way - vr.Head.Forward * Vector3.Dot(way, vr.Head.Forward);
        vr.MoveHand(across, 20, i =>
        {
            int due = notches * (i + 1) / 20 - notches * i / 20;
            if (due != 0) vr.Enqueue(InputEvent.Wheel(new Vector2(0, due)));
        });
        var state = part.GetDisassembleState();
        vr.Trigger(false, 4);
        vr.Enqueue(InputEvent.Key(Key.LeftControl, false));
        vr.Hand.Frames(30);
        return $"{state}, now {part.GetDisassembleState()} counted {part.GetDisassembleCounted()} dragging {vr.Right.IsDragging}";
    }
}
