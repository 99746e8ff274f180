using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Shatter;

namespace Zantrel.Game.Core.Parts;

/// <summary>The state step and what it does to the part's body, joints, colliders and children.</summary>
public sealed partial class Disassemble
{
    /// <summary>
    /// One step off: Assembled to InProgress, or InProgress to Disassembled; a removed part ignores it.
    /// The drag takes its steps here, and content may send it by name.
    /// </summary>
    public void OnDisassemble() => Step(RemovalCause.Drag);

    /// <summary>Takes the part fully off, both steps, for <paramref name="cause"/>. A removed part ignores it.</summary>
    public void TakeOff(RemovalCause cause = RemovalCause.Drag)
    {
        Step(cause);
        Step(cause);
    }

    private void Step(RemovalCause cause)
    {
        switch (disassembleState)
        {
            case DisassembleState.Assembled:
                StepToInProgress(cause);
                break;
            case DisassembleState.InProgress:
                ComeOff(cause);
                break;
        }
    }

    private void StepToInProgress(RemovalCause cause)
    {
        var rb = Body;
        if (cause != RemovalCause.Knock && cause != RemovalCause.Blast && Source != null) PlayOneShot(disassembleSound);
        if (rb != null) MakeDynamic(rb);
        else if (!HasConstraints() && Prep is { } prep && prep.CreateRigidbody() is { } made)
        {
            rb = made;
            rb.Velocity = GetInProgressVelocity();
        }
        if (Transform.Parent != null && breakJoints)
        {
            BreakParentJoints(rb, empty: false);
            if (constrainDistance == 0f && rotationAngle == 0f) Detach();
        }
        if (breakJoints) LetGoOfOwnJoints();
        disassembleState = DisassembleState.InProgress;
        NotifyStep();
    }

    /// <summary>
    /// The last step, whatever the cause and from whichever state: the placeholder goes, the part
    /// falls free with what is jointed to it, its drag sound stops, and the hub counts it off.
    /// </summary>
    private void ComeOff(RemovalCause cause)
    {
        var rb = Body;
        if (cause != RemovalCause.Blast && Source != null) PlayOneShot(finishSound);
        PutAwayPlaceholder();
        // A blast has already decided whether the parent lets go.
        if (cause != RemovalCause.Blast && Transform.Parent != null && breakJoints) Detach();
        if (rb == null && Prep is { } prep && prep.CreateRigidbody() is { } made)
        {
            rb = made;
            rb.Velocity = GetInProgressVelocity();
        }
        if (rb != null) rb.constraints = RigidbodyConstraints.None;
        EnableColliders();
        if (Get<HitPoints>() is { } hp && Has<ShatterTool>()) hp.hitPoints = 0f;
        disassembleState = DisassembleState.Disassembled;
        disassembledTime = Runtime.Clock.RealNow;
        ReleaseSubtree(cause);
        Source?.Pause();
        NotifyStep();
        if (rb != null && Runtime.Physics.TiedToWorld(rb)) StartRoutine(ReportOnceFree(rb));
        else ReportOff();
    }

    /// <summary>The hub hears of the part once, whether it came off or was destroyed first.</summary>
    private void ReportOff()
    {
        if (disassembleCounted == 0) GameManager.Instance.OnDisassemble(this);
    }

    /// <summary>
    /// A part off its fastening that still hangs by a joint from what is on (a shower head lifted out
    /// of its holder on its hose) is not taken yet: the hub hears of it once the last tie goes.
    /// </summary>
    private IEnumerator ReportOnceFree(Rigidbody rb)
    {
        while (rb.Alive && Runtime.Physics.TiedToWorld(rb)) yield return Wait.FixedStep;
        ReportOff();
    }

    private bool Has<T>() where T : class => Object.Has<T>();

    /// <summary>Each listener hears who stepped, then the new state, before the next listener hears either.</summary>
    private void NotifyStep()
    {
        foreach (var l in listeners)
        {
            if (l is not { Alive: true }) continue;
            l.Send(MessageNames.OnAchievementTracker, this);
            l.Send(MessageNames.OnLinkedDisassemble, disassembleState);
        }
    }

    private void SendListeners(string message)
    {
        foreach (var l in listeners)
            if (l is { Alive: true }) l.Send(message);
    }

