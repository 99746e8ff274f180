/*
 * Checks how Program.Options.Parse sorts command-line words into settings, game arguments or an
 * error, and that Program.Main turns bad input into an exit code.
 */
namespace Zantrel.Desktop.Tests;

public sealed class OptionTests
{
    [Theory]
    [InlineData("--size 800x600", null)]
    [InlineData("--size 800", "--size wants")]
    [InlineData("--size 10x10", "--size wants")]
    [InlineData("--level", "--level needs")]
    [InlineData("--fly", "Unknown option '--fly'")]
    [InlineData("chair", "Unexpected word 'chair'")]
    [InlineData("-education --level chair", null)]
    public void The_command_line_is_read_or_refused_with_a_reason(string line, string? error)
    {
        var o = Program.Options.Parse(line.Split(' '));
        // Only the start of the message is compared, so its wording after that prefix can change
        // without breaking a case.
        if (error == null) Assert.Null(o.Error);
        else Assert.StartsWith(error, o.Error);
    }

    [Fact]
    public void Single_dash_words_go_to_the_game()
    {
        // The game's words stand on both sides of the size pair, so they must be collected in
        // order around it.
        var o = Program.Options.Parse(["-education", "--size", "640x480", "-vr"]);
        Assert.Equal(["-education", "-vr"], o.GameArguments);
        Assert.Equal((640, 480), (o.Width, o.Height));
    }
}

public sealed class LaunchTests
{
    [Theory]
    [InlineData("--content /no/such/folder")]
    [InlineData("--bogus")]
    public void Bad_input_ends_with_exit_code_2(string line) => Assert.Equal(2, Program.Main(line.Split(' ')));
}
