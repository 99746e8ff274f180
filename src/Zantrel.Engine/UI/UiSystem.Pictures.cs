namespace Zantrel.Engine.UI;

/// <summary>A picture made while the game runs: straight-alpha RGBA, top row first.</summary>
public sealed record UiPicture(int Width, int Height, byte[] Rgba);

public sealed partial class UiSystem
{
    private readonly Dictionary<string, UiPicture> newPictures = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives an <see cref="Image.picture"/> name pixels made at run time, such as a screenshot's
    /// preview. A later call with the same name replaces the picture; the host takes it with
    /// <see cref="TakeNewPictures"/> before it next paints.
    /// </summary>
    public void SetPicture(string name, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"A {width} x {height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        newPictures[name] = new UiPicture(width, height, rgba);
    }

    /// <summary>The pictures given since the last call, which the host now keeps; empty when there are none.</summary>
    public IReadOnlyList<KeyValuePair<string, UiPicture>> TakeNewPictures()
    {
        if (newPictures.Count == 0) return [];
        var taken = newPictures.ToList();
        newPictures.Clear();
        return taken;
    }
}
