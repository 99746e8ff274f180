using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Breaks its object into pieces along planes when it is struck or blown up. Objects that shatter sit
/// on the layer "ShatterTool", which the pick ray includes beside the part proxies.
/// </summary>
/// <remarks>Only its presence is read so far: a shattering part taken off by hand loses its hit points.</remarks>
public sealed class ShatterTool : Component;
