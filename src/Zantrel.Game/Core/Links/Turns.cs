using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Game.Core.Links;

/// <summary>Angle and axis of a rotation, as the linked components read them.</summary>
internal static class Turns
{
    /// <summary>The turn in degrees (0..360) and its unit axis; the axis is zero for no turn.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        if (!q.IsFinite() || q.LengthSquared() < 1e-12f)
        {
            degrees = 0f;
            axis = Vector3.Zero;
            return;
        }
        q = Quaternion.Normalize(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Scalar.Rad2Deg;
        axis = new Vector3(q.X, q.Y, q.Z).Normalized();
        if (axis == Vector3.Zero) degrees = 0f;
    }
}
