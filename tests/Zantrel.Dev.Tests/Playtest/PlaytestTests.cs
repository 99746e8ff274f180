/*
 * Plays small fixture levels through the playtest command and checks the exit code, the JSON rows
 * and the problem text. Most tests go through Run, which builds the command line and captures both
 * writers. Two go beneath it: one reads the error lists of a LevelPlayer report, and one builds
 * scene objects by hand to check how WrittenPaths names a part that has changed parents.
 */
using System.Text.Json;
using Zantrel.Dev.Playtest;

namespace Zantrel.Dev.Tests.Playtest;

/// <summary>The playtest on small levels of its own: what it takes off, what it cannot reach, and what it says.</summary>
public sealed class PlaytestTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Playtest", "Fixture");

    /// <summary>
    /// Puts the fixture folder and --json ahead of the test's own arguments, then parses and runs
    /// in process. Exceptions from either step reach the caller, which the usage test relies on. No
    /// arguments means no scene name, which plays the whole fixture folder.
    /// </summary>
    private static (int Code, List<JsonElement> Rows, string Problems) Run(params string[] args)
    {
        var options = DevOptions.Parse(["playtest", "--content", Fixture, "--json", .. args]);
        var output = new StringWriter();
        var problems = new StringWriter();
        int code = new PlaytestCommand().Run(options, output, problems);
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        return (code, rows, problems.ToString());
    }

    [Theory]
    [InlineData("plate", "5/5")] // four screws up their slides, then the plate lifted away
    [InlineData("chest", "2/2")] // a lid turned on its hinge, a drawer pulled the whole way
    public void A_level_is_played_through_to_completion_without_errors(string scene, string parts)
    {
        var (code, rows, problems) = Run(scene);
        var row = Assert.Single(rows);
        Assert.Equal(scene, row.GetProperty("scene").GetString());
        Assert.True(row.GetProperty("completed").GetBoolean(), problems);
        Assert.Equal(parts, row.GetProperty("parts").GetString());
        Assert.Equal(0, row.GetProperty("errors").GetInt32());
        Assert.Equal(0, code);
        Assert.Equal("", problems);
    }

    [Fact]
    public void A_record_time_called_too_fast_is_not_counted_as_an_error()
    {
        // Uses the player directly because the test needs the report's two error lists. The
        // message must turn up in ExpectedErrors, so the test cannot pass merely because nothing
        // was logged, and Errors must stay empty.
        using var player = new LevelPlayer(Fixture, PlaytestCommand.DefaultFrames);
        var report = player.Play("chest");
        Assert.True(report.Completed);
        Assert.Contains(report.ExpectedErrors, e => e.Contains("too fast", StringComparison.Ordinal));
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void A_screw_behind_a_cage_is_named_and_the_level_fails()
    {
        var (code, rows, problems) = Run("caged");
        var row = Assert.Single(rows);
        Assert.False(row.GetProperty("completed").GetBoolean());
        // The free screw comes off; the caged one, and the plate it holds, stay.
        Assert.Equal("1/3", row.GetProperty("parts").GetString());
        Assert.Equal(1, code);
        // One line per part left on, in a fixed order: first the screw with what blocks it, then
        // the plate that waits for that screw.
        var lines = problems.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("could not take off /Plate/Screw 1", lines[0]);
        Assert.Contains("/Cage", lines[0]);
        // The part it holds is named too, with what holds it.
        Assert.Contains("could not take off /Plate: its turn never came: /Plate/Screw 1 is still on", lines[1]);
    }

    [Fact]
    public void A_part_moved_to_the_top_as_it_came_off_is_named_by_its_path_in_the_file()
    {
        // Scene objects are created while this runtime is entered. The using declarations unwind
        // in reverse, so the scope is left before the runtime is disposed.
        using var runtime = new Zantrel.Engine.Scenes.Runtime(new Zantrel.Engine.Scenes.RuntimeOptions { Deterministic = true, Headless = true });
        using var scope = runtime.Enter();
        var lamp = Zantrel.Engine.Scenes.SceneObject.Create("Lamp", null);
        var works = Zantrel.Engine.Scenes.SceneObject.Create("Socket works", lamp.Transform);
        var rotor = Zantrel.Engine.Scenes.SceneObject.Create("Switch rotor", works.Transform);
        // Paths must be taken before the move. Afterwards the rotor's live path has lost its /Lamp
        // prefix, and only the recorded one still matches the file. An object made after Take has
        // no record and gets its live path, as "Made later" shows.
        WrittenPaths.Take([lamp]);
        works.Transform.SetParent(null);

        Assert.Equal("/Socket works/Switch rotor", rotor.Path);
        Assert.Equal("/Lamp/Socket works/Switch rotor", WrittenPaths.Of(rotor));
        Assert.Equal("/Made later", WrittenPaths.Of(Zantrel.Engine.Scenes.SceneObject.Create("Made later", null)));
    }

    [Fact]
    public void Every_level_gets_a_row_and_one_failure_fails_the_run()
    {
        var (code, rows, _) = Run();
        // Compares order as well as content, so rows must come out sorted by scene name. The caged
        // level alone turns the exit code to 1.
        Assert.Equal(["caged", "chest", "plate"], rows.Select(r => r.GetProperty("scene").GetString()));
        Assert.Equal(1, code);
    }

    [Fact]
    public void A_frame_cap_stops_a_level_short()
    {
        // The same level reaches 5/5 under the default cap, so the failure here comes from the 40
        // frames alone.
        var (code, rows, problems) = Run("plate", "--frames", "40");
        var row = Assert.Single(rows);
        Assert.False(row.GetProperty("completed").GetBoolean());
        Assert.NotEqual("5/5", row.GetProperty("parts").GetString());
        Assert.Equal(1, code);
        Assert.Contains("not done after 40 frames", problems);
    }

    /// <summary>
    /// In order: an unknown scene, a frame cap of zero, and two scenes in one call.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("plate", "--frames", "0")]
    [InlineData("plate", "chest")]
    public void A_wrong_call_is_a_usage_mistake(params string[] args) =>
        Assert.Throws<UsageException>(() => Run(args));
}
