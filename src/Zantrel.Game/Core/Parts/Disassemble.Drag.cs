using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Grips;
using Zantrel.Game.Tools.Spawn;

namespace Zantrel.Game.Core.Parts;

/// <summary>
/// Dragging: every driver (pointer, phone VR, the automatic disassembler, ejectors, grips) calls
/// <see cref="StartDrag"/> once, <see cref="DoDrag"/> once a frame with its point and
/// <see cref="StopDrag"/> at release.
/// <para>
/// A drag works in a frame of reference, "Progress Transform", made under the part's parent at the
/// part's place with its starting rotation, so slide and hinge axes stay fixed to the model however
/// the part has turned. Slide travel is what earlier drags committed plus what this drag adds;
/// likewise the hinge angle.
/// </para>
/// </summary>
public sealed partial class Disassemble
{
    /// <summary>Grab points and references are never exactly zero: zero marks "take a new one".</summary>
    private static readonly Vector3 NotZero = new(1e-5f);

    private static readonly Vector3 NewReference = Vector3.One;

    private Transform? progressTransform;
    private Vector3 originalPosition;
    private Vector3 progressTouchPosition;
    private Vector3 springPosWorldPosition;
    private float distanceMoved;
    private float contDistance;
    private Vector3 originalProjected;
    private Quaternion originalLocalRotation = Quaternion.Identity;
    private Vector3 projected;
    private Vector3 projectedDelta;
    private float contAngle;
    private float distanceRotated;
    private bool hitRotationLimit;
    // A pointer works this drag: the hinge turns to keep the grab under it.
    private bool hingeUnderPointer;
    // How far along the hinge's axis this drag took hold, in the frame of reference.
    private float hingeGrabHeight;
    // This drag's slide is seen end-on: the way the view looks along it, in the frame of reference.
    private Vector3? slideView;
    private bool slideViewChosen;
    private SceneObject? colliderPlaceholder;
    private int prevDragReferenceCount;
    private int dragReferenceCount;
    private bool playerRotating;
    // This drag pulls a body that the part's prerequisites still hold: the part does not step.
    private bool heldPull;

    /// <summary>
    /// Whether a pointer may grab the part now: it must be selectable, and either free to come off
    /// or a movable fixture. A fixture is held by its lock (<see cref="canDisassemble"/>) but not by
    /// its prerequisites: a lever moves while the parts round it are on, a bolted door only once unlocked.
    /// </summary>
    public bool CanDrag()
    {
        if (!Has<TouchAnim>()) return false;
        if (disassembleState != DisassembleState.Disassembled && HasConstraints() && dragReferenceCount > 0 && !Has<SteamVRGrip>())
            return false;
        if (CanDisassemble() || disassembleState == DisassembleState.Disassembled) return true;
        // A lever, knob or drawer that never comes off may still be moved.
        if (Get<Reconstrain>()?.Constraint is { constrainCondition: ConstraintCondition.Disassembled }) return false;
        return canDisassemble && !disassembleOnExceedConstraint && HasSlideOrHinge && toolCanDisassemble;
    }

    /// <summary>
    /// Begins one drag at the world point <paramref name="springPos"/>. <paramref name="kinematic"/>
    /// says the driver places the part through <see cref="DoDrag"/>; a physical grip moves it itself.
    /// </summary>
    /// <returns>False, with nothing changed, when the part cannot be dragged now.</returns>
    public bool StartDrag(Vector3 springPos, bool kinematic)
    {
        bool held = false;
        if (!CanDrag())
        {
            if (!pullWhileHeld || Body is not { isKinematic: false } || disassembleState == DisassembleState.Disassembled)
            {
                Runtime.Log.Info("Can't drag " + this);
                return false;
            }
            held = true;
        }
        Runtime.Log.Info("Start dragging " + Name + ", state: " + disassembleState);
        heldPull = held || (heldPull && dragReferenceCount > 0);

        var frame = progressTransform ??= SceneObject.Create("Progress Transform", Transform.Parent).Transform;
        frame.LocalPosition = Transform.LocalPosition;
        frame.LocalRotation = initialOrientation;
        frame.LocalScale = Transform.LocalScale;

        progressTouchPosition = frame.InverseTransformPoint(springPos);
        if (progressTouchPosition.Near(Vector3.Zero)) progressTouchPosition = NotZero;
        slideViewChosen = false;
        springPosWorldPosition = springPos;

        if (disassembleState != DisassembleState.Disassembled) Source?.Play();

        if (heldPull)
        {
            SendListeners(MessageNames.OnDragStart);
            prevDragReferenceCount = dragReferenceCount;
            dragReferenceCount++;
            return true;
        }

        if (Body == null && !HasConstraints() && Prep?.CreateRigidbody() is { } made) MakeDynamic(made);

        if ((constrainMandatory || rotationMandatory) && kinematic && Transform.Parent is { } parent
            && parent.Object.GetInParent<Rigidbody>() != null)
            PlaceColliderPlaceholder(parent);

        if (disassembleState == DisassembleState.Assembled) OnDisassemble();
        if (Get<SteamVRTool>() is { } tool && tool is not SteamVRSpawnTool) OnDisassemble();

        SendListeners(MessageNames.OnDragStart);
        prevDragReferenceCount = dragReferenceCount;
        dragReferenceCount++;
        return true;
    }

