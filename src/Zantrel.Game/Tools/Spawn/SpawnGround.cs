using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Spawn;

/// <summary>
/// Marks open ground, like a terrain: objects placed on it stand free at the top of the scene
/// instead of hanging under it, so that they count as loose once knocked over.
/// </summary>
public sealed class SpawnGround : Component;
