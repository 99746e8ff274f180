using System.Numerics;

namespace Zantrel.Engine.Geometry;

/// <summary>One section of a loft: a closed outline (x, y) placed at a height along z.</summary>
public readonly record struct LoftSection(Vector2[] Outline, float Z);
