using System.Numerics;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// Where one map of a material is read when it does not lie where the others do: its own tiling,
/// turn and offset over the mesh's texture coordinates, applied in that order (a model's map
/// that repeats twice as often as its base colour, or is turned on its sheet).
/// </summary>
public sealed class TexturePlacement
{
    /// <summary>How many times the picture repeats over one unit of texture coordinates.</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>Degrees the picture turns about texture coordinate (0, 0), after its tiling.</summary>
    public float rotation;

    /// <summary>How far the picture moves, in pictures, after its tiling and turn.</summary>
    public Vector2 offset;

    /// <summary>
    /// Which of the mesh's texture coordinates the map is laid on: 0 the first, 1 the second (a
    /// model's occlusion baked apart, say). On a mesh without a second set it lies on the first.
    /// </summary>
    public int set;

    public Matrix3x2 Transform => Compose(scale, rotation, offset);

    /// <summary>A tiling, then a turn of the given degrees, then an offset.</summary>
    public static Matrix3x2 Compose(Vector2 scale, float degrees, Vector2 offset) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(-degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(offset);
}
