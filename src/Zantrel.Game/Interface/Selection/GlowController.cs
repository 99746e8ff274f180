using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// Hands every registered renderer to the renderer's highlight pass each frame, in the current
/// colour of its highlight. The pass draws them flat in that colour, blurs the result and lays it
/// over the image, so a selected part shows a soft pulsing outline. Put it on the camera that
/// shows the glow; changes to the list show in the next frame.
/// </summary>
public sealed class GlowController : Component
{
    public static GlowList Glowing => Runtime.Current.Single<GlowList>();

    /// <summary>Adds one occurrence of a renderer; an empty reference is ignored.</summary>
    public static void RegisterObject(MeshRenderer? renderer)
    {
        if (renderer != null) Glowing.Renderers.Add(renderer);
    }

    /// <summary>Removes one occurrence of a renderer.</summary>
    public static void DeregisterObject(MeshRenderer? renderer)
    {
        if (renderer != null) Glowing.Renderers.Remove(renderer);
    }

    protected override void LateUpdate()
    {
        var graphics = Runtime.Graphics;
        var list = Glowing.Renderers;
        var color = Highlight.Transparent;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive) continue;
            if (r.Object.Get<TouchAnim>() is { } anim) color = anim.CurrentColor;
            else if (r.Object.Get<TouchAnimLinked>() is { } linked) color = linked.CurrentColor;
            graphics.Glow(r, color);
        }
    }
}