    /// <summary>
    /// One drag step towards the world point <paramref name="springPos"/>. A pointer gives the
    /// point its ray starts from, <paramref name="eye"/>: a hinge then turns to where the pointer
    /// shows its grab, not to where the point falls when seen along the hinge.
    /// </summary>
    public void DoDrag(Vector3 springPos, bool kinematic, Vector3? eye = null)
    {
        if (progressTransform is { Object.Alive: true } frame && disassembleState != DisassembleState.Disassembled)
        {
            // Taken once a drag, from its first step: a slide the part gains part way through (a
            // hinge turned to its end giving way to a pull) goes by the pointer's own travel.
            if (!slideViewChosen)
            {
                slideViewChosen = true;
                slideView = constrainDistance > 0f ? SlideSeenEndOn(frame, eye) : null;
            }
            if (constrainDistance > 0f) DragSlide(frame, springPos, kinematic);
            if (rotationAngle != 0f && disassembleState != DisassembleState.Disassembled) DragHinge(frame, springPos, eye);
        }

        // In slow motion a loose part follows the pointer directly.
        if (Runtime.Clock.Scale < 1f && !HasConstraints() && !playerRotating)
            Transform.Position += springPos - springPosWorldPosition;

        playerRotating = false;
        springPosWorldPosition = springPos;
    }

    /// <summary>Beyond this cosine of the view, a slide is seen end-on and follows the pointer's reach (<see cref="DragSlide"/>).</summary>
    private const float EndOnCosine = 0.9f;

    /// <summary>
    /// The way the view looks at the grab, in the frame of reference, when the part's slide is seen
    /// end-on from <paramref name="eye"/>; null when it is seen across, or no pointer drives the drag.
    /// </summary>
    private Vector3? SlideSeenEndOn(Transform frame, Vector3? eye)
    {
        if (eye is not { } e) return null;
        Vector3 look = Vector3.Normalize(progressTouchPosition - frame.InverseTransformPoint(e));
        return MathF.Abs(Vector3.Dot(look, constrainDirection)) > EndOnCosine ? look : null;
    }

    /// <summary>
    /// One step of a slide: it travels by as much as the point the pointer holds has moved along it.
    /// Seen end-on, as a screw whose head faces the view, a pointer moving across the screen would
    /// hardly move that point along the slide at all; there the part travels by how far the point
    /// has gone across the view instead, whichever way the pointer goes.
    /// </summary>
    private void DragSlide(Transform frame, Vector3 springPos, bool kinematic)
    {
        if (originalPosition.Near(Vector3.Zero))
        {
            originalPosition = progressTouchPosition;
            distanceMoved = 0f;
            // Followers take their reference from the first travel they hear: it must be where the
            // part stands, or the first step of the first drag would never reach them.
            SendListeners(MessageNames.OnLinkedMovement, distanceMoved);
            return;
        }
        Vector3 local = frame.InverseTransformPoint(springPos);
        Vector3 moved = local - progressTouchPosition;
        float dot = slideView is { } view
            ? (moved - Vector3.Dot(moved, view) * view).Length()
            : Vector3.Dot(moved, constrainDirection);
        float travel = ClampBetween(dot + distanceMoved, MathF.Min(constrainMinDistance, constrainDistance),
            MathF.Max(constrainMinDistance, constrainDistance));
        contDistance = travel - distanceMoved;
        if (kinematic)
            Transform.LocalPosition = frame.LocalPosition + Vector3.Transform(constrainDirection, initialOrientation) * contDistance;

        SendListeners(MessageNames.OnLinkedMovement, travel);

        if (travel <= constrainMinDistance && disassembleOnExceedMinConstraint) OnDisassemble();
        if (travel >= constrainDistance && disassembleOnExceedConstraint) OnDisassemble();

        if (dot < 0f && travel == 0f && disassembleState == DisassembleState.InProgress) ReturnToAssembled();
        else if (travel > 0f && disassembleState == DisassembleState.Assembled)
        {
            disassembleState = DisassembleState.InProgress;
            SendListeners(MessageNames.OnLinkedDisassemble, disassembleState);
        }
    }

