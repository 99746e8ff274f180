using System.Numerics;

namespace Zantrel.Game.Interface.Selection;

/// <summary>The colours of the selection highlight and its pulse.</summary>
public static class Highlight
{
    /// <summary>The part can be dragged now, or is being dragged, or is a control that a tap works now.</summary>
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>The part cannot be dragged yet, and no tap works it: something still holds it.</summary>
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public static readonly Vector4 Transparent = Vector4.Zero;

    /// <summary>Below this the pulse turns upward, above <see cref="PulseHigh"/> downward.</summary>
    public const float PulseLow = 0.25f;

    public const float PulseHigh = 0.8f;

    /// <summary>How fast the pulsing channel changes, per second of game time.</summary>
    public const float PulseRate = 0.7f;

    /// <summary>
    /// One frame of the pulse: the chosen colour's own channel (green for green, else red) swings
    /// between <see cref="PulseLow"/> and <see cref="PulseHigh"/> on game time, so it slows in slow
    /// motion. It starts at full strength and falls first.
    /// </summary>
    public static void Pulse(ref Vector4 color, ref int dir, Vector4 selected, float gameSeconds)
    {
        bool green = selected == Green;
        float channel = green ? color.Y : color.X;
        if (channel < PulseLow) dir = 1;
        else if (channel > PulseHigh) dir = -1;
        channel += gameSeconds * dir * PulseRate;
        if (green) color.Y = channel;
        else color.X = channel;
    }
}
