using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tools.Hammer;

/// <summary>
/// What one contact of a hard blow does, shared by the hammer and a swung part: it spares friends of
/// the holder, breaks a breakable, may set off a bomb inside the struck part, and fires a tiny bullet
/// carrying a copy of the dummy bomb into the contact point, so that the ordinary projectile and blast
/// rules deliver the blow (hit points, bullet holes, a small push to what is near).
/// </summary>
public static class HammerBlow
{
    public const string DummyName = "SteamVRHammer Dummy";

    /// <summary>Chance that a blow sets off a bomb inside the struck part.</summary>
    public const float BombChance = 0.3f;

    /// <summary>Game seconds the dummy bullet flies before it is gone.</summary>
    public const float DummyLife = 0.04f;

    /// <summary>Distance, times the scale, off the surface from which the dummy starts.</summary>
    public const float DummyStandOff = 0.02f;

    /// <summary>
    /// Least speed of the dummy, times the scale: enough to cover its stand-off within its life twice
    /// over, so a slow but hard blow still lands.
    /// </summary>
    public const float MinDummySpeed = 1f;

    /// <summary>Makes the dummy bomb under <paramref name="owner"/>, keeping its world pose.</summary>
    public static Bomb MakeDummy(Component owner, float power)
    {
        var o = new SceneObject(DummyName);
        o.Transform.SetPositionAndRotation(owner.Transform.Position, owner.Transform.Rotation);
        var bomb = o.Add<Bomb>();
        bomb.usedBomb = false;
        bomb.bombExplosions = [];
        bomb.radius = 0.2f;
        bomb.power = power;
        o.Transform.SetParent(owner.Transform, keepWorldPose: true);
        return bomb;
    }

    /// <summary>Everything a blow needs to know about who strikes and how.</summary>
    public readonly record struct Striker(
        Transform Tool, Faction? Mine, Transform IgnoreRoot, SceneObject Launcher, Bomb Dummy,
        bool BreakTarget, bool TakeOff, float Scale, float Speed, float? DummyMass);

    /// <summary>
    /// One contact of a blow. False when the contact is skipped (the tool itself, or a friend), which
    /// leaves the cool-down where it was.
    /// </summary>
    public static bool Strike(in Striker s, ContactPoint contact)
    {
        var other = contact.otherCollider;
        if (other is not { Alive: true } || other.Transform.IsChildOf(s.Tool)) return false;
        var theirs = other.Object.GetInParent<Faction>();
        if (s.Mine != null && theirs != null && s.Mine != theirs && s.Mine.IsFriend(theirs)) return false;

        var part = other.Object.GetInParent<Disassemble>();
        // A blast relay with no part of its own still takes the blow, through the dummy alone.
        bool relay = other.Object.Has<LinkedExplode>();
        if (part == null && !relay || !s.BreakTarget) return true;
        if (part == null)
        {
            FireDummy(s, contact);
            return true;
        }
        var struck = part.Object;
        if (struck.Has<Breakable>()) struck.Send(MessageNames.OnExplode, s.Dummy);
        bool bombed = false;
        if (struck.GetInChildren<Bomb>() != null && struck.Runtime.Random.NextDouble() < BombChance)
        {
            struck.Send(MessageNames.OnBomb);
            bombed = true;
        }
        if (s.TakeOff && !bombed && part.CanDisassemble() && part.disassembleState != DisassembleState.Disassembled)
            part.TakeOff(RemovalCause.Struck);
        FireDummy(s, contact);
        return true;
    }

    private static void FireDummy(in Striker s, ContactPoint contact)
    {
        if (s.Dummy is not { Alive: true }) return;
        var copy = Copying.Instantiate(s.Dummy.Object);
        copy.Transform.SetPositionAndRotation(contact.point + contact.normal * (DummyStandOff * s.Scale), Quaternion.LookRotation(-contact.normal));
        copy.Get<Bomb>()!.IgnoreObject = s.IgnoreRoot;
        var body = copy.Add<Rigidbody>();
        if (s.DummyMass is { } mass) body.mass = mass;
        body.isKinematic = true;
        var bullet = copy.Add<Projectile>();
        bullet.dieTime = 0f;
        bullet.OnSetProjectileLauncher(s.Launcher);
        float speed = MathF.Max(s.Speed, MinDummySpeed * s.Scale);
        bullet.velocity = copy.Transform.InverseTransformVector(-contact.normal * speed);
        bullet.dieTime = DummyLife;
        bullet.OnLaunch();
    }

    /// <summary>The velocity of a tool: its dynamic body's, else what its motion since the last frame shows.</summary>
    public static Vector3 VelocityOf(Rigidbody? body, Vector3 measured) =>
        body is { Alive: true, isKinematic: false } ? body.Velocity : measured;
}
