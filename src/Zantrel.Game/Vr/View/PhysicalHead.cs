using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.View;

/// <summary>
/// Where the player's head can really be: a ball the size of a head carried each frame from the
/// top of the body's capsule towards the tracked head, and stopped by what the body may not pass,
/// so a head leant into a wall stays at its face while the tracking goes on into it.
/// </summary>
public sealed class PhysicalHead : Component
{
    /// <summary>The body's capsule.</summary>
    public CharacterController? body;

    /// <summary>Where the tracked head wants to be.</summary>
    public Transform? target;

    /// <summary>Radius of the head, metres at life size.</summary>
    public float radius = 0.1f;

    protected override void LateUpdate()
    {
        if (body is not { Alive: true } cc || target is not { Object.Alive: true } wants) return;
        float r = radius * cc.Transform.LossyScale.Y;
        // The neck: the capsule's top, a head's radius down.
        Vector3 from = cc.Transform.TransformPoint(cc.center + Vector3.UnitY * (cc.height * 0.5f)) - Vector3.UnitY * r;
        Transform.Position = Clear(from, wants.Position, r);
    }

    /// <summary>
    /// How far towards <paramref name="to"/> a ball of <paramref name="r"/> carried from
    /// <paramref name="from"/> gets before it meets what the body may not pass (never the rig's own).
    /// </summary>
    public Vector3 Clear(Vector3 from, Vector3 to, float r)
    {
        if (body is not { Alive: true } cc) return to;
        Vector3 way = to - from;
        float length = way.Length();
        int layer = cc.Object.Layer;
        var rig = Runtime.Vr.Rig is { Alive: true } own ? own.Transform : cc.Transform;
        if (length > 1e-5f && Physics.SphereCast(from, r, way / length, out var hit, length,
                c => !c.Transform.IsChildOf(rig) && !Physics.GetIgnoreLayerCollision(layer, c.Object.Layer)))
            return from + way / length * hit.distance;
        return to;
    }
}
