using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Followers;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>Climbing and vaulting: spotting an obstacle ahead, the climb itself, and the clip events that steer it.</summary>
public sealed partial class MannequinMan
{
    /// <summary>Metres above the mannequin from which the climb rays look down.</summary>
    public float climbRaycastHeight = 2.5f;

    /// <summary>An obstacle must stand higher than this, in metres, to be climbed.</summary>
    public float minObstacleHeight = 0.5f;

    /// <summary>From this height, in metres, an obstacle is too tall: no clip climbs it, so it is walked round.</summary>
    public const float MaxClimbHeight = 2.3f;

    /// <summary>The top of the obstacle being climbed: the higher of the two points the rays found.</summary>
    [State] public Vector3 climbSurfacePos;

    [State] public Collider? climbSurfaceCollider;

    /// <summary>The limbs whose grip the climb checks; none means the mannequin counts as gripping.</summary>
    public Transform[] climbGripMuscles = [];

    [State] public bool leftHandIkGripping;
    [State] public bool rightHandIkGripping;

    [State] public Transform? leftHandIkTarget;
    [State] public Transform? rightHandIkTarget;

    private const string StairsTag = "Stairs";

    /// <summary>Looks a little ahead along <paramref name="targetVec"/> for something to vault or climb; true when a climb began.</summary>
    internal bool DoClimbDetect(Vector3 targetVec)
    {
        var rays = rcs4!;
        var hits = rcHits!;
        Vector3 p = Transform.Position, r = Transform.Right, up = Vector3.UnitY;
        Vector3 lift = up * (s * climbRaycastHeight);
        float length = s * (climbRaycastHeight + 0.1f);
        rays[0] = Down(p - r * 0.25f * s + targetVec * 0.6f * s + lift, length);
        rays[1] = Down(p + r * 0.25f * s + targetVec * 0.6f * s + lift, length);
        rays[2] = Down(p - r * 0.25f * s + targetVec * s + lift, length);
        rays[3] = Down(p + r * 0.25f * s + targetVec * s + lift, length);
        Physics.RaycastBatch(rays, hits);

        float below = s * (climbRaycastHeight - minObstacleHeight);
        float h = 0f;
        Vector3 leftHand = default, rightHand = default;
        Collider? surface = null;
        Vector3 top = default;
        if (Usable(hits[0], below) && Usable(hits[1], below))
        {
            (leftHand, rightHand, surface) = (hits[0].point, hits[1].point, hits[0].collider);
            top = hits[0].point.Y > hits[1].point.Y ? hits[0].point : hits[1].point;
            h = climbRaycastHeight - MathF.Min(hits[0].distance, hits[1].distance) / s;
        }
        else if (Usable(hits[2], below) && Usable(hits[3], below))
        {
            (leftHand, rightHand, surface) = (hits[2].point, hits[3].point, hits[2].collider);
            top = hits[2].point.Y > hits[3].point.Y ? hits[2].point : hits[3].point;
            h = climbRaycastHeight - MathF.Min(hits[2].distance, hits[3].distance) / s;
            // Seen from further off, only a low obstacle counts; a tall one waits until it is close.
            if (h >= 1.2f) h = 0f;
        }

        animator!.SetFloat("FloorAngle", FloorAngle(hits));
        if (!(h > minObstacleHeight)) return false;
        // Every climb is played by a vault clip, whose last event ends it; nothing plays a taller one.
        string? vault = h < 1.2f ? "Vault1m" : h < 1.8f ? "Vault1_5m" : h < MaxClimbHeight ? "Vault2m" : null;
        if (vault == null) return false;
        animator.SetTrigger(vault);
        animator.SetFloat("InputMagnitude", 0f);
        ai!.canMove = false;
        ai.canSearch = false;
        Grip(leftHandIkTarget, leftHand, surface!);
        Grip(rightHandIkTarget, rightHand, surface!);
        climbSurfaceCollider = surface;
        climbSurfacePos = top;
        climbGripMuscles = [];
        if (ik != null) ik.grounding = false;
        SwitchState(MannequinState.Climbing);
        StartBalanceBoost(3f);
        return true;
    }

    private RaycastCommand Down(Vector3 from, float length) => new(from, -Vector3.UnitY, length, allLayerMask);

    private static bool Usable(RaycastHit hit, float nearerThan) =>
        hit.Hit && hit.distance < nearerThan && !hit.collider.Object.CompareTag(StairsTag);

    /// <summary>The slope of the floor ahead, in degrees, averaged over the sides where both rays hit.</summary>
    private float FloorAngle(RaycastHit[] hits)
    {
        float sum = 0f;
        int sides = 0;
        for (int side = 0; side < 2; side++)
        {
            var near = hits[side];
            var far = hits[side + 2];
            if (!near.Hit || !far.Hit) continue;
            sum += Vector3.AngleBetween(far.point - near.point, Transform.Forward);
            sides++;
        }
        return sides == 0 ? 0f : -sum / sides;
    }

