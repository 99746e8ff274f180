using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Dev.Playtest;

/// <summary>Pulling one part: finding a view of it, tapping it, dragging it off.</summary>
public sealed partial class LevelPlayer
{
    /// <summary>Views looked at for one part before giving up, most of which cost no frames.</summary>
    private const int ViewsLookedAt = 40;

    /// <summary>How far, and over how many frames, a part that came off in the hand is carried aside.</summary>
    private const float CarryPixels = 260f;

    private const int CarryFrames = 15;

    /// <summary>Pixels of ground a part is set down in at least, round the pointer, clear of the model.</summary>
    private const float ClearPixels = 60f;

    /// <summary>Pixels between the spots looked at for the ground to set a part down on.</summary>
    private const float GroundStep = 40f;

    /// <summary>How a part carried aside is lowered before it is let go: pixels a frame, at most so many frames, down to this height.</summary>
    private const float LowerPixels = 12f;

    private const int LowerFrames = 40;

    private const float SetDownHeight = 0.1f;

    /// <summary>Frames a part lowered may hang no lower before it counts as resting on what the pointer is on.</summary>
    private const int StallFrames = 5;

    /// <summary>Frames the model gets to settle after a release.</summary>
    private const int SettleFrames = 3;

    /// <summary>
    /// Tries a few views and pulls on a part; null when it came off, else why not. When no view
    /// shows it clearly in front, views where it ties with a neighbour are tried too: if a tap
    /// there takes it, the level goes on, with a warning that a player may select the neighbour.
    /// </summary>
    private string? TryPull(Disassemble part)
    {
        var blockers = new Dictionary<string, int>();
        string name = WrittenPaths.Of(part.Object);
        string? problem = TryPull(part, blockers, ties: false, out bool anyView);
        // A part that came off earlier and lies in the way is picked up and carried off, as a
        // player clears the bench, and the part is tried again.
        if (problem != null && MoveAside(blockers))
        {
            blockers.Clear();
            problem = TryPull(part, blockers, ties: false, out anyView);
        }
        if (problem == null || anyView) return problem;
        string flush = string.Join(" or ", blockers.OrderByDescending(b => b.Value).Take(2).Select(b => b.Key));
        if (TryPull(part, [], ties: true, out _) != null) return problem;
        report.Warnings.Add($"{name} came off only from views where it lies flush with {flush}; a tap there may select either");
        return null;
    }

    // A part that lay in the way is being carried off: it goes as far from the model as the ground shows.
    private bool clearing;

    // Frames spent carrying off parts that lay in the way, which count as no pull on the part they blocked.
    private int clearingFrames;

    /// <summary>Carries off the two loose parts that stood most in the way; false when none was carried.</summary>
    private bool MoveAside(Dictionary<string, int> blockers)
    {
        bool moved = false;
        // Blockers are named by their paths in the file; one that came off now stands at the scene's top.
        var off = Parts().Where(p => p.Alive && IsOff(p)).ToList();
        var loose = blockers.OrderByDescending(b => b.Value)
            .Select(b => (Path: b.Key, Part: off.FirstOrDefault(p => WrittenPaths.Of(p.Object) == b.Key)))
            .Where(b => b.Part != null).Take(2).ToList();
        foreach (var (path, part) in loose)
        {
            clearing = true;
            int before = frames;
            string? why = TryPull(part!, [], ties: false, out _);
            clearingFrames += frames - before;
            clearing = false;
            trace?.Invoke($"{report.Scene}: frame {frames}: {path} lay in the way and was carried off{(why == null ? "" : ": " + why)}");
            moved |= why == null;
        }
        return moved;
    }

