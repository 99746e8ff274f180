using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Takes a part off when a linked travel or angle passes a threshold (a lever pulled past a mark
/// releases a cover), or only lets it be dragged off while the value is past it.
/// </summary>
public sealed class LinkedDisassemble : Component
{
    /// <summary>The message that drives it: "OnLinkedMovement", "OnLinkedRotation" or "OnDragStop".</summary>
    public string linkedDisassembleMode = MessageNames.OnLinkedMovement;

    /// <summary>Compared with the absolute value of the linked travel or angle.</summary>
    public float thresholdDistance;

    /// <summary>Take the part off past the threshold; when clear, only allow or forbid dragging it.</summary>
    public bool fullDisassemble = true;

    /// <summary>The part acted on; its own object's part when the scene leaves it empty.</summary>
    public Disassemble? dis;

    protected override void Start() => dis ??= Get<Disassemble>();

    public void OnLinkedMovement(float travel)
    {
        if (linkedDisassembleMode == MessageNames.OnLinkedMovement) Follow(travel);
    }

    public void OnLinkedRotation(float angle)
    {
        if (linkedDisassembleMode == MessageNames.OnLinkedRotation) Follow(angle);
    }

    public void OnDragStop()
    {
        if (linkedDisassembleMode != MessageNames.OnDragStop || !dis.IsAlive()) return;
        if (dis!.GetDisassembled()) Loosen(dis, kinematic: dis.GetRigidPaused());
        else if (fullDisassemble) dis.TakeOff();
        else dis.canDisassemble = true;
    }

    private void Follow(float value)
    {
        if (!dis.IsAlive()) return;
        bool past = MathF.Abs(value) > thresholdDistance;
        if (!dis!.GetDisassembled())
        {
            if (!fullDisassemble) dis.canDisassemble = past;
            else if (past) dis.TakeOff();
        }
        else if (past) Loosen(dis, kinematic: false);
    }

    /// <summary>
    /// A part already off that lies without a body gets one back and its settle time restarts; a part
    /// without the means to make a body only has its settle time restarted.
    /// </summary>
    private static void Loosen(Disassemble part, bool kinematic)
    {
        if (!part.Object.Has<Rigidbody>() && part.Object.Get<PrepRigidbody>()?.CreateRigidbody() is { } made)
        {
            made.isKinematic = kinematic;
            made.useGravity = true;
        }
        part.WakeUp();
    }
}
