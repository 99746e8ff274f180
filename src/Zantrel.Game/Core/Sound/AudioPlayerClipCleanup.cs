using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>Sits on a pool slot's placeholder to host the slot's release routine.</summary>
public sealed class AudioPlayerClipCleanup : Component;
