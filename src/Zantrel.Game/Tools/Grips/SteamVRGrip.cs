using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Grips;

/// <summary>
/// A grip a tool holds a part by, moving it physically. A part with a grip may be dragged by more than
/// one driver at once, even along a slide or about a hinge.
/// </summary>
/// <remarks>Only its presence is read so far.</remarks>
public sealed class SteamVRGrip : Component;
