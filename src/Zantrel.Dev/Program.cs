using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Dev;

/// <summary>The development tools behind ./dev.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>One call of ./dev: its output and its complaints go to the writers given.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter problems)
    {
        var options = DevOptions.Parse(args);
        if (options.Error != null)
        {
            problems.WriteLine(options.Error);
            return 2;
        }
        var commands = Commands.All.ToDictionary(c => c.Name, StringComparer.Ordinal);
        if (options.Command is null or "help" || !commands.TryGetValue(options.Command, out var command))
        {
            if (options.Command is not (null or "help")) problems.WriteLine($"Unknown command '{options.Command}'.");
            problems.WriteLine("Usage: ./dev COMMAND [ARGS] [--json] [--content DIR]; ./dev COMMAND --help says more");
            foreach (var c in Commands.All) problems.WriteLine($"  {c.Name,-10} {c.Summary}");
            return options.Command is null or "help" ? 0 : 2;
        }
        if (options.Flag("--help") || options.Flag("-h"))
        {
            output.WriteLine(command.Help);
            return 0;
        }
        try
        {
            return command.Run(options);
        }
        catch (UsageException e)
        {
            problems.WriteLine(e.Message);
            return 2;
        }
    }
}

/// <summary>A mistake in how a command was called; reported in one line, exit 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>One ./dev command.</summary>
public interface ICommand
{
    string Name { get; }

    string Summary { get; }

    /// <summary>What --help prints: how to call the command and what it does.</summary>
    string Help => $"Usage: ./dev {Name} {Summary}";

    /// <summary>Returns the process exit code.</summary>
    int Run(DevOptions options);
}

/// <summary>The commands, in the order help lists them.</summary>
public static class Commands
{
    public static readonly ICommand[] All = [new CheckCommand { CountParts = CountParts }, new ShotCommand(), new Playtest.PlaytestCommand(), new Bench.BenchCommand(), new Soak.SoakCommand(), new Reference.ReferenceCommand()];

    /// <summary>A scene's counted parts and bonus parts, as the hub will count them when the level starts.</summary>
    private static (int Parts, int Bonus) CountParts(Scene scene)
    {
        int parts = 0, bonus = 0;
        foreach (var root in scene.Roots)
            foreach (var part in root.GetAllInChildren<Disassemble>(includeInactive: true))
            {
                if (part.doNotCount) continue;
                if (part.isOptional) bonus++;
                else parts++;
            }
        return (parts, bonus);
    }
}