    /// <summary>Pushed back to the start of its slide, the part is on the model again.</summary>
    private void ReturnToAssembled()
    {
        if (Source != null) PlayOneShot(disassembleSound);
        disassembleState = DisassembleState.Assembled;
        EnableColliders();
        PutAwayPlaceholder();
        SendListeners(MessageNames.OnLinkedDisassemble, disassembleState);
    }

    private void DragHinge(Transform frame, Vector3 springPos, Vector3? eye)
    {
        Vector3 axisDirection = rotationDirection.Normalized();
        Vector3 local = frame.InverseTransformPoint(springPos);
        Vector3? from = eye is { } e ? frame.InverseTransformPoint(e) : null;
        bool reference = originalProjected.Near(Vector3.Zero) || originalProjected.Near(NewReference);
        bool followed = !reference && !freeRotation && hingeUnderPointer && from != null;
        if (freeRotation) projected = local;
        else if (followed) projected = UnderPointer(from!.Value, local, axisDirection);
        else projected = local - Vector3.Dot(local, axisDirection) * axisDirection;

        if (reference)
        {
            originalProjected = projectedDelta = projected;
            originalLocalRotation = Transform.LocalRotation;
            hingeUnderPointer = from != null && !freeRotation;
            hingeGrabHeight = Vector3.Dot(local, axisDirection);
            // The angle the part stands at, for followers that have not heard one yet; those that
            // have already hold it and do not move.
            if (!freeRotation) SendListeners(MessageNames.OnLinkedRotation, distanceRotated);
            return;
        }

        Quaternion r;
        if (freeRotation)
        {
            r = originalLocalRotation * Quaternion.FromToRotation(originalProjected, projected);
            ToAngleAxis(r, out float turned, out Vector3 turnAxis);
            float clamped = ClampBetween(turned, rotationMinAngle, rotationAngle);
            r = Quaternion.AngleAxis(clamped, turnAxis);
            distanceRotated = clamped;
            SendListeners(MessageNames.OnLinkedRotationFree, r);
        }
        else r = TurnHinge(axisDirection, followed);

        if (disassembleOnExceedConstraint && distanceRotated >= rotationAngle) OnDisassemble();
        if (disassembleOnExceedMinConstraint && distanceRotated <= rotationMinAngle) OnDisassemble();
        Transform.LocalRotation = r;
    }

    /// <summary>How far round the grab's circle, and in what steps, the pointer is followed in one drag step, degrees.</summary>
    private const float PointerReach = 60f, PointerStep = 0.5f;

