using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Ropes;

/// <summary>
/// A rope of evenly spaced links. While it hangs (<see cref="simulate"/> off) it runs straight from
/// anchor to anchor through <see cref="anchors"/>, so a lift's ropes follow the car over its sheave
/// and down to the counterweight as those move. Simulated, its links swing under gravity as a
/// chain of point masses held at their spacing, collide with the scene and rest on it; the end
/// links follow their anchors while <see cref="pinStart"/> and <see cref="pinEnd"/> hold, and any
/// link can be held kinematic where it is, such as a winch's drum end.
/// <para>
/// A winch changes the simulated rope's length at <see cref="winchVelocity"/> (positive winds it
/// in), eased by <see cref="winchAcceleration"/>; a rope that may resize adds or drops links at its
/// winch end to keep them near <see cref="linkLength"/>, between <see cref="minLinkCount"/> and
/// <see cref="maxLinkCount"/>. A rope that has come to rest costs nothing until something moves it.
/// </para>
/// <para>
/// A hanging rope may bend smoothly through its anchors (<see cref="smooth"/>: a hose), and one
/// laid over jointed bodies parts wherever their joint has gone (<see cref="jointed"/>), so it is
/// drawn in pieces, never across a gap. A simulated rope is always one piece.
/// </para>
/// </summary>
public sealed class Rope : Component
{
    /// <summary>Frames with every link still before a simulated rope rests.</summary>
    public const int RestFrames = 25;

    /// <summary>Link travel in a step, scene units, that counts as still.</summary>
    public const float RestTravel = 1e-4f;

    /// <summary>Share of its length a rope with a load may be drawn out before it holds the load up.</summary>
    public const float StretchAllowance = 0.005f;

    /// <summary>Share of a loaded rope's stretch taken back in a step.</summary>
    public const float TautStiffness = 0.3f;

    /// <summary>The points the hanging rope runs through, first end to last end.</summary>
    public SceneObject?[] anchors = [];

    /// <summary>Spacing of the links, scene units.</summary>
    public float linkLength = 0.25f;

    /// <summary>Thickness, scene units; links keep this far off what they touch.</summary>
    public float radius = 0.02f;

    /// <summary>The links swing and fall; off, they lie on the anchor path.</summary>
    public bool simulate;

    /// <summary>The hanging rope bends smoothly through its anchors instead of running straight from one to the next.</summary>
    public bool smooth;

    /// <summary>
    /// The anchors ride on jointed bodies, a hose of segments: two anchors in a row on two bodies
    /// that a joint ties together stand for the two sides of that joint, one point while it holds;
    /// once it has gone the hanging rope parts there.
    /// </summary>
    public bool jointed;

    /// <summary>The simulated first link follows the first anchor.</summary>
    public bool pinStart = true;

    /// <summary>The simulated last link follows the last anchor.</summary>
    public bool pinEnd = true;

    /// <summary>A closed loop: the last link is tied back to the first (a belt, a sling).</summary>
    public bool looped;

    /// <summary>Fewest links the rope is made of, 2 at least: a winch winds it in no shorter than that.</summary>
    public int minLinkCount = 2;

    /// <summary>Most links a resizing rope grows to; at or below the current count it cannot resize.</summary>
    public int maxLinkCount;

    /// <summary>Winding speed the winch heads for, scene units a second; positive shortens the rope.</summary>
    public float winchVelocity;

    /// <summary>How fast the winch reaches <see cref="winchVelocity"/>, units a second per second.</summary>
    public float winchAcceleration = 1f;

    /// <summary>Share of the winch's speed lost a second once it is told to stop.</summary>
    public float winchDamping = 1f;

    /// <summary>Share of a link's velocity lost a second to the air.</summary>
    public float damping = 0.4f;

    /// <summary>Passes holding the links at their spacing each step; more is stiffer.</summary>
    public int iterations = 12;

    /// <summary>
    /// A body hanging on the first link, whose first anchor it carries (a hoist's load by its eye).
    /// The rope does not stretch: drawn tight, it holds the body at its length and lifts it as a
    /// winch shortens it; slack, it lets the body be.
    /// </summary>
    public Rigidbody? load;

