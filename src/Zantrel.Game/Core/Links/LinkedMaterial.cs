using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Swaps one material of its object when a linked part changes state: a lamp's glass that lights,
/// a display that goes dark when its board comes out.
/// </summary>
public sealed class LinkedMaterial : Component
{
    /// <summary>The slot of the renderer's materials to replace.</summary>
    public int materialIndex;

    /// <summary>The look the slot takes.</summary>
    public Material? setMaterial;

    /// <summary>Any state step swaps the material; the renderer gets an array of its own.</summary>
    public void OnLinkedDisassemble()
    {
        if (setMaterial == null || Get<MeshRenderer>() is not { } renderer) return;
        if (materialIndex < 0 || materialIndex >= renderer.materials.Length) return;
        var materials = (Material[])renderer.materials.Clone();
        materials[materialIndex] = setMaterial;
        renderer.materials = materials;
    }
}
