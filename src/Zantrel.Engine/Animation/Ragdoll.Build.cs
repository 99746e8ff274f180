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
        foreach (var c in made)
            if (c.Alive) Runtime.Destroy(c);
        foreach (var o in madeObjects)
            if (o.Alive) Runtime.Destroy(o);
        made.Clear();
        madeObjects.Clear();
        foreach (var (a, b) in apart) Runtime.Physics.Join(a, b, false);
        apart.Clear();
        SwitchBoneColliders(off: false);
        muscles.Clear();
        boneColliders.Clear();
        carried = false;
        if (target is not { Object.Alive: true } root)
        {
            // Only a warning: a target that the content names but cannot find is already its located
            // error, and a ragdoll without one simply makes no bodies.
            Runtime.Log.Warning($"The ragdoll on '{Object.Path}' has no target to follow.");
            return;
        }
        if (humanoidPreset) muscleSpring = DefaultMuscleSpring;

        int bodyLayer = Runtime.Layers.Of(layer);
        float shares = 0f;
        foreach (var bone in RagdollBones.Humanoid) shares += bone.MassShare;
        var index = new Dictionary<string, int>();
        foreach (var bone in RagdollBones.Humanoid)
        {
            int parent = -1;
            if (bone.Parent != null && !index.TryGetValue(bone.Parent, out parent)) continue;
            if (Find(root, bone.Name) is not { } t) continue;

            // A body written in the scene under this object keeps what it was given; one made by an
            // earlier build and on its way out is not reused, or the new ragdoll would go with it.
            var o = LiveChild(bone.Name);
            if (o == null)
            {
                o = SceneObject.Create(bone.Name, Transform);
                madeObjects.Add(o);
            }
            o.Layer = bodyLayer;
            o.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            o.Transform.LocalScale = t.LossyScale / Vector3.Max(Transform.LossyScale, new Vector3(1e-6f));
            foreach (var c in t.Object.GetAll<Collider>())
            {
                if (c.isTrigger) continue;
                var copy = Copying.CopyComponent(c, o);
                copy.Enabled = true;
                made.Add(copy);
                boneColliders.Add((c, c.Enabled));
            }
            var body = o.Get<Rigidbody>();
            if (body == null)
            {
                body = o.Add<Rigidbody>();
                body.mass = totalMass * bone.MassShare / shares;
                body.angularDrag = 0.3f;
                body.drag = 0.02f;
                made.Add(body);
            }
            var m = new RagdollMuscle(bone, t, body, parent) { pinWeight = bone.Pin };
            if (parent >= 0)
            {
                m.Joint = o.Get<ConfigurableJoint>();
                if (m.Joint == null)
                {
                    m.Joint = Join(o, muscles[parent].Body, bone, free: tracking);
                    made.Add(m.Joint);
                }
            }
            index[bone.Name] = muscles.Count;
            muscles.Add(m);
        }
        // The figure's own limbs pass through one another: crossed legs would otherwise lock a
        // figure that is getting up, and a limb pinned inside another would shake.
        for (int i = 0; i < muscles.Count; i++)
            for (int j = i + 1; j < muscles.Count; j++)
            {
                Runtime.Physics.Join(muscles[i].Body, muscles[j].Body, true);
                apart.Add((muscles[i].Body, muscles[j].Body));
            }
        pinBlend = state == RagdollState.Alive ? 1f : 0f;
        muscleBlend = state == RagdollState.Alive ? 1f : deadMuscleWeight;
        if (IsActiveAndEnabled) SwitchBoneColliders(off: true);
        Object.Send(BuiltMessage, this);
    }

    /// <summary>
    /// Takes a bone out of the figure: its joint goes, and neither it nor what hangs from it is pinned
    /// any more, so it falls away as a loose piece with its own limbs still jointed to it.
    /// </summary>
    public void Detach(RagdollMuscle muscle)
    {
        int at = muscles.IndexOf(muscle);
        if (at < 0 || muscle.Detached) return;
        muscle.Detached = true;
        if (muscle.Joint is { Alive: true } joint) Runtime.Destroy(joint);
        muscle.Joint = null;
        foreach (var m in muscles)
            if (m == muscle || IsBelow(m, at)) m.pinWeight = 0f;
    }

    private bool IsBelow(RagdollMuscle m, int ancestor)
    {
        for (int p = m.Parent; p >= 0; p = muscles[p].Parent)
            if (p == ancestor) return true;
        return false;
    }

    private SceneObject? LiveChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.Name == name && !child.Object.Destroying) return child.Object;
        return null;
    }

    private static ConfigurableJoint Join(SceneObject o, Rigidbody parent, RagdollBone bone, bool free)
    {
        var j = o.Add<ConfigurableJoint>();
        j.connectedBody = parent;
        j.anchor = Vector3.Zero;
        if (bone.Kind == RagdollJointKind.Hinge)
        {
            j.axis = Vector3.UnitX;
            j.secondaryAxis = Vector3.UnitY;
            // The joint measures its twist as the parent's turn against this body, the opposite way
            // to the bend of this bone against its parent that the set-up gives.
            j.lowAngularXLimit = -bone.High;
            j.highAngularXLimit = -bone.Low;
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
        j.angularXMotion = j.angularYMotion = j.angularZMotion = free ? JointMotion.Free : JointMotion.Limited;
        if (free) j.xMotion = j.yMotion = j.zMotion = JointMotion.Free;
        return j;
    }

    private static Transform? Find(Transform t, string name) => HumanBones.FindBelow(t, name);

    /// <summary>The bones' own colliders stand in for the bodies while the ragdoll is off.</summary>
    private void SwitchBoneColliders(bool off)
    {
        if (off == bonesOff) return;
        bonesOff = off;
        foreach (var (c, enabled) in boneColliders)
            if (c.Alive) c.Enabled = !off && enabled;
    }
}
