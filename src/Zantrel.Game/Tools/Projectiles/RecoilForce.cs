using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>Kicks a gun's body back at each shot: a launch listener.</summary>
public sealed class RecoilForce : Component
{
    /// <summary>Direction and strength of the kick in the body's frame, scene newton seconds.</summary>
    public Vector3 force;

    /// <summary>Where the kick lands; the body's position when unset.</summary>
    public Transform? forcePosition;

    /// <summary>The gun's VR grip tracker; the kick does not use it.</summary>
    public SceneObject? gripTracker;

    private Rigidbody? recoilBody;

    public void OnLaunch()
    {
        if (recoilBody is not { Alive: true }) recoilBody = GetInParent<Rigidbody>();
        if (recoilBody == null) return;
        var body = recoilBody.Transform;
        Vector3 at = forcePosition is { Object.Alive: true } p ? p.Position : body.Position;
        Vector3 push = body.TransformDirection(force.Normalized()) * force.Length();
        recoilBody.AddForceAtPosition(push, at, ForceMode.Impulse);
    }

    /// <summary>A held tool's proxy body is handed in here; the kick keeps to the gun's own body.</summary>
    public void SetRecoilBody(Rigidbody? body) => _ = body;
}
