using System.Numerics;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A spur gear in the xz plane, <paramref name="thickness"/> along y, centred. Tooth tips reach
    /// <paramref name="radius"/> and roots sit <paramref name="toothDepth"/> further in; flanks bulge
    /// as involute teeth do, so neighbouring gears look as if they mesh. A <paramref name="hole"/>
    /// (radius) bores the middle, and <paramref name="bevel"/> rounds the faces' rims.
    /// </summary>
    public static Mesh Gear(int teeth, float radius, float toothDepth, float thickness, float hole = 0f, float bevel = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(teeth, 3);
        float tip = MathF.Abs(radius), root = Math.Clamp(tip - MathF.Abs(toothDepth), tip * 0.05f, tip);
        Vector2[][] holes = hole > 0f && hole < root ? [Outlines.Circle(hole)] : [];
        var mesh = Extrude(GearOutline(teeth, tip, root), holes, thickness, bevel);
        mesh.Name = "Gear";
        // Turns the extrusion's z onto y (and its y onto z); a proper rotation keeps the winding.
        return mesh.Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2f));
    }

    /// <summary>The tooth outline, counter-clockwise, as fractions of one tooth's pitch angle.</summary>
    private static Vector2[] GearOutline(int teeth, float tip, float root)
    {
        const float RootHalf = 0.27f, TipHalf = 0.14f;
        const int FlankSteps = 4, TipSteps = 2, RootSteps = 2;
        float pitch = 2f * MathF.PI / teeth;
        var pts = new List<Vector2>();
        void Add(float angle, float r) => pts.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        for (int t = 0; t < teeth; t++)
        {
            float c = t * pitch;
            for (int k = 0; k < RootSteps; k++) Add(c + pitch * (-0.5f + (0.5f - RootHalf) * k / RootSteps), root);
            for (int k = 0; k < FlankSteps; k++)
            {
                float s = (float)k / FlankSteps, ease = s * (2f - s);
                Add(c - pitch * (RootHalf - (RootHalf - TipHalf) * ease), root + (tip - root) * s);
            }
            for (int k = 0; k < TipSteps; k++) Add(c + pitch * (-TipHalf + 2f * TipHalf * k / TipSteps), tip);
            for (int k = 0; k < FlankSteps; k++)
            {
                float s = 1f - (float)k / FlankSteps, ease = s * (2f - s);
                Add(c + pitch * (RootHalf - (RootHalf - TipHalf) * ease), root + (tip - root) * s);
            }
            for (int k = 0; k < RootSteps; k++) Add(c + pitch * (RootHalf + (0.5f - RootHalf) * k / RootSteps), root);
        }
        return [.. pts];
    }
}