    private Vector3[] links = [];
    private Vector3[] previous = [];
    private bool[] kinematic = [];
    private Vector3[] heldLocal = [];
    private float restLength;
    private float winchSpeed;
    private int stillFrames;
    private int anchorStamp;

    // The hanging path as laid now: its points piece after piece, and where each piece starts.
    private readonly List<Vector3> path = [];
    private readonly List<int> pathPieces = [];
    private readonly List<Vector3> piecePoints = [];
    // The link each piece starts at.
    private int[] pieces = [0];
    // For a jointed rope, the joints across the gap before each anchor; none where no joint ties the two.
    private Joint[]?[] joins = [];

    /// <summary>Points a smooth rope's curve takes between two anchors.</summary>
    private const int SmoothSteps = 8;

    /// <summary>Changes whenever a link moves or the count changes; drawing follows it.</summary>
    public int Version { get; private set; }

    public int LinkCount => links.Length;

    /// <summary>The link each piece of the rope starts at, the first at 0: a rope parted at a joint is drawn piece by piece.</summary>
    public ReadOnlySpan<int> Pieces => pieces;

    /// <summary>The links' positions in world space.</summary>
    public ReadOnlySpan<Vector3> Links => links;

    /// <summary>Full length at rest: the anchor path while hanging, the winched length when simulated.</summary>
    public float Length => simulate ? restLength : HangingLength();

    /// <summary>Winding speed now, units a second (eased towards <see cref="winchVelocity"/>).</summary>
    public float WinchSpeed => winchSpeed;

    /// <summary>A simulated rope with every link still for <see cref="RestFrames"/> steps.</summary>
    public bool IsResting => simulate && stillFrames >= RestFrames;

    /// <summary>More links can be added while winching out.</summary>
    public bool CanResize => maxLinkCount > links.Length;

    public Vector3 GetLink(int index) => links[index];

    /// <summary>A kinematic link holds its place on the rope's object instead of swinging.</summary>
    public void SetKinematic(int index, bool value)
    {
        kinematic[index] = value;
        heldLocal[index] = Transform.InverseTransformPoint(links[index]);
        stillFrames = 0;
    }

    public bool IsKinematic(int index) => kinematic[index];

    protected override void Awake() => Regenerate();

    /// <summary>Lays out the links afresh along the anchor path, about <see cref="linkLength"/> apart.</summary>
    public void Regenerate()
    {
        FindJoins();
        BuildPath();
        Recount();
        Spread();
        Array.Copy(links, previous, links.Length);
        restLength = PathLength();
        stillFrames = 0;
        anchorStamp = AnchorStamp();
        Version++;
    }

    /// <summary>Lets the rope swing and fall from where it lies now; with <paramref name="free"/> neither end stays on its anchor.</summary>
    public void StartSimulation(bool free)
    {
        if (free) pinStart = pinEnd = false;
        if (simulate) return;
        BuildPath();
        restLength = PathLength();
        Array.Copy(links, previous, links.Length);
        simulate = true;
        stillFrames = 0;
    }

    /// <summary>
    /// Lays a hanging rope along its anchors again when one has moved; its drawing calls this each
    /// frame, so a rope carried by a dragged part keeps up with it between physics steps.
    /// </summary>
    public void FollowAnchors()
    {
        if (simulate) return;
        int stamp = AnchorStamp();
        if (stamp == anchorStamp) return;
        anchorStamp = stamp;
        BuildPath();
        // A joint gone: the pieces are counted and laid afresh.
        if (pathPieces.Count != pieces.Length && pathPieces.Count > 0) Recount();
        Spread();
        Array.Copy(links, previous, links.Length);
        Version++;
    }

    protected override void FixedStep()
    {
        if (!simulate)
        {
            FollowAnchors();
            return;
        }
        Winch(Time.FixedDelta);
        // An awake load falls between steps unless the rope holds it in each of them.
        if (IsResting && AnchorStamp() == anchorStamp && winchSpeed == 0f && load is not { Alive: true, IsSleeping: false }) return;
        anchorStamp = AnchorStamp();
        Simulate(Time.FixedDelta);
    }

