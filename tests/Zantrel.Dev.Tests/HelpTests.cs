namespace Zantrel.Dev.Tests;

/// <summary>Asking a tool for help tells how to call it and does nothing else.</summary>
public sealed class HelpTests
{
    public static TheoryData<string[]> Asks()
    {
        var asks = new TheoryData<string[]>();
        foreach (var c in Commands.All)
        {
            asks.Add([c.Name, "--help"]);
            asks.Add([c.Name, "-h"]);
        }
        // Help wins over everything else on the line: a playtest of the chair asked for help plays nothing.
        asks.Add(["playtest", "chair", "--vr", "--help"]);
        asks.Add(["bench", "--help", "draw"]);
        return asks;
    }

    [Theory]
    [MemberData(nameof(Asks))]
    public void A_command_asked_for_help_prints_its_usage_and_runs_nothing(string[] args)
    {
        var output = new StringWriter();
        var problems = new StringWriter();
        int code = Program.Run(args, output, problems);

        var command = Commands.All.Single(c => c.Name == args[0]);
        Assert.Equal(0, code);
        Assert.Equal(command.Help + Environment.NewLine, output.ToString());
        Assert.StartsWith($"Usage: ./dev {command.Name}", command.Help);
        Assert.Equal("", problems.ToString());
    }

    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "help" }, 0)]
    [InlineData(new[] { "chek" }, 2)]
    public void Without_a_command_every_command_is_listed(string[] args, int expected)
    {
        var problems = new StringWriter();
        Assert.Equal(expected, Program.Run(args, new StringWriter(), problems));
        foreach (var c in Commands.All) Assert.Contains($"  {c.Name,-10} {c.Summary}", problems.ToString());
    }
}