    /// <summary>Puts a hand target on the obstacle and makes it ride along if the obstacle moves.</summary>
    private static void Grip(Transform? handTarget, Vector3 at, Collider surface)
    {
        if (handTarget == null) return;
        handTarget.Position = at;
        if (handTarget.Object.Get<ObjectParentFollower>() is not { } follower) return;
        var holder = surface.Transform;
        follower.followObject = holder.Object;
        follower.followRotation = false;
        var scale = holder.LossyScale;
        Vector3 local = Vector3.Transform(at - holder.Position, Quaternion.Inverse(holder.Rotation));
        follower.positionOffset = new Vector3(local.X / scale.X, local.Y / scale.Y, local.Z / scale.Z);
    }

    private void ClimbingFrame()
    {
        if (!DoClimbGripDetect(climbGripMuscles) && Fell())
        {
            LetGoOfClimb();
            UnpinRagdoll();
            SwitchState(MannequinState.Stopped);
            return;
        }
        float dt = Time.Delta;
        if (ik != null)
        {
            if (leftHandIkGripping) ik.leftHand.positionWeight += 2f * dt;
            if (rightHandIkGripping) ik.rightHand.positionWeight += 2f * dt;
        }
        var p = Transform.Position;
        if (p.Y > climbSurfacePos.Y) Transform.Position = new Vector3(p.X, climbSurfacePos.Y, p.Z);
    }

    /// <summary>
    /// The hands leave the obstacle and the feet look for the ground again, however the climb ends:
    /// a figure knocked off halfway would otherwise walk on with its feet no longer grounded.
    /// </summary>
    private void LetGoOfClimb()
    {
        LeftHandIKEnd();
        RightHandIKEnd();
        if (ik != null) ik.grounding = true;
    }

    /// <summary>True when any of the limbs touches something just below it, or when there are none to check.</summary>
    private bool DoClimbGripDetect(Transform[]? muscles)
    {
        if (muscles == null || muscles.Length == 0) return true;
        if (muscles.Length > 4) Runtime.Log.Error("Too many parts to check, max is 4");
        var rays = rcs4!;
        var hits = rcHits!;
        int n = Math.Min(muscles.Length, 4);
        Array.Clear(rays);
        for (int i = 0; i < n; i++)
            rays[i] = new RaycastCommand(muscles[i].Position + Vector3.UnitY * (s * 0.01f), -Vector3.UnitY, s * 0.15f, allLayerMask);
        // A cleared command has no length and hits nothing.
        for (int i = n; i < 4; i++) rays[i] = new RaycastCommand(Vector3.Zero, -Vector3.UnitY, 0f, 0);
        Physics.RaycastBatch(rays, hits);
        for (int i = 0; i < n; i++)
            if (hits[i].Hit) return true;
        return false;
    }

    // ---- Clip events ----------------------------------------------------------------------------

    public void ClimbStart() { }

    /// <summary>Names the limbs that must keep a grip: "LH", "RH", "LF", "RF", "LT", "RT", comma-separated.</summary>
    public void ClimbGripCheck(string bodyparts)
    {
        var limbs = new List<Transform>();
        foreach (string part in (bodyparts ?? "").Split(','))
        {
            Transform? limb = part.Trim() switch
            {
                "LH" => leftHandIkGripping ? leftHandIkTarget : ik?.leftHand.Bone,
                "RH" => rightHandIkGripping ? rightHandIkTarget : ik?.rightHand.Bone,
                "LF" => ik?.leftFoot.Bone,
                "RF" => ik?.rightFoot.Bone,
                "LT" => ik?.leftFoot.Root,
                "RT" => ik?.rightFoot.Root,
                _ => null,
            };
            if (limb != null) limbs.Add(limb);
        }
        climbGripMuscles = [.. limbs];
    }

    public void LeftHandIKStart()
    {
        leftHandIkGripping = true;
        if (ik != null) ik.leftHand.positionWeight = 0.01f;
    }

    public void RightHandIKStart()
    {
        rightHandIkGripping = true;
        if (ik != null) ik.rightHand.positionWeight = 0.01f;
    }

    public void LeftHandIKEnd()
    {
        leftHandIkGripping = false;
        if (ik != null) ik.leftHand.positionWeight = 0f;
    }

    public void RightHandIKEnd()
    {
        rightHandIkGripping = false;
        if (ik != null) ik.rightHand.positionWeight = 0f;
    }

    /// <summary>The climb clip's last event: back to walking at walking pace.</summary>
    public void ClimbEnd()
    {
        if (stateStack.Count == 0 || State != MannequinState.Climbing || animator == null || ai == null) return;
        animator.SetFloat("InputMagnitude", walkingSpeed);
        ai.canMove = true;
        ai.canSearch = true;
        if (ik != null) ik.grounding = true;
        SwitchState(MannequinState.Walking);
        // The path still points at the obstacle behind; look for the way on from here.
        ai.SearchPath();
    }

}
