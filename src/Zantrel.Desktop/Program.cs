/*
 * Starts the desktop game from its command line and stays in it until the window loop ends. The
 * arguments, the content folder and a named level are checked before a window opens, so a mistyped
 * command ends with a message alone. After that the window, the runtime and the loop are built in
 * that order, each in a scope inside the one before, and are disposed in reverse on each way out.
 * The content and the first scene are loaded between building the loop and running it. A refused
 * start explains itself on standard error and returns 2; help and an ordinary end return 0.
 */
using System.Globalization;
using Zantrel.Desktop.Bridges;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Interface.Bridges;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Vr;

namespace Zantrel.Desktop;

/// <summary>The game's entry point.</summary>
public static class Program
{
    public const string Title = "Zantrel 3D";

    /// <summary>
    /// The defaults named here are typed by hand and must be kept in step with the initial values
    /// in Options.
    /// </summary>
    private const string Usage = """
        Usage: zantrel [--level NAME] [--vr] [--content DIR] [--size WxH] [-flag ...]
          --level NAME    start in this level instead of the title screen
          --vr            play with the whole body, as in a headset: the mouse and keys
                          stand in for the headset and both hands
          --content DIR   where the levels, screens and sounds are (default: ./content)
          --size WxH      window size in pixels (default: 1280x720)
          --help          show this
        Single-dash words such as -education go to the game as they are.
        Alt+Enter switches full screen.
        """;

