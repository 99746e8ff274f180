using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// The glare of a bare bulb: a soft glow facing the camera at the object's position, laid over the
/// picture with added light. Something solid between it and the camera fades it out; a disabled
/// flare, or one on an inactive object, shows nothing.
/// </summary>
/// <remarks>
/// Whether it is hidden is one ray from the flare towards each camera that sees it, against
/// colliders on <see cref="occluders"/>. A ray leaves the collider it starts in, so the bulb a
/// flare sits inside never hides it. The glow eases in and out over <see cref="fadeTime"/> real
/// seconds as it is covered and uncovered; the first time a camera sees it after it is enabled it
/// shows as it stands, at once, so a lamp switched on glares at once.
/// </remarks>
public sealed class LensFlare : Component
{
    /// <summary>Linear colour of the glow.</summary>
    public Vector3 color = new(1f, 0.9f, 0.7f);
    /// <summary>Multiplies the colour; above 1 it blooms where the view has bloom.</summary>
    public float brightness = 1f;
    /// <summary>Radius of the glow in the object's units (times its world scale x), so it shrinks with distance and grows with scale as the bulb does.</summary>
    public float size = 0.3f;
    /// <summary>Real seconds to fade out when covered and back in when uncovered.</summary>
    public float fadeTime = 0.1f;
    /// <summary>Layers whose colliders hide the glow.</summary>
    public int occluders = Layers.Everything & ~(1 << Layers.IgnoreRaycast);

    // How much of the glow each camera sees, 0..1, eased towards what its ray says.
    private readonly Dictionary<Camera, float> seen = [];

    /// <summary>Radius of the glow in world units.</summary>
    public float WorldSize => size * MathF.Abs(Transform.LossyScale.X);

    protected override void OnEnable()
    {
        seen.Clear();
        Runtime.Graphics.Register(this);
    }

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);

    /// <summary>Follows the ray from the flare to the eye for this frame and returns how much shows.</summary>
    internal float Follow(Camera camera, Vector3 eye, float realDelta)
    {
        Vector3 at = Transform.Position, toEye = eye - at;
        float distance = toEye.Length();
        float target = distance <= camera.nearClip
                       || !Runtime.Physics.Raycast(at, toEye, out _, distance - camera.nearClip, occluders) ? 1f : 0f;
        float shown = seen.TryGetValue(camera, out float last) && fadeTime > 0f
            ? last + Math.Clamp(target - last, -realDelta / fadeTime, realDelta / fadeTime)
            : target;
        seen[camera] = shown;
        return shown;
    }
}
