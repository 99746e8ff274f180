using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// A cover held by its screws: once enough linked parts are off, it hands the objects below it to
/// its own parent, so they stay on the model, and comes off itself.
/// </summary>
public sealed class Reparenter : Component
{
    /// <summary>Shadow casters on this layer stay where they are.</summary>
    public const string ShadowLayer = "Shadow";

    /// <summary>Children that leave with it; extended at run time by reparenters below it.</summary>
    public SceneObject?[] attachedObjects = [];

    /// <summary>Linked parts still to come off before it detaches.</summary>
    public int state = 4;

    /// <summary>Detaching also takes its own part fully off.</summary>
    public bool disassembleOnDetach = true;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedDisassemble(DisassembleState linkedState)
    {
        if (dis.IsAlive() && dis!.isExploded) return;
        Runtime.Log.Info(this + " reparenter recv");
        if (linkedState != DisassembleState.Disassembled) return;
        if (state-- == 1) Detach();
    }

    public void AddAttached(SceneObject obj) => attachedObjects = [.. attachedObjects, obj];

    private void Detach()
    {
        if (Transform.Parent is { } parent)
        {
            var newOwner = parent.Object.Get<Reparenter>();
            foreach (var child in Transform.Children.ToArray())
            {
                var o = child.Object;
                if (Array.IndexOf(attachedObjects, o) >= 0 || o.Layer == Runtime.Layers.Of(ShadowLayer)) continue;
                Runtime.Log.Info("reparent " + o + " to " + parent.Object);
                child.SetParent(parent);
                o.Get<Disassemble>()?.ResetProgressTransform();
                newOwner?.AddAttached(o);
            }
        }
        if (dis.IsAlive() && disassembleOnDetach) dis!.TakeOff();
        Object.Send(MessageNames.OnDetach);
    }
}
