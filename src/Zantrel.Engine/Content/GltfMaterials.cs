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
/// occlusion and emission, each a factor and a map; the alpha mode; both sides; and the texture
/// transform. All maps of one material share the placement of its base colour map (or of its
/// first map), and all are read with the first set of texture coordinates.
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

    /// <summary>The material's one placement, from the texture transform of its base colour map or else its first map.</summary>
    private static void Place(Material m, GltfMaterial source)
    {
        var channels = source.Channels.Where(c => c.Texture != null).OrderBy(c => c.Key == "BaseColor" ? 0 : 1);
        if (channels.FirstOrDefault() is not { Texture: not null } first || first.TextureTransform is not { } t) return;
        m.MainTextureScale = t.Scale;
        m.MainTextureOffset = t.Offset;
        m.mainTextureRotation = t.Rotation * 180f / MathF.PI;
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
        _ => channel.ToLowerInvariant(),
    };
}
