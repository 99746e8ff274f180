using System.Numerics;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// How a surface lays over what is behind it. <see cref="Transparent"/> is glass: its body tints by its
/// alpha but it reflects at full strength; <see cref="Fade"/> is a stain or soot, whose alpha fades
/// it out altogether, reflections too, so a patch shows no edge where its picture is clear.
/// </summary>
public enum BlendMode { Opaque, Cutout, Transparent, Additive, Fade }

/// <summary>
/// How a surface looks: metal/roughness parameters and named properties that components change
/// at run time. Shared by every renderer that names it; <see cref="Instance"/> makes a private copy.
/// </summary>
/// <remarks>
/// The common property names reach the fields: "_Color" or "color", "_EmissionColor" or
/// "emission", "_Metallic", "_Roughness", "_Alpha", "_MainTex" and "_DetailAlbedoMap". Any other
/// name is kept in the material's own table, where shaders and effects may read it.
/// </remarks>
public sealed class Material
{
    private Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private Dictionary<string, Vector4> placements = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Linear base colour and alpha.</summary>
    public Vector4 color = Vector4.One;
    public float metallic;
    public float roughness = 0.5f;
    /// <summary>Linear emitted colour, already multiplied by its intensity.</summary>
    public Vector3 emission;
    public BlendMode blend = BlendMode.Opaque;
    /// <summary>The name of the procedural surface grain ("oak", "brushed", "rubber", ...), or empty.</summary>
    public string grain = "";
    public float grainScale = 1f;
    /// <summary>Base colour texture (sRGB), multiplied by <see cref="color"/>; null for none.</summary>
    public Texture? albedoMap;
    /// <summary>Roughness in green and metalness in blue (linear), multiplying <see cref="roughness"/> and <see cref="metallic"/>.</summary>
    public Texture? metallicRoughnessMap;
    /// <summary>A tangent-space normal map (linear): x right along the texture's u, y up along its v, z out of the surface.</summary>
    public Texture? normalMap;
    /// <summary>How far the normal map tilts the surface: 1 as painted, 0 flat.</summary>
    public float normalScale = 1f;
    /// <summary>Ambient light reaching each point in red (linear): 1 open, 0 shut in a crease.</summary>
    public Texture? occlusionMap;
    /// <summary>How much of the occlusion map is applied: 1 all, 0 none.</summary>
    public float occlusionStrength = 1f;
    /// <summary>Emitted colour texture (sRGB), multiplied by <see cref="emission"/>.</summary>
    public Texture? emissionMap;
    /// <summary>
    /// How much of a clear top coat lies over the surface, 0 none to 1 whole: a thin colourless
    /// layer of lacquer that gives a second, sharper highlight of its own and dims what lies under
    /// it as much as it reflects (a car's paint, a varnished board).
    /// </summary>
    public float clearcoat;
    /// <summary>The coat's own roughness, 0 glassy to 1 matt, apart from the surface's beneath.</summary>
    public float clearcoatRoughness;
    /// <summary>Where the coat lies, in red (linear), multiplying <see cref="clearcoat"/>.</summary>
    public Texture? clearcoatMap;
    /// <summary>The coat's roughness in green (linear), multiplying <see cref="clearcoatRoughness"/>.</summary>
    public Texture? clearcoatRoughnessMap;
    /// <summary>
    /// The coat's own tilt, read as <see cref="normalMap"/> is: without one the coat lies smooth over
    /// whatever the normal map and grain raise beneath it.
    /// </summary>
    public Texture? clearcoatNormalMap;
    /// <summary>How far <see cref="clearcoatNormalMap"/> tilts the coat: 1 as painted, 0 flat.</summary>
    public float clearcoatNormalScale = 1f;
    /// <summary>
    /// A fine second picture over the base colour ("_DetailAlbedoMap"), read as painted and doubled,
    /// so its mid grey leaves the surface as it is: grass blades over a field's broad patches. It
    /// has a placement of its own, <see cref="DetailTextureScale"/> and <see cref="DetailTextureOffset"/>.
    /// </summary>
    public Texture? detailAlbedoMap;
    /// <summary>Degrees the textures turn about texture coordinate (0, 0), after their tiling and before their offset.</summary>
    public float mainTextureRotation;
    /// <summary>
    /// Which of the mesh's texture coordinates the base colour, and every map without a placement
    /// of its own, is read from: 0 the first, 1 a model's second (the first on a mesh without one).
    /// </summary>
    public int mainTextureSet;
    /// <summary>Where the metal and roughness map is read, when not where the base colour is.</summary>
    public TexturePlacement? metallicRoughnessPlacement;
    /// <summary>Where the normal map is read, when not where the base colour is.</summary>
    public TexturePlacement? normalPlacement;
    /// <summary>Where the occlusion map is read, when not where the base colour is.</summary>
    public TexturePlacement? occlusionPlacement;
    /// <summary>Where the emission map is read, when not where the base colour is.</summary>
    public TexturePlacement? emissionPlacement;
    /// <summary>Where the coat's map is read, when not where the base colour is.</summary>
    public TexturePlacement? clearcoatPlacement;
    /// <summary>Where the coat's roughness map is read, when not where the base colour is.</summary>
    public TexturePlacement? clearcoatRoughnessPlacement;
    /// <summary>Where the coat's normal map is read, when not where the base colour is.</summary>
    public TexturePlacement? clearcoatNormalPlacement;
    /// <summary>Drawn over everything else, not hidden by what stands in front (x-ray).</summary>
    public bool drawOnTop;
    /// <summary>Lit from the edges only (a ghost): alpha rises towards silhouettes.</summary>
    public bool rim;
    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool doubleSided;
    /// <summary>Pixels with alpha below this are dropped (<see cref="BlendMode.Cutout"/>).</summary>
    public float cutoff = 0.5f;
    /// <summary>Within one blend mode, lower queues draw first.</summary>
    public int queue;
    /// <summary>The look the surface turns into as <see cref="lookBlend"/> runs to 1; its maps and blend mode are not used.</summary>
    public Material? secondLook;
    /// <summary>How far the surface has turned into its <see cref="secondLook"/>, 0 to 1 ("_Blend").</summary>
    public float lookBlend;
    /// <summary>Linear colour multiplying the base colour of both looks ("_Tint"): white leaves them as they are.</summary>
    public Vector4 tint = Vector4.One;

