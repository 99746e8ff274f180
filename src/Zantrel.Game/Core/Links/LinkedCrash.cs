using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// A crash sensor on a moving model: a vehicle that strikes something faster than
/// <see cref="minCrashVelocity"/> loses the parts in <see cref="disassembleThese"/>, each blasted
/// away with its own speed. The sensor needs a box collider on its object.
/// <para>
/// A sensor whose model is moved without a body finds what it strikes itself, one physics step in
/// <see cref="CheckSteps"/>, so as often for the distance moved at any frame rate: three rays through its box (one batch, into arrays kept for the
/// component's life), or a comparison of world bounds with the listed partners. With a body the
/// engine's contact and trigger notices bring the partners.
/// </para>
/// </summary>
public sealed class LinkedCrash : Component
{
    /// <summary>The sensor probes and re-estimates its speed once in this many physics steps.</summary>
    public const int CheckSteps = 4;

    public const string DummyName = "LinkedCrash Dummy";

    /// <summary>How hard a struck crash-test mannequin sounds.</summary>
    public const float StruckStrength = 10f;

    /// <summary>The blast given to each part taken off is this times its squared speed.</summary>
    public const float PowerPerSquaredSpeed = 100f;

    /// <summary>Scene units per second, times the real-world scale; at or below it nothing counts.</summary>
    public float minCrashVelocity;

    /// <summary>Anything struck counts as a crash, not only <see cref="onCollisionWith"/>.</summary>
    public bool onCollisionWithEverything;

    /// <summary>The crash partners when not everything counts.</summary>
    public SceneObject?[] onCollisionWith = [];

    /// <summary>Parts taken off and blasted at a crash; they never count as partners.</summary>
    public SceneObject?[] disassembleThese = [];

    /// <summary>Switched active at every crash contact, whether or not parts came off.</summary>
    public SceneObject?[] enableThese = [];

    /// <summary>Played where the sensor is at each crash.</summary>
    public AudioClip? crashSound;

    /// <summary>Told "OnLinkedCrash" with the struck object.</summary>
    public SceneObject?[] listeners = [];

    /// <summary>The layers the probe rays see.</summary>
    public int layerMask;

    /// <summary>The speed estimate, scene units a second, over the game time between two probes.</summary>
    [State] public Vector3 velocity;

    private BoxCollider? boxc;
    private readonly Vector3[] boxSides = new Vector3[3];
    private readonly Vector3[] boxDirections = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
    private readonly float[] boxLengths = new float[3];
    private Vector3 prevPos;
    private double prevTime;
    private long steps;
    private readonly RaycastCommand[] rcs = new RaycastCommand[3];
    private readonly RaycastHit[] rcHits = new RaycastHit[3];
    private readonly List<Disassemble> crashed = [];
    private readonly List<Collider> partnerColliders = [];

    protected override void Awake() => layerMask = Runtime.Layers.Mask("Default", "Ignore Raycast", "ShatterTool");

    protected override void Start()
    {
        boxc = Get<BoxCollider>();
        if (boxc != null)
        {
            Vector3 size = boxc.size;
            Vector3 scale = Transform.LossyScale;
            boxSides[0] = new Vector3(-size.X * 0.5f, 0f, 0f);
            boxSides[1] = new Vector3(0f, -size.Y * 0.5f, 0f);
            boxSides[2] = new Vector3(0f, 0f, -size.Z * 0.5f);
            boxLengths[0] = MathF.Abs(size.X * scale.X);
            boxLengths[1] = MathF.Abs(size.Y * scale.Y);
            boxLengths[2] = MathF.Abs(size.Z * scale.Z);
        }
        prevPos = Transform.Position;
        prevTime = Runtime.Clock.FixedNow;
    }

