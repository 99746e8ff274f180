using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.View;

/// <summary>
/// Keeps the headset's view out of walls: just before the camera culls, when the physical head
/// (held back by what it met) lags more than <see cref="headOffsetThreshold"/> behind where the
/// tracked head wants to be, the camera is drawn back to that distance from the physical head,
/// on the line towards the tracked one, and no further than what the physical head can see
/// without passing through. On the head camera's object.
/// </summary>
public sealed class SteamVRHeadCollider : Component
{
    /// <summary>The headset camera; where the tracked head wants to be; the physical head.</summary>
    public Transform? eyeCamera;
    public Transform? headIk;
    public Transform? actualHead;

    /// <summary>The correction is active: all three are there.</summary>
    [State] public bool doHead;

    /// <summary>The tracked head less the physical one, world units, this frame.</summary>
    [State] public Vector3 headOffset;

    /// <summary>How far the view may run ahead of the physical head, metres at life size.</summary>
    public float headOffsetThreshold = 0.1f;

    private Camera? view;

    protected override void OnEnable()
    {
        doHead = eyeCamera != null && headIk != null && actualHead != null;
        view = Get<Camera>();
        if (view != null) view.BeforeCull += Pull;
    }

    protected override void OnDisable()
    {
        doHead = false;
        if (view != null) view.BeforeCull -= Pull;
    }

    private void Pull(Camera camera)
    {
        if (!doHead || eyeCamera is not { Object.Alive: true } eye || headIk is not { Object.Alive: true } wants || actualHead is not { Object.Alive: true } head) return;
        headOffset = wants.Position - head.Position;
        float limit = headOffsetThreshold * Transform.LossyScale.Y;
        float length = headOffset.Length();
        if (length > limit) eye.Position -= headOffset - headOffset / length * limit;
        // The eyes are ahead of the neck the head turns on: facing the wall, the drawn-back view
        // would still be inside it. It comes back out to the wall's face, short of its near plane.
        if (head.Object.Get<PhysicalHead>() is { } physical) eye.Position = physical.Clear(head.Position, eye.Position, camera.nearClip * 2f);
    }
}
