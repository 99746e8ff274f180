/*
 * Keeps the references and switches for pointed movement in public fields, so canMove can be set
 * directly or through SetCanMove with the same result.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Hands;

/// <summary>Moving and flying by pointing a hand where to go.</summary>
public sealed class SteamVRMotionPointer : Component
{
    public SceneObject? handAnimator;
    public Transform? cameraRigTransform;
    public Transform? headTransform;
    public VrPose? trackedObj;
    public bool canFly = true;
    public bool alwaysFly;
    public SceneObject?[] listeners = [];
    public bool canMove = true;

    /// <summary>
    /// Leaves canFly and alwaysFly as they were.
    /// </summary>
    public void SetCanMove(bool canMove) => this.canMove = canMove;
}
