using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>Animators and IK, run once a frame after updates.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    internal void Update(float dt) => _ = runtime;
}