    private void Winch(float dt)
    {
        float change = winchVelocity - winchSpeed, step = winchAcceleration * dt;
        winchSpeed += Math.Clamp(change, -step, step);
        if (winchVelocity == 0f) winchSpeed *= MathF.Max(0f, 1f - winchDamping * dt);
        if (MathF.Abs(winchSpeed) < 1e-5f && winchVelocity == 0f) winchSpeed = 0f;
        if (winchSpeed == 0f) return;

        float shortest = linkLength * (Math.Max(minLinkCount, 2) - 1) * 0.5f;
        float longest = linkLength * (Math.Max(links.Length, maxLinkCount) - 1) * 1.5f;
        float length = Math.Clamp(restLength - winchSpeed * dt, shortest, longest);
        if (length == restLength) winchSpeed = 0f;
        restLength = length;
        stillFrames = 0;

        // Keep the spacing near one link length by adding or dropping links next to the winch end.
        int want = (int)MathF.Round(restLength / linkLength) + 1;
        int top = maxLinkCount > 0 ? Math.Max(maxLinkCount, minLinkCount) : links.Length;
        want = Math.Clamp(want, Math.Max(minLinkCount, 2), Math.Max(top, Math.Max(minLinkCount, 2)));
        if (want > links.Length && CanResize) InsertAtEnd();
        else if (want < links.Length && links.Length > Math.Max(minLinkCount, 2)) RemoveAtEnd();
    }

