using Zantrel.Engine.Audio;
using Zantrel.Engine.Audio.Synthesis;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>The sound of a bomb: a hard crack whose noise closes from bright to dull, over a long rumble with crackling debris.</summary>
public static class BlastSound
{
    public const string ClipName = "Bomb explosion";

    public static NoiseRecipe Recipe() => new()
    {
        length = 4.5f,
        attack = 0.004f,
        decay = 1.2f,
        release = 0.5f,
        colour = NoiseColour.Pink,
        filter = NoiseFilter.LowPass,
        cutoffStart = 9000f,
        cutoffEnd = 160f,
        resonance = 0.8f,
        rumble = 1f,
        rumbleFrequency = 55f,
        rumbleDecay = 5f,
        crackle = 0.4f,
        peak = 0.9f,
        seed = 7,
    };

    /// <summary>The clip, rendered once for the run.</summary>
    public static AudioClip Clip(Runtime runtime) => runtime.Single(static () => new Rendered()).Clip;

    private sealed class Rendered
    {
        public readonly AudioClip Clip = Recipe().Render(ClipName);
    }
}
