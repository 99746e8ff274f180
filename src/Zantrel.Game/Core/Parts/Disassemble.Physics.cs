using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Core.Parts;

/// <summary>
/// The part as a physical thing: blasts and hard knocks take it off, and once off it lives as a loose
/// body that gives its body up after lying still and rebuilds it when something touches it.
/// </summary>
public sealed partial class Disassemble
{
    /// <summary>The rest upkeep acts in every this many frames.</summary>
    public const int UpkeepFrames = 4;

    // ---- Blasts ------------------------------------------------------------------------------------

    /// <summary>Remembers which objects the coming blast reaches, so a child can leave its take-off to its parent.</summary>
    public void OnPreExplode(IReadOnlyList<Collider> colliders)
    {
        explodingObjects.Clear();
        foreach (var c in colliders)
        {
            if (c is not { Alive: true }) continue;
            if (Bomb.FindHitTargetTransform(c.Transform) is { } target) explodingObjects.Add(target.Object);
        }
    }

    /// <summary>Blows the part off, with the child parts and bodies below it. True when it did.</summary>
    public bool OnExplode(Bomb? bomb)
    {
        if ((lastBomb != null && isExploded) || !canExplode || bomb == null) return false;
        var parent = Transform.Parent;
        if (parent?.Object.Get<Disassemble>() is { canExplode: true } && explodingObjects.Contains(parent.Object))
        {
            // The parent's blast takes this part along.
            explodingObjects.Clear();
            return false;
        }
        explodingObjects.Clear();
        if (Get<HitPoints>() is { hitPoints: > 0f }) return false;

        lastBomb = bomb;
        isExploded = bomb.usedBomb;

        if (Body == null) Prep?.CreateRigidbody();
        foreach (var rb in Object.GetAllInChildren<Rigidbody>())
        {
            MakeDynamic(rb);
            rb.constraints = RigidbodyConstraints.None;
        }
        foreach (var c in Object.GetAllInChildren<Collider>())
            if (!c.isTrigger) c.Enabled = true;

        var body = Body;
        if (breakJoints)
        {
            BreakParentJoints(body, empty: true);
            foreach (var joint in Object.GetAll<Joint>()) Runtime.Destroy(joint);
        }
        if (parent != null && (parent.Object.Has<Rigidbody>() || parent.Object.Has<PrepRigidbody>()
                               || parent.Object.Layer == Layers.IgnoreRaycast))
            Detach();

        var children = new List<Transform>(Transform.Children);
        foreach (var child in children)
        {
            var o = child.Object;
            if (!o.Has<Rigidbody>() && !o.Has<PrepRigidbody>()) continue;
            bool off = false;
            if (o.Get<Disassemble>() is { } part) off = part.OnExplode(bomb);
            if (o.Get<Breakable>() is { } breakable) off = breakable.OnExplode(bomb);
            if (off && (!o.Has<Joint>() || breakJoints) && child.Parent == Transform) child.SetParent(null);
        }

        if (body != null)
        {
            StartRoutine(ResetCentersOfMass([body]));
            float m = body.mass;
            float force = (float)(Runtime.Random.NextDouble() * 0.5 + 0.5) * bomb.power * m;
            body.AddExplosionForce(force, bomb.ExplosionCenter, bomb.radius, bomb.under);
            body.constraints = RigidbodyConstraints.None;
        }

        // A part already off is only thrown; one still on comes off the way every part does.
        if (disassembleState == DisassembleState.Disassembled) ReportOff();
        else ComeOff(RemovalCause.Blast);
        return true;
    }

    // ---- Contacts ----------------------------------------------------------------------------------

    /// <summary>
    /// A knock above <see cref="collisionThreshold"/> takes the part fully off; a removed part that is
    /// touched wakes. Touching a resting loose piece through one of its children wakes that piece too.
    /// </summary>
    public void OnCollisionEnter(Collision collision)
    {
        bool own = false;
        foreach (var contact in collision.contacts)
        {
            if (contact.thisCollider is { Alive: true } mine && mine.Object == Object) own = true;
            if (contact.otherCollider is { Alive: true } other && !other.Object.Has<Disassemble>()
                && other.Transform.Parent?.Object.GetInParent<Disassemble>() is { disassembleState: DisassembleState.Disassembled } struck
                && struck.Body == null)
                struck.WakeWithBody();
        }
        if (!own) return;
        if (disassembleState != DisassembleState.Disassembled)
        {
            if (collision.relativeVelocity.Length() > collisionThreshold)
            {
                TakeOff(RemovalCause.Knock);
            }
            return;
        }
        WakeFromContact();
    }