    private void Simulate(float dt)
    {
        int n = links.Length;
        Vector3 gravity = Physics.Physics.Gravity;
        float keep = MathF.Max(0f, 1f - damping * dt);
        float spacing = restLength / Math.Max(1, looped ? n : n - 1);
        float moved = 0f;
        Span<Vector3> start = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        links.CopyTo(start);

        for (int i = 0; i < n; i++)
        {
            if (Fixed(i, out Vector3 at))
            {
                previous[i] = links[i];
                links[i] = at;
                continue;
            }
            Vector3 velocity = (links[i] - previous[i]) * keep;
            previous[i] = links[i];
            links[i] += velocity + gravity * (dt * dt);
        }

        for (int pass = 0; pass < iterations; pass++)
        {
            for (int i = 0; i < (looped ? n : n - 1); i++)
            {
                int j = (i + 1) % n;
                Vector3 d = links[j] - links[i];
                float length = d.Length();
                if (length < 1e-7f) continue;
                float wi = Fixed(i, out _) ? 0f : 1f, wj = Fixed(j, out _) ? 0f : 1f;
                if (wi + wj == 0f) continue;
                Vector3 correction = d * ((length - spacing) / (length * (wi + wj)));
                links[i] += correction * wi;
                links[j] -= correction * wj;
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (!Fixed(i, out _)) Collide(i, start[i]);
            moved = MathF.Max(moved, Vector3.DistanceSquared(links[i], start[i]));
        }
        stillFrames = moved < RestTravel * RestTravel ? stillFrames + 1 : 0;
        if (stillFrames <= RestFrames) Version++;
        if (n > 1 && pinStart && load is { Alive: true, isKinematic: false } body) HoldLoad(body, dt);
    }

    /// <summary>
    /// The links cannot carry the load themselves, since the first one only follows it: the rope
    /// is drawn tight when the load's eye is further from the next held link than the rope between
    /// them is long, and that stretch is given to the load instead, as a change of velocity that
    /// draws it back over a few steps.
    /// A rope sagging under its own weight is slack, however its links settle.
    /// </summary>
    private void HoldLoad(Rigidbody body, float dt)
    {
        int held = 1;
        while (held < links.Length && !Fixed(held, out _)) held++;
        if (held == links.Length) return;
        Vector3 eye = links[0], towards = links[held] - eye;
        float distance = towards.Length();
        float stretch = distance - restLength * held / (links.Length - 1) * (1f + StretchAllowance);
        if (stretch <= 0f || distance < 1e-6f) return;
        towards /= distance;
        // Asleep it does not fall: only a winch winding in wakes it.
        if (body.IsSleeping && winchSpeed <= 0f) return;
        // The rope only pulls: it brings the load's speed towards the held link up to what takes the
        // stretch back, and never speeds it on past that. It pulls through the load's centre, which
        // keeps the step stable however the eye sits; the load still swings on the rope.
        float closing = Vector3.Dot(body.Velocity, towards);
        float pull = stretch * TautStiffness / dt - closing;
        if (pull <= 0f) return;
        body.AddForce(towards * (pull * body.mass), ForceMode.Impulse);
    }

    /// <summary>Stops a link where it would pass into a solid, a skin of <see cref="radius"/> off it, and lets it slide slowly.</summary>
    private void Collide(int i, Vector3 from)
    {
        Vector3 travel = links[i] - from;
        float distance = travel.Length();
        if (distance < 1e-7f) return;
        Vector3 direction = travel / distance;
        if (!Physics.Physics.Raycast(from, direction, out var hit, distance + radius)) return;
        Vector3 rest = hit.point - direction * radius;
        Vector3 along = travel - hit.normal * Vector3.Dot(travel, hit.normal);
        links[i] = rest + along * 0.3f + hit.normal * (radius * 0.1f);
        previous[i] = links[i] - along * 0.3f;
    }

    /// <summary>Whether link <paramref name="i"/> is held this step, and where.</summary>
    private bool Fixed(int i, out Vector3 at)
    {
        at = default;
        if (i == 0 && pinStart && End(0) is { } first)
        {
            at = first.Transform.Position;
            return true;
        }
        if (i == links.Length - 1 && pinEnd && End(anchors.Length - 1) is { } last)
        {
            at = last.Transform.Position;
            return true;
        }
        if (!kinematic[i]) return false;
        at = Transform.TransformPoint(heldLocal[i]);
        return true;
    }

    private SceneObject? End(int index) =>
        index >= 0 && index < anchors.Length && anchors[index] is { Alive: true } a ? a : null;

    private void InsertAtEnd()
    {
        int n = links.Length;
        Resize(n + 1);
        links[n] = links[n - 1];
        previous[n] = previous[n - 1];
        kinematic[n] = kinematic[n - 1];
        heldLocal[n] = heldLocal[n - 1];
        kinematic[n - 1] = false;
        links[n - 1] = previous[n - 1] = (links[n - 2] + links[n]) * 0.5f;
    }

    private void RemoveAtEnd()
    {
        int n = links.Length;
        links[n - 2] = links[n - 1];
        previous[n - 2] = previous[n - 1];
        kinematic[n - 2] = kinematic[n - 1];
        heldLocal[n - 2] = heldLocal[n - 1];
        Resize(n - 1);
    }

    private void Resize(int count)
    {
        if (count == links.Length) return;
        Array.Resize(ref links, count);
        Array.Resize(ref previous, count);
        Array.Resize(ref kinematic, count);
        Array.Resize(ref heldLocal, count);
        Version++;
    }

    private float HangingLength()
    {
        BuildPath();
        return PathLength();
    }

    /// <summary>The anchors' points as the hanging rope runs through them now, in pieces, curved when smooth.</summary>
    private void BuildPath()
    {
        path.Clear();
        pathPieces.Clear();
        piecePoints.Clear();
        int last = -2;
        for (int i = 0; i < anchors.Length; i++)
        {
            if (anchors[i] is not { Alive: true } a) continue;
            Vector3 p = a.Transform.Position;
            var across = last == i - 1 && i < joins.Length ? joins[i] : null;
            if (across == null) piecePoints.Add(p);
            else if (Holds(across)) piecePoints[^1] = (piecePoints[^1] + p) * 0.5f;
            else
            {
                EndPiece();
                piecePoints.Add(p);
            }
            last = i;
        }
        EndPiece();
    }

    private void EndPiece()
    {
        if (piecePoints.Count == 0) return;
        pathPieces.Add(path.Count);
        if (smooth) Paths.Smooth(piecePoints, path, SmoothSteps);
        else path.AddRange(piecePoints);
        piecePoints.Clear();
    }

    private static bool Holds(Joint[] across)
    {
        foreach (var j in across)
            if (!j.IsAlive()) return false;
        return true;
    }

    /// <summary>For a jointed rope: the joints that tie each anchor's body to the one before's.</summary>
    private void FindJoins()
    {
        joins = new Joint[]?[jointed ? anchors.Length : 0];
        for (int i = 1; i < joins.Length; i++)
        {
            if (anchors[i - 1]?.GetInParent<Rigidbody>() is not { } a || anchors[i]?.GetInParent<Rigidbody>() is not { } b || a == b) continue;
            var found = new List<Joint>();
            foreach (var j in a.Object.GetAll<Joint>()) if (j.ConnectedBody == b) found.Add(j);
            foreach (var j in b.Object.GetAll<Joint>()) if (j.ConnectedBody == a) found.Add(j);
            if (found.Count > 0) joins[i] = [.. found];
        }
    }

    /// <summary>How many links each piece gets, about <see cref="linkLength"/> apart, and the links resized to match.</summary>
    private void Recount()
    {
        int count = pathPieces.Count;
        if (count <= 1)
        {
            int single = Math.Max(Math.Max(minLinkCount, 2), (int)MathF.Round(PathLength() / MathF.Max(linkLength, 1e-4f)) + 1);
            if (maxLinkCount > 0) single = Math.Min(single, Math.Max(maxLinkCount, minLinkCount));
            if (pieces.Length != 1) pieces = [0];
            Resize(single);
            return;
        }
        if (pieces.Length != count) pieces = new int[count];
        int total = 0;
        for (int k = 0; k < count; k++)
        {
            pieces[k] = total;
            total += Math.Max(2, (int)MathF.Round(PieceLength(k) / MathF.Max(linkLength, 1e-4f)) + 1);
        }
        Resize(total);
        Version++;
    }

    /// <summary>Spreads each piece's links evenly by length along its stretch of the path (all on the rope's object without anchors).</summary>
    private void Spread()
    {
        if (path.Count == 0)
        {
            for (int i = 0; i < links.Length; i++) links[i] = Transform.Position;
            return;
        }
        for (int k = 0; k < pieces.Length; k++)
        {
            int from = pieces[k], to = k + 1 < pieces.Length ? pieces[k + 1] : links.Length;
            int p0 = k < pathPieces.Count ? pathPieces[k] : pathPieces[^1];
            int p1 = k + 1 < pathPieces.Count ? pathPieces[k + 1] : path.Count;
            SpreadPiece(from, to, p0, p1);
        }
    }

    private void SpreadPiece(int from, int to, int p0, int p1)
    {
        int n = to - from;
        float total = Stretch(p0, p1), step = n > 1 ? total / (n - 1) : 0f;
        int seg = p0;
        float segStart = 0f;
        for (int i = 0; i < n; i++)
        {
            float s = i * step;
            float segLength = seg + 1 < p1 ? Vector3.Distance(path[seg], path[seg + 1]) : 0f;
            while (s > segStart + segLength && seg < p1 - 2)
            {
                segStart += segLength;
                seg++;
                segLength = Vector3.Distance(path[seg], path[seg + 1]);
            }
            float t = segLength > 1e-7f ? Math.Clamp((s - segStart) / segLength, 0f, 1f) : 0f;
            links[from + i] = seg + 1 < p1 ? Vector3.Lerp(path[seg], path[seg + 1], t) : path[seg];
        }
    }

    /// <summary>Length of the path as last built, every piece together.</summary>
    private float PathLength()
    {
        float total = 0f;
        for (int k = 0; k < pathPieces.Count; k++) total += PieceLength(k);
        return total;
    }

    private float PieceLength(int k) => Stretch(pathPieces[k], k + 1 < pathPieces.Count ? pathPieces[k + 1] : path.Count);

    private float Stretch(int p0, int p1)
    {
        float total = 0f;
        for (int i = p0 + 1; i < p1; i++) total += Vector3.Distance(path[i - 1], path[i]);
        return total;
    }

    /// <summary>A cheap mark that changes when any anchor moves.</summary>
    private int AnchorStamp()
    {
        var hash = new HashCode();
        foreach (var a in anchors)
            if (a is { Alive: true }) hash.Add(a.Transform.Position);
        foreach (var across in joins)
            if (across != null) hash.Add(Holds(across));
        return hash.ToHashCode();
    }
}
