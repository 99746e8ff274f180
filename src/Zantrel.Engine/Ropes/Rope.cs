using System.Numerics;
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

    /// <summary>The simulated first link follows the first anchor.</summary>
    public bool pinStart = true;

    /// <summary>The simulated last link follows the last anchor.</summary>
    public bool pinEnd = true;

    /// <summary>A closed loop: the last link is tied back to the first (a belt, a sling).</summary>
    public bool looped;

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

    /// <summary>Changes whenever a link moves or the count changes; drawing follows it.</summary>
    public int Version { get; private set; }

    public int LinkCount => links.Length;

    /// <summary>The links' positions in world space.</summary>
    public ReadOnlySpan<Vector3> Links => links;

    /// <summary>Full length at rest: the anchor path while hanging, the winched length when simulated.</summary>
    public float Length => simulate ? restLength : PathLength();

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
        float length = PathLength();
        int count = Math.Max(Math.Max(minLinkCount, 2), (int)MathF.Round(length / MathF.Max(linkLength, 1e-4f)) + 1);
        if (maxLinkCount > 0) count = Math.Min(count, Math.Max(maxLinkCount, minLinkCount));
        Resize(count);
        LayOnPath();
        Array.Copy(links, previous, links.Length);
        restLength = length;
        stillFrames = 0;
        anchorStamp = AnchorStamp();
        Version++;
    }

    /// <summary>Lets the rope swing and fall from where it lies now; with <paramref name="free"/> neither end stays on its anchor.</summary>
    public void StartSimulation(bool free)
    {
        if (free) pinStart = pinEnd = false;
        if (simulate) return;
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
        LayOnPath();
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

    /// <summary>Spreads the links evenly by length along the anchor path (all on the rope's object without anchors).</summary>
    private void LayOnPath()
    {
        int n = links.Length, points = 0;
        foreach (var a in anchors) if (a is { Alive: true }) points++;
        if (points == 0)
        {
            for (int i = 0; i < n; i++) links[i] = Transform.Position;
            return;
        }
        float total = PathLength(), step = n > 1 ? total / (n - 1) : 0f;
        int seg = 0;
        float segStart = 0f;
        Vector3 a0 = Point(0), a1 = Point(Math.Min(1, points - 1));
        for (int i = 0; i < n; i++)
        {
            float s = i * step;
            float segLength = Vector3.Distance(a0, a1);
            while (s > segStart + segLength && seg < points - 2)
            {
                segStart += segLength;
                seg++;
                a0 = a1;
                a1 = Point(seg + 1);
                segLength = Vector3.Distance(a0, a1);
            }
            float t = segLength > 1e-7f ? Math.Clamp((s - segStart) / segLength, 0f, 1f) : 0f;
            links[i] = Vector3.Lerp(a0, a1, t);
        }

        Vector3 Point(int k)
        {
            int seen = 0;
            foreach (var a in anchors)
                if (a is { Alive: true })
                {
                    if (seen == k) return a.Transform.Position;
                    seen++;
                }
            return Transform.Position;
        }
    }

    private float PathLength()
    {
        float total = 0f;
        Vector3? last = null;
        foreach (var a in anchors)
        {
            if (a is not { Alive: true }) continue;
            Vector3 p = a.Transform.Position;
            if (last is { } l) total += Vector3.Distance(l, p);
            last = p;
        }
        return total;
    }

    /// <summary>A cheap mark that changes when any anchor moves.</summary>
    private int AnchorStamp()
    {
        var hash = new HashCode();
        foreach (var a in anchors)
            if (a is { Alive: true }) hash.Add(a.Transform.Position);
        return hash.ToHashCode();
    }
}
