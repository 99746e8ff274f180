using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using Zantrel.Engine.Graphics;
using GltfMaterial = SharpGLTF.Schema2.Material;
using Material = Zantrel.Engine.Graphics.Material;
using Texture = Zantrel.Engine.Graphics.Texture;

namespace Zantrel.Engine.Content;

/// <summary>
/// A model's materials as its author made them: base colour, metal and roughness, normal,
/// occlusion and emission, each a factor and a map; a clear coat with its roughness and normal,
/// each a factor and a map too; the alpha mode; both sides; and the texture
/// transform and texture coordinates of each map: the material's placement is its base colour
/// map's (or its first map's), and a map placed apart from that one, or laid on the second set of
/// texture coordinates than it, keeps its own.
/// </summary>
internal sealed class GltfMaterials(string modelName, IReadOnlyDictionary<byte[], string> missing, Action<string> report)
{
    private readonly Dictionary<GltfMaterial, Material> made = [];
    private readonly Dictionary<(int Image, bool Repeat), Texture?> pictures = [];

    public Material Get(GltfMaterial source)
    {
        if (made.TryGetValue(source, out var known)) return known;
        var m = new Material(string.IsNullOrEmpty(source.Name) ? $"{modelName} {source.LogicalIndex}" : source.Name);
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            m.color = baseColor.Color;
            m.albedoMap = Picture(baseColor);
        }
        if (source.FindChannel("MetallicRoughness") is { } surface)
        {
            m.metallic = surface.GetFactor("MetallicFactor");
            m.roughness = surface.GetFactor("RoughnessFactor");
            m.metallicRoughnessMap = Picture(surface);
        }
        if (source.FindChannel("Normal") is { } normal)
        {
            m.normalScale = normal.GetFactor("NormalScale");
            m.normalMap = Picture(normal);
        }
        if (source.FindChannel("Occlusion") is { } occlusion)
        {
            m.occlusionStrength = occlusion.GetFactor("OcclusionStrength");
            m.occlusionMap = Picture(occlusion);
        }
        if (source.FindChannel("Emissive") is { } emissive)
        {
            var c = emissive.Color;
            m.emission = new Vector3(c.X, c.Y, c.Z) * emissive.GetFactor("EmissiveStrength");
            m.emissionMap = Picture(emissive);
        }
        if (source.FindChannel("ClearCoat") is { } coat)
        {
            m.clearcoat = coat.GetFactor("ClearCoatFactor");
            m.clearcoatMap = Picture(coat);
        }
        if (source.FindChannel("ClearCoatRoughness") is { } coatRoughness)
        {
            m.clearcoatRoughness = coatRoughness.GetFactor("RoughnessFactor");
            m.clearcoatRoughnessMap = Picture(coatRoughness);
        }
        if (source.FindChannel("ClearCoatNormal") is { } coatNormal)
        {
            m.clearcoatNormalScale = coatNormal.GetFactor("NormalScale");
            m.clearcoatNormalMap = Picture(coatNormal);
        }
        m.blend = source.Alpha switch
        {
            AlphaMode.MASK => BlendMode.Cutout,
            AlphaMode.BLEND => BlendMode.Transparent,
            _ => BlendMode.Opaque,
        };
        m.cutoff = source.AlphaCutoff;
        m.doubleSided = source.DoubleSided;
        Place(m, source);
        return made[source] = m;
    }

    /// <summary>
    /// The material's placement and texture coordinates, from its base colour map or else its first
    /// map; each other map whose transform (none is no transform) or coordinates differ gets its own.
    /// </summary>
    private static void Place(Material m, GltfMaterial source)
    {
        var channels = source.Channels.Where(c => c.Texture != null).OrderBy(c => c.Key == "BaseColor" ? 0 : 1).ToList();
        if (channels.Count == 0) return;
        var main = PlacementOf(channels[0]);
        m.MainTextureScale = main.scale;
        m.MainTextureOffset = main.offset;
        m.mainTextureRotation = main.rotation;
        m.mainTextureSet = main.set;
        foreach (var c in channels.Skip(1))
        {
            var own = PlacementOf(c);
            if (own.scale == main.scale && own.offset == main.offset && own.rotation == main.rotation && own.set == main.set) continue;
            switch (c.Key)
            {
                case "MetallicRoughness": m.metallicRoughnessPlacement = own; break;
                case "Normal": m.normalPlacement = own; break;
                case "Occlusion": m.occlusionPlacement = own; break;
                case "Emissive": m.emissionPlacement = own; break;
                case "ClearCoat": m.clearcoatPlacement = own; break;
                case "ClearCoatRoughness": m.clearcoatRoughnessPlacement = own; break;
                case "ClearCoatNormal": m.clearcoatNormalPlacement = own; break;
            }
        }
    }

    private static TexturePlacement PlacementOf(MaterialChannel c)
    {
        // Only two sets are read: a map on a third or later lies on the second.
        int set = Math.Min(c.TextureTransform?.TextureCoordinateOverride ?? c.TextureCoordinate, 1);
        return c.TextureTransform is { } t
            ? new TexturePlacement { scale = t.Scale, offset = t.Offset, rotation = t.Rotation * 180f / MathF.PI, set = set }
            : new TexturePlacement { set = set };
    }

    /// <summary>The channel's picture; null when it has none, or when its picture cannot be used (reported).</summary>
    private Texture? Picture(MaterialChannel channel)
    {
        if (channel.Texture is not { } texture) return null;
        var image = new[] { texture.PrimaryImage, texture.FallbackImage }.FirstOrDefault(i => i != null && (i.Content.IsPng || i.Content.IsJpg))
                    ?? texture.PrimaryImage;
        if (image == null) return null;
        bool repeat = texture.Sampler is not { WrapS: TextureWrapMode.CLAMP_TO_EDGE, WrapT: TextureWrapMode.CLAMP_TO_EDGE };
        var key = (image.LogicalIndex, repeat);
        if (pictures.TryGetValue(key, out var known)) return known;
        Texture? made = null;
        if (MemoryMarshal.TryGetArray(image.Content.Content, out var bytes) && bytes.Array != null && missing.TryGetValue(bytes.Array, out string? uri))
            report($"its {Describe(channel.Key)} picture '{uri}' is missing; put it beside the model, or export the model as one .glb with its pictures inside");
        else
        {
            string name = string.IsNullOrEmpty(image.Name) ? $"{modelName} picture {image.LogicalIndex}" : image.Name;
            try
            {
                made = ImageFile.Decode(image.Content.Content.Span, name);
                made.repeat = repeat;
            }
            catch (InvalidDataException e)
            {
                report(e.Message);
            }
        }
        return pictures[key] = made;
    }

    private static string Describe(string channel) => channel switch
    {
        "BaseColor" => "base colour",
        "MetallicRoughness" => "metal and roughness",
        "Emissive" => "emission",
        "ClearCoat" => "clear coat",
        "ClearCoatRoughness" => "clear coat roughness",
        "ClearCoatNormal" => "clear coat normal",
        _ => channel.ToLowerInvariant(),
    };
}
