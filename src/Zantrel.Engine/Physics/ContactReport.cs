using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Turns the solver's contacts and the trigger overlaps of one step into messages. The solver
/// reports begin and end per shape pair, early under CCD, and never on sleep or removal; so pairs
/// are rebuilt here each step from the contacts that exist, merged per collider pair, and compared
/// with the last step's. A pair whose bodies fell asleep stays touching without a message; a pair
/// whose collider left the world ends. Messages go out sorted by collider, so a run repeats.
/// </summary>
internal sealed class ContactReport(PhysicsWorld physics)
{
    private sealed class Touch
    {
        public required Collider A, B;
        /// <summary>The pair's contacts in this step: their places among the solver's active contacts, each with whether its first shape is B's.</summary>
        public readonly List<(int Index, bool Swap)> Contacts = [];
        /// <summary>The shape pairs that have touched for this pair, as the solver names them.</summary>
        public readonly List<(ulong, ulong)> Keys = [];
        public ContactPoint[] Points = [];
        public long Step;
        public bool Reported;
        public bool ToA, ToB;
        /// <summary>What each side hears, and when that was worked out; see <see cref="Listened"/>.</summary>
        public int HeardA, HeardB;
        public long HeardAt = -1;
    }

    private const int HearsEnter = 1, HearsStay = 2, HearsExit = 4;

    /// <summary>A contact slot's two marks: valid now, and used by the last solve.</summary>
    private const uint SolvedAndValid = 1u | 1u << 4;


    private readonly Dictionary<(int, int), Touch> touches = [];
    // A shape belongs to one collider for good and its number is never used again, so the pair a
    // solver contact stands for is looked up once, not twice a step.
    private readonly Dictionary<(ulong, ulong), (Touch Touch, bool Swap)> byKey = [];
    private readonly Dictionary<(int, int), (Collider Trigger, Collider Other, long Step)> overlaps = [];
    private readonly List<(int, int)> ended = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<ContactPoint> points = [];
    // Kept across steps and cleared, so that a step in which nothing changes allocates nothing.
    private readonly List<Touch> entered = [], stayed = [], left = [];
    private readonly List<(Collider Trigger, Collider Other)> found = [], triggerEntered = [], triggerStayed = [], triggerLeft = [];
    private long step;
    private long edits;

    public void Clear()
    {
        touches.Clear();
        byKey.Clear();
        overlaps.Clear();
    }

    /// <summary>
    /// Takes the step's contacts straight after the solve, before anything sets a body's pose:
    /// the solver forgets a body's contacts when its pose is set, as the guard against passing
    /// through a surface does to a body pressed into one, and the touch must still be told.
    /// </summary>
    public void Gather()
    {
        step++;
        edits = physics.Runtime.ComponentEdits + physics.OwnerEdits;
        GatherContacts();
        // The points are read now, while the solver still holds them.
        foreach (var t in touches.Values)
            if (t.Step == step && Listened(t, t.Reported ? HearsStay : HearsEnter)) TakePoints(t);
    }

    public void Update(float dt)
    {
        List<Touch> enter = entered, stay = stayed, exit = left;
        enter.Clear();
        stay.Clear();
        exit.Clear();
        ended.Clear();
        foreach (var (key, t) in touches)
        {
            if (t.Step == step)
            {
                bool reported = t.Reported;
                t.Reported = true;
                // A pile holds thousands of touching pairs, most of them between parts that answer
                // no contact message: those are followed, but cost no sorting, points or records.
                if (Listened(t, reported ? HearsStay : HearsEnter)) (reported ? stay : enter).Add(t);
                continue;
            }
            if (t.A.registered && t.B.registered && Asleep(t.A) && Asleep(t.B)) continue;
            if (Listened(t, HearsExit)) exit.Add(t);
            ended.Add(key);
            foreach (var k in t.Keys) byKey.Remove(k);
        }
        foreach (var key in ended) touches.Remove(key);
        Sort(enter);
        Sort(stay);
        Sort(exit);
        foreach (var t in exit) DeliverCollision(EngineMessages.OnCollisionExit, t, dt, []);
        foreach (var t in enter) DeliverCollision(EngineMessages.OnCollisionEnter, t, dt, t.Points);
        foreach (var t in stay) DeliverCollision(EngineMessages.OnCollisionStay, t, dt, t.Points);
        foreach (var t in enter) t.Points = [];
        foreach (var t in stay) t.Points = [];
        UpdateTriggers();
    }

