using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>Making the bodies: one per bone of the humanoid set-up found under the target.</summary>
public sealed partial class Ragdoll
{
    /// <summary>
    /// Makes the bodies afresh from the target's bones as they stand now: each takes a copy of its
    /// bone's colliders, its share of <see cref="totalMass"/> and a joint to its parent's body, limited
    /// as the humanoid set-up says. A bone that is missing is left out with everything below it.
    /// </summary>
    public void Rebuild()
    {
        foreach (var m in muscles)
            if (m.Body is { Alive: true } b) Runtime.Destroy(b.Object);
        SwitchBoneColliders(off: false);
        muscles.Clear();
        boneColliders.Clear();
        if (target is not { Object.Alive: true } root)
        {
            Runtime.Log.Error($"The ragdoll on '{Object.Path}' has no target to follow.");
            return;
        }
        if (humanoidPreset) muscleSpring = DefaultMuscleSpring;

        int bodyLayer = Runtime.Layers.Ensure(layer);
        float shares = 0f;
        foreach (var bone in RagdollBones.Humanoid) shares += bone.MassShare;
        var index = new Dictionary<string, int>();
        foreach (var bone in RagdollBones.Humanoid)
        {
            int parent = -1;
            if (bone.Parent != null && !index.TryGetValue(bone.Parent, out parent)) continue;
            if (Find(root, bone.Name) is not { } t) continue;

            var o = SceneObject.Create(bone.Name, Transform);
            o.Layer = bodyLayer;
            o.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            o.Transform.LocalScale = t.LossyScale / Vector3.Max(Transform.LossyScale, new Vector3(1e-6f));
            foreach (var c in t.Object.GetAll<Collider>())
            {
                if (c.isTrigger) continue;
                Copying.CopyComponent(c, o).Enabled = true;
                boneColliders.Add((c, c.Enabled));
            }
            var body = o.Add<Rigidbody>();
            body.mass = totalMass * bone.MassShare / shares;
            body.angularDrag = 0.3f;
            body.drag = 0.02f;
            var m = new RagdollMuscle(bone, t, body, parent) { pinWeight = bone.Pin };
            if (parent >= 0) m.Joint = Join(o, muscles[parent].Body, bone);
            index[bone.Name] = muscles.Count;
            muscles.Add(m);
        }
        pinBlend = state == RagdollState.Alive ? 1f : 0f;
        muscleBlend = state == RagdollState.Alive ? 1f : deadMuscleWeight;
        if (IsActiveAndEnabled) SwitchBoneColliders(off: true);
        Object.Send(BuiltMessage, this);
    }

    private static ConfigurableJoint Join(SceneObject o, Rigidbody parent, RagdollBone bone)
    {
        var j = o.Add<ConfigurableJoint>();
        j.connectedBody = parent;
        j.anchor = Vector3.Zero;
        if (bone.Kind == RagdollJointKind.Hinge)
        {
            j.axis = Vector3.UnitX;
            j.secondaryAxis = Vector3.UnitY;
            j.lowAngularXLimit = bone.Low;
            j.highAngularXLimit = bone.High;
            j.angularYLimit = 3f;
            j.angularZLimit = 3f;
        }
        else
        {
            j.axis = Vector3.UnitY;
            j.secondaryAxis = Vector3.UnitX;
            j.lowAngularXLimit = -bone.Low;
            j.highAngularXLimit = bone.Low;
            j.angularYLimit = bone.High;
            j.angularZLimit = bone.Across;
        }
        j.angularXMotion = j.angularYMotion = j.angularZMotion = JointMotion.Limited;
        return j;
    }

    private static Transform? Find(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The bones' own colliders stand in for the bodies while the ragdoll is off.</summary>
    private void SwitchBoneColliders(bool off)
    {
        if (off == bonesOff) return;
        bonesOff = off;
        foreach (var (c, enabled) in boneColliders)
            if (c.Alive) c.Enabled = !off && enabled;
    }
}
