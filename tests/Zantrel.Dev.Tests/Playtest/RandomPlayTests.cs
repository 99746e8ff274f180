/*
 * Drives levels with seeded random input and judges the resulting report: its trace of text lines,
 * its errors and the paths it pressed. Each call to Play builds a fresh RandomPlayer and disposes
 * it, so equal traces from equal arguments show that nothing but the seed steers a run. Most tests
 * use the game's real content, found by walking up from the test binaries; the stuck screen and
 * unknown scene tests use the small fixture folder.
 */
using Zantrel.Dev.Playtest;

namespace Zantrel.Dev.Tests.Playtest;

/// <summary>Random play: it repeats from its seed, it reaches the game's screens, and it says when a screen offers nothing to press.</summary>
public sealed class RandomPlayTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Playtest", "Fixture");

    private static string GameContent()
    {
        // Climbs from the test's output folder until a parent holds content/project.yaml, so it
        // works at any build depth below the repository root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "project.yaml"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the tests.");
    }

    private static RandomReport Play(string content, string scene, int seed, int frames)
    {
        using var player = new RandomPlayer(content, scene, seed, frames);
        return player.Play();
    }

    [Fact]
    public void One_seed_gives_one_trace_and_another_seed_another()
    {
        // Two runs with seed 11 and one with 12, all else equal. The third guards against a trace
        // that repeats only because the seed is ignored.
        var first = Play(GameContent(), "chair", 11, 900);
        var again = Play(GameContent(), "chair", 11, 900);
        var other = Play(GameContent(), "chair", 12, 900);
        Assert.Empty(first.Errors);
        Assert.Equal(900, first.Frames);
        Assert.Equal(first.Trace, again.Trace);
        Assert.NotEqual(first.Trace, other.Trace);
        // The play reaches the level's own interface and its parts, not only empty space.
        Assert.Contains(first.Trace, l => l.Contains(" press /", StringComparison.Ordinal));
        // A tap that hit no part is traced as "tap nothing", so at least one tap has to have
        // landed on something.
        Assert.Contains(first.Trace, l => l.Contains(" tap ", StringComparison.Ordinal) && !l.Contains("tap nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_seed_repeats_a_level_of_flying_parts_to_the_last_bit_of_every_body()
    {
        var first = Play(GameContent(), "pistol", 2024, 1500);
        var again = Play(GameContent(), "pistol", 2024, 1500);
        Assert.Empty(first.Errors);
        var states = first.Trace.Where(l => l.Contains(" state ", StringComparison.Ordinal)).ToList();
        // At least one state line must count a body other than zero; otherwise the equal traces
        // below would say nothing about flying parts.
        Assert.Contains(states, l => !l.Contains(" bodies 0 ", StringComparison.Ordinal));
        Assert.Equal(first.Trace, again.Trace);
    }

    [Fact]
    public void Three_plays_of_a_level_press_every_button_it_offers_and_take_every_tool()
    {
        // One random run need not find every button, so the presses of three fixed seeds are
        // pooled and only the union is judged. Changing a seed or the frame count changes what is
        // covered.
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        foreach (int seed in new[] { 3, 7, 11 })
        {
            var report = Play(GameContent(), "fan", seed, 4000);
            Assert.Empty(report.Errors);
            pressed.UnionWith(report.Pressed);
        }
        string all = string.Join(", ", pressed.Order(StringComparer.Ordinal));
        // Nine interface paths plus Button 0 to Button 8, eighteen in all. Some lie behind others:
        // the Leave button inside the leave panel is a different path from the one on the HUD.
        string[] wanted =
        [
            "/Level/HUD/Bottom/Replay", "/Level/HUD/Bottom/Hint", "/Level/HUD/Hint panel/Buttons/Show hints", "/Level/HUD/Bottom/Bomb",
            "/Level/HUD/Bottom/3D", "/Level/HUD/Bottom/Settings", "/Settings/Window/View/Content/Viewing/Side by side",
            "/Level/HUD/Leave", "/Level/HUD/Leave panel/Buttons/Leave",
            .. Enumerable.Range(0, 9).Select(i => $"/WeaponUI/Buttons/Button {i}"),
        ];
        foreach (var path in wanted) Assert.True(pressed.Contains(path), $"{path} was never pressed; pressed: {all}");
    }

    [Fact]
    public void A_start_from_the_title_finds_its_way_into_a_level()
    {
        var report = Play(GameContent(), PlaytestCommand.StartScene, 5, 1500);
        Assert.Empty(report.Errors);
        // A state line naming neither the loader nor Preload shows that play got past the loading
        // scenes.
        Assert.Contains(report.Trace, l => l.Contains("state ", StringComparison.Ordinal) && !l.Contains("state loader", StringComparison.Ordinal)
                                           && !l.Contains("state Preload", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_with_nothing_to_press_is_reported_as_stuck_once()
    {
        // The fixture's plate has no interface at all: a player could only look at it.
        var report = Play(Fixture, "plate", 3, 2500);
        // Single is the point here: 2500 frames on a screen without buttons must give one error,
        // not one for each time the stall is noticed.
        var stuck = Assert.Single(report.Errors);
        Assert.Contains("the screen is stuck", stuck);
    }

    [Fact]
    public void A_random_run_of_an_unknown_scene_is_a_usage_mistake()
    {
        var options = DevOptions.Parse(["playtest", "nowhere", "--random", "1", "--content", Fixture]);
        Assert.Throws<UsageException>(() => new PlaytestCommand().Run(options, TextWriter.Null, TextWriter.Null));
    }
}
