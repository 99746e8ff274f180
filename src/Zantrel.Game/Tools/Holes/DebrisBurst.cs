namespace Zantrel.Game.Tools.Holes;

/// <summary>Particles thrown out at once when a debris effect starts: an even draw from <see cref="min"/> to <see cref="max"/>.</summary>
[Serializable]
public sealed class DebrisBurst
{
    public int min = 10;
    public int max = 10;
}
