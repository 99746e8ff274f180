using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// A blob shadow: held a fixed height above its parent and pointing straight down, with the
/// parent's heading as its up direction, as a projector would be. Its first child, when it has
/// one, is the blob itself, laid on whatever lies below.
/// </summary>
public sealed class Shadow : Component
{
    /// <summary>How far above its parent the shadow's source is held, scene units.</summary>
    public const float Height = 8.246965f;

    /// <summary>How far above the ground the blob lies, so it does not flicker into it.</summary>
    public const float Lift = 0.01f;

    protected override void Update()
    {
        if (Transform.Parent is not { } parent) return;
        Transform.Position = parent.Position + Vector3.UnitY * Height;
        Vector3 up = parent.Forward;
        if (MathF.Abs(up.Y) > 0.999f) up = parent.Up;
        Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, up);
        LayBlob(parent);
    }

    private void LayBlob(Transform parent)
    {
        if (Transform.ChildCount == 0) return;
        var blob = Transform.GetChild(0);
        blob.Position = new Vector3(parent.Position.X, GroundBelow(parent) + Lift, parent.Position.Z);
        Vector3 heading = new Vector3(parent.Forward.X, 0f, parent.Forward.Z).Normalized();
        blob.Rotation = Quaternion.LookRotation(heading == Vector3.Zero ? Vector3.UnitZ : heading, Vector3.UnitY);
    }

    /// <summary>The height of the first surface under the parent that is not the parent itself, or the floor's.</summary>
    private float GroundBelow(Transform parent)
    {
        Vector3 from = parent.Position;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var h, Height * 4f, ~(1 << Layers.IgnoreRaycast))) break;
            var t = h.collider.Transform;
            if (t != parent && !t.IsChildOf(parent)) return h.point.Y;
            from = h.point - Vector3.UnitY * 0.01f;
        }
        return Runtime.Graphics.Settings.floorHeight;
    }
}