    /// <summary>
    /// Notes which side of the pair hears the message; false when neither does. What the sides hear
    /// is worked out again only after a component joined or left an object, or a collider its body.
    /// </summary>
    private bool Listened(Touch t, int message)
    {
        if (t.HeardAt != edits)
        {
            (t.HeardA, t.HeardB, t.HeardAt) = (Heard(t.A), Heard(t.B), edits);
        }
        t.ToA = t.A.registered && (t.HeardA & message) != 0;
        t.ToB = t.B.registered && (t.HeardB & message) != 0;
        return t.ToA || t.ToB;
    }

    private static void Sort(List<Touch> list) => list.Sort((x, y) => x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id));

    private static bool Asleep(Collider c) => c.owner?.body is not { IsActive: true };

    private void GatherContacts()
    {
        var contacts = physics.Solver.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            bool brief = (cd.UsageMask & ContactData.MaskContactAll) == 0;
            if (brief && !Brief(cd)) continue;
            var shapes = (cd.Key.Key1, cd.Key.Key2);
            if (!byKey.TryGetValue(shapes, out var known))
            {
                if (!physics.TryCollider(cd.Key.Key1, out var c1) || !physics.TryCollider(cd.Key.Key2, out var c2)) continue;
                bool swap = c1.id > c2.id;
                var (a, b) = swap ? (c2, c1) : (c1, c2);
                if (!touches.TryGetValue((a.id, b.id), out var found)) touches[(a.id, b.id)] = found = new Touch { A = a, B = b };
                byKey[shapes] = known = (found, swap);
                found.Keys.Add(shapes);
            }
            var t = known.Touch;
            if (!t.A.registered || !t.B.registered) continue;
            if (t.Step != step)
            {
                t.Step = step;
                t.Contacts.Clear();
            }
            t.Contacts.Add((i, known.Swap));
        }
    }

    /// <summary>
    /// A contact the solver used in the step but that broke within it, between bodies one of which
    /// asks for brief knocks. Others are left out: under continuous detection the solver also uses
    /// contacts a step ahead of any touch.
    /// </summary>
    private bool Brief(in ContactData cd) =>
        (cd.UsageMask & ContactData.MaskContactAll << 4) != 0
        && physics.TryCollider(cd.Key.Key1, out var a) && physics.TryCollider(cd.Key.Key2, out var b)
        && (a.owner is { briefContacts: true } || b.owner is { briefContacts: true });

    /// <summary>
    /// Copies the pair's contact points out of the solver, in the order of the shape pairs they
    /// stand for. The solver keeps its contacts in the order their pairs were met, which differs
    /// from one process to the next, and what hears a touch may act on its first point.
    /// </summary>
    private void TakePoints(Touch t)
    {
        var contacts = physics.Solver.RawData.ActiveContacts;
        // A pair has a contact for each pair of their shapes that touch, a handful at most.
        var list = t.Contacts;
        for (int i = 1; i < list.Count; i++)
            for (int j = i; j > 0 && Before(contacts[list[j].Index].Key, contacts[list[j - 1].Index].Key); j--)
                (list[j], list[j - 1]) = (list[j - 1], list[j]);
        points.Clear();
        foreach (var (index, swap) in t.Contacts)
        {
            ref ContactData cd = ref contacts[index];
            JVector origin1 = cd.Body1.Data.Position;
            for (int i = 0; i < 4; i++)
            {
                if ((cd.UsageMask & (SolvedAndValid << i)) == 0) continue;
                ContactData.Contact c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                Vector3 point = Units.ToScene(origin1 + c.RelativePosition1);
                // The solver's normal points from the first body to the second; ours points out of B towards A.
                Vector3 normal = Units.V(c.Normal);
                if (swap) normal = -normal;
                points.Add(new ContactPoint(point, -normal, t.A, t.B, 0f));
            }
        }
        t.Points = [.. points];
    }

    private static bool Before(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;

    private void DeliverCollision(string message, Touch t, float dt, ContactPoint[] points)
    {
        bool toA = t.ToA, toB = t.ToB;
        // The points were copied for this message alone.
        ContactPoint[] forA = points;
        ContactPoint[] forB = toB ? new ContactPoint[forA.Length] : [];
        if (toB)
            for (int i = 0; i < forA.Length; i++) forB[i] = forA[i] with { normal = -forA[i].normal, thisCollider = t.B, otherCollider = t.A };
        bool touch = message == EngineMessages.OnCollisionEnter;
        Vector3 va = Arrival(t.A.owner, touch && Still(t.B)), vb = Arrival(t.B.owner, touch && Still(t.A));
        Vector3 impulseA = Impulse(t.A.owner, dt), impulseB = Impulse(t.B.owner, dt);
        if (impulseA == Vector3.Zero) impulseA = -impulseB;
        if (impulseB == Vector3.Zero) impulseB = -impulseA;
        if (toA) Deliver(t.A, message, new Collision(t.B, t.B.owner, forA, vb - va, impulseA));
        if (toB) Deliver(t.B, message, new Collision(t.A, t.A.owner, forB, va - vb, impulseB));
    }

    private static bool Still(Collider c) => c.owner?.body is not { } body || body.MotionType == MotionType.Static;

    /// <summary>
    /// The body's velocity as a touch tells it: its speed before the step, but at its first touch of a
    /// still surface soon after it was stopped on one it would have passed, the speed it came down at.
    /// </summary>
    private Vector3 Arrival(Rigidbody? rb, bool touch)
    {
        if (rb == null) return Vector3.Zero;
        if (!touch || rb.knock is not { } knock) return rb.velocityBefore;
        rb.knock = null;
        return physics.Runtime.Clock.FixedNow <= rb.knockUntil ? knock : rb.velocityBefore;
    }

    /// <summary>
    /// Which of the collision messages the collider's object, or its body's, has a component that
    /// answers; worked out again only when a component joins or leaves one of them.
    /// </summary>
    private static int Heard(Collider c)
    {
        if (!c.Alive) return 0;
        var rb = c.owner;
        var bodyObject = rb != null && rb.Alive && rb.Object != c.Object ? rb.Object : null;
        int own = c.Object.ComponentsVersion, body = bodyObject?.ComponentsVersion ?? -1;
        if (c.heardKnown && c.heardBodyObject == bodyObject && c.heardVersion == own && c.heardBodyVersion == body) return c.heard;
        int heard = Answers(c.Object);
        if (bodyObject != null) heard |= Answers(bodyObject);
        (c.heard, c.heardKnown, c.heardBodyObject, c.heardVersion, c.heardBodyVersion) = (heard, true, bodyObject, own, body);
        return heard;
    }

    private static int Answers(SceneObject o)
    {
        int heard = 0;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (Messages.Handles(type, EngineMessages.OnCollisionEnter)) heard |= HearsEnter;
            if (Messages.Handles(type, EngineMessages.OnCollisionStay)) heard |= HearsStay;
            if (Messages.Handles(type, EngineMessages.OnCollisionExit)) heard |= HearsExit;
        }
        return heard;
    }

    /// <summary>The impulse a body took in the step, from its change of velocity less what gravity gave it.</summary>
    private Vector3 Impulse(Rigidbody? rb, float dt)
    {
        if (rb?.body is not { } body || body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        Vector3 dv = Units.ToScene(body.Velocity) - rb.velocityBefore;
        if (rb.useGravity) dv -= physics.Gravity * dt;
        return dv * rb.mass;
    }

    private static void Deliver<T>(Collider c, string message, T argument)
    {
        if (!c.Alive) return;
        c.Object.Send(message, argument);
        var rb = c.owner;
        if (rb != null && rb.Alive && rb.Object != c.Object) rb.Object.Send(message, argument);
    }

    // ---- Triggers -------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        var tree = physics.Solver.DynamicTree;
        found.Clear();
        var triggers = physics.Triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.isTrigger || !trigger.Alive) continue;
            foreach (var shape in trigger.shapes)
            {
                JBoundingBox box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    var other = physics.ColliderOf(proxy);
                    if (other == null || other == trigger || !Qualifies(trigger, other)) continue;
                    if (!Overlap(shape, proxy)) continue;
                    found.Add((trigger, other));
                }
            }
        }
        List<(Collider Trigger, Collider Other)> enter = triggerEntered, stay = triggerStayed, exit = triggerLeft;
        enter.Clear();
        stay.Clear();
        exit.Clear();
        foreach (var (trigger, other) in found)
        {
            var key = trigger.id < other.id ? (trigger.id, other.id) : (other.id, trigger.id);
            if (overlaps.TryGetValue(key, out var o))
            {
                if (o.Step == step) continue;
                stay.Add((trigger, other));
            }
            else enter.Add((trigger, other));
            overlaps[key] = (trigger, other, step);
        }
        ended.Clear();
        foreach (var (key, o) in overlaps)
        {
            if (o.Step == step) continue;
            exit.Add((o.Trigger, o.Other));
            ended.Add(key);
        }
        foreach (var key in ended) overlaps.Remove(key);
        Comparison<(Collider Trigger, Collider Other)> order = static (x, y) => x.Trigger.id != y.Trigger.id ? x.Trigger.id.CompareTo(y.Trigger.id) : x.Other.id.CompareTo(y.Other.id);
        exit.Sort(order);
        enter.Sort(order);
        stay.Sort(order);
        foreach (var (t, o) in exit) DeliverTrigger(EngineMessages.OnTriggerExit, t, o);
        foreach (var (t, o) in enter) DeliverTrigger(EngineMessages.OnTriggerEnter, t, o);
        foreach (var (t, o) in stay) DeliverTrigger(EngineMessages.OnTriggerStay, t, o);
    }

    private static void DeliverTrigger(string message, Collider trigger, Collider other)
    {
        if (trigger.registered) Deliver(trigger, message, other);
        if (other.registered) Deliver(other, message, trigger);
    }

    /// <summary>
    /// A trigger reports what moves or can move: at least one side has a body or walks (a
    /// character, which moves without a body), and layers and pairs allow it.
    /// </summary>
    private bool Qualifies(Collider trigger, Collider other)
    {
        if (!Moves(trigger) && !Moves(other)) return false;
        if (trigger.owner != null && trigger.owner == other.owner) return false;
        // Two triggers meet once, from the one with the lower id.
        if (other.isTrigger && other.id < trigger.id) return false;
        if (!physics.LayersCollide(trigger.Object.Layer, other.Object.Layer)) return false;
        return !physics.PairIgnored(trigger, other);
    }

    private static bool Moves(Collider c) => c.owner != null || c is CharacterController;

    private static bool Overlap(ColliderShape shape, IDynamicTreeProxy proxy)
    {
        RigidBody body = shape.RigidBody;
        JQuaternion oa = body.Orientation;
        JVector pa = body.Position;
        if (proxy is TriangleProxy tri) return tri.Overlaps(ref shape, oa, pa, shape.WorldBoundingBox);
        if (proxy is not ColliderShape other) return false;
        RigidBody ob = other.RigidBody;
        JQuaternion qb = ob.Orientation;
        JVector pb = ob.Position;
        return NarrowPhase.Overlap(shape, other, oa, qb, pa, pb);
    }
}
