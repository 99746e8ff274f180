using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>How strongly the blurred highlight is laid over the camera's image.</summary>
public sealed class GlowComposite : Component
{
    public float Intensity = 2f;

    protected override void LateUpdate() => Runtime.Graphics.glowIntensity = Intensity;
}