    public static int Main(string[] args)
    {
        var o = Options.Parse(args);
        // Help is tested before Error, so "--help --bogus" still prints the usage and returns 0.
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (o.Error != null)
        {
            Console.Error.WriteLine(o.Error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (!Directory.Exists(o.Content))
        {
            Console.Error.WriteLine($"There is no content folder at {o.Content}.");
            Console.Error.WriteLine("Pass the game's content folder with --content DIR.");
            return 2;
        }
        // The test scene is built in code and has no file under levels, so its name is let through
        // here.
        if (o.Level != null && o.Level != TestScene.Name && !File.Exists(Path.Combine(o.Content, "levels", o.Level + ".yaml")))
        {
            Console.Error.WriteLine($"There is no level named '{o.Level}' in {Path.Combine(o.Content, "levels")}.");
            var levels = Directory.GetFiles(Path.Combine(o.Content, "levels"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
            Console.Error.WriteLine($"The levels are: {string.Join(", ", levels)}.");
            return 2;
        }

        // Declared outside the try so that the catch covers only the opening of the window, not a
        // WindowException thrown later.
        Window window;
        try
        {
            window = new Window(Title, o.Width, o.Height);
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using (window)
        {
            // Disposing the runtime flushes preferences and the log, also after SIGTERM.
            string? data = DataFolder();
            using var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Arguments = o.GameArguments, Headless = false });
            // Warnings and errors also reach the terminal the game was started from, those of the
            // start-up included; the full log is in log.txt.
            foreach (var e in runtime.Log.Recent()) ToTerminal(e);
            // The replay above covers what was logged while the runtime was built; the sink takes
            // what follows, beginning with the warning about the missing home folder.
            runtime.Log.AddSink(ToTerminal);
            if (data == null) runtime.Log.Warning("Nothing will be saved: there is no home folder to keep settings and records in.");
            WindowLoop loop;
            try
            {
                // Only the construction is guarded. Returning from the catch still disposes the
                // runtime and then the window.
                loop = new WindowLoop(window, runtime);
            }
            catch (NotSupportedException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("Update the graphics driver, or install Mesa (libgl1-mesa-dri).");
                return 2;
            }
            using (loop)
            {
                var content = GameContent.Install(runtime, o.Content);
                if (o.Vr) VrMode.Set(runtime, true);
                PlatformBridge.Install(runtime, new DesktopBridge(runtime.Log));
                loop.PictureFolder = Path.Combine(o.Content, "pictures");
                // A level started straight away wakes before the first frame: its opening view is
                // framed for the window as it is.
                runtime.Graphics.ScreenSize = window.PixelSize;
                // Without --level the project's own first scene is used. The test scene is tested
                // for before HasScene, since it need not be among the content's scenes.
                string first = o.Level ?? content.Project.FirstScene;
                if (o.Level == TestScene.Name) TestScene.Build(runtime);
                else if (!content.HasScene(first))
                {
                    Console.Error.WriteLine($"There is no scene named '{first}' in {o.Content}.");
                    return 2;
                }
                else
                {
                    // The loader applies the saved graphics and sound settings; a level started
                    // straight away passes it by, so they are applied here.
                    if (o.Level != null) HardwareDetect.ApplySaved();
                    runtime.Scenes.Load(first);
                }
                // Mistakes are collected in Errors rather than thrown, so this has to follow the
                // load to count those met while building the first scene.
                if (content.Errors.Count > 0)
                {
                    Console.Error.WriteLine(content.Errors.ToString());
                    Console.Error.WriteLine("Mend these lines of the content, or run ./dev check to see them all.");
                    return 2;
                }
                // The menu's cards: a level dropped in without a picture gets its opening view.
                if (o.Level == null) LevelPictures.Provide(runtime, loop.Renderer, content);
                loop.Run();
            }
        }
        return 0;
    }

    private static void ToTerminal(LogEntry e)
    {
        // Standard error keeps these lines apart from whatever reads standard output.
        if (e.Level != LogLevel.Info) Console.Error.WriteLine(RunLog.Format(e));
    }

    /// <summary>
    /// Where settings, records and the log are kept. With no home folder there is nowhere: the
    /// runtime then says so once and saves nothing, rather than writing beside the game.
    /// </summary>
    private static string? DataFolder()
    {
        // DoNotVerify gives the path even when the folder does not exist yet; the default option
        // would return an empty string for it.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // An empty or relative result is not rooted and becomes null, which keeps the data from
        // landing under the working directory.
        return Path.IsPathRooted(home) ? Path.Combine(home, "Zantrel") : null;
    }

    /// <summary>The command line, read once.</summary>
    internal sealed class Options
    {
        public string? Level { get; private set; }
        public string Content { get; private set; } = Path.GetFullPath("content");
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public bool Help { get; private set; }
        public bool Vr { get; private set; }
        /// <summary>
        /// The first problem met, or null when the whole line was understood; the other values
        /// count only when this is null.
        /// </summary>
        public string? Error { get; private set; }
        public List<string> GameArguments { get; } = [];

        public static Options Parse(string[] args)
        {
            var o = new Options();
            // Reading stops at the first error, so in "--bogus --help" the help is never seen. A
            // repeated option overrides the earlier one.
            for (int i = 0; i < args.Length && o.Error == null; i++)
            {
                string a = args[i];
                // Moves i past the value so the loop does not read it again as an option: in
                // "--level intro --vr", i goes from 0 to 1 and the loop resumes at 2.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (a)
                {
                    case "--help" or "-h":
                        o.Help = true;
                        break;
                    case "--vr":
                        o.Vr = true;
                        break;
                    case "--level":
                        o.Level = Next() ?? Fail(o, "--level needs a level name.");
                        break;
                    case "--content":
                        // Fail returns null, so "." only gives GetFullPath something to work on;
                        // Error is set by then and Main stops before using the folder.
                        o.Content = Path.GetFullPath(Next() ?? Fail(o, "--content needs a folder.") ?? ".");
                        break;
                    case "--size":
                        string? s = Next();
                        // Width and height change together or not at all. A missing value arrives
                        // as null, which TryParseSize turns down.
                        if (TryParseSize(s, out int w, out int h)) (o.Width, o.Height) = (w, h);
                        else Fail(o, $"--size wants WIDTHxHEIGHT in pixels, such as 1280x720, not '{s}'.");
                        break;
                    default:
                        // The double dash must be tested first, as such a word also starts with a
                        // single one. A lone "-" falls through to the last case.
                        if (a.StartsWith("--", StringComparison.Ordinal)) Fail(o, $"Unknown option '{a}'.");
                        else if (a.StartsWith('-') && a.Length > 1) o.GameArguments.Add(a);
                        else Fail(o, $"Unexpected word '{a}'.");
                        break;
                }
            }
            return o;
        }

        /// <summary>
        /// Returns null in every case, so that a caller can write it after ?? in place of a missing
        /// value.
        /// </summary>
        private static string? Fail(Options o, string message)
        {
            o.Error ??= message;
            return null;
        }
    }

    /// <summary>Reads "1280x720"; both sides between 64 and 16384.</summary>
    public static bool TryParseSize(string? s, out int width, out int height)
    {
        // On failure these may still hold what was read: "800x20" returns false with 800 and 20,
        // so callers must go by the result.
        width = height = 0;
        if (s == null) return false;
        int x = s.IndexOfAny(['x', 'X']);
        // For "1280x720" x is 4, giving "1280" and "720". An index of -1 means no separator and 0
        // means no width. NumberStyles.None admits digits only, so signs, spaces and a second x
        // fail, as does a number too large for an int.
        return x > 0
               && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
