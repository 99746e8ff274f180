using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// A waypoint of a scripted camera move. Hand it a <see cref="nextMove"/> and it eases the main
/// camera to that waypoint and the orbit target towards <see cref="lookAtTarget"/>, then stops.
/// </summary>
public sealed class CameraAdvancedMover : Component
{
    public const float ArriveDistance = 0.01f;

    public MouseOrbit? mouseOrbit;

    /// <summary>Where the camera goes next; empty while no move runs.</summary>
    [State] public CameraAdvancedMover? nextMove;

    /// <summary>What the orbit target eases towards; this waypoint's own transform when empty.</summary>
    public Transform? lookAtTarget;

    /// <summary>Seconds the smoothing takes to close most of the distance.</summary>
    public float smoothTime = 0.5f;

    /// <summary>The main camera is inside this waypoint's collider bounds.</summary>
    [State] public bool containsCamera;

    private Vector3 cameraVelocity;
    private Vector3 targetVelocity;

    protected override void Start() => lookAtTarget ??= Transform;

    protected override void LateUpdate()
    {
        var cam = EngineCamera.Main;
        containsCamera = cam != null && Get<Collider>() is { } volume && volume.Bounds.Contains(cam.Transform.Position);
        if (nextMove == null || cam == null) return;
        var t = cam.Transform;
        Vector3 goal = nextMove.Transform.Position;
        t.Position = Vectors.SmoothDamp(t.Position, goal, ref cameraVelocity, smoothTime, Time.Delta);
        if (mouseOrbit?.GetCameraTarget() is { } target && lookAtTarget != null)
            target.Position = Vectors.SmoothDamp(target.Position, lookAtTarget.Position, ref targetVelocity, smoothTime, Time.Delta);
        if (Vector3.Distance(t.Position, goal) < ArriveDistance) nextMove = null;
    }
}
