using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>Draws a mesh with one material per submesh at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material[] materials = [];
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>The first material, or null; setting it replaces the first slot.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) return;
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>The mesh's bounds in world space; empty at the object's position when there is no mesh.</summary>
    public Bounds WorldBounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
