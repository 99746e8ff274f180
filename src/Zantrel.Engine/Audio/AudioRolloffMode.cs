namespace Zantrel.Engine.Audio;

/// <summary>How a positional sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume inside the minimum distance, then falling as minimum / distance: half at twice the minimum. Held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full volume inside the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,

    /// <summary>The source's roll-off curve, read at distance / maximum distance (0..1).</summary>
    Custom,
}
