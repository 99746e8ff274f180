using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Content;

/// <summary>
/// The copies "mirror", "row", "grid" and "ring" make of one object, as local poses. They
/// combine in that order, each repeating all the copies before it, to at most
/// <see cref="MaxCopies"/> copies of one object.
/// </summary>
internal static class Repetition
{
    /// <summary>Copies one object may make, all its repeats together: far more than a model has of one part.</summary>
    public const int MaxCopies = 1000;

    public readonly record struct Pose(Vector3 At, Quaternion Rotation);

    public static List<Pose> Expand(ObjectSpec spec, Pose start, ValueReader values, ContentErrors errors)
    {
        var poses = new List<Pose> { start };
        if (spec.Mirror is { } mirror) poses = Mirror(poses, mirror, errors);
        if (spec.Row is { } row) poses = Row(poses, row, values, errors);
        if (spec.Grid is { } grid) poses = Grid(poses, grid, values, errors);
        if (spec.Ring is { } ring) poses = Ring(poses, ring, values, errors);
        return poses;
    }

    /// <summary>
    /// Each axis doubles the copies, reflected through the parent's plane across that axis. The
    /// rotation is reflected too, which for a symmetric part is the mirror image.
    /// </summary>
    private static List<Pose> Mirror(List<Pose> poses, Node node, ContentErrors errors)
    {
        var axes = node.Kind == NodeKind.Sequence ? node.Items : [node];
        foreach (var a in axes)
        {
            if (!a.IsScalar || a.Text is not ("x" or "y" or "z"))
            {
                errors.Add(a, $"'mirror' lists axes: x, y or z; found {a.Describe()}");
                continue;
            }
            if (!Within(poses.Count, 2, a, "mirror", errors)) break;
            var flipped = poses.Select(p => a.Text switch
            {
                "x" => new Pose(p.At with { X = -p.At.X }, new Quaternion(p.Rotation.X, -p.Rotation.Y, -p.Rotation.Z, p.Rotation.W)),
                "y" => new Pose(p.At with { Y = -p.At.Y }, new Quaternion(-p.Rotation.X, p.Rotation.Y, -p.Rotation.Z, p.Rotation.W)),
                _ => new Pose(p.At with { Z = -p.At.Z }, new Quaternion(-p.Rotation.X, -p.Rotation.Y, p.Rotation.Z, p.Rotation.W)),
            });
            poses = [.. poses, .. flipped];
        }
        return poses;
    }

    /// <summary>"row: {count: 5, step: [0.1, 0, 0]}": copies from the object's place, a step apart.</summary>
    private static List<Pose> Row(List<Pose> poses, Node node, ValueReader values, ContentErrors errors)
    {
        if (!Mapping(node, "row", ["count", "step"], errors)) return poses;
        int count = Count(node, "count", values, errors);
        var step = node.Get("step") is { } s && values.Read(s, typeof(Vector3), null, _ => { }) is Vector3 v ? v : Missing(node, "step", errors);
        if (!Within(poses.Count, count, node, "row", errors)) return poses;
        var result = new List<Pose>();
        foreach (var p in poses)
            for (int i = 0; i < count; i++) result.Add(p with { At = p.At + step * i });
        return result;
    }

    /// <summary>"grid: {count: [3, 1, 4], step: [0.1, 0, 0.2]}": copies along x, y and z.</summary>
    private static List<Pose> Grid(List<Pose> poses, Node node, ValueReader values, ContentErrors errors)
    {
        if (!Mapping(node, "grid", ["count", "step"], errors)) return poses;
        var counts = node.Get("count") is { } c ? values.Floats(c, 3, 3) : null;
        if (node.Get("count") == null) Missing(node, "count", errors);
        var step = node.Get("step") is { } s && values.Read(s, typeof(Vector3), null, _ => { }) is Vector3 v ? v : Missing(node, "step", errors);
        if (counts == null) return poses;
        if (counts.Any(n => n < 1 || n != MathF.Floor(n)))
        {
            errors.Add(node.Get("count")!, "grid counts are whole numbers of at least 1");
            return poses;
        }
        if (!Within(poses.Count, (double)counts[0] * counts[1] * counts[2], node, "grid", errors)) return poses;
        var result = new List<Pose>();
        foreach (var p in poses)
            for (int z = 0; z < counts[2]; z++)
                for (int y = 0; y < counts[1]; y++)
                    for (int x = 0; x < counts[0]; x++)
                        result.Add(p with { At = p.At + step * new Vector3(x, y, z) });
        return result;
    }

