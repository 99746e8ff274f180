using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>Where content sits in a box: text in its rectangle, children in a layout group.</summary>
public enum UiAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class UiAligns
{
    /// <summary>The alignment as fractions of a box, (0, 0) lower left, y up.</summary>
    public static Vector2 Fraction(this UiAlign a)
    {
        int i = (int)a;
        return new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }
}
