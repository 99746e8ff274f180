/*
 * Builds, compares, limits and reads back quaternions, with angles in degrees at the interface and
 * radians inside. Directions and axes go through Normalized first, whose zero result for a
 * near-zero vector is what lets the builders fall back to the identity instead of producing NaN.
 * NavAgent turns its object by building a heading with LookRotation and stepping to it with
 * RotateTowards, which measures the gap with AngleBetween. ToEuler inverts Euler, so the two must
 * keep the same axis order.
 */
using System.Numerics;

namespace Zantrel.Engine.Maths;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied z, then x, then y; read back in 0..360.
/// </summary>
public static class Rotations
{
    extension(Quaternion)
    {
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Scalar.Deg2Rad, x * Scalar.Deg2Rad, z * Scalar.Deg2Rad);

        public static Quaternion Euler(Vector3 degrees) => Quaternion.Euler(degrees.X, degrees.Y, degrees.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            Vector3 n = axis.Normalized();
            return n == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(n, degrees * Scalar.Deg2Rad);
        }

        /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as near <paramref name="up"/> as it can be.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            Vector3 z = forward.Normalized();
            if (z == Vector3.Zero) return Quaternion.Identity;
            Vector3 x = Vector3.Cross(up, z).Normalized();
            // The cross product vanishes when up is zero or parallel to forward. World up then
            // takes over, or +x when forward is itself almost vertical.
            if (x == Vector3.Zero)
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z).Normalized();
            Vector3 y = Vector3.Cross(z, x);
            // With row vectors, each row is where +x, +y or +z ends up.
            var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>The smallest rotation that turns direction a to direction b.</summary>
        public static Quaternion FromToRotation(Vector3 a, Vector3 b)
        {
            Vector3 na = a.Normalized(), nb = b.Normalized();
            if (na == Vector3.Zero || nb == Vector3.Zero) return Quaternion.Identity;
            float dot = Vector3.Dot(na, nb);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                // Opposite directions leave no cross product to turn about, so any axis
                // perpendicular to a serves for the half turn.
                Vector3 axis = Vector3.Cross(MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, na).Normalized();
                return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
            }
            Vector3 c = Vector3.Cross(na, nb);
            // The cross product has length sin θ and w is 1 + cos θ, which normalises to the
            // half-angle form. At 90 degrees, (axis, 1) becomes (0.707 axis, 0.707).
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float AngleBetween(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, hence the absolute value; the cap keeps rounding
            // from pushing Acos into NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Scalar.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            float angle = Quaternion.AngleBetween(from, to);
            // AngleBetween reports 0 below about 0.16 degrees, which snaps to the target and
            // avoids dividing by zero. For 90 degrees apart and a limit of 30, Slerp goes a third
            // of the way.
            return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
        }
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees (0..360) for the z, x, y order.</summary>
        public Vector3 ToEuler()
        {
            q = Quaternion.Normalize(q);
            // Rotation matrix elements of q (row-vector convention).
            float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
            float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z, wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
            float m21 = 2f * (yz - wx); // -sin(pitch)
            float sinX = Math.Clamp(-m21, -1f, 1f);
            float x, y, z;
            if (MathF.Abs(sinX) < 0.99999f)
            {
                // Asin gives only -90 to 90 degrees, so a steeper pitch comes back as equal
                // angles: Euler(100, 0, 0) reads as (80, 180, 180).
                x = MathF.Asin(sinX);
                y = MathF.Atan2(2f * (xz + wy), 1f - 2f * (xx + yy));
                z = MathF.Atan2(2f * (xy + wz), 1f - 2f * (xx + zz));
            }
            else
            {
                // Gimbal lock: put all of the remaining turn into y.
                x = MathF.PI / 2f * MathF.Sign(sinX);
                y = MathF.Atan2(-2f * (xz - wy), 1f - 2f * (yy + zz));
                z = 0f;
            }
            return new Vector3(Wrap360(x * Scalar.Rad2Deg), Wrap360(y * Scalar.Rad2Deg), Wrap360(z * Scalar.Rad2Deg));
        }

        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);

        public bool IsFinite() => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private static float Wrap360(float degrees)
    {
        float r = Scalar.Repeat(degrees, 360f);
        // Repeat can return 360 itself when a tiny negative angle rounds up, so values at the top
        // become 0.
        return r >= 359.9999f ? 0f : r;
    }
}
