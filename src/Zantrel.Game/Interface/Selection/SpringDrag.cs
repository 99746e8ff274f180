using System.Collections;
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// The hand that holds a dragged part, shared by the screen camera and the headset camera: a
/// kinematic dragger that follows the grab point, with a spring to the body it holds. A part on a
/// slide or hinge is led by its drag calls instead; one that comes off in the hand carries on as a
/// loose body on the spring.
/// </summary>
public static class SpringDrag
{
    public const string DraggerName = "Rigidbody dragger";

    /// <summary>The dragger and its spring, made on the first drag and kept for the rest of the scene.</summary>
    public static SpringJoint Dragger(ref Rigidbody? dragger, ref SpringJoint? joint)
    {
        if (dragger is { Alive: true } && joint is { Alive: true }) return joint;
        var o = new SceneObject(DraggerName);
        dragger = o.Add<Rigidbody>();
        dragger.isKinematic = true;
        dragger.useGravity = false;
        joint = o.Add<SpringJoint>();
        return joint;
    }

    /// <summary>
    /// Carries the grab to <paramref name="point"/> once a frame while <paramref name="holding"/>
    /// says so; a held body is damped by <paramref name="drag"/> and <paramref name="angularDrag"/>
    /// meanwhile and gets its own back when the drag ends.
    /// </summary>
    public static IEnumerator Carry(Disassemble? part, Rigidbody? dragger, SpringJoint? joint, float drag, float angularDrag,
        Func<Vector3> point, Func<bool> holding, Action ended)
    {
        Rigidbody? held = joint?.connectedBody;
        float oldDrag = held?.drag ?? 0f, oldAngularDrag = held?.angularDrag ?? 0f;
        if (held != null) (held.drag, held.angularDrag) = (drag, angularDrag);

        while (holding())
        {
            Vector3 at = point();
            if (dragger is { Alive: true }) dragger.MovePosition(at);
            if (part is { Alive: true })
            {
                part.DoDrag(at, true);
                bool hasAxis = part.constrainDirection != Vector3.Zero || part.rotationDirection != Vector3.Zero;
                if (hasAxis && part.disassembleState == DisassembleState.Disassembled && joint is { Alive: true, connectedBody: null }
                    && part.Get<Rigidbody>() is { } loose)
                {
                    joint.connectedBody = loose;
                    (oldDrag, oldAngularDrag) = (loose.drag, loose.angularDrag);
                    (loose.drag, loose.angularDrag) = (drag, angularDrag);
                }
            }
            yield return null;
        }

        ended();
        if (part is { Alive: true }) part.StopDrag();
        if (joint is { Alive: true, connectedBody: { } connected })
        {
            if (connected.Alive) (connected.drag, connected.angularDrag) = (oldDrag, oldAngularDrag);
            joint.connectedBody = null;
        }
    }
}
