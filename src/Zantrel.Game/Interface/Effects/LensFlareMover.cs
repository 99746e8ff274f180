using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>Keeps a lens flare (a bright disc standing for the sun) at a fixed offset from the main camera, so it never comes nearer.</summary>
public sealed class LensFlareMover : Component
{
    public SceneObject? moveCamera;
    /// <summary>The flare's offset from the camera, scene units; taken at start.</summary>
    [State] public Vector3 lensFlareDirection;

    protected override void Start()
    {
        if (Engine.Graphics.Camera.Main is { } eye) lensFlareDirection = Transform.Position - eye.Transform.Position;
    }

    protected override void Update()
    {
        if (Engine.Graphics.Camera.Main is { } eye) Transform.Position = eye.Transform.Position + lensFlareDirection;
    }
}
