namespace Zantrel.Engine.Scenes;

/// <summary>The run's 32 layer names. Unnamed layers are empty strings.</summary>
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

    /// <summary>The layer of this name, or -1.</summary>
    public int Index(string name) => Array.IndexOf(names, name);

    public string NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = Index(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The first unnamed layer above 7, named now; or the existing one.</summary>
    public int Ensure(string name)
    {
        int i = Index(name);
        if (i >= 0) return i;
        for (int l = 8; l < 32; l++)
            if (names[l].Length == 0) { names[l] = name; return l; }
        throw new InvalidOperationException($"No layer is free for '{name}'.");
    }
}
