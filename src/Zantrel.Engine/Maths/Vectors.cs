/*
 * Adds directions, angles, projections, smoothing and tolerant tests to the numeric vector types.
 * The members accept vectors of any length and handle near-zero ones explicitly, so degenerate
 * input gives a defined result rather than a division by zero. Normalized is the base the rotation
 * helpers and Ray rely on, while SmoothDamp hands its work to Scalar one axis at a time.
 */
using System.Numerics;

namespace Zantrel.Engine.Maths;

/// <summary>Vector members the game uses beyond <see cref="System.Numerics"/>. Zero normalises to zero.</summary>
public static class Vectors
{
    extension(Vector3)
    {
        public static Vector3 Right => Vector3.UnitX;
        public static Vector3 Left => -Vector3.UnitX;
        public static Vector3 Up => Vector3.UnitY;
        public static Vector3 Down => -Vector3.UnitY;
        public static Vector3 Forward => Vector3.UnitZ;
        public static Vector3 Back => -Vector3.UnitZ;

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float AngleBetween(Vector3 a, Vector3 b)
        {
            float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (d < 1e-15f) return 0f;
            // Rounding can carry the cosine just past 1, where Acos would return NaN.
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Scalar.Rad2Deg;
        }

        /// <summary>Angle in degrees from a to b around an axis, signed by the axis.</summary>
        public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
        {
            float angle = Vector3.AngleBetween(a, b);
            // With axis +y, +z to +x gives 90 and +x to +z gives -90. A zero dot product, as for
            // opposite directions, keeps the positive angle.
            return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            // The zero-length test matters for a negative maxDelta, which would otherwise divide
            // zero by zero.
            return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float sq = normal.LengthSquared();
            // Dividing by the squared length spares the normal from being a unit vector: (3, 4, 0)
            // against (0, 2, 0) gives (3, 0, 0). A zero normal leaves v whole, and Project then
            // gives zero, so the two still add up to v.
            return sq < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onto)
        {
            float sq = onto.LengthSquared();
            return sq < 1e-15f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / sq);
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
            float deltaTime, float maxSpeed = float.PositiveInfinity)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            // maxSpeed limits each axis separately, not the length of the combined motion. The
            // caller must keep velocity between calls.
            var r = new Vector3(
                Scalar.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
                Scalar.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
                Scalar.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }

        /// <summary>Spherical interpolation of directions, lengths interpolated linearly.</summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Scalar.Clamp01(t);
            float la = a.Length(), lb = b.Length();
            // A zero vector has no direction to turn from or to, so the blend is linear.
            if (la < 1e-9f || lb < 1e-9f) return Vector3.Lerp(a, b, t);
            Vector3 na = a / la, nb = b / lb;
            float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            float theta = MathF.Acos(dot) * t;
            Vector3 rel = nb - na * dot;
            // Parallel or opposite directions leave no perpendicular part to normalise. Any
            // perpendicular will do: the angle is near zero in the first case, and every half turn
            // is equally short in the second.
            if (rel.LengthSquared() < 1e-12f) rel = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            rel = Vector3.Normalize(rel);
            // From length 2 along +x to length 4 along +z, t = 0.5 gives length 3 at 45 degrees.
            return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * Scalar.LerpUnclamped(la, lb, t);
        }
    }

    extension(Vector3 v)
    {
        /// <summary>The unit vector, or zero for a (near) zero vector.</summary>
        public Vector3 Normalized()
        {
            float len = v.Length();
            // Rotations compares this result with Vector3.Zero exactly, so the fallback must
            // remain exactly zero.
            return len > 1e-9f ? v / len : Vector3.Zero;
        }

        // One infinite or NaN component is enough to fail; NavAgent drops its path on such a
        // destination.
        public bool IsFinite() => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

        /// <summary>The game's vector equality: closer than 1e-5.</summary>
        public bool Near(Vector3 other) => Vector3.DistanceSquared(v, other) < 1e-10f;

        public Vector3 WithY(float y) => new(v.X, y, v.Z);
    }

    extension(Vector2 v)
    {
        public Vector2 Normalized()
        {
            float len = v.Length();
            return len > 1e-9f ? v / len : Vector2.Zero;
        }
    }
}
