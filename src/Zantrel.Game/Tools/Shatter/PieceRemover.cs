using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Clears away small late pieces: from <see cref="startAtGeneration"/> on, a piece is destroyed
/// <see cref="timeDelay"/> seconds after it was made, preferably while no camera sees it.
/// </summary>
public sealed class PieceRemover : Component
{
    public int startAtGeneration = 3;
    public float timeDelay = 10f;
    public bool whenOutOfViewOnly = true;
    [State] public ShatterTool? shatterTool;
    [State] public float timeSinceInstantiated;

    protected override void Start() => shatterTool = Get<ShatterTool>();

    protected override void Update()
    {
        if (shatterTool is not { Alive: true } || shatterTool.generation < startAtGeneration) return;
        timeSinceInstantiated += Time.Delta;
        if (timeSinceInstantiated < timeDelay) return;
        if (whenOutOfViewOnly)
        {
            if (Get<MeshRenderer>() is not { } renderer || IsSeen(renderer)) return;
        }
        Object.Destroy();
    }

    private bool IsSeen(MeshRenderer renderer)
    {
        var bounds = renderer.WorldBounds;
        foreach (var cam in Runtime.Graphics.Cameras)
            if (cam.IsActiveAndEnabled && new Frustum(cam.ViewProjection).Intersects(bounds)) return true;
        return false;
    }
}
