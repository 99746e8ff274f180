using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Characters.Pressure;

/// <summary>
/// Feels what presses on one body of a figure from outside it: each physics step it averages the
/// points and normals of the contacts with counted layers, leaving out the figure's own bodies,
/// stairs and terrain, and keeps the last step's mean point and normal.
/// </summary>
public sealed class PressureVectorSensor : Component
{
    public const string StairsTag = "Stairs";

    /// <summary>Draw the mean normal while in contact (a development aid).</summary>
    public bool visualize;
    /// <summary>Layers of what counts.</summary>
    public int layers = Layers.Everything;

    private Vector3 P, Q;
    private int count;
    private long collisionStayFrame = -1;
    private bool fixedFrame;
    private readonly List<ContactPoint> contacts = new(64);

    /// <summary>Mean contact normal of the last physics step that had contacts.</summary>
    public Vector3 direction { get; private set; }

    /// <summary>Mean contact point of that step.</summary>
    public Vector3 center { get; private set; }

    /// <summary>Touched by something that counts in this frame.</summary>
    public bool inContact { get; private set; }

    public Vector3 bottom { get; private set; }

    public Rigidbody? r { get; private set; }

    /// <summary>The figure's root: contacts with it or anything below it are its own.</summary>
    public Transform? pressureParent { get; set; }

    protected override void Awake()
    {
        r = Get<Rigidbody>();
        center = Transform.Position;
    }

    protected override void FixedStep()
    {
        fixedFrame = true;
        if (r is { IsSleeping: true }) return;
        P = Q = Vector3.Zero;
        count = 0;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (Enabled) Process(collision);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (!Enabled) return;
        Process(collision);
        collisionStayFrame = Runtime.Clock.Frame;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!Enabled || !Counts(collision.collider)) return;
        inContact = false;
    }

    private bool Counts(Collider other) =>
        LayerMaskContains(layers, other.Object.Layer) && !(pressureParent != null && other.Transform.IsChildOf(pressureParent));

    private void Process(Collision collision)
    {
        var other = collision.collider;
        if (!Counts(other)) return;
        if (other.Object.CompareTag(StairsTag) || other is TerrainCollider || other.Object.Has<TerrainCollider>()) return;
        if (collision.contactCount == 0) return;
        contacts.Clear();
        contacts.AddRange(collision.contacts);
        Vector3 point = Vector3.Zero, normal = Vector3.Zero;
        foreach (var c in contacts)
        {
            point += c.point;
            normal += c.normal;
        }
        P += point / contacts.Count;
        Q += normal / contacts.Count;
        count++;
        inContact = true;
    }

    protected override void LateUpdate()
    {
        if (fixedFrame)
        {
            if (count > 0)
            {
                center = P / count;
                direction = Q / count;
            }
            fixedFrame = false;
        }
        if (Runtime.Clock.Frame != collisionStayFrame) inContact = false;
    }

    public static bool LayerMaskContains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
