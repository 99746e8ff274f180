using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A brake lever on a free-spinning wheel: the further the lever is pulled either way, the harder
/// the wheel is slowed. Past <see cref="maxAngle"/> the drag keeps rising; nothing caps it.
/// </summary>
public sealed class Brake : Component
{
    public Momentum? wheel;

    /// <summary>Lever angle, degrees, that gives <see cref="maxDrag"/>.</summary>
    public float maxAngle = 90f;

    /// <summary>Spin drag with the lever at rest, degrees a second per second.</summary>
    public float minDrag = 100f;

    public float maxDrag = 1000f;

    public void OnLinkedRotation(float angle)
    {
        if (wheel == null) return;
        wheel.drag = minDrag + MathF.Abs(angle) * (maxDrag - minDrag) / maxAngle;
    }
}
