using Zantrel.Engine.Audio;

namespace Zantrel.Game.Tests.Core.Sound;

/// <summary>Silent clips of a given length: the pool and one-shots care about names and lengths, not samples.</summary>
internal static class Clips
{
    public static AudioClip Silent(string name, float seconds) => new(name, 8000, 1, new float[(int)(8000 * seconds)]);
}