    /// <summary>Changes on every edit made through the property setters, so the renderer refreshes only what changed.</summary>
    public int Version { get; private set; }

    public bool IsTransparent => blend is BlendMode.Transparent or BlendMode.Additive or BlendMode.Fade || drawOnTop;

    /// <summary>True when any map beside the base colour's is set: such surfaces draw with a shader that reads them.</summary>
    public bool HasSurfaceMaps => metallicRoughnessMap != null || normalMap != null || occlusionMap != null || emissionMap != null || HasCoatMaps;

    /// <summary>True when the surface wears a clear coat: such surfaces draw with a shader that lays it on.</summary>
    public bool HasCoat => clearcoat > 0f;

    /// <summary>True when the clear coat has a map of its own, read only where there is a coat to read it for.</summary>
    public bool HasCoatMaps => HasCoat && (clearcoatMap != null || clearcoatRoughnessMap != null || clearcoatNormalMap != null);

    /// <summary>
    /// Where the maps of the surface are read, from a mesh's texture coordinates: tiled by
    /// <see cref="MainTextureScale"/>, turned by <see cref="mainTextureRotation"/>, then moved by
    /// <see cref="MainTextureOffset"/>. It serves the base colour, and every other map that has no
    /// placement of its own (<see cref="PlacementOf"/>).
    /// </summary>
    public Matrix3x2 TextureTransform => TexturePlacement.Compose(MainTextureScale, mainTextureRotation, MainTextureOffset);

    /// <summary>Where a map is read: its own placement, or the base colour's.</summary>
    public Matrix3x2 PlacementOf(TexturePlacement? own) => own?.Transform ?? TextureTransform;

    /// <summary>Where the detail picture is read: its own tiling and offset, turned with the other maps.</summary>
    public Matrix3x2 DetailTextureTransform => TexturePlacement.Compose(DetailTextureScale, mainTextureRotation, DetailTextureOffset);

    public GrainKind Grain => Grains.Parse(grain);

    /// <summary>The base colour drawn: the two looks mixed by <see cref="lookBlend"/>, times <see cref="tint"/>.</summary>
    public Vector4 SurfaceColor => (secondLook == null ? color : Vector4.Lerp(color, secondLook.color, LookShare)) * tint;

    public float SurfaceMetallic => secondLook == null ? metallic : float.Lerp(metallic, secondLook.metallic, LookShare);

    public float SurfaceRoughness => secondLook == null ? roughness : float.Lerp(roughness, secondLook.roughness, LookShare);

    public Vector3 SurfaceEmission => secondLook == null ? emission : Vector3.Lerp(emission, secondLook.emission, LookShare);

    private float LookShare => Math.Clamp(lookBlend, 0f, 1f);

    public void Changed() => Version++;

    public Material Instance(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m.Name = name ?? Name + " (instance)";
        m.vectors = new(vectors, StringComparer.Ordinal);
        m.floats = new(floats, StringComparer.Ordinal);
        m.textures = new(textures, StringComparer.Ordinal);
        m.placements = new(placements, StringComparer.Ordinal);
        return m;
    }

    /// <summary>
    /// Takes every property of <paramref name="other"/> (colours, surface, texture and its placement,
    /// named values) and keeps its own name: a working copy can follow another material without
    /// becoming a new object.
    /// </summary>
    public void CopyPropertiesFrom(Material other)
    {
        foreach (var field in SceneFields) field.SetValue(this, field.GetValue(other));
        vectors = new(other.vectors, StringComparer.Ordinal);
        floats = new(other.floats, StringComparer.Ordinal);
        textures = new(other.textures, StringComparer.Ordinal);
        placements = new(other.placements, StringComparer.Ordinal);
        Changed();
    }

