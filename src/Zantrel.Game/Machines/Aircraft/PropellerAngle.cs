using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// A blade (or any piece) turned by a push rod: each frame its angle about <see cref="rotationAxis"/>
/// is the arc sine of how far the rod end has moved from where it started, against its reference,
/// over the lever's radius. A rod moved further than the lever reaches leaves the blade where it
/// was. Once a linked part leaves its place the blade stays as it is for good.
/// </summary>
public sealed class PropellerAngle : Component
{
    /// <summary>The axis the blade turns about, in its own frame.</summary>
    public Vector3 rotationAxis;

    /// <summary>The lever's radius, scene units before the blade's own scale along x.</summary>
    public float rotationRadius;

    /// <summary>The rod end that moves.</summary>
    public Transform? controlRod;

    /// <summary>What the rod's travel is measured from.</summary>
    public Transform? controlParent;

    /// <summary>The world axis the travel is measured along; zero takes the travel's own length, so the angle never turns negative.</summary>
    public Vector3 controlAxis;

    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>The rod end's offset from its reference when the component started, world units.</summary>
    [State] public Vector3 controlPos;

    /// <summary>The blade's local rotation when the component started.</summary>
    [State] public Quaternion oriLocalRotation = Quaternion.Identity;

    protected override void Start()
    {
        if (controlRod is { Object.Alive: true } && controlParent is { Object.Alive: true })
            controlPos = controlRod.Position - controlParent.Position;
        oriLocalRotation = Transform.LocalRotation;
    }

    /// <summary>After everything that moves the rod this frame.</summary>
    protected override void LateUpdate()
    {
        if (!canOn || controlRod is not { Object.Alive: true } rod || controlParent is not { Object.Alive: true } reference) return;
        Vector3 offset = rod.Position - reference.Position - controlPos;
        Vector3 axis = controlAxis.Near(Vector3.Zero) ? offset.Normalized() : controlAxis;
        float angle = MathF.Asin(Vector3.Dot(offset, axis) / (rotationRadius * Transform.LossyScale.X)) * Scalar.Rad2Deg;
        if (float.IsNaN(angle)) return;
        Transform.LocalRotation = oriLocalRotation * Quaternion.AngleAxis(angle, rotationAxis);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Assembled) canOn = false;
    }
}