    private void SendListeners<T>(string message, T argument)
    {
        foreach (var l in listeners)
            if (l is { Alive: true }) l.Send(message, argument);
    }

    private static void MakeDynamic(Rigidbody rb)
    {
        rb.isKinematic = false;
        rb.useGravity = true;
    }

    /// <summary>
    /// Destroys the parent's joints that hold this part's body, telling the parent once for each.
    /// With <paramref name="empty"/> the joint lets go of the body first, as a blast does.
    /// </summary>
    private void BreakParentJoints(Rigidbody? rb, bool empty)
    {
        if (rb == null || Transform.Parent is not { } parent) return;
        foreach (var joint in parent.Object.GetAll<Joint>())
        {
            if (joint.connectedBody != rb) continue;
            if (empty) joint.connectedBody = null;
            parent.Object.Send(MessageNames.OnJointBreak);
            Runtime.Destroy(joint);
        }
    }

    /// <summary>
    /// A part pulled out of what its own joints held it to lets go: each joint goes, and the part is
    /// told of it as of a break (a hose segment pulled out of the one before it).
    /// </summary>
    private void LetGoOfOwnJoints()
    {
        foreach (var joint in Object.GetAll<Joint>())
        {
            Runtime.Destroy(joint);
            Object.Send(MessageNames.OnJointBreak);
        }
    }

    /// <summary>
    /// Takes the part out from under its parent, keeping its world pose. The bodies above it lose
    /// its weight only once their compounds are rebuilt, so their centres of mass are reset a step later.
    /// </summary>
    private void Detach()
    {
        var bodies = new List<Rigidbody>();
        for (var t = Transform.Parent; t != null; t = t.Parent) t.Object.GetAll(bodies);
        Transform.SetParent(null);
        if (bodies.Count > 0) StartRoutine(ResetCentersOfMass(bodies));
    }

    private static IEnumerator ResetCentersOfMass(List<Rigidbody> bodies)
    {
        yield return Wait.FixedStep;
        foreach (var rb in bodies)
            if (rb.Alive) rb.ResetCenterOfMass();
    }

    /// <summary>Switches on the colliders under the part, but not triggers, nor those of parts that keep theirs off.</summary>
    private void EnableColliders()
    {
        if (!renableCollisionsOnDisassemble) return;
        foreach (var c in Object.GetAllInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            if (c.Object.Get<Disassemble>() is { renableCollisionsOnDisassemble: false }) continue;
            c.Enabled = true;
        }
    }

    /// <summary>
    /// At the last step the part falls free with what it is jointed to; bodies of parts below it
    /// that are neither jointed to it nor held come fully off themselves, for the same cause. A blast
    /// has already been offered to each of them, and those that withstood it stay.
    /// </summary>
    private void ReleaseSubtree(RemovalCause cause)
    {
        var own = Body;
        if (own != null) MakeDynamic(own);

        var remembered = new HashSet<SceneObject>();
        var open = new Queue<SceneObject>();
        open.Enqueue(Object);
        var followed = new HashSet<SceneObject> { Object };
        while (open.Count > 0)
        {
            foreach (var joint in open.Dequeue().GetAll<Joint>())
            {
                if (joint.connectedBody is not { Alive: true } cb) continue;
                MakeDynamic(cb);
                cb.constraints = RigidbodyConstraints.None;
                remembered.Add(cb.Object);
                if (followed.Add(cb.Object)) open.Enqueue(cb.Object);
            }
        }
        foreach (var joint in Object.GetAllInChildren<Joint>())
            if (joint.connectedBody is { Alive: true } cb && cb.Object == Object) remembered.Add(joint.Object);

        if (cause == RemovalCause.Blast) return;
        foreach (var rb in Object.GetAllInChildren<Rigidbody>())
        {
            if (rb == own || !rb.Alive || remembered.Contains(rb.Object)) continue;
            if (rb.Object.Get<SteamVRTool>() is { IsHeld: true }) continue;
            rb.Object.Get<Disassemble>()?.TakeOff(cause);
        }
    }

    /// <summary>A sound at the part's position, on an object of its own that goes when the clip ends.</summary>
    private void PlayOneShot(AudioClip? clip) => OneShotSound.Play("Disassemble sound", clip, Transform.Position);
}