    protected override void FixedStep()
    {
        if (++steps % CheckSteps != 0) return;
        if (!Object.Has<Rigidbody>())
        {
            if (onCollisionWithEverything) Probe();
            else CompareBounds();
        }
        // Four frames are a different time at each frame rate: the speed is what the move took.
        double now = Runtime.Clock.FixedNow;
        if (now <= prevTime) return;
        Vector3 position = Transform.Position;
        velocity = (position - prevPos) / (float)(now - prevTime);
        prevPos = position;
        prevTime = now;
    }

    /// <summary>Three rays, one per box axis, each from the middle of the box's negative face to the opposite face.</summary>
    private void Probe()
    {
        if (boxc == null) return;
        for (int i = 0; i < 3; i++)
        {
            Vector3 origin = Transform.TransformPoint(boxc.center + boxSides[i]);
            rcs[i] = new RaycastCommand(origin, Transform.TransformDirection(boxDirections[i]), boxLengths[i], layerMask, includeTriggers: false);
        }
        Runtime.Physics.RaycastBatch(rcs, rcHits);
        for (int i = 0; i < 3; i++)
            if (rcHits[i].Hit && rcHits[i].collider.Alive) CrashTest(rcHits[i].collider);
    }

    private void CompareBounds()
    {
        if (boxc == null) return;
        Bounds own = boxc.Bounds;
        foreach (var partner in onCollisionWith)
        {
            if (!partner.IsAlive() || partner!.Has<Rigidbody>()) continue;
            // Every collider of the partner counts: a tree's crown as well as its trunk.
            partnerColliders.Clear();
            partner.GetAll(partnerColliders);
            foreach (var c in partnerColliders)
            {
                if (!own.Intersects(c.Bounds)) continue;
                CrashTest(c);
                break;
            }
        }
    }

    public void OnTriggerEnter(Collider other) => CrashTest(other);

    public void OnCollisionEnter(Collision collision) => CrashTest(collision.collider);

    private void CrashTest(Collider? c)
    {
        if (c is not { Alive: true }) return;
        if (velocity.Length() <= minCrashVelocity * SteamVRScaler.GetRealWorldScale() || c.isTrigger) return;
        if (c.Transform.IsChildOf(Transform.Root)) return;
        if (c.Object.GetInParent<Disassemble>() is { } struck && Array.IndexOf(disassembleThese, struck.Object) >= 0) return;
        if (c.Object.GetInParent<MannequinCrashTest>() is { } dummy)
        {
            // A crash-test mannequin struck comes off whole, with the knock it took.
            dummy.Object.Get<Disassemble>()?.TakeOff(RemovalCause.Struck);
            dummy.Object.Get<CollisionSound>()?.PerformCollision(Object, StruckStrength);
        }
        if (onCollisionWithEverything || Array.IndexOf(onCollisionWith, c.Object) >= 0) Crash(c.Object);
    }

    private void Crash(SceneObject struck)
    {
        crashed.Clear();
        if (struck.Get<Disassemble>() is { } own) crashed.Add(own);
        int counting = 0;
        foreach (var o in disassembleThese)
        {
            if (o.IsAlive() && o!.Get<Disassemble>() is { disassembleState: DisassembleState.Assembled } part)
            {
                crashed.Add(part);
                counting++;
            }
        }
        if (counting > 0)
        {
            foreach (var part in crashed)
                if (part.Alive) Blast(part);
            OneShotSound.Play("Crash sound", crashSound, Transform.Position);
            listeners.Send(MessageNames.OnLinkedCrash, struck);
        }
        foreach (var o in enableThese)
            if (o.IsAlive()) o!.SetActive(true);
        crashed.Clear();
    }

    /// <summary>Takes the part off and blows it away as hard as it was moving; the blast is no bomb use.</summary>
    private static void Blast(Disassemble part)
    {
        part.TakeOff(RemovalCause.Struck);
        var dummy = new SceneObject(DummyName);
        var bomb = dummy.Add<Bomb>();
        bomb.usedBomb = false;
        bomb.power = PowerPerSquaredSpeed * part.GetInProgressVelocity().LengthSquared();
        part.Object.Send(MessageNames.OnExplode, bomb);
        dummy.Destroy();
    }
}
