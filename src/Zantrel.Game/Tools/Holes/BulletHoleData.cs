/*
 * Holds one set of impact settings and writes them over a BulletHole, which calls CopyTo from its
 * Awake, so later edits to these fields do not reach that hole.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Holes;

/// <summary>Bullet-hole settings shared by many objects of one material; copied over a bullet hole's own when it is made.</summary>
[Serializable]
public sealed class BulletHoleData
{
    public BulletHoleMode bulletHoleMode = BulletHoleMode.Projectile;
    /// <summary>
    /// Divides the bomb's radius to size the hole: 0.3 / 0.15 doubles it, and the default cap of 8
    /// is reached at radius 1.2.
    /// </summary>
    public float normalizedRadius = 0.15f;
    public float minPower;
    public float maxPower = float.PositiveInfinity;
    public float maxRadiusScale = 8f;
    public bool stampOnSelfOnly;
    public bool penetrate;
    public bool ricochet = true;
    public Vector3 normalOverride;
    public List<SceneObject?> bulletHolePrefabs = [];
    public float pitchVariance;
    public Vector4 colorOverride;
    public Vector4 debrisColorOverride;
    public float debrisScaleOverride = 1f;
    public List<AudioClip?> impactSounds = [];
    public List<SceneObject?> impactDebrisPrefabs = [];

    /// <summary>
    /// Overwrites the hole's own values even with defaults left unset here; a new setting needs its
    /// own line below.
    /// </summary>
    public void CopyTo(BulletHole hole)
    {
        hole.bulletHoleMode = bulletHoleMode;
        hole.normalizedRadius = normalizedRadius;
        hole.minPower = minPower;
        hole.maxPower = maxPower;
        hole.maxRadiusScale = maxRadiusScale;
        hole.stampOnSelfOnly = stampOnSelfOnly;
        hole.penetrate = penetrate;
        hole.ricochet = ricochet;
        hole.normalOverride = normalOverride;
        // Each hole gets its own list, so adding or removing entries affects no other hole, but
        // the templates inside stay shared.
        hole.bulletHolePrefabs = [.. bulletHolePrefabs];
        hole.pitchVariance = pitchVariance;
        hole.colorOverride = colorOverride;
        hole.debrisColorOverride = debrisColorOverride;
        hole.debrisScaleOverride = debrisScaleOverride;
        hole.impactSounds = [.. impactSounds];
        hole.impactDebrisPrefabs = [.. impactDebrisPrefabs];
    }
}