    private string? TryPull(Disassemble part, Dictionary<string, int> blockers, bool ties, out bool anyView)
    {
        anyView = false;
        if (!part.Object.Has<TouchAnim>()) return "it has no selection highlight, so a tap cannot select it";
        var start = PartShape.Of(part, initialRotations.GetValueOrDefault(part, part.Transform.LocalRotation));
        if (start == null) return "nothing a pick ray can hit stands for it";
        string? problem = null;
        string name = WrittenPaths.Of(part.Object);
        int pulls = 0, looked = 0;
        foreach (var view in ViewSearch.Around(start, camera!.Transform.Position, camera.nearClip, Suits(start), IsCameraPart, blockers, ties))
        {
            anyView = true;
            if (++looked > ViewsLookedAt) break;
            foreach (float reach in Reaches)
            {
                // The part may have moved since the last pull, so it is measured again each time.
                var shape = PartShape.Of(part, start.InitialLocalRotation);
                if (shape == null) return "nothing a pick ray can hit stands for it any more";
                var (off, why, pulled) = Pull(shape, view, reach, ties, blockers);
                if (pulled) trace?.Invoke($"{report.Scene}: frame {frames}: {name} from {Show(view.Eye)}: {(off ? "off" : why)}");
                if (off) return null;
                problem = why;
                if (frames >= maxFrames) return "the level ran out of frames while pulling it";
                if (!pulled) break;
                pulls++;
            }
            if (pulls >= ViewsPerPart * Reaches.Length) break;
        }
        if (problem != null) return problem;
        var worst = blockers.OrderByDescending(b => b.Value).Take(2).Select(b => b.Key);
        return $"no view of it is clear: a pick ray meets {string.Join(" or ", worst)} first";
    }

    /// <summary>
    /// A direction from the part to the eye suits the part when its motion shows on the screen:
    /// a slide seen across rather than end on, a hinge seen along its axis rather than edge on.
    /// The result is a cost to rank by, or null for a direction that does not suit.
    /// </summary>
    private static Func<Vector3, float?> Suits(PartShape shape)
    {
        var part = shape.Part;
        Matrix4x4 fromFrame = Matrix4x4.Invert(shape.WorldToFrame(), out var m) ? m : Matrix4x4.Identity;
        if (part.constrainDistance > 0f)
        {
            Vector3 axis = Vector3.TransformNormal(part.constrainDirection, fromFrame).Normalized();
            return d => MathF.Abs(Vector3.Dot(d, axis)) is var c && c > 0.8f ? null : 2f * c;
        }
        if (part.rotationAngle != 0f && !part.freeRotation)
        {
            Vector3 axis = Vector3.TransformNormal(part.rotationDirection, fromFrame).Normalized();
            return d => MathF.Abs(Vector3.Dot(d, axis)) is var c && c < 0.25f ? null : 1f - c;
        }
        return static _ => 0f;
    }

