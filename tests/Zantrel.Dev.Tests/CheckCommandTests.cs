/*
 * Runs the check command in process on a throwaway content folder that holds one template and two
 * levels, one of them naming a template that does not exist. The JSON rows and the problem text go
 * to separate writers, so the test can show that the broken level still gets a row, with null for
 * its counts, while the other level is counted as usual.
 */
using System.Text.Json;

namespace Zantrel.Dev.Tests;

/// <summary>What ./dev check prints for a small content folder of its own.</summary>
public sealed class CheckCommandTests
{
    [Fact]
    public void A_level_that_did_not_load_whole_gets_its_mistakes_and_no_counts()
    {
        // The GUID keeps parallel runs apart. The content folder sits one level below it, so
        // cleanup has to delete the parent, not this path.
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-check-" + Guid.NewGuid().ToString("N"), "content");
        var files = new Dictionary<string, string>
        {
            ["templates/lamp.yaml"] = "name: Lamp\nshape: {box: [0.1, 0.1, 0.1]}\nDisassemble: {}\n",
            // Two parts, one of them from a template that is not there.
            ["levels/desk.yaml"] = "- use: lamp\n- use: lamps\n",
            ["levels/shelf.yaml"] = "- use: lamp\n- use: lamp\n  name: Lamp 2\n",
        };
        foreach (var (name, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllText(Path.Combine(folder, name), text);
        }
        try
        {
            var output = new StringWriter();
            var problems = new StringWriter();
            int code = new CheckCommand().Run(DevOptions.Parse(["check", "--json", "--content", folder]), output, problems);

            // Output is one JSON object per line. ToDictionary throws on a repeated scene, so this
            // also holds the command to one row per level.
            var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement).ToDictionary(r => r.GetProperty("scene").GetString()!);
            Assert.Equal(1, code);
            Assert.Contains("levels/desk.yaml:2: there is no template 'lamps'; did you mean 'lamp'?", problems.ToString());
            // Counting what loaded would give one part, as if the level had one.
            Assert.Equal(JsonValueKind.Null, rows["desk"].GetProperty("parts").ValueKind);
            Assert.Equal(JsonValueKind.Null, rows["desk"].GetProperty("triangles").ValueKind);
            Assert.Equal(2, rows["shelf"].GetProperty("parts").GetInt32());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
