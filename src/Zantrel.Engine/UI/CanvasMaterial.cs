using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// What every canvas's graphics are drawn with: the interface's default material
/// (<see cref="UiSystem.DefaultMaterial"/>). Changing its shader changes the look of all of them
/// at once; with no shader, colours are laid down as given.
/// </summary>
public sealed class CanvasMaterial(string name = "Default canvas material")
{
    public string Name { get; set; } = name;

    public UiShader? shader;

    public Vector4 Apply(Vector4 color, bool fill) => shader?.Apply(color, fill) ?? color;
}
