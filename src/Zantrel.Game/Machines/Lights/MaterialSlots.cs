using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Reaching one material slot of a renderer: a slot that is not there is reported once per
/// renderer and left alone, and recolouring works on the renderer's own copy of the material so
/// the other things that share it keep their colour.
/// </summary>
internal sealed class MaterialSlots
{
    private readonly HashSet<MeshRenderer> reported = [];

    /// <summary>The renderers a look reaches: all under the component, or its own in slot <paramref name="index"/>.</summary>
    public static IEnumerable<(MeshRenderer Renderer, int Slot)> Reached(Component owner, bool recursive, int index, bool firstSlotWhenRecursive)
    {
        if (recursive)
        {
            foreach (var r in owner.Object.GetAllInChildren<MeshRenderer>())
                yield return (r, firstSlotWhenRecursive ? 0 : index);
        }
        else if (owner.Get<MeshRenderer>() is { } own)
        {
            yield return (own, index);
        }
    }

    public bool Has(Component owner, MeshRenderer renderer, int slot)
    {
        if (slot >= 0 && slot < renderer.materials.Length) return true;
        if (reported.Add(renderer))
            owner.Runtime.Log.Warning($"{owner} wants material slot {slot} of '{renderer.Object.Path}', which has {renderer.materials.Length}; it is left as it is.");
        return false;
    }


    /// <summary>The renderer's own copy of the material in the slot, made on first use.</summary>
    public Material Own(MeshRenderer renderer, int slot) => renderer.OwnMaterial(slot);

    /// <summary>Puts a material into a slot; the renderer gets an array of its own, which may have been shared.</summary>
    public static void Replace(MeshRenderer renderer, int slot, Material material)
    {
        var materials = (Material[])renderer.materials.Clone();
        materials[slot] = material;
        renderer.materials = materials;
    }
}
