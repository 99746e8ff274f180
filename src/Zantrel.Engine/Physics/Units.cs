using System.Numerics;
using Jitter2.LinearMath;

namespace Zantrel.Engine.Physics;

/// <summary>
/// The solver runs at ten times the scene's scale: its penetration and merging tolerances are fixed
/// lengths tuned for bodies of about a metre, and the game's screws are a few millimetres. Lengths,
/// velocities, accelerations and forces are multiplied by <see cref="Scale"/> going in; torques and
/// inertias by its square. Angles, angular velocities and masses are the same on both sides.
/// </summary>
internal static class Units
{
    public const float Scale = 10f;
    public const float InverseScale = 1f / Scale;

    public static JVector ToWorld(Vector3 v) => new(v.X * Scale, v.Y * Scale, v.Z * Scale);

    public static Vector3 ToScene(JVector v) => new(v.X * InverseScale, v.Y * InverseScale, v.Z * InverseScale);

    /// <summary>A direction or a quantity that keeps its size (angular velocity, a unit normal).</summary>
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The column-vector rotation matrix of a quaternion.</summary>
    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>A row-vector scene matrix's linear part as a column-vector solver matrix.</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    public static bool IsFinite(float f) => float.IsFinite(f);
}
