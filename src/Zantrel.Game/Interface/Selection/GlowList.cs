using Zantrel.Engine.Graphics;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// The renderers that glow, one entry for each highlighted selection outstanding, so a renderer
/// selected twice stays lit until both let go. One list lives for the whole run and outlives scenes.
/// </summary>
public sealed class GlowList
{
    public List<MeshRenderer> Renderers { get; } = [];
}
