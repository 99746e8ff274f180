using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// The pointer's path for one pull: from the press, along the screen direction of the part's slide,
/// round its hinge, or away from the model for a loose part, far enough to take it off. Positions
/// are the input's pixels (top left, y down). The path is worked out with the same ray the camera
/// controller casts each frame, at the distance where the part was grabbed, and kept on the screen.
/// </summary>
internal sealed class PullPlan
{
    /// <summary>Pixels kept clear of the screen's edge.</summary>
    private const float Margin = 4f;

    /// <summary>Degrees the pointer turns a hinge in one frame, well under the half turn a drag step can tell apart.</summary>
    private const float DegreesPerFrame = 5f;

    private readonly MouseOrbit orbit;
    private readonly EngineCamera camera;
    private readonly Vector2 screen;
    private readonly Vector3 grab;
    private readonly float grabDistance;

    public PullPlan(MouseOrbit orbit, EngineCamera camera, Vector2 screen, Vector3 grab, float grabDistance)
    {
        this.orbit = orbit;
        this.camera = camera;
        this.screen = screen;
        this.grab = grab;
        this.grabDistance = grabDistance;
    }

    /// <summary>The pointer's positions, one a frame, after the press; empty with <see cref="Problem"/> set when no pull fits.</summary>
    public List<Vector2> Path { get; } = [];

    public string? Problem { get; private set; }

    /// <summary>
    /// Plans the pull. <paramref name="reach"/> scales how far past the needed travel the pointer
    /// goes: overshooting is harmless, since travel stops at the slide's end and the hinge's limit.
    /// </summary>
    public PullPlan For(PartShape shape, Vector2 press, float reach, Vector3 modelCentre)
    {
        var part = shape.Part;
        if (part.constrainDistance > 0f) Slide(shape, press, reach);
        else if (part.rotationAngle != 0f && !float.IsNaN(part.rotationAngle)) Hinge(shape, press, reach);
        else Loose(shape, press, reach, modelCentre);
        return this;
    }

    /// <summary>The point the drag hands the part for a pointer at <paramref name="s"/>.</summary>
    private Vector3 PointerAt(Vector2 s)
    {
        var ray = orbit.FindCameraScreenPointToRay(s);
        return ray.Origin + ray.Direction * grabDistance;
    }

    private Vector2? ScreenOf(Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        if (s.Z <= camera.nearClip) return null;
        return new Vector2(s.X, screen.Y - s.Y);
    }

    private bool OnScreen(Vector2 s) => s.X >= Margin && s.Y >= Margin && s.X <= screen.X - Margin && s.Y <= screen.Y - Margin;

    private void Slide(PartShape shape, Vector2 press, float reach)
    {
        var part = shape.Part;
        float remaining = SlideRemaining(part);
        float sign = MathF.Sign(remaining);
        Vector3 axis = part.constrainDirection.Normalized();
        Matrix4x4 toFrame = shape.WorldToFrame();
        Vector3 grabInFrame = Vector3.Transform(grab, toFrame);
        float Travel(Vector2 s) => sign * Vector3.Dot(Vector3.Transform(PointerAt(s), toFrame) - grabInFrame, axis);

        // The screen direction of the slide, from a short step along it in world space.
        Vector3 worldAxis = Vector3.TransformNormal(axis, Invert(toFrame)).Normalized();
        if (ScreenOf(grab + worldAxis * (sign * shape.Size)) is not { } ahead || ScreenOf(grab) is not { } here || Vector2.Distance(ahead, here) < 1f)
        {
            Problem = "its slide points straight at the eye";
            return;
        }
        Vector2 dir = Vector2.Normalize(ahead - here);
        float need = MathF.Abs(remaining), want = need * reach;
        // Out to the edge of the screen at most; the wanted overshoot, or failing that what the screen allows.
        float best = 0f, bestK = 0f;
        for (float k = 8f; OnScreen(press + dir * k); k += 4f)
        {
            float travel = Travel(press + dir * k);
            if (travel > best) (best, bestK) = (travel, k);
            if (travel >= want) break;
        }
        if (best < need * 1.02f)
        {
            Problem = "its slide runs off the screen";
            return;
        }
        Line(press, press + dir * bestK, Math.Clamp((int)(bestK / 10f), 10, 40));
    }

    private void Hinge(PartShape shape, Vector2 press, float reach)
    {
        var part = shape.Part;
        Matrix4x4 toFrame = shape.WorldToFrame(), fromFrame = Invert(toFrame);
        Vector3 axis = part.freeRotation
            ? Vector3.TransformNormal(camera.Transform.Forward, toFrame).Normalized()
            : part.rotationDirection.Normalized();
        Vector3 g = Vector3.Transform(grab, toFrame);
        Vector3 spoke = g - Vector3.Dot(g, axis) * axis;
        if (spoke.Length() < 0.05f * Vector3.TransformNormal(new Vector3(shape.Size, 0, 0), toFrame).Length())
        {
            Problem = "it was grabbed on its hinge's axis";
            return;
        }
        if (HingeRemaining(part) is not { } remaining)
        {
            Problem = "it is turned to the end of its hinge, where it stays on";
            return;
        }
        float total = MathF.Abs(remaining) * reach + 10f;
        int steps = Math.Max(8, (int)MathF.Ceiling(total / DegreesPerFrame));
        for (int i = 1; i <= steps; i++)
        {
            float angle = MathF.Sign(remaining) * total * i / steps * Scalar.Deg2Rad;
            Vector3 p = Vector3.Transform(g, Quaternion.CreateFromAxisAngle(axis, angle));
            if (ScreenOf(Vector3.Transform(p, fromFrame)) is not { } s || !OnScreen(s))
            {
                Path.Clear();
                Problem = "its hinge turns off the screen";
                return;
            }
            Path.Add(s);
        }
    }

