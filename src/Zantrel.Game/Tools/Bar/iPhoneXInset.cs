using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Bar;

/// <summary>Room the button row leaves for a screen's rounded corners and notch, in interface units; only x is read.</summary>
public sealed class iPhoneXInset : Component
{
    public Vector2 inset = new(25, 25);
    public Vector2 sizeDelta = new(50, 50);
}