    /// <summary>
    /// One pull from one view. <c>Off</c>: the part came off. <c>Pulled</c>: frames were spent on a
    /// press and drag (a view that could not even be used says false, and the next view is tried).
    /// What a tap took, or the pointer met, in the part's stead is counted in <paramref name="blockers"/>.
    /// </summary>
    private (bool Off, string Why, bool Pulled) Pull(PartShape shape, View view, float reach, bool ties, Dictionary<string, int> blockers)
    {
        var part = shape.Part;
        Place(view);
        Vector2 press = Centre;
        if (!Aimed(part, press, ties, out var hit, out string? blocker))
            return (false, $"from {Show(view.Eye)} the pointer meets {blocker} first", false);
        var plan = new PullPlan(orbit!, camera!, Screen, hit.point, hit.distance).For(shape, press, reach, modelCentre);
        if (plan.Problem != null) return (false, $"seen from {Show(view.Eye)}, {plan.Problem}", false);

        if (!Selected(part))
        {
            while (frames - lastTap < FramesBetweenTaps)
                if (!Frame()) return (false, "", true);
            Frame(InputEvent.MouseMoved(press), InputEvent.MouseButton(MouseButton.Left, true, press), InputEvent.MouseButton(MouseButton.Left, false, press));
            lastTap = frames;
            Frames(2);
            if (!Selected(part))
            {
                if (orbit!.target is { } taken) Count(blockers, WrittenPaths.Of(taken.Object));
                return (false, $"a tap on it selected {(orbit.target?.Object is { } picked ? WrittenPaths.Of(picked) : "nothing")}", true);
            }
            // Selecting may move the point the camera orbits; the player looks at the part again.
            Place(view);
            if (!Aimed(part, press, ties, out hit, out blocker))
            {
                Count(blockers, blocker);
                return (false, $"after the tap the pointer meets {blocker} first", true);
            }
        }

        Frame(InputEvent.MouseMoved(press), InputEvent.MouseButton(MouseButton.Left, true, press));
        if (!orbit!.IsHoldingPress)
        {
            Frame(InputEvent.MouseButton(MouseButton.Left, false, press));
            return (false, $"a press on it took no hold (it {(part.CanDrag() ? "could" : "could not")} be dragged)", true);
        }
        Vector2 at = press;
        foreach (var p in plan.Path)
        {
            if (!Frame(InputEvent.MouseMoved(p))) return (false, "", true);
            at = p;
            if (IsOff(part)) break;
        }
        // A part that came off hangs in the hand; the player carries it clear before letting go,
        // so it does not drop back onto what it covered.
        if (IsOff(part) && part.Alive && plan.Path.Count > 0)
        {
            foreach (var p in CarryAway(at, part, shape.Size, clearing))
            {
                if (!Frame(InputEvent.MouseMoved(p))) return (true, "", true);
                at = p;
            }
            // Then lowered till it nearly rests on what is below, and put down rather than dropped;
            // held against what the pointer is on, it sinks no further.
            float lowest = float.PositiveInfinity;
            for (int i = 0, stalled = 0; i < LowerFrames && part.Alive && Clearance(part) is var gap && gap > SetDownHeight && stalled < StallFrames
                && at.Y < Screen.Y - 8f; i++)
            {
                (lowest, stalled) = gap < lowest - 1e-3f ? (gap, 0) : (lowest, stalled + 1);
                at = at with { Y = MathF.Min(at.Y + LowerPixels, Screen.Y - 8f) };
                if (!Frame(InputEvent.MouseMoved(at))) return (true, "", true);
            }
        }
        Frame();
        Frame(InputEvent.MouseButton(MouseButton.Left, false, at));
        Frames(SettleFrames);
        if (IsOff(part)) return (true, "", true);
        string what = part.constrainDistance > 0f ? "slide" : part.rotationAngle != 0f ? "hinge" : "loose";
        return (false, $"it was still {part.GetDisassembleState()} after a {what} pull of {Vector2.Distance(press, at):0} px", true);
    }

    /// <summary>
    /// Pointer positions that lead from <paramref name="from"/> off the model on the screen, to
    /// the nearest spot where the ground shows for as far round as the part is wide: a part
    /// carried over the model is held on it, and let go there it would lie on what comes off next,
    /// or stand in the way of it. Where the model fills the screen, away from its centre towards
    /// the edge. <paramref name="size"/> is the part's, as far out as it reaches.
    /// </summary>
    private List<Vector2> CarryAway(Vector2 from, Disassemble held, float size, bool aside)
    {
        Vector3 c = camera!.WorldToScreenPoint(modelCentre);
        Vector2 centre = c.Z > 0f ? new Vector2(c.X, Screen.Y - c.Y) : Centre;
        Vector2 away = from - centre;
        away = away.LengthSquared() < 1f ? -Vector2.UnitY : Vector2.Normalize(away);
        Vector2 edge = new(8f), far = Screen - new Vector2(8f);
        Vector2 to = Vector2.Clamp(from + away * CarryPixels, edge, far);
        Vector3 at = held.Transform.Position, a = camera.WorldToScreenPoint(at), b = camera.WorldToScreenPoint(at + camera.Transform.Right * size);
        float clearance = MathF.Max(ClearPixels, new Vector2(a.X - b.X, a.Y - b.Y).Length());
        if (Ground(aside ? centre : from, held, clearance, aside) is { } ground) to = ground;
        int frames = Math.Max(CarryFrames, (int)(Vector2.Distance(from, to) / (CarryPixels / CarryFrames)));
        var path = new List<Vector2>();
        for (int i = 1; i <= frames; i++) path.Add(Vector2.Lerp(from, to, i / (float)frames));
        return path;
    }

