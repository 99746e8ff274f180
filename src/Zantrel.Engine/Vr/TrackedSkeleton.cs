using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Vr;

/// <summary>
/// A hand's bones in the scene, in the numbering of <see cref="HandBones"/>: each frame they take
/// the tracked skeleton's local poses, scaled to the hand's world scale. A missing bone is passed by.
/// </summary>
public sealed class TrackedSkeleton : Component
{
    public VrInputSource source = VrInputSource.RightHand;

    /// <summary>The bone objects, <see cref="HandBones.Count"/> of them, by number.</summary>
    public Transform?[] bones = [];

    /// <summary>The bones have just taken this frame's tracking.</summary>
    public event Action<TrackedSkeleton>? BonesUpdated;

    internal void Take(HandSkeleton skeleton)
    {
        int n = Math.Min(bones.Length, HandBones.Count);
        for (int b = 0; b < n; b++)
        {
            if (bones[b] is not { Object.Alive: true } t) continue;
            t.SetLocalPositionAndRotation(skeleton.Bones[b].Position * skeleton.ScaleUnder(t.Parent), skeleton.Bones[b].Rotation);
        }
        BonesUpdated?.Invoke(this);
    }
}
