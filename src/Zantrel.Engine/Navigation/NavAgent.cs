using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Navigation;

/// <summary>
/// Follows paths that the <see cref="Seeker"/> on its object finds to <see cref="destination"/>,
/// searching again every <see cref="repathRate"/> seconds and announcing each search through
/// <see cref="PathSearched"/>. It can move its object itself, or only plan: a body that moves by
/// its own means (an animated figure) hands the agent its pose each frame with
/// <see cref="SetPose"/> and takes back <see cref="Position"/>, which stands on the ground while
/// the body walks and is left alone while the body is in the air, so a falling body falls.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Follows the path: moves the object when <see cref="updatePosition"/> is on, and steps through its points.</summary>
    public bool canMove = true;
    /// <summary>Searches for paths to the destination.</summary>
    public bool canSearch = true;
    /// <summary>The agent moves its object's position; off, it only plans and takes poses handed to it.</summary>
    public bool updatePosition = true;
    /// <summary>The agent turns its object towards where it goes.</summary>
    public bool updateRotation = true;
    /// <summary>Walking speed when the agent moves the object, in scene units per second.</summary>
    public float maxSpeed = 1.5f;
    /// <summary>Turning speed when the agent turns the object, degrees per second.</summary>
    public float rotationSpeed = 360f;
    /// <summary>Seconds between searches while searching.</summary>
    public float repathRate = 0.5f;
    /// <summary>A point nearer than this (horizontally) is passed and the next one steered to.</summary>
    public float pickNextWaypointDistance = 0.7f;
    /// <summary>The path's end counts as reached this near.</summary>
    public float endReachedDistance = 0.3f;
    /// <summary>A pose this near the ground above or below is put on it.</summary>
    public float groundReach = 0.5f;
    /// <summary>A pose rising or falling faster than this (units per second) is in the air and left there.</summary>
    public float airborneSpeed = 2f;

    /// <summary>Where to go; infinite components mean nowhere.</summary>
    public Vector3 destination = new(float.PositiveInfinity);

    /// <summary>Raised after each path search, whatever it found.</summary>
    public event Action? PathSearched;

    private Seeker? seeker;
    private DestinationSetter? setter;
    private NavPath? path;
    private int index;
    private double lastSearch = double.NegativeInfinity;
    private bool posed;
    private Vector3 position, handed;
    private Quaternion rotation = Quaternion.Identity;
    private double poseTime;
    private float verticalSpeed;

    /// <summary>Where the agent is: its object's position when it moves it, else the last pose it accepted.</summary>
    public Vector3 Position => posed ? position : Transform.Position;

    public Quaternion Rotation => posed ? rotation : Transform.Rotation;

    /// <summary>The path being followed, or null.</summary>
    public NavPath? Path => path;

    public bool HasPath => path is { points.Count: > 0 };

    /// <summary>True between asking for a path and receiving it; searches here finish at once.</summary>
    public bool PathPending { get; private set; }

    /// <summary>The point steered to now; the agent's own position without a path.</summary>
    public Vector3 SteeringTarget => path is { } p ? p.points[Math.Min(index, p.points.Count - 1)] : Position;

    /// <summary>True when the steering target is the last point of the current part of the path (before a climb, or the end).</summary>
    public bool ApproachingPartEndpoint => path is { } p && index >= p.PartEnd(index);

    /// <summary>True when the steering target is the path's last point.</summary>
    public bool ApproachingPathEndpoint => path is { } p && index >= p.points.Count - 1;

    /// <summary>True when the path's end is within <see cref="endReachedDistance"/>.</summary>
    public bool ReachedEndOfPath => ApproachingPathEndpoint && HorizontalDistance(Position, path!.End) <= endReachedDistance;

    /// <summary>True when the last pose was put on the ground.</summary>
    public bool IsGrounded { get; private set; }

    protected override void Start()
    {
        seeker = GetOrAdd<Seeker>();
        setter = Get<DestinationSetter>();
    }

    protected override void Update()
    {
        if (canSearch && Runtime.Clock.Now - lastSearch >= repathRate) SearchPath();
        if (!canMove || path == null) return;
        Advance();
        if (updatePosition) MoveObject(Runtime.Clock.Delta);
    }

    /// <summary>Asks for a path from where the agent is to its destination now, and announces it.</summary>
    public void SearchPath()
    {
        lastSearch = Runtime.Clock.Now;
        seeker ??= GetOrAdd<Seeker>();
        setter ??= Get<DestinationSetter>();
        setter?.Apply();
        if (!destination.IsFinite())
        {
            path = null;
        }
        else
        {
            PathPending = true;
            path = seeker.StartPath(Position, destination);
            PathPending = false;
            index = path is { points.Count: > 1 } ? 1 : 0;
            Advance();
        }
        PathSearched?.Invoke();
    }

    /// <summary>Puts the agent at a point; with <paramref name="clearPath"/> it forgets its path and searches again at once.</summary>
    public void Teleport(Vector3 point, bool clearPath = true)
    {
        if (updatePosition) Transform.Position = point;
        position = handed = point;
        verticalSpeed = 0f;
        posed = !updatePosition;
        poseTime = Runtime.Clock.Now;
        if (!clearPath) return;
        path = null;
        index = 0;
        lastSearch = double.NegativeInfinity;
    }

    /// <summary>
    /// Takes the pose of a body that moved by its own means. The position is put on the ground when
    /// the body stands within <see cref="groundReach"/> of it and is not rising or falling fast; a
    /// body in the air, over a hole or off the grid keeps the height it has.
    /// </summary>
    public void SetPose(Vector3 newPosition, Quaternion newRotation)
    {
        double now = Runtime.Clock.Now;
        float dt = (float)(now - poseTime);
        // The body's own vertical speed, between the poses it handed over, not those put on the
        // ground. A second pose in the same frame keeps the speed the frame began with.
        if (!posed) verticalSpeed = 0f;
        else if (dt > 1e-5f) verticalSpeed = (newPosition.Y - handed.Y) / dt;
        float vertical = verticalSpeed;
        handed = newPosition;
        poseTime = now;
        posed = true;
        rotation = newRotation;
        float? ground = MathF.Abs(vertical) <= airborneSpeed ? Runtime.Single<NavGraphs>().For(newPosition)?.GroundUnder(newPosition, groundReach) : null;
        IsGrounded = ground != null;
        position = ground is { } h ? new Vector3(newPosition.X, h, newPosition.Z) : newPosition;
        if (canMove) Advance();
    }

    /// <summary>Steps past the points the agent has come near, never past the end.</summary>
    private void Advance()
    {
        if (path == null) return;
        Vector3 p = Position;
        while (index < path.points.Count - 1 && HorizontalDistance(p, path.points[index]) < pickNextWaypointDistance) index++;
    }

    private void MoveObject(float dt)
    {
        if (dt <= 0f || ReachedEndOfPath) return;
        Vector3 from = Transform.Position;
        Vector3 to = SteeringTarget;
        Vector3 flat = new(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        if (distance < 1e-4f) return;
        Vector3 dir = flat / distance;
        Vector3 next = from + dir * MathF.Min(distance, maxSpeed * dt);
        var graph = Runtime.Single<NavGraphs>().For(next);
        // An agent that moves itself follows the cells' heights, climbs included.
        if (graph != null)
        {
            var (x, z) = graph.CellOf(next);
            if (graph.IsWalkable(x, z)) next.Y = graph.GroundUnder(next, float.PositiveInfinity) ?? next.Y;
        }
        Transform.Position = next;
        if (updateRotation)
        {
            Quaternion want = Quaternion.LookRotation(dir, Vector3.UnitY);
            Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, want, rotationSpeed * dt);
        }
        Advance();
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
