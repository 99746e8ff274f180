using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// A box in which reflections are of the box's own walls rather than of a backdrop far away:
/// a surface whose middle lies inside it looks its reflections up where their ray leaves the box,
/// seen from the box's centre, so they slide across a glossy floor as the eye moves, as a room's
/// do. The box is the world's axes, <see cref="size"/> across around the object's place moved by
/// <see cref="center"/>, in scene units whatever the object's scale; a scaled model scales its
/// probes itself. Where boxes overlap, the smallest holding the surface serves it.
/// </summary>
public sealed class ReflectionProbe : Component
{
    public Vector3 size = new(10f, 10f, 10f);
    public Vector3 center;

    /// <summary>How strong its reflections are against the backdrop's.</summary>
    public float intensity = 1f;

    /// <summary>The box's place in the world.</summary>
    public Bounds WorldBox => new(Transform.Position + center, Vector3.Abs(size) * 0.5f);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
