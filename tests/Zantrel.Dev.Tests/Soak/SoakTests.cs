using Zantrel.Dev.Soak;

namespace Zantrel.Dev.Tests.Soak;

/// <summary>
/// The sturdiness trials, each run short: ./dev soak runs them as long as wanted. A failure
/// message is the trial's own account of what broke.
/// </summary>
[Trait("Category", "Soak")]
public sealed class SoakTests
{
    private static string GameContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "project.yaml"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the tests.");
    }

    private static void Passed(SoakResult result, int runs)
    {
        Assert.True(result.Failures.Count == 0, string.Join('\n', result.Failures));
        Assert.Equal(runs, result.Runs);
    }

    [Fact]
    public void Kills_while_records_are_saved_lose_none_and_leave_the_next_start_clean()
    {
        var result = KillSoak.Run(12, seed: 3);
        Passed(result, 12);
        Assert.Contains("records confirmed", result.Figures);
    }

    [Fact]
    public void Two_copies_at_once_leave_a_readable_file_with_both_their_keys() => Passed(CopiesSoak.Run(2, seed: 4, seconds: 1), 2);

    // Memory is left out here: other tests share the process's heap. The leak it once showed has a test of its own.
    [Fact]
    public void Replays_leave_bodies_drawn_meshes_and_objects_level() => Passed(ReplaySoak.Run(GameContent(), 3, level: "chair", memory: false), 3);

    [Fact]
    public void Mutated_content_gives_a_located_error_or_a_working_level()
    {
        var result = MutationSoak.Run(GameContent(), 24, seed: 7);
        Passed(result, 24);
        Assert.Matches(@"\d+ working levels, \d+ located errors", result.Figures);
    }
}
