using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Spawn;

/// <summary>
/// Marks open ground, like a terrain: objects placed on it stand free at the top of the scene
/// instead of hanging under it, so that they count as loose once knocked over. While it is
/// enabled the renderer's studio floor is put away and the backdrop becomes an open sky; both
/// come back as they were when the ground goes.
/// </summary>
public sealed class SpawnGround : Component
{
    /// <summary>Switch to the open-sky backdrop while the ground is here.</summary>
    public bool openSky = true;

    private bool hadFloor;
    private Backdrop hadBackdrop;
    private bool changed;

    protected override void OnEnable()
    {
        var settings = Runtime.Graphics.Settings;
        hadFloor = settings.floor;
        hadBackdrop = settings.backdrop;
        settings.floor = false;
        if (openSky) settings.backdrop = Backdrop.Sky;
        changed = true;
    }

    protected override void OnDisable()
    {
        if (!changed) return;
        var settings = Runtime.Graphics.Settings;
        settings.floor = hadFloor;
        settings.backdrop = hadBackdrop;
        changed = false;
    }
}