    /// <summary>The fields a material file sets, all of them public.</summary>
    private static readonly System.Reflection.FieldInfo[] SceneFields =
        typeof(Material).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);

    // ---- Named properties ----------------------------------------------------------------------

    public void SetColor(string name, Vector4 value)
    {
        switch (name)
        {
            case "_Color" or "color": color = value; break;
            case "_EmissionColor" or "emission": emission = new Vector3(value.X, value.Y, value.Z); break;
            case "_Tint" or "tint": tint = value; break;
            default: vectors[name] = value; break;
        }
        Changed();
    }

    public Vector4 GetColor(string name) => name switch
    {
        "_Color" or "color" => color,
        "_EmissionColor" or "emission" => new Vector4(emission, 1f),
        "_Tint" or "tint" => tint,
        _ => vectors.GetValueOrDefault(name),
    };

    public void SetVector(string name, Vector4 value) => SetColor(name, value);

    public Vector4 GetVector(string name) => GetColor(name);

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Metallic" or "metallic": metallic = value; break;
            case "_Roughness" or "roughness": roughness = value; break;
            case "_Alpha" or "alpha": color.W = value; break;
            case "_Blend": lookBlend = value; break;
            default: floats[name] = value; break;
        }
        Changed();
    }

    public float GetFloat(string name) => name switch
    {
        "_Metallic" or "metallic" => metallic,
        "_Roughness" or "roughness" => roughness,
        "_Alpha" or "alpha" => color.W,
        "_Blend" => lookBlend,
        _ => floats.GetValueOrDefault(name),
    };

    public void SetTexture(string name, Texture? value)
    {
        if (name is "_MainTex" or "albedo") albedoMap = value;
        else if (name == Detail) detailAlbedoMap = value;
        else if (value == null) textures.Remove(name);
        else textures[name] = value;
        Changed();
    }

    /// <summary>
    /// Where a texture sits on the surface: its offset in texture units, added to the coordinates
    /// after its tiling. "_MainTex" (or "albedo") names the base colour texture. Default zero.
    /// </summary>
    public Vector2 GetTextureOffset(string name)
    {
        var p = Placement(name);
        return new Vector2(p.Z, p.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var p = Placement(name);
        placements[Key(name)] = new Vector4(p.X, p.Y, offset.X, offset.Y);
        Changed();
    }

    /// <summary>How often a texture repeats across the surface on each axis. Default one.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var p = Placement(name);
        return new Vector2(p.X, p.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var p = Placement(name);
        placements[Key(name)] = new Vector4(scale.X, scale.Y, p.Z, p.W);
        Changed();
    }

    /// <summary>The base colour texture's offset.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    /// <summary>The base colour texture's tiling.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>The detail picture's offset.</summary>
    public Vector2 DetailTextureOffset
    {
        get => GetTextureOffset(Detail);
        set => SetTextureOffset(Detail, value);
    }

    /// <summary>The detail picture's tiling: how many times it repeats for one of the base's coordinates.</summary>
    public Vector2 DetailTextureScale
    {
        get => GetTextureScale(Detail);
        set => SetTextureScale(Detail, value);
    }

    private const string Detail = "_DetailAlbedoMap";

    /// <summary>Tiling in x and y, offset in z and w.</summary>
    private Vector4 Placement(string name) => placements.TryGetValue(Key(name), out var p) ? p : new Vector4(1f, 1f, 0f, 0f);

    private static string Key(string name) => name == "albedo" ? "_MainTex" : name;

    public bool HasProperty(string name) =>
        name is "_Color" or "color" or "_EmissionColor" or "emission" or "_Metallic" or "metallic" or "_Roughness"
            or "roughness" or "_Alpha" or "alpha" or "_MainTex" or "albedo" or "_Blend" or "_Tint" or "tint"
        || (name == Detail && detailAlbedoMap != null)
        || vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    // ---- Looks the game asks for by kind -------------------------------------------------------

    /// <summary>A see-through surface: glass, a cover shown half there.</summary>
    public static Material Transparent(Vector4 color, float roughness = 0.1f, string name = "Transparent") =>
        new(name) { color = color, roughness = roughness, blend = BlendMode.Transparent };

    /// <summary>A glowing surface; <paramref name="intensity"/> scales the light it gives, above 1 for bloom.</summary>
    public static Material Emissive(Vector3 color, float intensity = 2f, string name = "Emissive") =>
        new(name) { color = new Vector4(color * 0.2f, 1f), emission = color * intensity, roughness = 0.6f };

    /// <summary>A faint outline of a thing, brightest at its edges.</summary>
    public static Material Ghost(Vector3 color, float alpha = 0.35f, string name = "Ghost") =>
        new(name) { color = new Vector4(color, alpha), emission = color * 0.3f, blend = BlendMode.Transparent, rim = true, roughness = 0.3f };

}
