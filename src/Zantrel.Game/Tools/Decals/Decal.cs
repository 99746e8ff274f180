using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace DecalSystem;

/// <summary>
/// A flat image projected onto what lies inside the object's unit box, along its local +z, onto the
/// surfaces that face back towards -z. The decal object is only a template: <see cref="StampDecal"/>
/// builds the image onto the geometry as "Sub decal" children of the objects it lands on, which then
/// move with them. The object's own renderer gives the material.
/// </summary>
public sealed class Decal : Component
{
    public const float MinMaxAngle = 1f, MaxMaxAngle = 180f;
    public const float MinOffset = 0.005f, MaxOffset = 0.05f;

    public DecalFilter FilterMask = DecalFilter.ObjectsOnly;
    /// <summary>Layers whose colliders (or terrains) may receive the decal.</summary>
    public int LayerMask = Layers.Everything;
    /// <summary>Degrees by which a triangle may turn away from facing the projector and still receive the image.</summary>
    public float MaxAngle = 90f;
    /// <summary>How far, in decal space, the image stands off the surface along its normals.</summary>
    public float Offset = 0.009f;
    /// <summary>Render queue given to the material at creation; -1 leaves it.</summary>
    public int renderQueue = -1;
    /// <summary>Projection normal of the last build, decal space.</summary>
    [State] public Vector3 averageNormal = Vector3.UnitZ;
    /// <summary>Used as it is instead of the measured normal when not zero, decal space.</summary>
    public Vector3 normalOverride;
    /// <summary>Size of the texture rectangle from (0, 0); a negative side runs the other way, mirroring the image.</summary>
    public Vector2 randomUVScale = Vector2.One;
    /// <summary>Also build a back face behind each triangle, for thin things seen from both sides.</summary>
    public bool DoubleSided;
    public IBulletHole? parentBulletHole;
    public SceneObject? hitObject;
    /// <summary>Tint, used when its alpha is above 0.</summary>
    public Vector4 colorOverride;
    [State] public DecalBuilder? decalBuilder = new();

    public Vector3 AverageNormal { get => averageNormal; set => averageNormal = value; }

    public Vector3 NormalOverride { get => normalOverride; set => normalOverride = value; }

    public Vector2 RandomUVScale { get => randomUVScale; set => randomUVScale = value; }

    public IBulletHole? ParentBulletHole { get => parentBulletHole; set => parentBulletHole = value; }

    public SceneObject? HitObject { get => hitObject; set => hitObject = value; }

    public Vector4 ColorOverride { get => colorOverride; set => colorOverride = value; }

    /// <summary>The decal's renderer, added when missing; its mesh is what a merged sub-decal draws.</summary>
    public MeshRenderer MeshRenderer => GetOrAdd<MeshRenderer>();

    /// <summary>Keeps scene-set values inside the ranges the projection handles.</summary>
    public void Validate()
    {
        MaxAngle = Math.Clamp(MaxAngle, MinMaxAngle, MaxMaxAngle);
        Offset = Math.Clamp(Offset, MinOffset, MaxOffset);
    }

    protected override void Awake()
    {
        if (renderQueue != -1 && Get<MeshRenderer>()?.Material is { } material) material.queue = renderQueue;
    }

    /// <summary>Builds the decal onto the geometry around it now; every mesh is updated when this returns.</summary>
    public void StampDecal()
    {
        decalBuilder ??= new DecalBuilder();
        decalBuilder.BuildDecal(this);
    }
}
