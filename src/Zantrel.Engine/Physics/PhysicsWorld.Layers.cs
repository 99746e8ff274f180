/*
 * Three filters decide which colliders may meet: a 32-bit mask per layer, a set of ignored
 * collider pairs, and a count of joints per body pair. Setting a filter also runs DropArbiters,
 * because contacts the solver already holds would otherwise outlive the change. Lifting a layer or
 * collider filter wakes bodies instead. The internal tests only read this state.
 */
using Jitter2.Dynamics;

namespace Zantrel.Engine.Physics;

/// <summary>Which layers and which pairs of colliders meet, and bodies joined so that they pass through each other.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Stops (or restores) contacts between two layers. Touching pairs part at once.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore)
        {
            // Both rows change because LayersCollide reads only the first layer's row: for 3 and
            // 5, bit 5 of row 3 and bit 3 of row 5. This must precede DropArbiters, whose test
            // reads the masks.
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
            DropArbiters((x, y) => !LayersCollide(x.Object.Layer, y.Object.Layer));
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
            WakeAll();
        }
    }

    /// <summary>
    /// A layer out of range gives false here and in LayersCollide, so the two are opposites only
    /// for 0 to 31.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) != 0;

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        // Ids must exist before Pair builds the key, since unnumbered colliders all share id 0.
        EnsureId(a);
        EnsureId(b);
        var key = Pair(a, b);
        if (ignore)
        {
            if (ignoredPairs.Add(key)) DropArbiters((x, y) => (x == a && y == b) || (x == b && y == a));
        }
        else if (ignoredPairs.Remove(key))
        {
            Wake(a);
            Wake(b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(Pair(a, b));

    internal bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(Pair(a, b));

    /// <summary>Counts a joint between two bodies that should not collide.</summary>
    internal void Join(Rigidbody a, Rigidbody b, bool add)
    {
        var key = Order(a, b);
        // Two joints count 2; removing one leaves 1 and the pair stays exempt until the count
        // reaches 0.
        int n = joined.GetValueOrDefault(key) + (add ? 1 : -1);
        if (n > 0) joined[key] = n;
        else joined.Remove(key);
        if (add) DropArbiters((x, y) => (x.owner == a && y.owner == b) || (x.owner == b && y.owner == a));
    }

    internal bool JoinedWithoutCollision(Rigidbody a, Rigidbody b) => joined.Count > 0 && joined.ContainsKey(Order(a, b));

    private static (Rigidbody, Rigidbody) Order(Rigidbody a, Rigidbody b) =>
        a.serial <= b.serial ? (a, b) : (b, a);

    /// <summary>
    /// Smaller id first, so 7 and 3 give (3, 7) in either argument order.
    /// </summary>
    private static (int, int) Pair(Collider a, Collider b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    private void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = nextColliderId++;
    }

    /// <summary>Removes the solver's contacts between pairs that may no longer touch, waking both sides.</summary>
    private void DropArbiters(Func<Collider, Collider, bool> drop)
    {
        // Gathered first and removed afterwards, so no contact set changes while it is being
        // walked. An arbiter can turn up under both of its bodies, hence the duplicate check.
        var doomed = new List<Arbiter>();
        foreach (var rb in bodies)
        {
            if (rb.body == null) continue;
            foreach (var arbiter in rb.body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if (byShape.TryGetValue(cd.Key.Key1, out var x) && byShape.TryGetValue(cd.Key.Key2, out var y) && drop(x, y)
                    && !doomed.Contains(arbiter))
                    doomed.Add(arbiter);
            }
        }
        foreach (var arbiter in doomed)
        {
            Awaken(arbiter.Body1);
            Awaken(arbiter.Body2);
            world.Remove(arbiter);
        }
    }

    private void WakeAll()
    {
        foreach (var rb in bodies) Awaken(rb.body);
    }

    private void Wake(Collider c) => Awaken(c.owner?.body);
}
