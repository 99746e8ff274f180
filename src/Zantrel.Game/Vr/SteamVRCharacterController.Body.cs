using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Vr.Avatar;

namespace Zantrel.Game.Vr;

public sealed partial class SteamVRCharacterController
{
    /// <summary>The stretched bones by name, each with its share of the stretch along its parent's up.</summary>
    private static readonly (HumanBone Bone, float Share)[] Stretched =
    [
        (HumanBone.Hips, 0.6f), (HumanBone.LeftLowerLeg, 0.48f), (HumanBone.RightLowerLeg, 0.48f), (HumanBone.LeftFoot, 0.12f),
        (HumanBone.RightFoot, 0.12f), (HumanBone.UpperChest, 0.16f), (HumanBone.Chest, 0.16f), (HumanBone.Spine, 0.08f),
    ];

    /// <summary>Whether the whole body shows; when hidden only the hands are seen and collide.</summary>
    [State] public bool showBody = true;

    /// <summary>The player height the stretch was worked out for, metres.</summary>
    [State] public float playerHeight;

    private readonly Transform?[] bodyStretching = new Transform?[Stretched.Length];
    private readonly Vector3[] bodyDeltas = new Vector3[Stretched.Length];
    private readonly Vector3[] bodyBase = new Vector3[Stretched.Length];
    private Material? oriBodyMaterial;

    private void DoShowBody()
    {
        bool show = GameManager.Instance.GetFullbody();
        if (show == showBody) return;
        showBody = show;
        bool first = true;
        foreach (var r in player?.Object.GetAllInChildren<MeshRenderer>() ?? [])
        {
            // The hands stay, fingers and all.
            if (r.GetInParent<WoodenFingers>() != null) continue;
            if (!first)
            {
                r.Enabled = show;
                continue;
            }
            first = false;
            // The first keeps drawing, invisibly while hidden: on its own copy of the material,
            // so nothing else drawn in the same wood turns invisible with it.
            if (!show)
            {
                oriBodyMaterial = r.Material;
                var clear = r.OwnMaterial();
                clear.blend = BlendMode.Cutout;
                clear.color = Vector4.Zero;
            }
            else if (oriBodyMaterial != null) r.Material = oriBodyMaterial;
        }
        DoBodyCollisions(show);
    }

    /// <summary>Shown, every muscle collides as a hand does; hidden, all but the hands go to the layer nothing hits.</summary>
    private void DoBodyCollisions(bool enable)
    {
        if (!puppet.IsAlive()) return;
        foreach (var m in puppet!.Muscles)
            if (m.Name is not ("Hand.L" or "Hand.R")) m.Body.Object.Layer = enable ? handColliderLayer : bulletHoleLayer;
    }

    /// <summary>The layer the body's muscles are on: the hand colliders' while shown, the one nothing hits while hidden.</summary>
    private int BodyLayer => showBody ? handColliderLayer : bulletHoleLayer;

    private void CalculateBodyStretching()
    {
        var calibration = GetInParent<SteamVRAvatarCalibration>();
        playerHeight = calibration?.heightF ?? GameManager.Instance.GetPlayerHeight();
        float h = calibration == null ? 0f : calibration.heightF - (calibration.modelHeight - 0.15f);
        for (int i = 0; i < Stretched.Length; i++)
        {
            // The figure's own bones, not the ragdoll's bodies of the same names beside it.
            var figure = bodyIk.IsAlive() ? bodyIk!.Transform : player;
            var bone = figure == null ? null : HumanBones.Find(figure, Stretched[i].Bone);
            // A bone already found keeps its base pose: the stretch is laid over that, never over the last stretch.
            if (bone != bodyStretching[i]) bodyBase[i] = bone?.LocalPosition ?? Vector3.Zero;
            bodyStretching[i] = bone;
            bodyDeltas[i] = Vector3.UnitY * (h * Stretched[i].Share);
        }
    }

    internal void DoBodyStretching()
    {
        if (GameManager.Instance.GetPlayerHeight() != playerHeight) CalculateBodyStretching();
        for (int i = 0; i < bodyStretching.Length; i++)
            if (bodyStretching[i] is { Object.Alive: true } bone) bone.LocalPosition = bodyBase[i] + bodyDeltas[i];
    }
}

/// <summary>
/// Lays the body's stretch on the figure first in each frame's posing, before the steps after
/// the head and the solver: they and the ragdoll work from the stretched bones, so the hands
/// reach from where the stretched shoulders are.
/// </summary>
public sealed class BodyStretch : Poser
{
    public SteamVRCharacterController? body;

    public override int Order => 1;

    protected override void Pose(float dt)
    {
        if (body is { Alive: true }) body.DoBodyStretching();
    }
}
