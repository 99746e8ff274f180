using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Hammer;

/// <summary>
/// Turns a part swung by a hand into a hammer: a hard, fast contact while held delivers a blow to each
/// part it touches, and a struck part that may come off comes off (unless a bomb inside it went off).
/// Once let go and off the hand layer it removes itself at its next contact.
/// </summary>
public sealed class SteamVRObjectDamage : Component
{
    public const string HandObjectLayer = "HandObjectCollider";

    /// <summary>Least contact impulse.</summary>
    public float hitThreshold = 2f;

    /// <summary>Least speed of the swing, units per second.</summary>
    public float velocityThreshold = 2f;

    /// <summary>Least real seconds between blows.</summary>
    public float coolDownTime = 0.5f;

    public float power = 0.1f;
    public bool breakTarget = true;
    [State] public bool isGrabbed;

    private float lastHammerTime;
    private Disassemble? dis;
    private SceneObject? hand;
    private Bomb? bombu;

    /// <summary>The component on a part's object, added when missing, bound to that part.</summary>
    public static SteamVRObjectDamage Init(Disassemble part)
    {
        var damage = part.Object.GetOrAdd<SteamVRObjectDamage>();
        damage.dis = part;
        return damage;
    }

    /// <summary>A hand took the part; no blow comes right away.</summary>
    public void StartDrag(SceneObject? grabbingHand)
    {
        if (dis == null) return;
        isGrabbed = true;
        hand = grabbingHand;
        lastHammerTime = (float)Runtime.Clock.RealNow;
    }

    public void StopDrag()
    {
        if (dis != null && !dis.IsDragging()) isGrabbed = false;
    }

    protected override void Start() => bombu = HammerBlow.MakeDummy(this, power);

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsActiveAndEnabled || bombu == null) return;
        if (!isGrabbed)
        {
            if (Object.Layer != Runtime.Layers.Of(HandObjectLayer)) Destroy();
            return;
        }
        Vector3 v = GetInParent<Rigidbody>() is { Alive: true } body ? body.Velocity : Vector3.Zero;
        float now = (float)Runtime.Clock.RealNow;
        if (v.Length() < velocityThreshold || collision.impulse.Length() < hitThreshold || now - lastHammerTime <= coolDownTime
            || collision.contactCount == 0)
            return;

        var holder = hand is { Alive: true } h ? h : Object;
        var mine = holder.GetInParent<Faction>();
        var striker = new HammerBlow.Striker(Transform, mine, mine?.Transform ?? holder.Transform.Root,
            mine?.Object ?? holder.Transform.Root.Object, bombu, breakTarget, TakeOff: true, 1f, v.Length(), DummyMass: null);
        foreach (var contact in collision.contacts)
            if (HammerBlow.Strike(striker, contact)) lastHammerTime = now;
    }
}