    /// <summary>
    /// "ring: {count: 6, radius: 0.2, axis: y, start: 0, sweep: 360}": copies round the object's
    /// place, each turned with its position. Round y and z the first copy lies along +x, round x
    /// along +y. A full turn spaces them evenly; a smaller sweep puts the last copy at its end.
    /// </summary>
    private static List<Pose> Ring(List<Pose> poses, Node node, ValueReader values, ContentErrors errors)
    {
        if (!Mapping(node, "ring", ["count", "radius", "axis", "start", "sweep"], errors)) return poses;
        int count = Count(node, "count", values, errors);
        float radius = node.Get("radius") is { } r && values.Number(r) is double rd ? (float)rd : 0f;
        float start = node.Get("start") is { } st && values.Number(st) is double sd ? (float)sd : 0f;
        float sweep = node.Get("sweep") is { } sw && values.Number(sw) is double swd ? (float)swd : 360f;
        string axisName = node.Get("axis")?.Text ?? "y";
        (Vector3 axis, Vector3 first) = axisName switch
        {
            "x" => (Vector3.UnitX, Vector3.UnitY),
            "z" => (Vector3.UnitZ, Vector3.UnitX),
            "y" => (Vector3.UnitY, Vector3.UnitX),
            _ => (Vector3.UnitY, Vector3.UnitX),
        };
        if (axisName is not ("x" or "y" or "z")) errors.Add(node.Get("axis")!, $"a ring's axis is x, y or z, found '{axisName}'");
        if (!Within(poses.Count, count, node, "ring", errors)) return poses;
        bool full = MathF.Abs(MathF.Abs(sweep) - 360f) < 1e-3f;
        float gap = count <= 1 ? 0f : sweep / (full ? count : count - 1);
        var result = new List<Pose>();
        foreach (var p in poses)
            for (int i = 0; i < count; i++)
            {
                var turn = Quaternion.AngleAxis(start + gap * i, axis);
                result.Add(new Pose(p.At + turn.Rotate(first * radius), turn * p.Rotation));
            }
        return result;
    }

    /// <summary>Whether <paramref name="times"/> copies of each of <paramref name="copies"/> stay within <see cref="MaxCopies"/>; reported when not.</summary>
    private static bool Within(int copies, double times, Node at, string key, ContentErrors errors)
    {
        double total = copies * times;
        if (total <= MaxCopies) return true;
        errors.Add(at, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"'{key}' would make {total:0} copies; an object repeats at most {MaxCopies} times (build larger groups from templates)"));
        return false;
    }

    private static bool Mapping(Node node, string key, string[] keys, ContentErrors errors)
    {
        if (node.Kind != NodeKind.Mapping)
        {
            errors.Add(node, $"'{key}' is a mapping ({string.Join(", ", keys)}), found {node.Describe()}");
            return false;
        }
        foreach (var (k, _) in node.Pairs)
            if (!keys.Contains(k.Text)) errors.Add(k, $"'{key}' has no '{k.Text}'{Names.Suggest(k.Text, keys)}");
        return true;
    }

    private static int Count(Node node, string key, ValueReader values, ContentErrors errors)
    {
        if (node.Get(key) is not { } c)
        {
            Missing(node, key, errors);
            return 1;
        }
        if (values.Read(c, typeof(int), null, _ => { }) is not int n) return 1;
        if (n >= 1) return n;
        errors.Add(c, $"a count is at least 1, found {n}");
        return 1;
    }

    private static Vector3 Missing(Node node, string key, ContentErrors errors)
    {
        errors.Add(node, $"needs '{key}'");
        return Vector3.Zero;
    }
}
