using System.Collections;
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using PrepRigidbody = Zantrel.Game.Core.Physics.PrepRigidbody;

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

    /// <summary>
    /// The heaviest body the drag's spring and damper are set for, kilograms. A heavier one is held
    /// by a spring as many times stronger as it is heavier, so a conning tower follows the pointer
    /// as readily as a screw rather than not at all.
    /// </summary>
    public const float HandMass = 1f;

    /// <summary>
    /// What a press that hit <paramref name="t"/> takes hold of: the selected part itself (or a
    /// selected segment of a rope, or the rope a fixed segment is a piece of), or the part it
    /// hands its drags to, which then takes the selection without a glow of its own. False when
    /// the press holds nothing.
    /// </summary>
    public static bool TryGrab(Transform t, Transform? selected, RaycastHit hit, out Disassemble? part, out Rigidbody? body)
    {
        part = null;
        body = null;
        if (!Holdable(t, selected)) return false;
        if (t.Object.Get<TouchAnimSegment>() is { } segment) t = segment.Moved();

        part = t.Object.Get<Disassemble>();
        if (part == null || part.StartDrag(hit.point, true))
        {
            body = hit.collider is CharacterController ? hit.collider.Object.Get<Rigidbody>() : t.Object.Get<Rigidbody>();
            return true;
        }
        var redirect = part.GetRedirectDrag();
        part = redirect;
        if (redirect == null) return false;
        if (redirect.Get<TouchAnim>() is { } quiet) quiet.highlightOnSelect = false;
        redirect.Object.Send(MessageNames.OnSelected);
        if (!redirect.StartDrag(hit.point, true)) return false;
        body = redirect.Get<Rigidbody>();
        return true;
    }

    /// <summary>
    /// Whether a press on <paramref name="t"/> may take hold of it: it is the selected object, or a
    /// segment of a selected rope, and it has a body to move (a fixed segment, its rope's).
    /// </summary>
    public static bool Holdable(Transform t, Transform? selected)
    {
        var segment = t.Object.Get<TouchAnimSegment>();
        if (t != selected && segment == null) return false;
        var moved = segment?.Moved().Object ?? t.Object;
        if (!moved.Has<Rigidbody>() && !moved.Has<PrepRigidbody>()) return false;
        bool chosen = t.Object.Get<TouchAnim>() is { } anim && anim.GetSelected();
        return chosen || (segment != null && segment.GetSelected());
    }

    /// <summary>
    /// Puts the dragger at the grab point and hooks the spring to the body held; a part on a
    /// slide or hinge is led by its drag calls instead, so the spring holds nothing.
    /// </summary>
    public static void Hook(Rigidbody dragger, SpringJoint joint, Vector3 point, float spring, float damper, float maxDistance,
        Disassemble? part, Rigidbody? body)
    {
        // Straight there, not swept from where the last drag left it: the spring is hooked to it
        // where it stands now.
        dragger.Position = point;
        joint.anchor = Vector3.Zero;
        joint.spring = spring;
        joint.damper = damper;
        joint.maxDistance = maxDistance;
        joint.connectedBody = part == null || !part.HasConstraints() ? body : null;
    }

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
    /// Carries the grab from where it took hold, <paramref name="grabbed"/>, along the
    /// <paramref name="pointer"/>'s ray at <paramref name="distance"/> once a frame while
    /// <paramref name="holding"/> says so. A part on a hinge is told where the ray starts, so it
    /// turns to keep its grab under the pointer. A body on the spring is held as a hand holds it:
    /// its weight off and damped by <paramref name="drag"/> and <paramref name="angularDrag"/>, so
    /// it follows the pointer rather than sagging back onto the model, and held clear of whatever
    /// the pointer is on nearer than the grab (<see cref="Hand.Reach"/>); it gets its own weight
    /// and drags back when the drag ends.
    /// </summary>
    public static IEnumerator Carry(Disassemble? part, Vector3 grabbed, Rigidbody? dragger, SpringJoint? joint, float drag, float angularDrag,
        Func<Ray> pointer, float distance, Func<bool> holding, Action ended)
    {
        var hand = new Hand(drag, angularDrag);
        if (joint?.connectedBody is { } held) hand.Take(joint, held, grabbed);
        // The part takes its references where the press landed, so the way the pointer went before
        // the drag began (past the tap distance, or in one slow frame) counts as part of the pull.
        if (part is { Alive: true }) part.DoDrag(grabbed, true, pointer().Origin);

        while (holding())
        {
            Ray ray = pointer();
            Vector3 at = hand.Reach(ray, distance);
            if (dragger is { Alive: true }) dragger.MovePosition(at);
            if (part is { Alive: true })
            {
                part.DoDrag(at, true, ray.Origin);
                bool hasAxis = part.constrainDirection != Vector3.Zero || part.rotationDirection != Vector3.Zero;
                if (hasAxis && part.disassembleState == DisassembleState.Disassembled && joint is { Alive: true, connectedBody: null }
                    && part.Get<Rigidbody>() is { } loose)
                {
                    joint.connectedBody = loose;
                    hand.Take(joint, loose, at);
                }
            }
            yield return null;
        }

        ended();
        if (part is { Alive: true }) part.StopDrag();
        if (joint is { Alive: true }) joint.connectedBody = null;
        hand.LetGo();
    }

    /// <summary>What holding a body changes on it, and what it gets back when let go.</summary>
    private sealed class Hand(float drag, float angularDrag)
    {
        /// <summary>The gap left between a carried body and what it is held against, as a share of its size.</summary>
        private const float Clearance = 0.1f;

        private Rigidbody? body;
        private float oldDrag, oldAngularDrag;
        private bool oldGravity;
        // Where the spring is hooked to the body, in the body's own space.
        private Vector3 hook;

        /// <summary>
        /// Holds <paramref name="b"/> on <paramref name="spring"/>, hooked to it at the world point
        /// <paramref name="at"/>, the spring strengthened for a body heavier than <see cref="HandMass"/>.
        /// </summary>
        public void Take(SpringJoint spring, Rigidbody b, Vector3 at)
        {
            float heft = MathF.Max(b.mass / HandMass, 1f);
            spring.spring *= heft;
            spring.damper *= heft;
            body = b;
            (oldDrag, oldAngularDrag, oldGravity) = (b.drag, b.angularDrag, b.useGravity);
            (b.drag, b.angularDrag, b.useGravity) = (drag, angularDrag, false);
            hook = b.Transform.InverseTransformPoint(at);
        }

        /// <summary>
        /// Where along <paramref name="ray"/> the held body is carried: <paramref name="distance"/>
        /// out, unless what the pointer is on stands nearer, something the body would knock into.
        /// Then the body is held against that, just clear of it, so it rides up over the model
        /// under the pointer and is let go there rather than pushed into it and along the floor.
        /// </summary>
        public Vector3 Reach(Ray ray, float distance)
        {
            Vector3 free = ray.At(distance);
            if (body is not { Alive: true } b || b.SolidBounds() is not { } box) return free;
            int layer = b.Object.Layer;
            bool InTheWay(Collider c) => c.AttachedBody != b && !Physics.GetIgnoreLayerCollision(layer, c.Object.Layer);
            Vector3 from = b.Transform.TransformPoint(hook);
            float room = Clearance * box.Extents.Length();
            if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, distance, Layers.Everything, false, InTheWay))
                return Over(box, from, free, room, InTheWay);
            // How far the body reaches past its hook towards the surface, and a little room.
            Vector3 into = -hit.normal;
            float depth = Vector3.Dot(box.Center - from, into) + Vector3.Dot(box.Extents, Vector3.Abs(into));
            return Over(box, from, hit.point + hit.normal * (MathF.Max(depth, 0f) + room), room, InTheWay);
        }

        /// <summary>
        /// <paramref name="to"/>, raised as a hand lifts what it carries over an edge just ahead of
        /// it on its way there from where its hook is now, <paramref name="now"/>: a roll carried
        /// from its holder to the bowl comes up over the seat rather than being pressed against its
        /// side. What stands higher than the body's own height over it is left to be gone round.
        /// </summary>
        private static Vector3 Over(Bounds box, Vector3 now, Vector3 to, float room, Func<Collider, bool> inTheWay)
        {
            Vector3 way = to - now;
            float length = way.Length(), size = 2f * box.Extents.Y;
            // A ball a little inside the body, so what it rests on or touches does not count.
            float radius = 0.9f * MathF.Min(box.Extents.X, MathF.Min(box.Extents.Y, box.Extents.Z));
            if (length < 1e-4f || radius <= 0f) return to;
            float ahead = MathF.Min(length, 2f * box.Extents.Length());
            if (!Physics.SphereCast(box.Center, radius, way / length, out var hit, ahead, inTheWay) || hit.normal.Y < -0.5f) return to;
            float rise = hit.point.Y + box.Extents.Y + room - box.Center.Y;
            if (rise > size) return to;
            // Up, and on only a little, so the edge it leans on does not hold it back.
            Vector3 on = new Vector3(way.X, 0f, way.Z);
            float across = on.Length();
            if (across > radius / 2f) on *= radius / 2f / across;
            return now + on + new Vector3(0f, MathF.Max(to.Y - now.Y, rise), 0f);
        }

        public void LetGo()
        {
            if (body is { Alive: true }) (body.drag, body.angularDrag, body.useGravity) = (oldDrag, oldAngularDrag, oldGravity);
            body = null;
        }
    }
}
