using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Scrolls or stretches a texture of its object by a linked travel or angle: a conveyor belt that
/// runs as its crank turns, a tape measure that unrolls. Each value moves the texture by its change
/// from the last one; the first only sets the reference.
/// </summary>
public sealed class LinkedTexture : Component
{
    /// <summary>The secondary textures that move with the main one, where the material has them.</summary>
    private static readonly string[] Companions = ["_BumpMap", "_DetailAlbedoMap"];

    /// <summary>Rotation listens to "OnLinkedRotation", Translation to "OnLinkedMovement".</summary>
    public LinkedMovementMode linkedMovementMode = LinkedMovementMode.Rotation;

    /// <summary>Texture offset per unit of linked value.</summary>
    public Vector2 linkedTranslationDirection;

    /// <summary>Texture tiling per unit of linked value.</summary>
    public Vector2 linkedScaleDirection;

    /// <summary>The slot of the renderer's materials that moves.</summary>
    public int materialIndex;

    private bool init;
    private float prevangle;
    private float deltaangle;
    private Disassemble? dis;
    private Material? own;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedRotation(float angle)
    {
        if (linkedMovementMode == LinkedMovementMode.Rotation) Apply(angle);
    }

    public void OnLinkedMovement(float travel)
    {
        if (linkedMovementMode == LinkedMovementMode.Translation) Apply(travel);
    }

    private void Apply(float x)
    {
        // One bad value would leave the texture at a place that is not a number for good.
        if (!float.IsFinite(x)) return;
        if (dis.IsAlive() && dis!.GetDisassembled()) return;
        if (!init)
        {
            init = true;
            prevangle = x;
            return;
        }
        if (x == prevangle) return;

        deltaangle += x - prevangle;
        if (OwnMaterial() is { } m)
        {
            if (linkedTranslationDirection != Vector2.Zero) Shift(m, linkedTranslationDirection * deltaangle, offset: true);
            if (linkedScaleDirection != Vector2.Zero) Shift(m, linkedScaleDirection * deltaangle, offset: false);
        }
        prevangle = x;
        deltaangle = 0f;
    }

    private static void Shift(Material m, Vector2 by, bool offset)
    {
        Move(m, "_MainTex", by, offset);
        foreach (var name in Companions)
            if (m.HasProperty(name)) Move(m, name, by, offset);
    }

    private static void Move(Material m, string name, Vector2 by, bool offset)
    {
        if (offset) m.SetTextureOffset(name, m.GetTextureOffset(name) + by);
        else m.SetTextureScale(name, m.GetTextureScale(name) + by);
    }

    /// <summary>The renderer's material in the slot, made its own on first use so shared materials stay put.</summary>
    private Material? OwnMaterial()
    {
        if (Get<MeshRenderer>() is not { } renderer || materialIndex < 0 || materialIndex >= renderer.materials.Length) return null;
        var current = renderer.materials[materialIndex];
        if (current == null) return null;
        if (current != own)
        {
            var materials = (Material[])renderer.materials.Clone();
            materials[materialIndex] = own = current.Instance();
            renderer.materials = materials;
        }
        return own;
    }
}
