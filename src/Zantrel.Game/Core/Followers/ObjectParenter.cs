using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Core.Followers;

/// <summary>
/// A volume that takes loose, taken-off parts in as children while they lie in it, so they ride
/// along (the turntable of a microwave), and lets them go when they leave or when it is tipped over.
/// </summary>
public sealed class ObjectParenter : Component
{
    /// <summary>Told "OnParented" and "OnUnparented" with the object.</summary>
    public SceneObject?[] listeners = [];

    /// <summary>A loose part entering at the scene root is taken in; one the player is still dragging passes through, as on later steps.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other is not { Alive: true }) return;
        var o = other.Object;
        if (o.Transform.Parent == Transform || o.Get<Disassemble>() is not { } part) return;
        Runtime.Log.Info("microwave: " + o);
        if (o.Transform.Parent != null || part.IsDragging()) return;
        TakeIn(o);
    }

    /// <summary>A part falling in or lying in the volume; a held tool counts by the part of the tool's own object.</summary>
    public void OnTriggerStay(Collider other)
    {
        if (other is not { Alive: true } || other.Transform.Parent == Transform) return;
        if (other.Object.GetInParent<Rigidbody>() is not { isKinematic: false }) return;
        var part = other.Object.GetInParent<SteamVRTool>() is { } tool ? tool.Get<Disassemble>() : other.Object.GetInParent<Disassemble>();
        if (part == null || !part.GetDisassembled() || part.IsDragging() || part.Transform.Parent != null) return;
        TakeIn(part.Object);
    }

    /// <summary>Only a collider on the taken-in object itself lets it go; one on its child does not.</summary>
    public void OnTriggerExit(Collider other)
    {
        if (other is not { Alive: true } || other.Transform.Parent != Transform) return;
        other.Transform.SetParent(null);
        listeners.Send(MessageNames.OnUnparented, other.Object);
    }

    /// <summary>
    /// Tipped onto its side or over, it drops everything at once, without telling anyone. A part that
    /// lay still long enough to give its body up gets it back, so it falls instead of hanging where it was.
    /// </summary>
    protected override void Update()
    {
        if (Vector3.Dot(Transform.Up, Vector3.UnitY) > 0f) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            child.SetParent(null);
            if (child.Object.Get<Disassemble>() is { } part && part.GetDisassembled()) part.WakeWithBody();
        }
    }

    private void TakeIn(SceneObject o)
    {
        o.Transform.SetParent(Transform);
        listeners.Send(MessageNames.OnParented, o);
    }
}
