using System.Numerics;

namespace Zantrel.Engine.Input;

/// <summary>
/// The device's gyroscope. Its frame is the device's own and right-handed: x to the right, y to
/// the top edge, z out of the screen towards the player (for a controller: x right, y up, z
/// towards the player). <see cref="Attitude"/> turns that frame into a fixed reference whose z
/// points at the sky, so a device lying flat, screen up, reads the identity and one held upright
/// in front of the player reads <see cref="Upright"/>. Readers that work in the engine's
/// left-handed space convert it themselves.
/// </summary>
public sealed class Gyroscope
{
    /// <summary>The attitude of a device held upright in front of the player, screen towards them.</summary>
    public static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>A device with a gyroscope is attached.</summary>
    public bool Available { get; internal set; }

    /// <summary>Whether the game has turned the gyroscope on; it reads <see cref="Attitude"/> only then.</summary>
    public bool Enabled { get; set; }

    public Quaternion Attitude { get; internal set; } = Upright;

    /// <summary>Radians per second about the device's own axes.</summary>
    public Vector3 RotationRate { get; internal set; }

    /// <summary>
    /// Advances an attitude by rates measured in the device's frame over <paramref name="seconds"/>:
    /// for sensors that report only rates, as controllers do.
    /// </summary>
    public static Quaternion Integrate(Quaternion attitude, Vector3 rate, float seconds)
    {
        float angle = rate.Length() * seconds;
        if (!(angle > 1e-9f) || !float.IsFinite(angle)) return attitude;
        var step = Quaternion.CreateFromAxisAngle(rate / rate.Length(), angle);
        return Quaternion.Normalize(attitude * step);
    }
}
