using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/>, or to the world when that is empty.
/// Anchors and axes are in the object's own space. The joint is built when both bodies exist and
/// rebuilt when either body's shape changes. Above <see cref="breakForce"/> or
/// <see cref="breakTorque"/> (scene newtons and newton metres) it breaks: "OnJointBreak" goes to the
/// object with the force that broke it, and the joint is destroyed.
/// <para>
/// A joint may hold on to an object instead (<see cref="connectedObject"/>): a part that has no
/// body until it comes loose. Until then the joint holds to the world, and once the object has a
/// body, to that body, as the two stand when it is built again.
/// </para>
/// </summary>
/// <remarks>Fastened parts belong in one compound body: joints are for what moves.</remarks>
public abstract class Joint : Component
{
    /// <summary>The body on the other side of the joint; none, and <see cref="connectedObject"/> or the world.</summary>
    public Rigidbody? connectedBody;
    /// <summary>Without <see cref="connectedBody"/>: the object whose body the joint ties to, and the world while it has none.</summary>
    public SceneObject? connectedObject;
    /// <summary>Where the joint sits, in the object's own space.</summary>
    public Vector3 anchor;
    /// <summary>The joint's main axis, in the object's own space: a hinge turns about it.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>True: the connected side's anchor is wherever this anchor is when the joint is built.</summary>
    public bool autoConfigureConnectedAnchor = true;
    /// <summary>In the connected body's own space, or the world's when there is none.</summary>
    public Vector3 connectedAnchor;
    /// <summary>The joint breaks when it has to hold more force than this, scene newtons; infinity never.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>The joint breaks when it has to hold more torque than this; infinity never.</summary>
    public float breakTorque = float.PositiveInfinity;
    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool enableCollision;

    private readonly List<Constraint> linear = [];
    private readonly List<Constraint> angular = [];
    private Jitter2.Dynamics.Constraints.Joint? composite;
    private Rigidbody? builtBody, builtConnected;
    private int builtKey;
    internal bool broken;

    /// <summary>The force the joint held in the last step, scene newtons.</summary>
    public float CurrentForce { get; private set; }

    public float CurrentTorque { get; private set; }

    internal bool Built => builtBody != null;

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => Runtime.Physics.Remove(this);

    internal bool Uses(Rigidbody rb) => Built && (builtBody == rb || builtConnected == rb);

    /// <summary>The body on the other side: <see cref="connectedBody"/>, or the body <see cref="connectedObject"/> has now; none for the world.</summary>
    public Rigidbody? ConnectedBody => connectedBody ?? (connectedObject is { Alive: true } o ? o.Get<Rigidbody>() : null);

    /// <summary>A number that changes whenever a setting the constraints depend on changes.</summary>
    protected virtual int SettingsKey() => HashCode.Combine(ConnectedBody, anchor, axis, autoConfigureConnectedAnchor, connectedAnchor, enableCollision);

    internal void Sync(PhysicsWorld physics)
    {
        if (broken) return;
        var own = Get<Rigidbody>();
        var connected = ConnectedBody;
        int key = SettingsKey();
        if (Built && (key != builtKey || own != builtBody)) Unbuild();
        if (Built || own?.body == null) return;
        if (connected != null && connected.body == null) return;
        World world = physics.Solver;
        RigidBody b1 = own.body, b2 = connected?.body ?? world.NullBody;
        JVector at = Units.ToWorld(Transform.TransformPoint(anchor));
        JVector other = at;
        if (!autoConfigureConnectedAnchor)
            other = Units.ToWorld(connected != null ? connected.Transform.TransformPoint(connectedAnchor) : connectedAnchor);
        JVector worldAxis = Units.J(Transform.TransformDirection(axis).Normalized() is var a && a != Vector3.Zero ? a : Vector3.UnitX);
        builtBody = own;
        try
        {
            Build(world, b1, b2, at, other, worldAxis);
        }
        catch (ArgumentException e)
        {
            // Settings the solver cannot take: the joint stays off until they change.
            Runtime.Log.Error($"{GetType().Name} on '{Object.Path}' cannot be built: {e.Message}");
            builtConnected = connected;
            Unbuild();
            broken = true;
            return;
        }
        builtConnected = connected;
        builtKey = key;
        physics.Awaken(b1);
        if (!enableCollision && connected != null) physics.Join(own, connected, true);
    }

    internal void Unbuild()
    {
        if (!Built) return;
        var physics = Runtime.Physics;
        composite?.Remove();
        composite = null;
        foreach (var c in linear) if (c.IsValid) physics.Solver.Remove(c);
        foreach (var c in angular) if (c.IsValid) physics.Solver.Remove(c);
        linear.Clear();
        angular.Clear();
        if (builtConnected != null) physics.Join(builtBody!, builtConnected, false);
        physics.Awaken(builtBody?.body);
        physics.Awaken(builtConnected?.body);
        builtBody = builtConnected = null;
    }

    /// <summary>Makes the constraints. Anchors and axis are in solver space.</summary>
    private protected abstract void Build(World world, RigidBody b1, RigidBody b2, JVector anchor1, JVector anchor2, JVector axis);

    private protected T Add<T>(World world, RigidBody b1, RigidBody b2, bool isLinear) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(b1, b2);
        (isLinear ? linear : angular).Add(c);
        return c;
    }

    private protected void Adopt(Jitter2.Dynamics.Constraints.Joint joint, IEnumerable<Constraint> linearParts, IEnumerable<Constraint> angularParts)
    {
        composite = joint;
        linear.AddRange(linearParts);
        angular.AddRange(angularParts);
    }

    /// <summary>Force and torque held over the last solver substep, in scene units.</summary>
    internal void Measure(float substep, out float force, out float torque)
    {
        float f = 0f, t = 0f;
        foreach (var c in linear) f += Magnitude(c);
        foreach (var c in angular) t += Magnitude(c);
        force = f / substep * Units.InverseScale;
        torque = t / substep * (Units.InverseScale * Units.InverseScale);
        CurrentForce = force;
        CurrentTorque = torque;
    }

    private static float Magnitude(Constraint c) => c switch
    {
        BallSocket b => b.Impulse.Length(),
        FixedAngle a => a.Impulse.Length(),
        AngularServo s => s.Impulse.Length(),
        PointOnPlane p => MathF.Abs(p.Impulse),
        DistanceLimit d => MathF.Abs(d.Impulse),
        LinearAxisServo l => MathF.Abs(l.Impulse),
        TwistAngle w => MathF.Abs(w.Impulse),
        EllipticalConeLimit e => MathF.Abs(e.Impulse),
        ConeLimit k => MathF.Abs(k.Impulse),
        _ => 0f,
    };

    /// <summary>Softness and bias that make a constraint a spring of stiffness k and damping c over a solver step.</summary>
    private protected static (float Softness, float Bias) Spring(float stiffness, float damping)
    {
        float h = PhysicsWorld.SolverStep;
        float denominator = MathF.Max(damping, 0f) + h * MathF.Max(stiffness, 0f);
        if (denominator <= 1e-9f) return (1e6f, 0f);
        return (1f / denominator, h * MathF.Max(stiffness, 0f) / denominator);
    }

    private protected static JVector Perpendicular(JVector v)
    {
        JVector other = MathF.Abs(v.X) < 0.9f ? JVector.UnitX : JVector.UnitY;
        JVector p = JVector.Cross(v, other);
        return JVector.Normalize(p);
    }
}
