using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>One effect of a blast: an inactive template, copied at the blast and switched on after <see cref="delay"/>.</summary>
[Serializable]
public sealed class BombExplosion
{
    /// <summary>Seconds of game time after the blast; 0 or less switches the effect on at once.</summary>
    public float delay;

    public SceneObject? explosion;

    public BombExplosion() { }

    public BombExplosion(float delay, SceneObject explosion)
    {
        this.delay = delay;
        this.explosion = explosion;
    }
}
