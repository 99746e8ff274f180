using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Keyframed motion of a skeleton, read from "animations/clips": turns of bones named in the
/// body's hierarchy about their own axes from their rest pose (Euler degrees), optional offsets
/// from their rest positions, the motion of the root as
/// a curve of its own, float fields of components below the body, and events sent by name as the
/// clip plays past them. Keys are rows of
/// numbers, time first; a clip samples them with a smooth curve through every key, wrapping
/// round the ends when it loops.
/// </summary>
public sealed class AnimationClip(string name)
{
    public AnimationClip() : this("clip") { }

    public string Name { get; } = name;

    /// <summary>Seconds of one play through.</summary>
    public float length = 1f;

    /// <summary>A looping clip runs on past its end and starts again; another holds its last pose.</summary>
    public bool loop = true;

    public List<BoneTrack> bones = [];

    /// <summary>Public float fields of components below the animated object, with their keys.</summary>
    public List<FieldTrack> fields = [];

    /// <summary>Rows of (time, x, y, z, yaw degrees): where the root has got to since the clip began, in its own space at the start.</summary>
    public List<float[]> root = [];

    public List<ClipEvent> events = [];

    /// <summary>Where the clip was read from, "file.yaml:line", so its faults can be placed; empty when made in code.</summary>
    public string Source { get; internal set; } = "";

    private bool prepared;
    private Key3[] rootPos = [];
    private Key3[] rootYaw = [];

    /// <summary>True when the clip carries root motion.</summary>
    public bool HasRootMotion { get { Prepare(); return rootPos.Length > 1; } }

    /// <summary>Where the root is after <paramref name="time"/> seconds (clamped to one play through) and how far it has turned, in degrees.</summary>
    public (Vector3 Position, float Yaw) RootAt(float time)
    {
        Prepare();
        if (rootPos.Length == 0) return (Vector3.Zero, 0f);
        return (Sample(rootPos, time, false), Sample(rootYaw, time, false).X);
    }

    /// <summary>
    /// The root's motion between two times of the clip, in the clip's space at <paramref name="from"/>.
    /// Times may run past the end of a looping clip; each whole lap adds one lap's motion.
    /// </summary>
    public (Vector3 Delta, float Yaw) RootDelta(float from, float to)
    {
        Prepare();
        if (rootPos.Length < 2 || to == from) return (Vector3.Zero, 0f);
        if (loop)
        {
            // Only the laps between the two times matter, not how many came before.
            float start = MathF.Floor(from / length) * length;
            from -= start;
            to -= start;
        }
        var (p0, y0) = Accumulated(from);
        var (p1, y1) = Accumulated(to);
        // Express the move in the frame the root faced at the start of the step.
        var back = Quaternion.AngleAxis(-y0, Vector3.UnitY);
        return (Vector3.Transform(p1 - p0, back), y1 - y0);
    }

    private (Vector3 Position, float Yaw) Accumulated(float t)
    {
        if (!loop || length <= 0f) return RootAt(Math.Clamp(t, 0f, length));
        float laps = MathF.Floor(t / length);
        var (endP, endYaw) = RootAt(length);
        var (p, yaw) = RootAt(t - laps * length);
        // Each lap starts where the last one ended, turned by the lap's yaw.
        Vector3 origin = Vector3.Zero;
        float heading = 0f;
        for (int i = 0; i < (int)MathF.Abs(laps); i++)
        {
            float sign = laps > 0 ? 1f : -1f;
            origin += sign * Vector3.Transform(endP, Quaternion.AngleAxis(heading, Vector3.UnitY));
            heading += sign * endYaw;
        }
        return (origin + Vector3.Transform(p, Quaternion.AngleAxis(heading, Vector3.UnitY)), heading + yaw);
    }

    /// <summary>Turns the rows into sampled tracks once; bad rows are refused with a reason.</summary>
    public void Prepare()
    {
        if (prepared) return;
        if (!(length > 0f) || !float.IsFinite(length)) throw new InvalidDataException($"Clip '{Name}' needs a length above 0 seconds.");
        foreach (var b in bones) b.Prepare(this);
        foreach (var f in fields) f.Prepare(this);
        rootPos = new Key3[root.Count];
        rootYaw = new Key3[root.Count];
        for (int i = 0; i < root.Count; i++)
        {
            var r = root[i];
            if (r.Length is < 4 or > 5) throw new InvalidDataException($"Clip '{Name}': a root key is (time, x, y, z[, yaw]).");
            rootPos[i] = new Key3(r[0], new Vector3(r[1], r[2], r[3]));
            rootYaw[i] = new Key3(r[0], new Vector3(r.Length > 4 ? r[4] : 0f, 0f, 0f));
        }
        CheckOrder(rootPos.Select(k => k.Time), "the root");
        events.Sort((a, b) => a.time.CompareTo(b.time));
        prepared = true;
    }

    internal void CheckOrder(IEnumerable<float> times, string what)
    {
        float last = float.NegativeInfinity;
        foreach (float t in times)
        {
            if (!(t >= last)) throw new InvalidDataException($"Clip '{Name}': the keys of {what} are not in time order.");
            last = t;
        }
    }

