using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// Makes a projected caustics pattern pulse: the tiling of the projector's pattern on each axis
/// flips between its least and greatest value on its own beat, and the projector eases the light
/// it casts after it, so the net of light swells and shrinks.
/// </summary>
public sealed class CausticsAnimator : Component
{
    /// <summary>Seconds between flips of the x and of the y tiling.</summary>
    public Vector2 scaleSpeed = new(0.35f, 0.5f);
    public float minXScale = 0.9f;
    public float minYScale = 0.9f;
    public float maxXScale = 1.1f;
    public float maxYScale = 1.1f;
    private Projector? projector;

    /// <summary>The projector on this object, found at start.</summary>
    public Projector? Projector => projector;

    private Material? Pattern => projector?.material;

    protected override void Start()
    {
        projector = Get<Projector>();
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
        if (Pattern is not { } m) return;
        Vector2 s = m.GetTextureScale(Engine.Graphics.Projector.Pattern);
        s.X = s.X == maxXScale ? minXScale : maxXScale;
        m.SetTextureScale(Engine.Graphics.Projector.Pattern, s);
    }

    public void FlipFlopY()
    {
        if (Pattern is not { } m) return;
        Vector2 s = m.GetTextureScale(Engine.Graphics.Projector.Pattern);
        s.Y = s.Y == maxYScale ? minYScale : maxYScale;
        m.SetTextureScale(Engine.Graphics.Projector.Pattern, s);
    }
}
