using Zantrel.Dev.Playtest;

namespace Zantrel.Dev.Tests.Playtest;

/// <summary>The playtest in VR mode: a level taken apart by the simulated headset's hands alone.</summary>
public sealed class HandPlaytestTests
{
    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zantrel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the test's folder.");
    }

    /// <summary>
    /// Every one of the chair's 54 parts comes off by hand: the back from standing or flying beside
    /// it, and the seat screws, corner block screws and wing nuts lying on the floor under the seat.
    /// </summary>
    [Fact]
    public void The_chair_comes_apart_by_hand_to_its_last_part()
    {
        using var player = new LevelPlayer(Content(), PlaytestCommand.DefaultFrames, vr: true);
        var report = player.Play("chair");
        Assert.Null(report.Failure);
        Assert.True(report.Completed, string.Join("\n", report.Stuck.Select(s => $"{s.Part}: {s.Reason}")));
        Assert.Equal(54, report.TakenOff);
        Assert.Empty(report.Errors);
    }
}
