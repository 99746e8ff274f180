using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>Removes an effect object once it has played and its last particle has faded.</summary>
public sealed class AutoDestructParticleSystem : Component
{
    private readonly List<ParticleEmitter> emitters = [];
    private float playing;

    protected override void OnEnable() => playing = 0f;

    protected override void LateUpdate()
    {
        playing += Runtime.Clock.FrameDelta;
        if (!(playing > 0f)) return;
        emitters.Clear();
        Object.GetAllInChildren(emitters);
        if (emitters.Count == 0) return;
        foreach (var e in emitters)
            if (e.emitting || e.Count > 0) return;
        Object.Destroy();
    }
}
