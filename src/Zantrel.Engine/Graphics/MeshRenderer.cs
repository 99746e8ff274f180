using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// Draws a mesh with one material per submesh at its object's pose. A shadow caster tells the
/// graphics system when it moves, its mesh is edited or a setting changes, so a model at rest
/// costs the shadows nothing.
/// </summary>
public sealed class MeshRenderer : Component, ITransformWatcher, IMeshWatcher
{
    [Kept] private Mesh? meshValue;
    [Kept] private bool castShadowsValue = true;
    /// <summary>The look of each submesh, in order: a shape's, or each of a model's own.</summary>
    public Material[] materials = [];
    /// <summary>The sun's shadows fall on it.</summary>
    public bool receiveShadows = true;

    // ---- Bookkeeping of the shadow casters ------------------------------------------------------
    /// <summary>Registered with the graphics system: enabled on an active object.</summary>
    internal bool registered;
    /// <summary>Where its items and bounds stand among the casters; -1 when it casts none.</summary>
    internal int casterIndex = -1, casterFirst, casterItems;

    // The caster collection at which this renderer last moved, while it counts among the moving casters.
    internal long casterMovedAt = -1;
    /// <summary>Waiting to have its caster items placed anew; see <see cref="GraphicsSystem"/>.</summary>
    internal int casterQueued;

    /// <summary>The triangles drawn: an object's shapes, or a model's.</summary>
    public Mesh? mesh
    {
        get => meshValue;
        set
        {
            if (meshValue == value) return;
            if (registered) meshValue?.Unwatch(this);
            meshValue = value;
            if (!registered) return;
            meshValue?.Watch(this);
            Runtime.Graphics.CastersChanged();
        }
    }

    /// <summary>It casts a shadow in the sun's light.</summary>
    public bool castShadows
    {
        get => castShadowsValue;
        set
        {
            if (castShadowsValue == value) return;
            castShadowsValue = value;
            if (registered) Runtime.Graphics.CastersChanged();
        }
    }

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

    /// <summary>
    /// This renderer's own copy of the material in <paramref name="slot"/>, made on first use (the
    /// renderer gets an array of its own too), so changing it leaves every other renderer that
    /// shared the material as it was. A slot given a new material later gets a new copy.
    /// </summary>
    public Material OwnMaterial(int slot = 0)
    {
        if (slot < owned.Length && owned[slot] is { } mine && ReferenceEquals(mine, materials[slot])) return mine;
        var copy = materials[slot].Instance();
        var array = (Material[])materials.Clone();
        array[slot] = copy;
        materials = array;
        if (owned.Length < materials.Length) Array.Resize(ref owned, materials.Length);
        owned[slot] = copy;
        return copy;
    }

    private Material?[] owned = [];

    /// <summary>The mesh's bounds in world space; empty at the object's position when there is no mesh.</summary>
    public Bounds WorldBounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable()
    {
        registered = true;
        Transform.Watch(this);
        meshValue?.Watch(this);
        Runtime.Graphics.Register(this);
    }

    protected override void OnDisable()
    {
        registered = false;
        Transform.Unwatch(this);
        meshValue?.Unwatch(this);
        Runtime.Graphics.Unregister(this);
    }

    void ITransformWatcher.TransformMoved(Transform t) => Runtime.Graphics.CasterMoved(this);

    void IMeshWatcher.MeshEdited(Mesh m) => Runtime.Graphics.CasterMoved(this);
}