    /// <summary>
    /// The point of the grab's circle about the hinge that shows nearest the pointer, seen from
    /// <paramref name="eye"/> through <paramref name="at"/>: followed round the circle from where the
    /// grab shows now for as long as it comes nearer, so the part swings on round rather than
    /// flicking to the far side. Seen along the hinge this is the pointer's own angle about it. Seen
    /// side-on or at a slant, where the circle shows as a narrow ellipse, the grab still goes round
    /// the ellipse after the pointer, so a door drawn across the screen or a handle wound round its
    /// hub turns steadily, where the point seen along the hinge would barely move and then leap
    /// round, or give nothing as the pointer passed near the hub.
    /// </summary>
    private Vector3 UnderPointer(Vector3 eye, Vector3 at, Vector3 axis)
    {
        float radius = originalProjected.Length();
        if (radius < 1e-4f) return at - Vector3.Dot(at, axis) * axis;
        Vector3 ray = Vector3.Normalize(at - eye);
        // Where the grab shows now: held at a limit, the part stands there, not where the pointer went.
        Vector3 shown = (hitRotationLimit ? projectedDelta : projected).Normalized();
        Vector3 across = Vector3.Cross(axis, shown);
        Vector3 Point(float degrees)
        {
            float a = degrees * Scalar.Deg2Rad;
            return radius * (MathF.Cos(a) * shown + MathF.Sin(a) * across);
        }
        // How far off the pointer's ray the point shows, as the square of the sine of the angle
        // between them at the eye: unlike the cosine, it still tells nearly aligned points apart.
        float Off(float degrees)
        {
            Vector3 to = Point(degrees) + axis * hingeGrabHeight - eye;
            return Vector3.Cross(ray, to).LengthSquared() / MathF.Max(to.LengthSquared(), 1e-12f);
        }

        // Standing at a stop that holds it, it can only go round away from it.
        float now = distanceRotated + contAngle;
        bool atLeast = !disassembleOnExceedMinConstraint && now <= MathF.Min(rotationMinAngle, rotationAngle) + PointerStep;
        bool atMost = !disassembleOnExceedConstraint && now >= MathF.Max(rotationMinAngle, rotationAngle) - PointerStep;
        float way = atMost || (!atLeast && Off(-PointerStep) < Off(PointerStep)) ? -PointerStep : PointerStep;
        float best = 0f, nearest = Off(0f);
        for (float a = way; MathF.Abs(a) <= PointerReach && Off(a) is var n && n < nearest; a += way) (best, nearest) = (a, n);

        // The nearest point lies within a step either side of the best one found: it is narrowed
        // down there, so the part stops where the pointer does rather than a step short of it.
        float low = best - PointerStep, high = best + PointerStep;
        for (int i = 0; i < 24; i++)
        {
            float m1 = low + (high - low) / 3f, m2 = high - (high - low) / 3f;
            if (Off(m1) < Off(m2)) high = m2;
            else low = m1;
        }
        return Point(0.5f * (low + high));
    }

    /// <summary>
    /// Follows the pointer about the hinge axis. Each step is measured from a running reference that
    /// is moved on whenever a step passes 90 degrees, so a pointer circling fast keeps counting; at a
    /// limit the hinge sticks until the pointer comes back near the limit direction. A grab that
    /// <paramref name="followed"/> the pointer round its circle (<see cref="UnderPointer"/>) was
    /// already led away from the stop from where the part stands, so it turns at once.
    /// </summary>
    private Quaternion TurnHinge(Vector3 axisDirection, bool followed)
    {
        ToAngleAxis(Quaternion.FromToRotation(projectedDelta, projected), out float a, out Vector3 axis);
        contAngle = a;
        if (hitRotationLimit && !followed && CosineBetween(projectedDelta, projected) < 0.95f)
        {
            contAngle = 0f;
            return Transform.LocalRotation;
        }
        if (Vector3.Dot(axisDirection, axis) < 0f)
        {
            axis = -axis;
            contAngle = -contAngle;
        }
        float signed = contAngle;
        float rotated = distanceRotated;
        if (MathF.Abs(contAngle) > 90f)
        {
            projectedDelta = projected;
            distanceRotated += contAngle;
            contAngle = 0f;
        }
        float angle = ClampBetween(rotated + signed, rotationMinAngle, rotationAngle);
        contAngle = angle - distanceRotated;

        Quaternion r;
        if (angle <= rotationMinAngle || angle >= rotationAngle)
        {
            projectedDelta = Vector3.Transform(projectedDelta, Quaternion.AngleAxis(contAngle, axis));
            r = originalLocalRotation * Quaternion.FromToRotation(originalProjected, projectedDelta);
            distanceRotated = angle;
            contAngle = 0f;
            hitRotationLimit = true;
        }
        else
        {
            hitRotationLimit = false;
            r = originalLocalRotation * Quaternion.FromToRotation(originalProjected, projected);
        }
        SendListeners(MessageNames.OnLinkedRotation, angle);
        return r;
    }