    public void OnCollisionExit(Collision collision)
    {
        _ = collision;
        if (disassembleState == DisassembleState.Disassembled) WakeFromContact();
    }

    /// <summary>Restarts the rest period, and gives a part that had given its body up a moving one again.</summary>
    public void WakeWithBody()
    {
        WakeUp();
        if (Prep?.CreateRigidbody() is { } rb) MakeDynamic(rb);
    }

    private void WakeFromContact()
    {
        WakeUp();
        var rb = Body ?? Prep?.CreateRigidbody();
        if (rb != null) MakeDynamic(rb);
    }

    // ---- Rest upkeep -------------------------------------------------------------------------------

    /// <summary>
    /// The rest upkeep has work only for a part that comes off by itself or is off: any other leaves
    /// the physics steps until it is, so a standing model costs them nothing per part.
    /// </summary>
    private void KeepUpkeep()
    {
        if (Alive) IdleFixedStep(!autoDisassemble && disassembleState != DisassembleState.Disassembled);
    }

    /// <summary>
    /// Every fourth frame: takes an automatic part off when it may come off, and lets a removed part
    /// that has slept long enough give up its body, so a floor of loose parts costs the solver nothing.
    /// </summary>
    protected override void FixedStep()
    {
        if (Runtime.Clock.Frame % UpkeepFrames != 0) return;
        if (disassembleState != DisassembleState.Disassembled)
        {
            if (autoDisassemble && CanDisassemble())
            {
                Runtime.Log.Info("auto disassemble " + this);
                autoDisassemble = false;
                TakeOff();
            }
            if (disassembleState != DisassembleState.Disassembled) return;
        }
        var rb = Body;
        if (rb == null || !rb.IsSleeping || rb.isKinematic || IsDragging()) return;
        if (Runtime.Clock.Now - lastRigidbodyDieTime <= rigidbodyDieTime) return;
        if (Prep is { } prep && !HeldByJoint(rb))
        {
            Array.Clear(prep.freezePosition);
            Array.Clear(prep.freezeRotation);
            Runtime.Destroy(rb);
        }
        if (selfDestruct) Object.Destroy();
    }

    /// <summary>A joint on the part or below it that ties into the part's own body keeps the body alive.</summary>
    private bool HeldByJoint(Rigidbody rb)
    {
        foreach (var joint in Object.GetAllInChildren<Joint>())
            if (joint.Object == Object || joint.connectedBody == rb) return true;
        return false;
    }

    // ---- Re-assembly -------------------------------------------------------------------------------

    /// <summary>
    /// Puts a removed part back into a slot while it is dragged: it goes under <paramref name="assembleParent"/>
    /// at its starting rotation, and the drag continues on the slot's slide from the part's home position.
    /// </summary>
    public void OnAssemble(Transform assembleParent)
    {
        if (disassembleState != DisassembleState.Disassembled || constrainDistance <= 0f) return;
        Runtime.Log.Info("assemble " + Object);
        if (Body is { } rb) Runtime.Destroy(rb);
        Transform.SetParent(assembleParent);
        Vector3 grabOffset = springPosWorldPosition - Transform.Position;
        Transform.LocalRotation = initialOrientation;

        var frame = progressTransform ??= SceneObject.Create("Progress Transform", assembleParent).Transform;
        frame.SetParent(assembleParent, false);
        frame.LocalRotation = initialOrientation;
        frame.LocalScale = Transform.LocalScale;
        frame.LocalPosition = initialPosition;

        distanceMoved = 0f;
        progressTouchPosition = frame.InverseTransformDirection(grabOffset) + constrainDirection * assembleOffset;

        disassembleState = DisassembleState.InProgress;
        assembleParent.Object.Send(MessageNames.OnPartAssembled, this);
        SendListeners(MessageNames.OnLinkedDisassemble, disassembleState);
    }
}
