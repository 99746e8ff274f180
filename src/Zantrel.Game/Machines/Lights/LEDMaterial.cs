using Zantrel.Engine.Graphics;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Swaps a material with a linked switch: a screen that lights, a dial face that glows. The swap
/// reaches slot <see cref="materialIndex"/> of every renderer under it, or of its own renderer.
/// </summary>
public sealed class LEDMaterial : SwitchedLook
{
    /// <summary>Every renderer under it takes the swap; cleared, only its own renderer.</summary>
    public bool recursive = true;
    /// <summary>The slot swapped on each renderer, numbered from 0 in the order of its shapes.</summary>
    public int materialIndex;
    /// <summary>The look while on.</summary>
    public Material? onMaterial;
    /// <summary>The look while off.</summary>
    public Material? offMaterial;

    /// <summary>When clear, a swap drops the part's selection glow so the new surface shows at once.</summary>
    public bool highlightOnSelect = true;

    private readonly MaterialSlots slots = new();

    public void OnLinkedToggle() => OnLinkedTouch(!on);

    protected override void ShowOn() => AssignMaterial(onMaterial);

    protected override void ShowOff() => AssignMaterial(offMaterial);

    protected override void End()
    {
        AssignMaterial(offMaterial);
        on = false;
    }

    public void AssignMaterial(Material? material)
    {
        if (material == null) return;
        foreach (var (renderer, slot) in MaterialSlots.Reached(this, recursive, materialIndex, firstSlotWhenRecursive: false))
            RefreshTouchAnim(renderer, slot, material);
        if (!highlightOnSelect && Get<TouchAnim>() is { } highlight) highlight.OnDeselected();
    }

    private void RefreshTouchAnim(MeshRenderer renderer, int slot, Material material)
    {
        if (slots.Has(this, renderer, slot)) MaterialSlots.Replace(renderer, slot, material);
    }
}
