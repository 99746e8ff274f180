using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Annotations;

/// <summary>
/// A check for bone chains: after all animation it works out the last bone's world pose by hand,
/// from each bone's local pose and the first bone's parent, and puts <see cref="lastBoneCalc"/>
/// there, so the marker can be compared with the bone itself. A line renderer on the marker, if
/// it has one, shows the computed x axis in red.
/// </summary>
public sealed class TestGlobalBone : Component
{
    /// <summary>Length of the drawn x axis, scene units.</summary>
    public const float RayLength = 1f;

    /// <summary>A chain: each bone a child of the one before.</summary>
    public Transform?[] bones = [];
    [State] public Vector3[] bonePos = [];
    [State] public Quaternion[] boneRot = [];
    [State] public Vector3 lastBoneGlobalPos;
    [State] public Quaternion lastBoneGlobalRot = Quaternion.Identity;
    [State] public SceneObject? lastBoneCalc;

    protected override void Awake()
    {
        bonePos = new Vector3[bones.Length];
        boneRot = new Quaternion[bones.Length];
    }

    protected override void LateUpdate()
    {
        if (bones.Length == 0 || bones[0] is not { } first) return;
        if (bonePos.Length != bones.Length) Awake();
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } bone) return;
            bonePos[i] = bone.LocalPosition;
            boneRot[i] = bone.LocalRotation;
        }
        // Row vectors: a point goes through the last bone first, so the chain multiplies leaf to root.
        Matrix4x4 m = Matrix4x4.Identity;
        for (int i = bones.Length - 1; i >= 0; i--)
            m *= Matrix4x4.CreateFromQuaternion(boneRot[i]) * Matrix4x4.CreateTranslation(bonePos[i]);
        if (first.Parent is { } parent) m *= parent.LocalToWorld;

        if (!lastBoneCalc.IsAlive()) return;
        Vector3 origin = Vector3.Transform(Vector3.Zero, m);
        Vector3 axis = Vector3.TransformNormal(Vector3.UnitX, m);
        lastBoneCalc!.Transform.Position = origin;
        if (lastBoneCalc.Get<LineRenderer>() is { } line)
        {
            line.useWorldSpace = true;
            line.positions = [origin, origin + axis * RayLength];
            line.startColor = line.endColor = new Vector4(1f, 0f, 0f, 1f);
        }
    }
}