    /// <summary>Ends one drag. Without an open drag it does nothing.</summary>
    public void StopDrag()
    {
        if (dragReferenceCount <= 0) return;
        Runtime.Log.Info("Stop dragging " + Name + ", state: " + disassembleState + " count: " + dragReferenceCount);

        originalProjected = NewReference;
        prevDragReferenceCount = dragReferenceCount;
        dragReferenceCount--;
        // Commit this drag's travel once; a later press that never moves must not add it again.
        distanceRotated += contAngle;
        distanceMoved += contDistance;
        contAngle = 0f;
        contDistance = 0f;
        if (dragReferenceCount > 0) return;

        Source?.Pause();
        if (heldPull)
        {
            heldPull = false;
            if (progressTransform != null) Runtime.Destroy(progressTransform.Object);
            progressTransform = null;
            Body?.WakeUp();
            SendListeners(MessageNames.OnDragStop);
            return;
        }
        if (disassembleOnExceedConstraint && (!constrainMandatory || distanceMoved >= constrainDistance)
            && (!rotationMandatory || distanceRotated >= rotationAngle))
        {
            if (disassembleState == DisassembleState.InProgress) RunOutSlide();
            OnDisassemble();
        }
        if (disassembleOnExceedMinConstraint && (!constrainMandatory || distanceMoved <= constrainMinDistance)
            && (!rotationMandatory || distanceRotated <= rotationMinAngle))
            OnDisassemble();
        if (disassembleState == DisassembleState.InProgress)
        {
            EnableColliders();
            if (renableCollisionsOnDisassemble) PutAwayPlaceholder();
        }
        if (progressTransform != null) Runtime.Destroy(progressTransform.Object);
        progressTransform = null;
        WakeUp();
        Body?.WakeUp();
        SendListeners(MessageNames.OnDragStop);
    }

    /// <summary>
    /// A part let go short of the end of its slide comes off there, but not inside its hole: it
    /// first runs out the rest of its slide, with its followers, so it falls clear of the model.
    /// </summary>
    private void RunOutSlide()
    {
        if (constrainDistance <= 0f || distanceMoved >= constrainDistance) return;
        Transform.LocalPosition += Vector3.Transform(constrainDirection, initialOrientation) * (constrainDistance - distanceMoved);
        distanceMoved = constrainDistance;
        SendListeners(MessageNames.OnLinkedMovement, distanceMoved);
    }

    // ---- Collider placeholder ----------------------------------------------------------------------

    /// <summary>
    /// While a mandatory part slides out of a body, the body keeps the part's collision shape through a
    /// placeholder: the scene's own, or a copy of the part reduced to its colliders.
    /// </summary>
    private void PlaceColliderPlaceholder(Transform parent)
    {
        if (dummyCollider != null)
        {
            colliderPlaceholder ??= dummyCollider;
            colliderPlaceholder.SetActive(true);
        }
        else if (colliderPlaceholder is not { Alive: true })
        {
            var copy = Copying.Instantiate(Object, parent);
            foreach (var part in copy.GetAllInChildren<Disassemble>(includeInactive: true))
            {
                part.doNotCount = true;
                part.isPlaceholder = true;
            }
            StripToColliders(copy);
            colliderPlaceholder = copy;
        }
        foreach (var c in Object.GetAllInChildren<Collider>())
            if (!c.isTrigger && c.Object != colliderPlaceholder) c.Enabled = false;
    }

