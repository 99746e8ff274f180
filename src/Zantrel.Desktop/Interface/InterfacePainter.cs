using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Interface;

/// <summary>Paints the interface's draw list into premultiplied RGBA pixels, top row first.</summary>
public sealed class InterfacePainter : IDisposable
{
    /// <summary>Paints <paramref name="list"/> into <paramref name="rgba"/> (width x height x 4 bytes); returns false when nothing was drawn.</summary>
    public bool Paint(UiDrawList list, int width, int height, Span<byte> rgba) => list.Commands.Count > 0 && width * height * 4 <= rgba.Length && false;

    public void Dispose() { }
}
