using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// The bridge's readout on the screen beside a vessel's controls: the engine orders its throttle
/// levers stand at, as an engine-order telegraph names them, the helm (the rudder midships, or
/// over to port or starboard by so many degrees, as a helmsman reports it), its speed through the
/// water in knots and, for a submarine, how deep she is. A ship whose two engines are rung to
/// different orders shows each, port first. The arrows leave the levers and the wheel where they
/// were let go, so this is how the player finds the helm midships and the engines stopped. It is
/// written only when what it shows changes.
/// </summary>
public sealed class VesselReadout : Component
{
    /// <summary>The vessel read: a ship on her <see cref="Boat"/>, or a <see cref="Submarine"/>.</summary>
    public SceneObject? vessel;

    /// <summary>Where the engine orders are written.</summary>
    public Text? orderText;
    /// <summary>Where the helm is written.</summary>
    public Text? helmText;
    /// <summary>Where its speed, and a submarine's depth, are written.</summary>
    public Text? speedText;

    /// <summary>Where the depth goes; none for a ship that only floats.</summary>
    public Text? depthText;

    /// <summary>World height of the surface, from which the depth is measured.</summary>
    public float waterLevel;

    /// <summary>Knots for each scene unit a second.</summary>
    public const float KnotsPerUnit = 1.943844f;

    /// <summary>The telegraph's orders either way, each from this share of a lever's full travel.</summary>
    private static readonly (float From, string Name)[] Orders = [(0.75f, "FULL"), (0.4f, "HALF"), (0.05f, "SLOW")];

    /// <summary>A rudder less than this far over, degrees, is reported midships.</summary>
    public const float Midships = 0.5f;

    private string shownOrder = "", shownHelm = "", shownSpeed = "", shownDepth = "";
    private Boat? boat;
    private Submarine? submarine;
    private Quaternion rudderAmidships;

    /// <summary>The telegraph's order for a lever at this angle, out of its limit either way.</summary>
    public static string Order(float throttle, float limit)
    {
        float share = MathF.Abs(throttle) / limit;
        foreach (var (from, name) in Orders)
            if (share >= from) return name + (throttle > 0f ? " AHEAD" : " ASTERN");
        return "STOP";
    }

    /// <summary>The orders of both engines: one when they are rung alike, else port's over starboard's.</summary>
    public static string Rung(float left, float right, float limit)
    {
        string port = Order(left, limit), starboard = Order(right, limit);
        return port == starboard ? port : "P " + port + "\nS " + starboard;
    }

    /// <summary>The helm as it is reported: midships, or the side the rudder is over to (by the wheel's turn) and by how many whole degrees.</summary>
    public static string Helm(float steer, float degrees)
    {
        if (degrees < Midships) return "MIDSHIPS";
        return (steer > 0f ? "STBD " : "PORT ") + MathF.Max(1f, MathF.Round(degrees)).ToString("0", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        (boat, submarine) = vessel.IsAlive() ? (vessel!.Get<Boat>(), vessel.Get<Submarine>()) : (null, null);
        if (Rudder() is { } rudder) rudderAmidships = rudder.LocalRotation;
    }

    private Transform? Rudder() => (boat is { Alive: true } b ? b.rudder : submarine is { Alive: true } s ? s.rudder : null) is { Alive: true } r ? r.Transform : null;

    protected override void LateUpdate()
    {
        (float left, float right, float limit, float steer, Rigidbody? body, Transform? hull) = boat is { Alive: true } b
            ? (b.leftThrottle, b.rightThrottle, Boat.ThrottleLimit, b.steer, b.Get<Rigidbody>(), b.Transform)
            : submarine is { Alive: true } s
                ? (s.leftThrottle, s.rightThrottle, Submarine.ThrottleLimit, s.steer, s.Rigidbody, s.Transform)
                : (0f, 0f, 1f, 0f, null, null);
        if (hull == null) return;
        float ahead = body != null ? Vector3.Dot(body.Velocity, hull.Forward) : 0f;
        ReadoutText.Show(orderText, Rung(left, right, limit), ref shownOrder);
        // A rudder that has come off its pintles, or is being drawn off them, no longer answers the wheel.
        if (Rudder() is { } rudder && rudder.IsChildOf(hull)) ReadoutText.Show(helmText, Helm(steer, Quaternion.AngleBetween(rudderAmidships, rudder.LocalRotation)), ref shownHelm);
        ReadoutText.Show(speedText, MathF.Abs(ahead * KnotsPerUnit).ToString("0.0", CultureInfo.InvariantCulture) + " kn", ref shownSpeed);
        ReadoutText.Show(depthText, MathF.Max(0f, waterLevel - hull.Position.Y).ToString("0", CultureInfo.InvariantCulture) + " m", ref shownDepth);
    }
}
