using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// Something that breaks instead of coming off whole (a plank, a pot): its prepared pieces are its
/// direct children without a part of their own, and when it breaks (a hard knock, a blast, or its own
/// part moving when so marked) each piece with a deferred body becomes a loose part that falls away.
/// While the object has hit points left, nothing breaks it.
/// </summary>
public sealed class Breakable : Component
{
    public const string SoundName = "Break sound";

    /// <summary>Played as it breaks.</summary>
    public AudioClip? breakSound;

    /// <summary>Relative contact speed, units per second, above which a knock breaks it.</summary>
    public float breakThreshold = 1f;

    /// <summary>Told "OnBreak" with the breaking contact speed (0 for a blast).</summary>
    public SceneObject?[] breakListeners = [];

    /// <summary>Destroy this object once its pieces are loose.</summary>
    public bool selfDestruct;

    /// <summary>Break whenever its part takes a step ("OnLinkedDisassemble").</summary>
    public bool breakOnDisassemble;

    /// <summary>Further parts that come off fully when it breaks.</summary>
    public SceneObject?[] disassembleChildren = [];

    private bool broken;
    private readonly List<Transform> breakChildren = [];
    private bool collected;

    protected override void Start() => CollectPieces();

    public bool IsBroken() => broken;

    /// <summary>A blast: breaks unless health is left; true when it is (now or already) broken.</summary>
    public bool OnExplode(Bomb? bomb)
    {
        if (broken) return true;
        if (HasHealth) return false;
        Runtime.Log.Info("breakable explode");
        Break(bomb);
        breakListeners.Send(MessageNames.OnBreak, 0f);
        return true;
    }

    public void OnLinkedDisassemble()
    {
        if (breakOnDisassemble) OnExplode(null);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (broken || HasHealth) return;
        float speed = collision.relativeVelocity.Length();
        if (!(speed > breakThreshold)) return;
        Break(null);
        breakListeners.Send(MessageNames.OnBreak, speed);
    }

    /// <summary>The break itself: pieces loose, sound, listed parts off, and this object gone when asked.</summary>
    public void Break(Bomb? bomb)
    {
        broken = true;
        CollectPieces();
        foreach (var piece in breakChildren)
        {
            if (piece is not { Object.Alive: true } || !piece.Object.Has<PrepRigidbody>()) continue;
            Loosen(piece.Object, bomb);
        }
        if (breakSound != null)
            OneShotSound.Play(SoundName, breakSound, Transform.Position, spread: 0f);
        foreach (var o in disassembleChildren)
            if (o.IsAlive() && o!.Get<Disassemble>() is { } part) part.TakeOff(RemovalCause.Struck);
        if (selfDestruct) Object.Destroy();
    }

    private bool HasHealth => Get<HitPoints>() is { IsZero: false };

    private static void Loosen(SceneObject piece, Bomb? bomb)
    {
        if (piece.Get<MeshRenderer>() is { } r) r.Enabled = true;
        if (piece.Get<Collider>() is { } c) c.Enabled = true;
        var part = piece.Get<Disassemble>();
        if (part == null)
        {
            part = piece.Add<Disassemble>();
            part.doNotCount = true;
            piece.GetOrAdd<TouchAnim>();
            if (bomb != null) part.OnExplode(bomb);
        }
        if (piece.Get<TouchAnimLinked>() is { } linked)
        {
            linked.OnLinkedDeselected();
            linked.Destroy();
        }
        part.TakeOff(RemovalCause.Struck);
    }

    private void CollectPieces()
    {
        if (collected) return;
        collected = true;
        foreach (var child in Transform.Children)
            if (!child.Object.Has<Disassemble>()) breakChildren.Add(child);
    }
}
