namespace Zantrel.Game.Core.Annotations;

/// <summary>Marks a number field with the least value it may hold.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttribute(float min) : Attribute
{
    public readonly float min = min;

    public float GetValue(float value) => MathF.Max(min, value);

    /// <summary>Compared as floats; a fractional least value is cut towards zero.</summary>
    public int GetValue(int value) => (int)MathF.Max(min, value);
}
