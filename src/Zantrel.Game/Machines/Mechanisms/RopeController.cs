using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Mechanisms;

/// <summary>
/// The winch of a hoist: it holds the drum end of the <see cref="Rope"/> on its object and winds
/// the rope in while the on-screen up button is held ("OnForwardArrow") and pays it out while the
/// down button is held ("OnBackArrow"), easing to <see cref="maxSpeed"/> and back to rest. A
/// looped rope has no end to wind, and the winch does nothing.
/// </summary>
public sealed class RopeController : Component
{
    /// <summary>Links the rope keeps however far it is wound in.</summary>
    public int minJointCount = 3;

    /// <summary>Winding speed, scene units a second.</summary>
    public float maxSpeed = 5f;

    /// <summary>How fast the winch comes up to speed, units a second per second.</summary>
    public float acceleration = 1f;

    /// <summary>Share of the speed lost a second once both buttons are let go.</summary>
    public float dampening = 1f;

    private Rope? rope;
    private bool up, down;

    /// <summary>The rope wound, once the winch has started.</summary>
    public Rope? Rope => rope;

    protected override void Start()
    {
        rope = Get<Rope>();
        if (rope == null || rope.looped)
        {
            Enabled = false;
            return;
        }
        rope.minLinkCount = minJointCount;
        if (!rope.CanResize)
        {
            rope.maxLinkCount = rope.LinkCount + 1;
            rope.Regenerate();
        }
        rope.SetKinematic(rope.LinkCount - 1, true);
    }

    /// <summary>The up button, held for <paramref name="held"/> seconds; 0 when let go.</summary>
    public void OnForwardArrow(float held) => up = held > 0f;

    /// <summary>The down button, held for <paramref name="held"/> seconds; 0 when let go.</summary>
    public void OnBackArrow(float held) => down = held > 0f;

    protected override void Update()
    {
        rope!.winchAcceleration = acceleration;
        rope.winchDamping = dampening;
        rope.winchVelocity = up == down ? 0f : up ? maxSpeed : -maxSpeed;
    }
}
