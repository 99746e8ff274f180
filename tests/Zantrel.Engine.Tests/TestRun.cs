using System.Text.RegularExpressions;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests;

/// <summary>
/// A headless runtime for one test. Any error logged that the test did not say it expects fails
/// the test when the run is disposed.
/// </summary>
public sealed class TestRun : IDisposable
{
    private readonly List<Regex> expected = [];
    private readonly List<string> unexpected = [];

    /// <summary>
    /// What a test assembly does to every new run before the test has it: the game's tests name
    /// the layers of its project, which every run of the game has. Set once, by a module initialiser.
    /// </summary>
    public static Action<Runtime>? Prepare { get; set; }

    public TestRun(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { Deterministic = true });
        Prepare?.Invoke(Runtime);
        Runtime.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Error) return;
            var match = expected.FirstOrDefault(r => r.IsMatch(e.Message));
            if (match != null) Matched.Add(e.Message);
            else unexpected.Add(e.Message);
        });
    }

    public Runtime Runtime { get; }

    /// <summary>Expected errors that were logged.</summary>
    public List<string> Matched { get; } = [];

    /// <summary>Declares that errors matching this pattern may be logged.</summary>
    public TestRun Expect(string pattern)
    {
        expected.Add(new Regex(pattern, RegexOptions.CultureInvariant));
        return this;
    }

    public void Frames(int n, double seconds = 1.0 / 60) => Runtime.Run(n, seconds);

    public void Dispose()
    {
        Runtime.Dispose();
        Assert.True(unexpected.Count == 0, "Unexpected errors were logged:\n" + string.Join("\n", unexpected));
    }
}
