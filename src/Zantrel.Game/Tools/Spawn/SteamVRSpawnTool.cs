using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tools.Spawn;

/// <summary>The tool that places new objects in a sandbox level; grabbing it never takes a part off.</summary>
public sealed class SteamVRSpawnTool : SteamVRTool;