    // ---- Sampling ------------------------------------------------------------------------------

    internal readonly record struct Key3(float Time, Vector3 Value);

    /// <summary>
    /// A smooth curve through the keys that never overshoots them (a monotone cubic, component by
    /// component), so a foot set down on the ground stays on it; a looping clip's first and last
    /// keys meet across the end.
    /// </summary>
    internal static Vector3 Sample(Key3[] keys, float t, bool wrap)
    {
        int n = keys.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = Segment(keys, t);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (t - a.Time) / span;
        // Neighbours beyond the ends: across the seam when looping (the last key repeats the first), else none.
        bool before = i > 0 || wrap && n > 2, after = i + 2 < n || wrap && n > 2;
        var p0 = i > 0 ? keys[i - 1] : before ? keys[n - 2] with { Time = keys[n - 2].Time - keys[n - 1].Time } : a;
        var p3 = i + 2 < n ? keys[i + 2] : after ? keys[1] with { Time = b.Time + keys[1].Time - keys[0].Time } : b;
        return new Vector3(
            Hermite(p0.Time, p0.Value.X, a.Time, a.Value.X, b.Time, b.Value.X, p3.Time, p3.Value.X, u, before, after),
            Hermite(p0.Time, p0.Value.Y, a.Time, a.Value.Y, b.Time, b.Value.Y, p3.Time, p3.Value.Y, u, before, after),
            Hermite(p0.Time, p0.Value.Z, a.Time, a.Value.Z, b.Time, b.Value.Z, p3.Time, p3.Value.Z, u, before, after));
    }

    private static float Hermite(float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3, float u, bool before, bool after)
    {
        float span = t2 - t1;
        float d = (v2 - v1) / span;
        float m1 = before && t1 > t0 ? Slope((v1 - v0) / (t1 - t0), d) : d;
        float m2 = after && t3 > t2 ? Slope(d, (v3 - v2) / (t3 - t2)) : d;
        if (d == 0f) m1 = m2 = 0f;
        else
        {
            // Keep the tangents small enough that the segment cannot swing past its ends.
            float a = m1 / d, b = m2 / d;
            float r = a * a + b * b;
            if (r > 9f)
            {
                float k = 3f / MathF.Sqrt(r);
                m1 = k * a * d;
                m2 = k * b * d;
            }
        }
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * v1 + (u3 - 2f * u2 + u) * span * m1 + (-2f * u3 + 3f * u2) * v2 + (u3 - u2) * span * m2;
    }

    /// <summary>The slope at a key between two secants: none at a peak or a valley, else their mean.</summary>
    private static float Slope(float left, float right) => left * right <= 0f ? 0f : (left + right) * 0.5f;

    private static int Segment(Key3[] keys, float t)
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>One bone's keys: rows of (time, x, y, z) for its turn from rest in Euler degrees about its own axes and, optionally, its offset from its rest position.</summary>
public sealed class BoneTrack
{
    public string bone = "";

    public List<float[]> rotations = [];

    public List<float[]> positions = [];

    internal AnimationClip.Key3[] Rot { get; private set; } = [];

    internal AnimationClip.Key3[] Pos { get; private set; } = [];

    internal void Prepare(AnimationClip clip)
    {
        if (bone.Length == 0) throw new InvalidDataException($"Clip '{clip.Name}': a track names no bone.");
        Rot = Rows(rotations, clip, "rotation");
        Pos = Rows(positions, clip, "position");
        // Unwrap Euler angles so the curve takes the short way between keys.
        for (int i = 1; i < Rot.Length; i++)
        {
            Vector3 prev = Rot[i - 1].Value, v = Rot[i].Value;
            Rot[i] = Rot[i] with { Value = new Vector3(prev.X + Scalar.DeltaAngle(prev.X, v.X), prev.Y + Scalar.DeltaAngle(prev.Y, v.Y), prev.Z + Scalar.DeltaAngle(prev.Z, v.Z)) };
        }
    }

    private AnimationClip.Key3[] Rows(List<float[]> rows, AnimationClip clip, string what)
    {
        var keys = new AnimationClip.Key3[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Length != 4) throw new InvalidDataException($"Clip '{clip.Name}': a {what} key of {bone} is (time, x, y, z), found {r.Length} numbers.");
            keys[i] = new AnimationClip.Key3(r[0], new Vector3(r[1], r[2], r[3]));
        }
        clip.CheckOrder(keys.Select(k => k.Time), bone);
        return keys;
    }

    internal Quaternion RotationAt(float t, bool wrap) => Quaternion.Euler(AnimationClip.Sample(Rot, t, wrap));

    internal Vector3 PositionAt(float t, bool wrap) => AnimationClip.Sample(Pos, t, wrap);
}

/// <summary>A message sent to the animated object when its clip plays past <see cref="time"/> seconds, with <see cref="text"/> as its argument when there is one.</summary>
public sealed class ClipEvent
{
    public float time;

    public string name = "";

    public string? text;
}
