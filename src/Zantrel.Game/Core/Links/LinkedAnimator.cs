using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Sends a value that an animation drives, every frame, so a scene animation can move linked
/// components: a clock's hands, a fan that spins up with the level's intro.
/// </summary>
public sealed class LinkedAnimator : Component
{
    /// <summary>The value sent as "OnLinkedAnimate"; animated by the scene or set through <see cref="SetVar1"/>.</summary>
    public float var1;

    /// <summary>Objects told the value as "OnLinkedAnimate" every frame.</summary>
    public SceneObject?[] listeners = [];

    protected override void Update() => listeners.Send(MessageNames.OnLinkedAnimate, var1);

    /// <summary>Sets the value and sends it at once, for animation events.</summary>
    public void SetVar1(float value)
    {
        var1 = value;
        listeners.Send(MessageNames.OnLinkedAnimate, var1);
    }
}
