namespace Zantrel.Engine.Scenes;

/// <summary>
/// The run's 32 layer names. The engine names layers 0 to 7; the project names the rest, once,
/// in project.yaml. Code asks for a layer by name with <see cref="Of"/> or <see cref="Mask"/>,
/// and a name nobody declared is refused: a layer misspelt in code would otherwise leave a mask
/// empty and a ray hitting nothing, with no word of why. Unnamed layers are empty strings.
/// </summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Everything = ~0;

    private readonly string[] names = new string[32];

    public Layers()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public void Name(int layer, string name) => names[layer] = name;

    /// <summary>The layer of this name, or -1: for reading what content names, which reports its own mistakes.</summary>
    public int Index(string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    /// <summary>The declared layer of this name.</summary>
    /// <exception cref="UnknownLayerException">No layer has the name.</exception>
    public int Of(string name)
    {
        int i = Index(name);
        return i >= 0 ? i : throw new UnknownLayerException(name, Declared);
    }

    /// <summary>A mask of the named layers, each of which must be declared.</summary>
    /// <exception cref="UnknownLayerException">A name is no layer's.</exception>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << Of(n);
        return mask;
    }

    public string NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The named layers, by number.</summary>
    public IEnumerable<string> Declared => names.Where(n => n.Length > 0);
}

/// <summary>Code asked for a layer that neither the engine nor project.yaml declares.</summary>
public sealed class UnknownLayerException(string name, IEnumerable<string> declared)
    : ArgumentException($"There is no layer '{name}'; the layers are {string.Join(", ", declared)} (named in project.yaml).")
{
    public string LayerName { get; } = name;
}
