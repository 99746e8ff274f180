using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Tools.Spawn;

/// <summary>
/// A held tool that sets itself down: a see-through copy of it shows where the centre of the view
/// meets the world, and letting go sticks the tool there, hanging under what it struck, with no
/// body of its own. Let go over nothing, it falls as a loose body. Only a tool that shows the fire
/// button has a ghost and answers the release; the tool bar simply destroys any other.
/// </summary>
/// <remarks>The spawn tool's model box, menu slot, prefab and option panels are not used here.</remarks>
public class SteamVRStickyTool : SteamVRSpawnTool
{
    /// <summary>The mannequin's call that turns it into a dead ragdoll, reached by name.</summary>
    public const string MannequinKill = "KillPuppet";

    // A sticky tool is its own model: nothing to gather and no box to rest on.
    protected override void WrapModel() { }

    protected override int HitMask() => SearchMask(Runtime);

    public override void OnGrab(SceneObject? parentObj)
    {
        this.parentObj = parentObj;
        if (!isGhost) InitGhost();
        smoothSpherecast.Reset();
        smoothLocalRotationFilter.Reset();
        isGrabbing = true;
    }

    public override void InitGhost()
    {
        if (!showFireButton || ghost is { Alive: true }) return;
        var copy = Copying.Instantiate(Object, Transform);
        copy.Transform.LocalScale = Vector3.One;
        ghost = copy;
        StripToLooks(copy, keepSnapping: false);
        copy.Get<SteamVRStickyTool>()!.isGhost = true;
        ShareRaycastOrigins(copy);
    }

    protected override void Update()
    {
        if (isGhost) PlaceGhost();
        DropGhostWhenLoose();
    }

    private void PlaceGhost()
    {
        var h = DoHitRaycast();
        if (h.collider == null)
        {
            Transform.LocalPosition = new Vector3(0f, 0f, OutOfSight * SteamVRScaler.GetRealWorldScale());
            return;
        }
        Transform.Position = h.point + h.normal * (Transform.LossyScale.Y * stickyOffset);
        Vector3 normal = Transform.Parent?.InverseTransformDirection(h.normal) ?? h.normal;
        Transform.LocalRotation = Quaternion.Normalize(smoothLocalRotationFilter.Filter(Quaternion.FromToRotation(Vector3.UnitY, normal)));
    }

    public override void OnUnGrab(SceneObject? parentObj)
    {
        if (!showFireButton || parentObj == null || Transform.Parent != parentObj.Transform) return;
        Runtime.Log.Info("stick ungrab");
        this.parentObj = null;

        var h = DoHitRaycast();
        if (h.collider != null && FindHitTargetTransform(h.transform) is { Object.Alive: true } target)
        {
            foreach (var joint in Object.GetAllInChildren<Joint>()) Runtime.Destroy(joint);
            foreach (var body in Object.GetAllInChildren<Rigidbody>()) Runtime.Destroy(body);
            Transform.Position = h.point + h.normal * (Transform.LossyScale.Y * stickyOffset);
            Transform.Rotation = Quaternion.FromToRotation(Transform.Up, h.normal) * Transform.Rotation;
            Transform.SetParent(target);
            Object.Send(MannequinActivateColliders, true);
            PlayOneShot(stickySound);
        }
        else
        {
            Transform.SetParent(null);
            if (Get<Rigidbody>() == null) Get<PrepRigidbody>()?.CreateRigidbody();
            foreach (var body in Object.GetAllInChildren<Rigidbody>())
            {
                body.useGravity = true;
                body.isKinematic = false;
                body.constraints = RigidbodyConstraints.None;
                body.interpolate = true;
            }
            Object.Send(MannequinKill);
        }

        FinishRelease(parentObj);
        listeners.Send(MessageNames.OnUnGrabInputSource);
    }
}
