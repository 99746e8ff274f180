using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Holds its object at one place in the view of the camera it hangs under, whatever the window's
/// shape: the pilot's handheld remote at the foot of the screen, always in sight while the view
/// follows what it flies. Each frame it stands <see cref="distance"/> ahead of the camera at
/// <see cref="point"/>, scaled so that one of its own units spans <see cref="size"/> of the view's
/// narrower side, so it keeps its share of the screen in landscape and in portrait.
/// </summary>
public sealed class ViewAnchor : Component
{
    /// <summary>Where it stands in the view, as fractions of the width and height from the bottom left.</summary>
    public Vector2 point = new(0.5f, 0.5f);

    /// <summary>How far ahead of the camera it stands, scene units: beyond the near plane, short of what it looks at.</summary>
    public float distance = 1f;

    /// <summary>The share of the view's narrower side that one of its own units spans.</summary>
    public float size = 0.1f;

    private EngineCamera? view;

    protected override void Awake() => view = Transform.Parent?.Object.Get<EngineCamera>();

    protected override void LateUpdate()
    {
        if (view is not { Alive: true }) return;
        float halfHeight = distance * MathF.Tan(view.fieldOfView * 0.5f * Scalar.Deg2Rad);
        float halfWidth = halfHeight * view.Aspect;
        Transform.LocalPosition = new Vector3((2f * point.X - 1f) * halfWidth, (2f * point.Y - 1f) * halfHeight, distance);
        Transform.LocalScale = Vector3.One * (size * 2f * MathF.Min(halfWidth, halfHeight));
    }
}
