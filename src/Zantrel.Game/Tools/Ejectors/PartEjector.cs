using System.Collections;
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Ejectors;

/// <summary>
/// Throws a part off a tool by dragging it as an unseen hand would: the drag takes hold at a point,
/// that point is carried along the part's slide or round its hinge one physics step at a time, and
/// once the part has come off its new body is given a throw. Subclasses say which part, where the
/// hold is, how the point speeds up and how the loose part is thrown.
/// </summary>
/// <remarks>
/// The point advances by the fixed step length, not by scaled game time, so an ejection in slow
/// motion takes as many physics steps as one at full speed.
/// </remarks>
public abstract class PartEjector : Component
{
    public const string OnEjectMessage = "OnEject";

    /// <summary>An ejection is under way.</summary>
    [State] public bool running;

    /// <summary>The drag point, world space.</summary>
    [State] public Vector3 dragPos;

    /// <summary>Unit direction the drag point moves in, world space.</summary>
    [State] public Vector3 dragDirection;

    /// <summary>The drag point's velocity, scene units per second.</summary>
    [State] public Vector3 dragVelocity;

    /// <summary>The part to throw, or nothing when there is none now.</summary>
    protected abstract Disassemble? Target();

    /// <summary>Where the drag takes hold at the start, world space.</summary>
    protected abstract Vector3 HoldPoint(Disassemble part);

    /// <summary>The direction the point first moves in, before the part's own slide or hinge decides.</summary>
    protected abstract Vector3 StartDirection { get; }

    /// <summary>Speeds the drag point up for one step of <paramref name="dt"/> seconds; false stops the ejection.</summary>
    protected abstract bool Accelerate(float dt);

    /// <summary>Gives the part's new body its throw once it is off.</summary>
    protected abstract void Throw(Disassemble part, Rigidbody body);

    /// <summary>
    /// Starts an ejection, unless one is running, there is no part, the part may not come off now or
    /// already stands at its travel limit. A part that refuses the drag is logged and left alone.
    /// </summary>
    public void OnEject()
    {
        if (running || Target() is not { Alive: true } part) return;
        if (!part.CanDisassemble() || part.GetHitLimit()) return;

        part.Object.Send(MessageNames.OnSelected);
        dragPos = HoldPoint(part);
        if (!part.StartDrag(dragPos, true))
        {
            // Without a drag frame there is nothing to drive; carrying on would only move a part
            // that is not held.
            Runtime.Log.Error(part.Name + " cannot drag");
            part.Object.Send(MessageNames.OnDeselected);
            return;
        }
        dragDirection = StartDirection;
        dragVelocity = Vector3.Zero;
        running = true;
        StartRoutine(Drive(part));
        part.Object.Send(MessageNames.OnDeselected);
    }

    private IEnumerator Drive(Disassemble part)
    {
        try
        {
            do
            {
                if (!part.Alive || part.GetDisassembled()) break;
                if (part.HasConstraints())
                {
                    FollowConstraint(part);
                    if (part.GetHitLimit()) break;
                }
                part.DoDrag(dragPos, true);
                float dt = RunClock.FixedDelta;
                if (!Accelerate(dt)) break;
                dragPos += dragVelocity * dt;
                yield return Wait.FixedStep;
            }
            while (part.Alive && part.HasConstraints());
        }
        finally
        {
            Finish(part);
        }
    }

    /// <summary>Turns the drag direction along the slide, or along the circle round the hinge.</summary>
    private void FollowConstraint(Disassemble part)
    {
        if (part.constrainDirection != Vector3.Zero)
            dragDirection = part.Transform.TransformDirection(part.constrainDirection).Normalized();
        if (part.rotationDirection != Vector3.Zero)
        {
            Vector3 axis = HingeAxis(part);
            dragDirection = Vector3.Cross(axis, dragPos - part.Transform.Position).Normalized();
        }
    }

    /// <summary>The part's hinge axis in world space, unit length; turning about it leaves it where it is.</summary>
    protected static Vector3 HingeAxis(Disassemble part) =>
        part.Transform.TransformDirection(part.rotationDirection).Normalized();

    private void Finish(Disassemble part)
    {
        if (part.Alive)
        {
            part.StopDrag();
            part.Object.Send(MessageNames.OnDeselected);
            if (part.GetDisassembled() && part.Get<Rigidbody>() is { } body) Throw(part, body);
        }
        running = false;
    }
}
