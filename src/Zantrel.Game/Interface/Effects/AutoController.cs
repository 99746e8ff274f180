using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// A camera rig that drives itself, for demonstration screens: it circles the world origin,
/// nods slowly up and down (15 degrees each way over 40 seconds), carries the camera rig along,
/// and keeps a ground marker (a smoke trail, a shadow) on the ground beneath it.
/// </summary>
public sealed class AutoController : Component
{
    /// <summary>Degrees per second of the circling.</summary>
    public float speed = 1f;
    public Transform? camRig;
    public Transform? smog;
    public RaycastHit hit;

    /// <summary>The nod's pitch in degrees at a game time: from 15 down through 0 to -15 and back, every 40 seconds.</summary>
    public static float PitchAt(float time) => (10f - Scalar.PingPong(time, 20f)) * 1.5f;

    protected override void Update()
    {
        Transform.RotateAround(Vector3.Zero, Vector3.UnitY, speed * Time.Delta);
        float yaw = Transform.EulerAngles.Y;
        Transform.EulerAngles = new Vector3(PitchAt(Time.Now), yaw, 0f);
    }

    protected override void LateUpdate()
    {
        if (camRig?.Object.IsAlive() == true) camRig.Position = Transform.Position;
        if (smog?.Object.IsAlive() != true) return;
        Vector3 from = smog.Position + Vector3.UnitY * 2f;
        if (Physics.Raycast(from, -Transform.Up, out hit, 100f))
            smog.Position = new Vector3(smog.Position.X, hit.point.Y, smog.Position.Z);
    }
}
