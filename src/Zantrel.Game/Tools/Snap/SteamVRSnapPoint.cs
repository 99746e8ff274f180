using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tools.Snap;

/// <summary>
/// A small trigger sphere on a spawnable object where another object may meet it. While a ghost
/// is being placed, its points look for the points of objects already in the world: the first
/// that finds a partner moves the ghost so that the two coincide, and up to two more swing it
/// round the points already joined until they meet theirs too.
/// </summary>
/// <remarks>
/// A point is off until <see cref="StartSnapping"/> names the object it moves; points of a
/// placed object are never started, they are only found. Points on tools (the held model and the
/// models on the menu) are never partners. The partner is set anew every frame.
/// </remarks>
public sealed class SteamVRSnapPoint : Component
{
    /// <summary>How many colliders one search looks at; the rest of a crowd is passed over.</summary>
    public const int MaxOverlaps = 100;

    /// <summary>Snap radius in scene units before the object's size and the real-world scale.</summary>
    public float snapDistance = 0.1f;
    public float snapAngle;
    [State] public SphereCollider? sphereCollider;

    /// <summary>The object this point moves when it snaps: the ghost.</summary>
    public SceneObject? parentObj;

    /// <summary>The point this one met this frame.</summary>
    [State] public SteamVRSnapPoint? otherPoint;
    public bool isOn;
    public Collider?[] overlapSpheres = new Collider?[MaxOverlaps];

    /// <summary>Size of the object relative to its life size.</summary>
    public float scaleFactor = 1f;

    /// <summary>The snap radius now, scene units.</summary>
    public float Radius => snapDistance * scaleFactor * SteamVRScaler.GetRealWorldScale();

    protected override void Awake()
    {
        sphereCollider = Get<SphereCollider>() ?? Object.Add<SphereCollider>();
        sphereCollider.isTrigger = true;
        sphereCollider.radius = Radius;
    }

    public void StartSnapping(SceneObject parentObj)
    {
        isOn = true;
        this.parentObj = parentObj;
    }

    public void StopSnapping()
    {
        isOn = false;
        parentObj = null;
        otherPoint = null;
    }

    public void ResetSnap() => otherPoint = null;

    public void DoScaling(float scaleFactor)
    {
        this.scaleFactor = scaleFactor;
        if (sphereCollider != null) sphereCollider.radius = Radius;
    }

    /// <summary>The nearest-listed point of another object within reach; never a point of the object this one moves.</summary>
    public SteamVRSnapPoint? CanSnapTranslate()
    {
        var found = Physics.OverlapSphere(Transform.Position, Radius, Layers.Everything, includeTriggers: true);
        int n = Math.Min(found.Length, MaxOverlaps);
        Array.Clear(overlapSpheres);
        Array.Copy(found, overlapSpheres, n);
        for (int i = 0; i < n; i++)
        {
            if (overlapSpheres[i]?.Object.Get<SteamVRSnapPoint>() is not { } point || point == this) continue;
            if (parentObj != null && point.Transform.IsChildOf(parentObj.Transform)) continue;
            // Points of a tool (a held model, or one waiting on the menu) are not placed objects.
            if (point.Object.GetInParent<SteamVRTool>() != null) continue;
            return point;
        }
        return null;
    }

    /// <summary>Moves the snapping object so that this point sits on its partner; false when there is none or snapping is off.</summary>
    public bool DoSnapTranslate()
    {
        if (!isOn) return false;
        var partner = CanSnapTranslate();
        otherPoint = null;
        if (partner == null || parentObj == null) return false;
        parentObj.Transform.Position += partner.Transform.Position - Transform.Position;
        otherPoint = partner;
        return true;
    }

    /// <summary>The other points of the snapping object that met a partner this frame, in hierarchy order.</summary>
    public List<SteamVRSnapPoint> GetOtherSnapPoints()
    {
        var list = new List<SteamVRSnapPoint>();
        if (parentObj == null) return list;
        foreach (var p in parentObj.GetAllInChildren<SteamVRSnapPoint>())
            if (p != this && p.otherPoint != null) list.Add(p);
        return list;
    }

    /// <summary>
    /// Swings the snapping object so that this point meets its partner: about the first point that
    /// already met one, or about the line through the first two. False when no point has met a
    /// partner yet or this one has none in reach.
    /// </summary>
    public bool DoSnapRotate()
    {
        var joined = GetOtherSnapPoints();
        var partner = CanSnapTranslate();
        if (joined.Count == 0 || partner == null || parentObj == null) return false;
        Vector3 pivot = joined[0].Transform.Position;
        Vector3 arm = Transform.Position - pivot, target = partner.Transform.Position - pivot;
        if (joined.Count > 1)
        {
            Vector3 hinge = (joined[1].Transform.Position - pivot).Normalized();
            arm -= hinge * Vector3.Dot(arm, hinge);
            target -= hinge * Vector3.Dot(target, hinge);
        }
        Vector3 axis = Vector3.Cross(arm, target);
        if (axis.LengthSquared() > 1e-12f)
        {
            float cos = Math.Clamp(Vector3.Dot(arm.Normalized(), target.Normalized()), -1f, 1f);
            parentObj.Transform.RotateAround(pivot, axis.Normalized(), MathF.Acos(cos) * Scalar.Rad2Deg);
        }
        otherPoint = partner;
        return true;
    }
}
