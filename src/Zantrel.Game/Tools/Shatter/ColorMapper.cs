using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Gives the faces a cut opens up their vertex colours (linear, with alpha).</summary>
public abstract class ColorMapper : Component
{
    public abstract void Map(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] colorsA, out Vector4[] colorsB);
}
