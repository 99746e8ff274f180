namespace Zantrel.Game.Tools.Holes;

/// <summary>Which impacts a bullet hole answers.</summary>
public enum BulletHoleMode
{
    Projectile = 0,
    Bomb = 1,
}
