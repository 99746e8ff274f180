using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// Hands every registered renderer to the renderer's highlight pass each frame, in the current
/// colour of its highlight. The pass draws them flat in that colour, blurs the result and lays it
/// over the image, so a selected part shows a soft pulsing outline, as wide as suits the part's
/// size on the screen: a hose a few pixels across keeps a halo of a few pixels. Put it on the
/// camera that shows the glow; changes to the list show in the next frame.
/// </summary>
public sealed class GlowController : Component
{
    /// <summary>On-screen thickness, in pixels, from which a part gets the whole halo.</summary>
    public const float FullHaloPixels = 120f;

    /// <summary>The narrowest halo, as a share of the whole, that still shows round a part a pixel or two thick.</summary>
    public const float LeastSpread = 0.15f;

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
        var cam = Get<EngineCamera>() ?? EngineCamera.Main;
        float thickest = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive) continue;
            if (r.Object.Get<TouchAnim>() is { } anim) color = anim.CurrentColor;
            else if (r.Object.Get<TouchAnimLinked>() is { } linked) color = linked.CurrentColor;
            graphics.Glow(r, color);
            if (cam != null && r.IsActiveAndEnabled) thickest = MathF.Max(thickest, PixelsThick(cam, r));
        }
        graphics.glowSpread = Math.Clamp(thickest / FullHaloPixels, LeastSpread, 1f);
    }

    /// <summary>
    /// How thick the renderer's mesh shows on the screen, in pixels, seen at its distance: a rope
    /// by its width, anything else by the middle of its box's three sizes, so a rod counts by its
    /// width and a plate by its breadth.
    /// </summary>
    public static float PixelsThick(EngineCamera cam, MeshRenderer r)
    {
        if (r.mesh == null) return 0f;
        var box = r.mesh.Bounds;
        var m = r.Transform.LocalToWorld;
        Span<float> sizes =
        [
            Vector3.TransformNormal(new Vector3(box.Size.X, 0, 0), m).Length(),
            Vector3.TransformNormal(new Vector3(0, box.Size.Y, 0), m).Length(),
            Vector3.TransformNormal(new Vector3(0, 0, box.Size.Z), m).Length(),
        ];
        sizes.Sort();
        float thick = r.Object.Get<Rope>() is { } rope ? 2f * rope.radius : sizes[1];
        Vector3 centre = Vector3.Transform(box.Center, m);
        Vector3 a = cam.WorldToScreenPoint(centre), b = cam.WorldToScreenPoint(centre + cam.Transform.Right * thick);
        if (a.Z <= 0f || b.Z <= 0f) return 0f;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}
