using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// Removes an effect object once it has played and its last particle has faded: a blast, a
/// splash, a copy made by <see cref="PlayCopy"/>.
/// </summary>
public sealed class AutoDestructParticleSystem : Component
{
    private readonly List<ParticleEmitter> emitters = [];
    private float playing;

    /// <summary>
    /// Copies <paramref name="effect"/> where it stands in the world, under <paramref name="parent"/>
    /// (none for the scene's top), switched on, with every emitter in it played once; the copy
    /// removes itself when it is done, so an effect played again and again leaves nothing behind.
    /// </summary>
    public static SceneObject PlayCopy(SceneObject effect, Transform? parent = null)
    {
        var copy = Copying.Instantiate(effect);
        copy.Transform.SetPositionAndRotation(effect.Transform.Position, effect.Transform.Rotation);
        if (parent != null) copy.Transform.SetParent(parent);
        copy.GetOrAdd<AutoDestructParticleSystem>();
        copy.SetActive(true);
        foreach (var emitter in copy.GetAllInChildren<ParticleEmitter>()) emitter.Play();
        return copy;
    }

    protected override void OnEnable() => playing = 0f;

    protected override void LateUpdate()
    {
        playing += Runtime.Clock.FrameDelta;
        if (!(playing > 0f)) return;
        emitters.Clear();
        Object.GetAllInChildren(emitters);
        if (emitters.Count == 0) return;
        foreach (var e in emitters)
            if (e.IsPlaying) return;
        Object.Destroy();
    }
}