    /// <summary>
    /// The spot on the screen nearest <paramref name="from"/>, but not too near, where the ground
    /// shows and the model does not within <paramref name="clearance"/> pixels; null where none does.
    /// </summary>
    private Vector2? Ground(Vector2 from, Disassemble held, float clearance, bool far)
    {
        Vector2? best = null;
        float nearest = float.PositiveInfinity;
        float sign = far ? -1f : 1f;
        for (float y = Margin(clearance, Screen.Y); y <= Screen.Y - Margin(clearance, Screen.Y); y += GroundStep)
            for (float x = Margin(clearance, Screen.X); x <= Screen.X - Margin(clearance, Screen.X); x += GroundStep)
            {
                var p = new Vector2(x, y);
                float d = sign * Vector2.Distance(p, from);
                if (d >= nearest || (!far && d < CarryPixels * 0.5f) || OverModel(p, held)) continue;
                bool clear = true;
                for (int k = 0; k < 8 && clear; k++)
                    clear = !OverModel(p + clearance * new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)), held);
                if (clear) (best, nearest) = (p, d);
            }
        return best;
    }

    private static void Count(Dictionary<string, int> blockers, string path) => blockers[path] = blockers.GetValueOrDefault(path) + 1;

    private static float Margin(float clearance, float side) => MathF.Min(clearance + 8f, side * 0.5f);

    /// <summary>The pointer at <paramref name="at"/> shows a part still on the model before the ground.</summary>
    private bool OverModel(Vector2 at, Disassemble held)
    {
        var ray = orbit!.FindCameraScreenPointToRay(at);
        foreach (var hit in Zantrel.Engine.Physics.Physics.RaycastAll(ray.Origin, ray.Direction, PartPick.Reach, PartPick.Mask(runtime)).OrderBy(h => h.distance))
        {
            // Past the part in hand and loose parts lying about, to the model or the ground.
            if (PartShape.Selects(hit.collider).Get<Disassemble>() is not { } part) return false;
            if (part != held && part.GetDisassembleState() != DisassembleState.Disassembled) return true;
        }
        return false;
    }

    /// <summary>How high the lowest point of the part's colliders hangs over whatever lies below it, scene units.</summary>
    private static float Clearance(Disassemble part)
    {
        var colliders = part.Object.GetAllInChildren<Zantrel.Engine.Physics.Collider>();
        if (colliders.Length == 0) return 0f;
        var b = colliders[0].Bounds;
        foreach (var c in colliders) b = b.Encapsulate(c.Bounds);
        Vector3 under = new(b.Center.X, b.Min.Y - 0.01f, b.Center.Z);
        return Zantrel.Engine.Physics.Physics.Raycast(under, -Vector3.UnitY, out var hit) ? hit.distance : float.PositiveInfinity;
    }

    private static bool IsOff(Disassemble part) => !part.Alive || part.GetDisassembleState() == DisassembleState.Disassembled;

    private bool Selected(Disassemble part) =>
        orbit!.target is { } t && PartShape.StandsFor(t.Object) == part.Object && part.Get<TouchAnim>() is { } a && a.GetSelected();

    /// <summary>The camera controller's own pick ray through a screen point finds the part first.</summary>
    private bool Aimed(Disassemble part, Vector2 screenPoint, bool ties, out Zantrel.Engine.Physics.RaycastHit hit, out string blocker)
    {
        var ray = orbit!.FindCameraScreenPointToRay(screenPoint);
        blocker = PickRay.Blocker(ray.Origin, ray.Direction, part.Object, out hit, ties) ?? "";
        return blocker.Length == 0;
    }

    private static string Show(Vector3 v) => $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})";
}
