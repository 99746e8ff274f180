using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>
/// Turns toward the camera when it comes within range and inside its field, and fires its launcher at
/// most once per cool-down. The turret models face along the line from the camera to themselves, with
/// world right as their up.
/// </summary>
public sealed class Turret : Component
{
    /// <summary>Horizontal distance, world units, within which it sees the camera.</summary>
    public float scanRange = 100f;

    /// <summary>Width of its field, degrees, centred on its parent's forward axis.</summary>
    public float scanAngle = 360f;

    /// <summary>Seconds of game time between shots.</summary>
    public float cooldownTime = 5f;

    public ProjectileLauncher? launcher;

    /// <summary>Game time of the last shot.</summary>
    [State] public float lastFiredTime;

    protected override void Update()
    {
        if (Transform.Parent is not { } parent || Camera.Main is not { } camera) return;
        Vector3 dir = Transform.Position - camera.Transform.Position;
        Vector3 flat = Vector3.ProjectOnPlane(dir, Vector3.UnitY);
        if (!(flat.Length() < scanRange) || !(Vector3.AngleBetween(parent.Forward, dir) < scanAngle * 0.5f)) return;
        Transform.Rotation = Quaternion.LookRotation(dir, Vector3.UnitX);
        float now = (float)Runtime.Clock.Now;
        if (now - lastFiredTime > cooldownTime && launcher is { Alive: true })
        {
            launcher.OnBomb();
            lastFiredTime = now;
        }
    }
}
