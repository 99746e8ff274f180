using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Characters.Spawning;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// Makes a boxing figure's punches and kicks land: while it fights, a fist or foot swung fast
/// into another body (a figure's or the player's) that is not a friend takes hit points off it
/// and shoves the body part it struck. Each fist and foot lands once per swing.
/// </summary>
public sealed class BlowDamage : Component
{
    /// <summary>The bones that strike, found by name below this object.</summary>
    public string[] limbs = ["Hand.L", "Hand.R", "Foot.L", "Foot.R"];
    /// <summary>Reach of a fist or foot round its bone, units at scale 1.</summary>
    public float radius = 0.13f;
    /// <summary>A limb moving slower than this against the body (units a second at scale 1) does not hurt.</summary>
    public float minSpeed = 2.2f;
    public float damage = 8f;
    /// <summary>Impulse given to the struck body part, newton seconds.</summary>
    public float push = 40f;
    /// <summary>Seconds before the same limb can land again.</summary>
    public float cooldown = 0.6f;

    private MannequinMan? man;
    private Faction? side;
    private Transform?[] bones = [];
    private Vector3[] last = [];
    private double[] ready = [];
    private Vector3 lastRoot;
    private int mask;

    /// <summary>Blows that have landed.</summary>
    public int Landed { get; private set; }

    protected override void Start()
    {
        man = Get<MannequinMan>();
        side = GetInParent<Faction>();
        mask = Runtime.Layers.Mask("Puppet", "Player");
        bones = new Transform?[limbs.Length];
        last = new Vector3[limbs.Length];
        ready = new double[limbs.Length];
        for (int i = 0; i < limbs.Length; i++) bones[i] = Find(Transform, limbs[i]);
        Remember();
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    private void Remember()
    {
        lastRoot = Transform.Position;
        for (int i = 0; i < bones.Length; i++)
            if (bones[i] is { } b) last[i] = b.Position;
    }

    protected override void LateUpdate()
    {
        float dt = Runtime.Clock.FrameDelta;
        if (dt <= 0f) return;
        if (man is { Alive: true, Enabled: true, stateStack: [MannequinMan.MannequinState.Fighting, ..] }) Strike(dt);
        Remember();
    }

    private void Strike(float dt)
    {
        float s = MathF.Max(Transform.LossyScale.Z, 1e-3f);
        Vector3 rootVelocity = (Transform.Position - lastRoot) / dt;
        var own = Transform.Parent ?? Transform;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } bone || Runtime.Clock.Now < ready[i]) continue;
            Vector3 p = bone.Position;
            Vector3 velocity = (p - last[i]) / dt - rootVelocity;
            if (velocity.Length() < minSpeed * s) continue;
            foreach (var col in Physics.OverlapSphere(p, radius * s, mask))
            {
                if (col.Transform.IsChildOf(own)) continue;
                if (EnemyFinder.BodyBehind(col) is not { isDead: false } body || body.hp == null) continue;
                if (side != null && side.IsFriend(body.Faction ?? body.GetInParent<Faction>())) continue;
                body.hp.OnHit(damage);
                if (col.AttachedBody is { isKinematic: false } rb) rb.AddForceAtPosition(Vector3.Normalize(velocity) * push, p, ForceMode.Impulse);
                ready[i] = Runtime.Clock.Now + cooldown;
                Landed++;
                break;
            }
        }
    }
}
