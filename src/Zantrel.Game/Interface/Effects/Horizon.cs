using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// The far view of a level hundreds of units across: the main camera sees out to
/// <see cref="farPlane"/>, and a haze of the horizon's colour thickens from
/// <see cref="fogStart"/> of the way there, so ground and targets far off fade into the sky
/// before the far plane cuts them, never at an edge. The sky itself is left clear. What it
/// changed goes back as it was when it goes.
/// </summary>
public sealed class Horizon : Component
{
    /// <summary>How far the camera sees, scene units.</summary>
    public float farPlane = 1000f;

    /// <summary>The share of <see cref="farPlane"/> at which the haze begins.</summary>
    public float fogStart = 0.35f;

    private bool changed;
    private float hadFar;
    private (bool On, FogMode Mode, Vector3 Color, float Start, float End, float Backdrop) had;

    protected override void Start()
    {
        var s = Runtime.Graphics.Settings;
        had = (s.fog, s.fogMode, s.fogColor, s.fogStartDistance, s.fogEndDistance, s.fogBackdrop);
        // The sky's colours are set as it comes on, so the haze takes the horizon's once all have started.
        (s.fog, s.fogMode, s.fogColor) = (true, FogMode.Linear, s.horizonColor);
        (s.fogStartDistance, s.fogEndDistance, s.fogBackdrop) = (farPlane * fogStart, farPlane, 0f);
        if (Engine.Graphics.Camera.Main is { } cam)
        {
            hadFar = cam.farClip;
            cam.farClip = farPlane;
        }
        changed = true;
    }

    protected override void OnDisable()
    {
        if (!changed) return;
        var s = Runtime.Graphics.Settings;
        (s.fog, s.fogMode, s.fogColor, s.fogStartDistance, s.fogEndDistance, s.fogBackdrop) =
            (had.On, had.Mode, had.Color, had.Start, had.End, had.Backdrop);
        if (Engine.Graphics.Camera.Main is { } cam) cam.farClip = hadFar;
        changed = false;
    }
}
