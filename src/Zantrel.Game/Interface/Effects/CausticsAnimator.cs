using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// Makes a caustics pattern shimmer: the pattern's tiling on each axis flips between its least
/// and greatest value on its own beat. The pattern is the material of the renderer on this object;
/// the surface's grain follows the tiling, so the flicker shows on procedural surfaces too.
/// </summary>
public sealed class CausticsAnimator : Component
{
    /// <summary>Seconds between flips of the x and of the y tiling.</summary>
    public Vector2 scaleSpeed = new(0.35f, 0.5f);
    public float minXScale = 0.9f;
    public float minYScale = 0.9f;
    public float maxXScale = 1.1f;
    public float maxYScale = 1.1f;
    private Material? projector;

    /// <summary>The pattern's material: its renderer's own, found at start.</summary>
    public Material? Projector => projector;

    public const string Pattern = "_MainTex";

    protected override void Start()
    {
        projector = Get<MeshRenderer>()?.Material;
        if (projector == null) return;
        StartRoutine(Every(scaleSpeed.X, FlipFlopX));
        StartRoutine(Every(scaleSpeed.Y, FlipFlopY));
    }

    private static IEnumerator Every(float seconds, Action flip)
    {
        while (true)
        {
            flip();
            yield return Wait.Seconds(MathF.Max(0.01f, seconds));
        }
    }

    public void FlipFlopX()
    {
        if (projector == null) return;
        Vector2 s = projector.GetTextureScale(Pattern);
        s.X = s.X == maxXScale ? minXScale : maxXScale;
        Apply(s);
    }

    public void FlipFlopY()
    {
        if (projector == null) return;
        Vector2 s = projector.GetTextureScale(Pattern);
        s.Y = s.Y == maxYScale ? minYScale : maxYScale;
        Apply(s);
    }

    private void Apply(Vector2 scale)
    {
        projector!.SetTextureScale(Pattern, scale);
        projector.grainScale = (scale.X + scale.Y) * 0.5f;
        projector.Changed();
    }
}
