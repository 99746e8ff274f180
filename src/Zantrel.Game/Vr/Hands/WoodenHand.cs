using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A jointed wooden hand in the manner of the game's mannequins: a bevelled palm and a rounded
/// wooden segment for every finger bone, each on its own object in the numbering of the tracked
/// skeleton, so the tracking closes each finger joint by joint. Built when it wakes, under its
/// object, into its <see cref="TrackedSkeleton"/>; with <see cref="SteamVRDynamicFingers"/> beside
/// it, those are the bones the fingers draw, and an undrawn copy is made for their sweep. Where
/// the avatar's own hand draws the fingers, the bones are left bare (<see cref="drawn"/> off).
/// </summary>
public sealed class WoodenHand : Component
{
    public VrInputSource source = VrInputSource.RightHand;
    public Material? material;

    /// <summary>Radius of a finger segment, metres; the thumb's is a fifth thicker.</summary>
    public float fingerRadius = 0.0085f;

    /// <summary>Whether the bones carry the wood; off, they only move for what follows them.</summary>
    public bool drawn = true;

    /// <summary>
    /// Whether the hand has a collider for its palm and for every finger segment, on the layer
    /// <see cref="ColliderLayer"/>, which its fingers pose and switch off where they would be in the way.
    /// </summary>
    public bool colliders;

    public const string ColliderLayer = "HandCollider";

    /// <summary>One piece of wood: the bone it rides on, by number, and where it lies in that bone.</summary>
    public readonly record struct Segment(int Bone, Mesh Mesh, Vector3 At, Quaternion Turn);

    protected override void Awake()
    {
        var skeleton = GetOrAdd<TrackedSkeleton>();
        skeleton.source = source;
        var pose = HandBones.Reference(HandReference.Open, source == VrInputSource.LeftHand).Bones;
        var bones = Bones(pose, HandBones.Name(HandBones.Root));
        skeleton.bones = bones;
        if (Get<SteamVRDynamicFingers>() is { } fingers)
        {
            fingers.handSkeleton = skeleton;
            fingers.renderBones = bones;
            fingers.raycastBones = Bones(pose, "feeling bones");
            if (colliders) fingers.collisionBones = Colliders(pose);
        }
        if (!drawn) return;
        foreach (var s in Segments(source == VrInputSource.LeftHand, fingerRadius))
            Dress(bones[s.Bone]!, s.Mesh, s.At, s.Turn, material);
    }

    /// <summary>
    /// A set of bones with a collider where each piece of wood is: a box for the palm, a capsule
    /// for each finger segment, carried with the hand, so what it meets is pushed aside.
    /// </summary>
    private Transform?[] Colliders(BonePose[] pose)
    {
        var bones = Bones(pose, "finger colliders");
        int layer = Runtime.Layers.Of(ColliderLayer);
        foreach (var s in Segments(source == VrInputSource.LeftHand, fingerRadius))
        {
            var o = bones[s.Bone]!.Object;
            o.Layer = layer;
            o.GetOrAdd<SteamVRHandObjectCollider>();
            var size = s.Mesh.Bounds.Size;
            if (s.Bone == HandBones.Wrist)
            {
                var box = o.Add<BoxCollider>();
                (box.center, box.size) = (s.At, size);
                continue;
            }
            var capsule = o.Add<CapsuleCollider>();
            // Lengthwise along the bone, as the wood lies.
            (capsule.center, capsule.direction, capsule.radius, capsule.height) = (s.At, 2, size.X * 0.5f, size.Y);
        }
        return bones;
    }

    /// <summary>
    /// The wood of a hand in the tracked bones' open pose: the palm on the wrist, and each finger
    /// bone drawn from itself to the next along its finger, the metacarpals inside the palm excepted.
    /// </summary>
    public static IEnumerable<Segment> Segments(bool left, float fingerRadius)
    {
        var pose = HandBones.Reference(HandReference.Open, left).Bones;
        yield return new Segment(HandBones.Wrist, Shapes.Box(new Vector3(0.07f, 0.024f, 0.075f), 0.008f), new Vector3(left ? 0.002f : -0.002f, -0.004f, 0.05f), Quaternion.Identity);
        for (int f = 0; f < 5; f++)
        {
            var finger = (Finger)f;
            float radius = finger == Finger.Thumb ? fingerRadius * 1.2f : fingerRadius;
            for (int b = HandBones.First(finger) + (finger == Finger.Thumb ? 0 : 1); b < HandBones.Tip(finger); b++)
            {
                float length = pose[b + 1].Position.Length();
                yield return new Segment(b, Shapes.Capsule(radius, length + radius), new Vector3(0f, 0f, length * 0.5f), Quaternion.AngleAxis(90f, Vector3.UnitX));
            }
        }
    }

    /// <summary>A bone object for each bone of the skeleton, in its open pose, under a root of the given name.</summary>
    private Transform?[] Bones(BonePose[] pose, string rootName)
    {
        var bones = new Transform?[HandBones.Count];
        for (int b = 0; b < HandBones.Count; b++)
        {
            int parent = HandBones.Parent(b);
            var bone = SceneObject.Create(b == HandBones.Root ? rootName : HandBones.Name(b), parent < 0 ? Transform : bones[parent]);
            bone.Transform.SetLocalPositionAndRotation(pose[b].Position, pose[b].Rotation);
            bones[b] = bone.Transform;
        }
        return bones;
    }

    public static void Dress(Transform bone, Mesh mesh, Vector3 at, Quaternion turn, Material? material)
    {
        var look = SceneObject.Create("Wood", bone);
        look.Transform.SetLocalPositionAndRotation(at, turn);
        var r = look.Add<MeshRenderer>();
        r.mesh = mesh;
        if (material != null) r.materials = [material];
    }
}
