using System.Globalization;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>Shows how many bodies have been killed and how often the player has died, this run.</summary>
public sealed class StatsUI : Component
{
    public Text? killsText;
    public Text? deathsText;

    /// <summary>Kills and deaths for the whole run; no level resets them.</summary>
    public static int kills => Counts(Runtime.Current).kills;

    public static int deaths => Counts(Runtime.Current).deaths;

    public static void IncrementKills() => Counts(Runtime.Current).kills++;

    public static void IncrementDeaths() => Counts(Runtime.Current).deaths++;

    private static Tally Counts(Runtime runtime) => runtime.Single<Tally>();

    protected override void Start() => InvokeRepeating(nameof(UpdateStats), 0f, 1f);

    public void UpdateStats()
    {
        var tally = Counts(Runtime);
        if (killsText is { Alive: true } k) k.text = tally.kills.ToString(CultureInfo.InvariantCulture);
        if (deathsText is { Alive: true } d) d.text = tally.deaths.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class Tally
    {
        public int kills, deaths;
    }
}
