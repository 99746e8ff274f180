/*
 * Holds the scene references, layer masks and switches of a hand's aiming laser as public fields,
 * while its one method changes canMove alone and leaves canTeleport as it was.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Hands;

/// <summary>The laser a hand aims at panels and at the floor to teleport to.</summary>
public sealed class SteamVRLaserPointer : Component
{
    public SceneObject? laserTemplate;
    public Transform? cameraRigTransform;
    public SceneObject? teleportReticleTemplate;
    public Transform? headTransform;
    public Vector3 teleportReticleOffset;
    public int teleportMask;
    public int uiMask;
    public SceneObject? handAnimator;
    /// <summary>
    /// Starts empty rather than null, but its entries may be null, so check each before use.
    /// </summary>
    public SceneObject?[] listeners = [];
    public bool canTeleport = true;
    public LineRenderer? laserDrawer;
    public VrPose? trackedObj;
    public bool canMove = true;

    public void SetCanMove(bool canMove) => this.canMove = canMove;
}
