using System.Numerics;
using Zantrel.Engine.Physics;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// Draws its object smoothly between physics steps when its components move it in their physics
/// step without a rigid body: a locomotive run along its line step by step would otherwise be seen
/// to stand still in some frames and jump in others. Before a frame's steps the object is put back
/// where the last step left it, so what moves it carries on from its own pose; after them it is
/// shown between the last two steps' poses, as bodies are, and so lags its true pose by up to a
/// step. A move made outside the steps (a drag, a teleport) is taken as it stands.
/// <para>
/// The pose kept is the local one: the object may ride on a parent that moves by itself. Once the
/// object has a rigid body of its own (a wheel come off and falling) it is left to the physics,
/// which draws bodies between steps itself.
/// </para>
/// </summary>
public sealed class SmoothMotion : Component
{
    private Vector3 fromPosition, toPosition, shownPosition;
    private Quaternion fromRotation = Quaternion.Identity, toRotation = Quaternion.Identity, shownRotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        TakeAsItStands();
        Runtime.smoothMotions.Add(this);
    }

    protected override void OnDisable()
    {
        Runtime.smoothMotions.Remove(this);
        if (!MovedOutside) Show(toPosition, toRotation);
    }

    /// <summary>
    /// Whether something other than the steps and this component moved the object since it was last
    /// seen; a body's object always counts as moved by its body.
    /// </summary>
    private bool MovedOutside =>
        Transform.LocalPosition != shownPosition || Transform.LocalRotation != shownRotation || Object.Has<Rigidbody>();

    /// <summary>Before the frame's first physics step: back to the last step's pose.</summary>
    internal void BeforeSteps()
    {
        if (MovedOutside) TakeAsItStands();
        else Show(toPosition, toRotation);
    }

    /// <summary>After each physics step: what the step did is the newest pose.</summary>
    internal void AfterStep()
    {
        (fromPosition, fromRotation) = (toPosition, toRotation);
        (toPosition, toRotation) = (Transform.LocalPosition, Transform.LocalRotation);
        (shownPosition, shownRotation) = (toPosition, toRotation);
    }

    /// <summary>After the frame's steps: shown <paramref name="alpha"/> of the way from the step before the last to the last.</summary>
    internal void Place(float alpha)
    {
        if (MovedOutside) TakeAsItStands();
        else if (fromPosition != toPosition || fromRotation != toRotation)
            Show(Vector3.Lerp(fromPosition, toPosition, alpha), Quaternion.Slerp(fromRotation, toRotation, alpha));
    }

    private void TakeAsItStands()
    {
        (toPosition, toRotation) = (Transform.LocalPosition, Transform.LocalRotation);
        (fromPosition, fromRotation) = (toPosition, toRotation);
        (shownPosition, shownRotation) = (toPosition, toRotation);
    }

    /// <summary>Poses the object, noting the pose as the transform keeps it (it normalises rotations).</summary>
    private void Show(Vector3 position, Quaternion rotation)
    {
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
        if (Transform.LocalRotation != rotation) Transform.LocalRotation = rotation;
        (shownPosition, shownRotation) = (Transform.LocalPosition, Transform.LocalRotation);
    }
}
