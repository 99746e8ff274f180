using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>Draws a mesh with one material per submesh at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material[] materials = [];
    public bool castShadows = true;
    public bool receiveShadows = true;
}
