using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>An axis-aligned rectangle in interface units: <see cref="X"/>, <see cref="Y"/> is its lower left corner (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>A point of the rectangle by fractions: (0, 0) is the lower left corner, (1, 1) the upper right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public bool Overlaps(UiRect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public UiRect Intersect(UiRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }

    /// <summary>Shrinks by a padding; never below zero size.</summary>
    public UiRect Inset(UiPadding p) =>
        new(X + p.left, Y + p.bottom, MathF.Max(0, Width - p.left - p.right), MathF.Max(0, Height - p.top - p.bottom));

    public UiRect Inset(float all) => Inset(new UiPadding(all));

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>Room kept free inside a rectangle's edges, in interface units.</summary>
public struct UiPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public UiPadding(float all) => left = right = top = bottom = all;

    public UiPadding(float horizontal, float vertical)
    {
        left = right = horizontal;
        top = bottom = vertical;
    }

    public UiPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float Horizontal => left + right;

    public readonly float Vertical => top + bottom;
}

/// <summary>
/// A scale and a shift, the only transforms the interface uses inside a canvas: an element's scale
/// (about its pivot) folds its rectangle and everything under it. Maps p to p * Scale + Offset.
/// </summary>
public readonly record struct UiMap(Vector2 Scale, Vector2 Offset)
{
    public static UiMap Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The inverse; a zero scale maps everything to the offset's origin.</summary>
    public Vector2 Unapply(Vector2 p) =>
        new(Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X, Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);

    /// <summary>This map after a scale about a point of the inner frame.</summary>
    public UiMap Then(Vector2 scale, Vector2 about) => new(Scale * scale, Offset + (about - about * scale) * Scale);
}
