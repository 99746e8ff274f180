using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Swaps a texture with a linked switch: a display that shows a picture or a frame of a strip.
/// Each renderer reached gets its own copy of the material, with the texture and its offset.
/// </summary>
public sealed class LEDTexture : SwitchedLook
{
    /// <summary>Every renderer under it takes the swap; cleared, only its own renderer.</summary>
    public bool recursive = true;
    /// <summary>The material slot swapped on each renderer, numbered from 0 in the order of its shapes.</summary>
    public int materialIndex;
    /// <summary>The picture while on.</summary>
    public Texture? onTexture;
    /// <summary>Where the picture sits while on, in pictures: a frame of a strip.</summary>
    public Vector2 onTextureOffset;
    /// <summary>The picture while off.</summary>
    public Texture? offTexture;
    /// <summary>Where the picture sits while off, in pictures.</summary>
    public Vector2 offTextureOffset;

    /// <summary>When clear, a swap drops the part's selection glow so the new picture shows at once.</summary>
    public bool highlightOnSelect = true;

    private readonly MaterialSlots slots = new();

    public void OnLinkedToggle() => OnLinkedTouch(!on);

    protected override void ShowOn() => AssignMaterial(onTexture, onTextureOffset);

    protected override void ShowOff() => AssignMaterial(offTexture, offTextureOffset);

    protected override void End()
    {
        AssignMaterial(offTexture, offTextureOffset);
        on = false;
    }

    public void AssignMaterial(Texture? texture, Vector2 offset)
    {
        foreach (var (renderer, slot) in MaterialSlots.Reached(this, recursive, materialIndex, firstSlotWhenRecursive: true))
        {
            if (!slots.Has(this, renderer, slot)) continue;
            var m = renderer.OwnMaterial(slot);
            m.SetTexture("_MainTex", texture);
            m.MainTextureOffset = offset;
        }
        if (!highlightOnSelect && Get<TouchAnim>() is { } highlight) highlight.OnDeselected();
    }
}
