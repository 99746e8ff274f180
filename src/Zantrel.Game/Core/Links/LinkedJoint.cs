using System.Collections;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Holds a part by joints until enough linked events have happened (both hose clamps opened), then
/// drops the joints and, a physics step later, takes the part off.
/// </summary>
public sealed class LinkedJoint : Component
{
    /// <summary>Linked events still needed. A linked part taken off steps twice, so it alone uses up the default.</summary>
    public int count = 2;

    /// <summary>The joints that hold the part until the count runs out.</summary>
    public Joint?[] joints = [];

    [State] public bool isDisconnected;

    public void OnClampOpen() => CountDown();

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Assembled) CountDown();
    }

    public void OnClampClose()
    {
        if (isDisconnected || count < 0) return;
        Runtime.Log.Info("clamp close");
        count++;
    }

    private void CountDown()
    {
        if (isDisconnected || count <= 0) return;
        Runtime.Log.Info("clamp open");
        if (--count > 0) return;
        isDisconnected = true;
        foreach (var joint in joints)
            if (joint.IsAlive()) Runtime.Destroy(joint);
        joints = [];
        StartRoutine(TakeOffAfterStep());
    }

    private IEnumerator TakeOffAfterStep()
    {
        yield return Wait.FixedStep;
        Get<Disassemble>()?.TakeOff();
    }
}
