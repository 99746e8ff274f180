using System.Collections;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// A flexible hose held at its two ends by clamps and by two joints. It counts the clamps still
/// closed and the joints still holding: with both clamps open the hose may be pulled off (or, with
/// <see cref="fullDisassemble"/>, drops off by itself), a clamp closed again locks it back on,
/// and with both joints broken it comes off whatever its clamps do. Its part starts locked in the
/// scene (`canDisassemble: false`).
/// <para>
/// A hose drawn as a rope is picked by its cable, and glows while any of its segments is selected, as any rope does.
/// </para>
/// </summary>
public sealed class Hose : Component
{
    /// <summary>Clamps still closed.</summary>
    [State] public int count { get; private set; } = 2;

    /// <summary>Joints still holding.</summary>
    [State] public int jointCount { get; private set; } = 2;

    /// <summary>Take the hose off by itself as soon as the last clamp opens.</summary>
    public bool fullDisassemble;

    private Disassemble? dis;

    private bool Off => dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (Object.Has<RopeRenderer>() && Object.Has<TouchAnim>()) GetOrAdd<TouchAnimRope>();
    }

    public void OnClampOpen()
    {
        if (Off || count <= 0) return;
        Runtime.Log.Info("clamp open");
        count--;
        if (count > 0) return;
        if (dis.IsAlive()) dis!.canDisassemble = true;
        if (fullDisassemble) StartRoutine(TakeOff());
    }

    public void OnClampClose()
    {
        // Each clamp tells its close only after its open, so the count stays within the two clamps.
        if (Off || count >= 2) return;
        Runtime.Log.Info("clamp close");
        count++;
        if (dis.IsAlive()) dis!.canDisassemble = false;
    }

    /// <summary>One of the hose's joints gave way; with both gone the hose comes off.</summary>
    public void OnJointBreak(float breakForce)
    {
        if (Off || jointCount <= 0) return;
        jointCount--;
        if (jointCount > 0) return;
        if (Get<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeAll;
        StartRoutine(TakeOff());
    }

    /// <summary>Off within the physics step, both steps at once, so it falls clear.</summary>
    private IEnumerator TakeOff()
    {
        yield return Wait.FixedStep;
        if (dis.IsAlive())
        {
            if (Get<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.None;
            dis!.TakeOff();
        }
        yield return null;
    }
}
