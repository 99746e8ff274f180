using System.Numerics;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>A corner position shared by every vertex and edge that meets there.</summary>
public sealed class Point(Vector3 position)
{
    /// <summary>Place in its hull's list, numbered by the hull.</summary>
    public int index;
    public Vector3 position = position;
}