    private void StripToColliders(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c is not Collider) Runtime.Destroy(c);
        foreach (var child in o.Transform.Children.ToArray()) StripToColliders(child.Object);
    }

    private void PutAwayPlaceholder()
    {
        if (colliderPlaceholder == null) return;
        if (colliderPlaceholder == dummyCollider) colliderPlaceholder.SetActive(false);
        else Runtime.Destroy(colliderPlaceholder);
        colliderPlaceholder = null;
    }

    // ---- Queries and adjustments for drivers and linked components ---------------------------------

    /// <summary>A drag frame exists: from <see cref="StartDrag"/> until the last <see cref="StopDrag"/>.</summary>
    public bool IsDragging() => progressTransform is { Object.Alive: true };

    /// <summary>The part a pointer should drag instead when this one cannot be dragged.</summary>
    public Disassemble? GetRedirectDrag()
    {
        if (!autoRedirectDrag) return redirectDrag;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<Disassemble>() is { } part && t.Object.Get<Rigidbody>() is { isKinematic: false })
                return part;
        return redirectDrag;
    }

    /// <summary>The slide travel or hinge angle sits exactly on one of its non-zero limits.</summary>
    public bool GetHitLimit()
    {
        if (constrainDirection != Vector3.Zero)
        {
            float travel = distanceMoved + contDistance;
            return (constrainDistance != 0f && travel == constrainDistance) || (constrainMinDistance != 0f && travel == constrainMinDistance);
        }
        if (rotationDirection != Vector3.Zero)
        {
            float angle = distanceRotated + contAngle;
            return (rotationAngle != 0f && angle == rotationAngle) || (rotationMinAngle != 0f && angle == rotationMinAngle);
        }
        return false;
    }

    public Vector3 GetSpringPosPositionWorld() => springPosWorldPosition;

    /// <summary>The stretch of the drag: the last pointer point less the grab point the drag frame carries.</summary>
    public Vector3 GetSpringPosOffsetWorld() =>
        IsDragging() ? springPosWorldPosition - progressTransform!.TransformPoint(progressTouchPosition) : springPosWorldPosition;

    /// <summary>The grab point carried by the drag frame, in world space; meaningful only while dragging.</summary>
    public Vector3 GetProgressTouchPositionWorld() =>
        IsDragging() ? progressTransform!.TransformPoint(progressTouchPosition) : progressTouchPosition;

    public int GetDragReferenceCount() => dragReferenceCount;

    public int GetPreviousDragReferenceCount() => prevDragReferenceCount;

    public float GetDistanceMoved() => distanceMoved;

    public float GetDistanceRotated() => distanceRotated;

    /// <summary>Sets the committed slide travel; the slide counts as started, so the next drag step moves.</summary>
    public void SetDistanceMoved(float dist)
    {
        distanceMoved = dist;
        originalPosition = Transform.Position.Near(Vector3.Zero) ? NotZero : Transform.Position;
    }

    public void AddDistanceMoved(float deltadist) => SetDistanceMoved(distanceMoved + deltadist);

    /// <summary>Sets the committed hinge angle in degrees; the next drag step takes a new hinge reference.</summary>
    public void SetDistanceRotated(float angle)
    {
        distanceRotated = angle;
        originalProjected = NewReference;
    }

    public void AddDistanceRotated(float deltaangle) => SetDistanceRotated(distanceRotated + deltaangle);

    /// <summary>
    /// Forgets the slide origin and hinge reference and takes the current rotation as the start, for
    /// when a stage or machine changes the part's slide or hinge.
    /// </summary>
    public void ResetProgressTransform()
    {
        originalPosition = Vector3.Zero;
        originalProjected = Vector3.Zero;
        initialOrientation = Transform.LocalRotation;
        distanceRotated = 0f;
        if (IsDragging())
        {
            progressTransform!.Position = Transform.Position;
            progressTransform.LocalRotation = Transform.LocalRotation;
        }
    }

    /// <summary>Moves the drag frame under another parent, keeping its world pose.</summary>
    public void ReparentProgressTransform(Transform? parent)
    {
        if (IsDragging()) progressTransform!.SetParent(parent);
    }

    public void SetInitialOrientation(Quaternion rotation) => initialOrientation = rotation;

    public void SetInitialPosition(Vector3 position) => initialPosition = position;

    /// <summary>The player's view turned during this drag step, so a loose part must not follow the pointer in slow motion.</summary>
    public void OnPlayerRotate() => playerRotating = true;

    // ---- Angle helpers ---------------------------------------------------------------------------

    /// <summary>Below the lower bound gives the lower bound, else above the upper gives the upper; a reversed pair yields one of the two.</summary>
    private static float ClampBetween(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;

    /// <summary>The angle, 0 to 360 degrees, and unit axis of a rotation; an identity turns 0 degrees about x.</summary>
    private static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Scalar.Rad2Deg;
        axis = new Vector3(q.X, q.Y, q.Z).Normalized();
        if (axis == Vector3.Zero)
        {
            degrees = 0f;
            axis = Vector3.UnitX;
        }
    }

    private static float CosineBetween(Vector3 a, Vector3 b)
    {
        float l = a.Length() * b.Length();
        return l < 1e-12f ? 1f : Vector3.Dot(a, b) / l;
    }
}
