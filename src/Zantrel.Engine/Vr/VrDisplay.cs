using System.Numerics;

namespace Zantrel.Engine.Vr;

/// <summary>
/// The headset's left display as the runtime describes it: where the eye sits in the head and
/// the tangents of its view's four edges. A canted display turns the eye outwards and gives
/// uneven tangents; the game reads both to fit its culling to what the eye really sees.
/// </summary>
public sealed class VrDisplay
{
    /// <summary>The left eye's pose in the head's frame (row vectors: a point times it goes from eye to head).</summary>
    public Matrix4x4 LeftEyeToHead { get; set; } = Matrix4x4.CreateTranslation(-0.032f, 0f, 0f);

    /// <summary>Tangents of the half-angles to the view's left, right, top and bottom edge; left and bottom are negative.</summary>
    public float Left { get; set; } = -1.2f;

    public float Right { get; set; } = 1.2f;

    public float Top { get; set; } = 1.1f;

    public float Bottom { get; set; } = -1.1f;

    /// <summary>Sets an upright, uncanted display with the given vertical field of view and width over height.</summary>
    public void SetSymmetric(float verticalFovDegrees, float aspect)
    {
        float t = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        (Left, Right, Top, Bottom) = (-t * aspect, t * aspect, t, -t);
        LeftEyeToHead = Matrix4x4.CreateTranslation(-0.032f, 0f, 0f);
    }
}
