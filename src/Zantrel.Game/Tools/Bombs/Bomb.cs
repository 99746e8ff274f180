using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>
/// An explosion source. When it goes off it hands itself, one target a physics step, to what its blast
/// reaches: "OnPreExplode" with the colliders it reaches, then "OnExplode" with the bomb. Crashes and
/// hammers make bombs of their own to knock parts off the same way.
/// </summary>
public sealed class Bomb : Component
{
    /// <summary>Blast strength; the force on a body is up to this times its mass.</summary>
    public float power = 10f;
    /// <summary>World units; the force falls to nothing here. 0 gives full force everywhere.</summary>
    public float radius = 5f;
    /// <summary>How far below the centre the force seems to come from, lifting what it throws.</summary>
    public float under = 2f;
    /// <summary>The centre, in the bomb's own frame.</summary>
    public Vector3 explosionPos;
    /// <summary>The blast counts as a bomb use: what it blows off voids the level's score.</summary>
    public bool usedBomb = true;

    public Vector3 ExplosionCenter => Transform.TransformPoint(explosionPos);

    /// <summary>
    /// The object that receives the blast for a collider: the nearest part at or above it, else the
    /// collider's parent. Linked explosions and bullet holes, which take their own blasts, add their
    /// cases here when they come.
    /// </summary>
    public static Transform? FindHitTargetTransform(Transform colliderTransform) =>
        colliderTransform.Object.GetInParent<Disassemble>()?.Transform ?? colliderTransform.Parent;
}
