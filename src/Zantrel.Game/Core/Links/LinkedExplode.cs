using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Passes a blast that reaches its object on to other objects, waking them first. The bomb is
/// shared, so its new damage multiplier holds for every target it reaches after this one.
/// </summary>
public sealed class LinkedExplode : Component
{
    /// <summary>The blast's strength is multiplied by this for its object and every target it reaches after.</summary>
    public float damageMultiplier = 1f;

    /// <summary>Objects the blast is passed on to, woken first.</summary>
    public SceneObject?[] listeners = [];

    public void OnExplode(Bomb bomb)
    {
        if (bomb == null) return;
        bomb.damageMultiplier = damageMultiplier;
        foreach (var l in listeners)
        {
            if (!l.IsAlive()) continue;
            l!.SetActive(true);
            l.Send(MessageNames.OnExplode, bomb);
        }
    }
}
