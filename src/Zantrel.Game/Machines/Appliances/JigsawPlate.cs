using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A jigsaw's shoe plate, which tilts on its hinge for a bevel cut while its two screws hold it.
/// It hears the screws come out; when the second is out, the plate stops tilting and slides off
/// along its own forward axis instead (the level turns it so that this is towards the saw's back),
/// taking the blade's <see cref="roller"/> guide with it when there is one; a plate without a guide
/// still comes free. A plate blown off by a blast ignores what it hears.
/// </summary>
public sealed class JigsawPlate : Component
{
    /// <summary>Slide that frees the plate, in its own frame at start, and its length in scene units.</summary>
    public static readonly Vector3 SlideDirection = Vector3.UnitZ;

    public const float SlideDistance = 1f;

    /// <summary>Rides off with the plate once it comes free.</summary>
    public SceneObject? roller;

    // Screws still holding the plate.
    private int state = 2;
    private Disassemble? dis;

    /// <summary>Screws that still hold the plate.</summary>
    public int ScrewsLeft => state;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedDisassemble(DisassembleState screw)
    {
        if (dis is { isExploded: true }) return;
        Runtime.Log.Info(Object.Name + " (JigsawPlate) reparenter recv");
        if (screw != DisassembleState.Disassembled || state == 0) return;
        if (--state > 0) return;
        if (roller.IsAlive()) roller!.Transform.SetParent(Transform, keepWorldPose: true);
        if (!dis.IsAlive()) return;
        dis!.rotationDirection = Vector3.Zero;
        dis.rotationAngle = 0f;
        dis.constrainDirection = SlideDirection;
        dis.constrainMandatory = true;
        dis.constrainDistance = SlideDistance;
        dis.disassembleOnExceedConstraint = true;
    }
}
