using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// The ground an aircraft flies over, drawn sliding back beneath it while the aircraft stays over
/// the same stretch of world. Each ground's first material is made its renderer's own, so a
/// runway or field sharing the material elsewhere stays put, and its picture is moved along its
/// width by the distance flown; a detail picture is moved by that distance times its own tiling,
/// so however finely it is tiled it slides as far across the ground as an untiled main picture.
/// </summary>
public static class ScrollingGround
{
    /// <summary>The detail picture a ground may carry, besides its main one.</summary>
    public const string Detail = "_DetailAlbedoMap";

    /// <summary>
    /// Moves each ground's pictures to where <paramref name="distance"/> flown puts them, the main
    /// one from that ground's <paramref name="baseOffsets"/> entry (none counts as 0); missing
    /// grounds and ones without a material are passed over.
    /// </summary>
    public static void Scroll(IReadOnlyList<SceneObject?> grounds, IReadOnlyList<float> baseOffsets, float distance)
    {
        for (int i = 0; i < grounds.Count; i++)
        {
            if (!grounds[i].IsAlive() || grounds[i]!.Get<MeshRenderer>() is not { materials.Length: > 0 } renderer) continue;
            var m = renderer.OwnMaterial();
            float start = i < baseOffsets.Count ? baseOffsets[i] : 0f;
            m.MainTextureOffset = new Vector2(start + Scalar.Repeat(distance, 1f), 0f);
            if (m.HasProperty(Detail)) m.DetailTextureOffset = new Vector2(Scalar.Repeat(m.DetailTextureScale.X * distance, 1f), 0f);
        }
    }
}
