using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Game.Tools.Grips;

/// <summary>
/// The trigger of a hand-held tool: turns the fire input (seconds held x 100, 0 on release) into a
/// switch that its listeners hear as "OnLinkedTouch", true when squeezed and false when let go.
/// A launcher fires one shot or starts its burst on the squeeze and stops the burst on release,
/// so a pistol fires once per press and a rifle for as long as the button is held.
/// </summary>
/// <remarks>
/// With <see cref="alternateListeners"/> set, squeezes take turns between the two lists: a remote
/// bomb's first press throws a bomb and the next sets off every bomb thrown.
/// </remarks>
public sealed class GripTrigger : Component
{
    /// <summary>Objects told "OnLinkedTouch" as the trigger is squeezed (true) and let go (false).</summary>
    public SceneObject?[] listeners = [];
    /// <summary>A second list that every other squeeze goes to instead; empty, all go to <see cref="listeners"/>.</summary>
    public SceneObject?[] alternateListeners = [];

    /// <summary>The trigger is squeezed.</summary>
    [State] public bool squeezed;

    /// <summary>The last squeeze went to the alternate listeners, and so does its release.</summary>
    [State] public bool alternate;

    /// <summary>Squeezes so far.</summary>
    [State] public int presses;

    public void OnFire(float heldTime)
    {
        bool now = heldTime > 0f;
        if (now == squeezed) return;
        squeezed = now;
        if (now) alternate = alternateListeners.Length > 0 && presses++ % 2 == 1;
        (alternate ? alternateListeners : listeners).Send(MessageNames.OnLinkedTouch, now);
    }

    /// <summary>Letting go of the tool lets go of the trigger.</summary>
    public void OnUnGrab() => OnFire(0f);
}