    private void Loose(PartShape shape, Vector2 press, float reach, Vector3 modelCentre)
    {
        Vector3 forward = camera.Transform.Forward;
        Vector3 away = grab - modelCentre;
        away -= Vector3.Dot(away, forward) * forward;
        if (away.Length() < 1e-3f) away = camera.Transform.Up;
        Vector3 to = grab + away.Normalized() * (MathF.Max(shape.Size * 1.5f, 0.15f) * reach);
        if (ScreenOf(to) is not { } end)
        {
            Problem = "there is no room to pull it away";
            return;
        }
        Vector2 delta = end - press;
        // At least a clear drag, never a tap; at most what the screen allows.
        if (delta.Length() < 40f) delta = (delta.Length() < 1e-3f ? -Vector2.UnitY : Vector2.Normalize(delta)) * 40f;
        Vector2 target = press + delta;
        target = Vector2.Clamp(target, new Vector2(Margin), screen - new Vector2(Margin));
        if (Vector2.Distance(target, press) < 20f)
        {
            Problem = "there is no room to pull it away";
            return;
        }
        Line(press, target, 12);
    }

    /// <summary>
    /// The grab's path in the world for a hand that holds the part where <paramref name="grab"/>
    /// is, one point a frame: along the slide, round the hinge, or away from the model for a loose
    /// part, <paramref name="reach"/> times as far as it needs. Null, with the reason, when no pull fits.
    /// </summary>
    public static List<Vector3>? InWorld(PartShape shape, Vector3 grab, Vector3 viewForward, float reach, Vector3 modelCentre, out string? problem)
    {
        problem = null;
        var part = shape.Part;
        var path = new List<Vector3>();
        Matrix4x4 toFrame = shape.WorldToFrame(), fromFrame = Invert(toFrame);
        if (part.constrainDistance > 0f)
        {
            float remaining = SlideRemaining(part);
            Vector3 axis = Vector3.TransformNormal(part.constrainDirection.Normalized(), fromFrame);
            Vector3 way = axis * (remaining * reach);
            int frames = Math.Clamp((int)(way.Length() / (0.02f * MathF.Max(shape.Size, 0.05f))), 12, 40);
            for (int i = 1; i <= frames; i++) path.Add(grab + way * (i / (float)frames));
            return path;
        }
        if (part.rotationAngle != 0f && !float.IsNaN(part.rotationAngle))
        {
            Vector3 axis = part.freeRotation ? Vector3.TransformNormal(viewForward, toFrame).Normalized() : part.rotationDirection.Normalized();
            Vector3 g = Vector3.Transform(grab, toFrame);
            Vector3 spoke = g - Vector3.Dot(g, axis) * axis;
            if (spoke.Length() < 0.05f * Vector3.TransformNormal(new Vector3(shape.Size, 0, 0), toFrame).Length())
            {
                problem = "it was grabbed on its hinge's axis";
                return null;
            }
            if (HingeRemaining(part) is not { } remaining)
            {
                problem = "it is turned to the end of its hinge, where it stays on";
                return null;
            }
            float total = MathF.Abs(remaining) * reach + 10f;
            int steps = Math.Max(8, (int)MathF.Ceiling(total / DegreesPerFrame));
            for (int i = 1; i <= steps; i++)
                path.Add(Vector3.Transform(Vector3.Transform(g, Quaternion.CreateFromAxisAngle(axis, MathF.Sign(remaining) * total * i / steps * Scalar.Deg2Rad)), fromFrame));
            return path;
        }
        Vector3 away = grab - modelCentre;
        away -= Vector3.Dot(away, viewForward) * viewForward;
        if (away.Length() < 1e-3f) away = Vector3.UnitY;
        Vector3 to = grab + away.Normalized() * (MathF.Max(shape.Size * 1.5f, 0.15f) * reach);
        for (int i = 1; i <= 12; i++) path.Add(Vector3.Lerp(grab, to, i / 12f));
        return path;
    }

    /// <summary>How far a slide has still to go to come off, signed along its direction.</summary>
    private static float SlideRemaining(Disassemble part)
    {
        float end = ComesOffAtMin(part) ? part.constrainMinDistance : part.constrainDistance;
        float remaining = end - part.GetDistanceMoved();
        return MathF.Abs(remaining) < 1e-5f ? part.constrainDistance : remaining;
    }

    /// <summary>How far a hinge has still to turn to come off, signed degrees; null for one at the end of its turn that stays on there.</summary>
    private static float? HingeRemaining(Disassemble part)
    {
        float end = ComesOffAtMin(part) ? part.rotationMinAngle : part.rotationAngle;
        float remaining = end - part.GetDistanceRotated();
        if (MathF.Abs(remaining) >= 1e-3f) return remaining;
        // A handle or lever turned to the end of its hinge stays there: pulling it on does nothing more.
        return part.disassembleOnExceedConstraint ? part.rotationAngle : null;
    }

    private void Line(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++) Path.Add(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>A part that comes off only at the start end of its slide or hinge is pulled that way.</summary>
    private static bool ComesOffAtMin(Disassemble part) => !part.disassembleOnExceedConstraint && part.disassembleOnExceedMinConstraint;

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
