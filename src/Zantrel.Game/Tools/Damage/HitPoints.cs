using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// Damage a part can take before it breaks or can be blown off. While any are left, blasts leave the
/// part on the model; a part taken off by hand loses them all, so a shattering part breaks when it lands.
/// </summary>
public sealed class HitPoints : Component
{
    public float hitPoints = 100f;
}
