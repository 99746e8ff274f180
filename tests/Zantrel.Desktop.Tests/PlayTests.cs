using System.Numerics;
using System.Text.Json;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Tests;

/// <summary>
/// The game played in its own window with a real mouse: from the title through the menu into
/// the first level, where a screw is tapped and drawn out; and the game asked to stop.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayTests
{
    /// <summary>Where the title's Play button and the menu's first card are, laid out by a windowless twin.</summary>
    private static (Vector2 Play, Vector2 Chair, Vector2 Settings, UiRect Music) ScreenPoints()
    {
        using var twin = new PlayTwin("loader");
        for (int i = 0; i < 300 && twin.Runtime.Scenes.Find("/Title") == null; i++) twin.Runtime.Run(1);
        Vector2 play = twin.Centre("/Title/Column/Play"), settings = twin.Centre("/Title/Column/Settings");
        Tap(twin.Runtime, play);
        Vector2 chair = twin.Centre("/Menu/Levels/Content/Chair");
        Tap(twin.Runtime, twin.Centre("/Menu/Header/Back"));
        Tap(twin.Runtime, settings);
        var music = Named(twin.Runtime.Scenes.Find("/Settings") ?? throw new InvalidOperationException("Settings did not open in the twin."), "Music");
        twin.Runtime.Run(2);
        return (play, chair, settings, music.Get<RectTransform>()!.ScreenRect);
    }

    private static SceneObject Named(SceneObject root, string name) =>
        Search(root, name) ?? throw new InvalidOperationException($"No '{name}' under {root.Path}.");

    private static SceneObject? Search(SceneObject root, string name) =>
        root.Name == name ? root : root.Transform.Children.Select(c => Search(c.Object, name)).FirstOrDefault(o => o != null);

    private static void Tap(Runtime r, Vector2 at)
    {
        r.Ui.PointerMove(PointerId.Mouse, at);
        r.Ui.PointerDown(PointerId.Mouse, at);
        r.Run(1);
        r.Ui.PointerUp(PointerId.Mouse, at);
        r.Run(3);
    }

    /// <summary>
    /// A pixel counts as changed when its channels together move further than the moving scene
    /// behind a translucent panel can move them (about a fifth of full range shows through).
    /// </summary>
    private const int MovedBehind = 200;

    private static int Changed(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i + 2 < Math.Min(a.Length, b.Length); i += 3)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > MovedBehind) n++;
        return n;
    }

    [WindowFact]
    public void A_player_goes_from_the_title_to_the_chair_and_draws_out_a_screw_and_the_parts_left_fall()
    {
        var points = ScreenPoints();
        Vector2 tap, press;
        List<Vector2> path;
        string screw;
        UiRect count;
        int turnFrames;
        using (var twin = new PlayTwin("chair"))
        {
            var part = twin.FirstFreeScrew();
            screw = part.Object.Name;
            (tap, _) = twin.PullPlan(part);
            count = twin.Rect("/Level/HUD/Parts panel/Parts/Value");
            int before = Zantrel.Game.Core.Hub.GameManager.Instance.GetParts();
            turnFrames = twin.Tap(tap);
            (press, path) = twin.PullPlan(part);
            Assert.True(twin.Drag(part, press, path), $"The pull planned for {part.Object.Path} does not take it off even without a window.");
            Assert.Equal(before - 1, Zantrel.Game.Core.Hub.GameManager.Instance.GetParts());
        }

        using var game = new PlayGame();
        game.WaitForLog("Splash image:");
        game.FindWindow();
        WaitForTitle(game, points.Play);
        var card = new UiRect(points.Chair.X - 40, points.Chair.Y - 40, 80, 80);
        byte[] title = game.Pixels(Strip(card));
        game.Click(points.Play);
        WaitForChange(game, card, title, "the menu to open");
        Thread.Sleep(300);
        game.Click(points.Chair);
        game.WaitForLog("Load level 0");
        game.WaitForLog("preloading weapons done");
        Thread.Sleep(1000);
        int x = (int)count.X - 4, y = (int)count.Y - 2, w = (int)count.Width + 8, h = (int)count.Height + 4;
        byte[] shown = game.Pixels(x, y, w, h);
        Assert.Equal(0, Changed(shown, game.Pixels(x, y, w, h)));

        // The camera turns to the part a tap selects; the press waits until it has, as in the twin.
        game.Click(tap);
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0.7, turnFrames / 60.0 + 0.5)));
        game.Drag(press, path);
        game.WaitForLog("Stop dragging " + screw);
        string stop = game.Log.Split('\n').Last(l => l.Contains("Stop dragging " + screw, StringComparison.Ordinal));
        Assert.Contains("state: Disassembled", stop, StringComparison.Ordinal);
        Thread.Sleep(300);
        int changed = Changed(shown, game.Pixels(x, y, w, h));
        Assert.True(changed > 15, $"The parts-left count looks the same after {screw} came off ({changed} pixels changed).");
        Assert.DoesNotContain("ERROR", game.Log, StringComparison.Ordinal);
    }

    private static (int X, int Y, int W, int H) Strip(UiRect r) => ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>Waits until an element's rectangle looks the same in two readings a fifth of a second apart, and returns it.</summary>
    private static byte[] WaitForStill(PlayGame game, UiRect rect, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        byte[] last = game.Pixels(Strip(rect));
        while (clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(200);
            byte[] now = game.Pixels(Strip(rect));
            if (Changed(last, now) == 0) return now;
            last = now;
        }
        Assert.Fail($"The window did not come to rest within 10 s while waiting for {what}.");
        return last;
    }

    /// <summary>
    /// Waits until the title is drawn around one of its buttons and stands still there. The log's
    /// splash line comes before the first frame, which on a slow machine can take seconds; a click
    /// sent before the window shows the title lands nowhere.
    /// </summary>
    private static void WaitForTitle(PlayGame game, Vector2 button)
    {
        var rect = new UiRect(button.X - 40, button.Y - 12, 80, 24);
        WaitForChange(game, rect, new byte[(int)rect.Width * (int)rect.Height * 3], "the title to be drawn", seconds: 30);
        WaitForStill(game, rect, "the title to come to rest");
    }

    /// <summary>Waits for an element's rectangle of the window to look different from <paramref name="from"/>.</summary>
    private static void WaitForChange(PlayGame game, UiRect rect, byte[] from, string what, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Changed(from, game.Pixels(Strip(rect))) > 30) return;
            Thread.Sleep(50);
        }
        Assert.Fail($"The window did not change within {seconds} s at {rect} while waiting for {what}.");
    }

    [WindowFact]
    public void Asked_to_stop_the_game_closes_cleanly_with_a_setting_changed_just_before_saved()
    {
        var points = ScreenPoints();
        using var game = new PlayGame();
        game.WaitForLog("Splash image:");
        game.FindWindow();
        WaitForTitle(game, points.Settings);
        string before = game.PreferencesText;
        var row = points.Music;
        // Read before the click: a quick machine opens the screen before a reading after it.
        byte[] title = game.Pixels(Strip(row));
        game.Click(points.Settings);
        WaitForChange(game, row, title, "the settings screen to open");
        WaitForStill(game, row, "the settings screen to come to rest");
        // The pointer rests on the row first, so the change waited for is the switch's, not the row's hover.
        game.MoveTo(row.Center);
        byte[] hovered = WaitForStill(game, row, "the row to take the pointer");
        game.Click(row.Center);
        WaitForChange(game, row, hovered, "the music switch to turn");
        game.Terminate();
        Assert.True(game.Process.WaitForExit(10_000), "The game was still running 10 s after SIGTERM.");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains("Asked to stop; closing.", game.Log, StringComparison.Ordinal);
        using var saved = JsonDocument.Parse(game.PreferencesText);
        Assert.True(saved.RootElement.TryGetProperty("Version", out _), game.PreferencesText);
        Assert.NotEqual(before, game.PreferencesText);
    }

    /// <summary>The loudness and count of 32-bit float samples, each of which must be a finite level within -1..1.</summary>
    private static (double Rms, int Count) Heard(ReadOnlySpan<byte> recorded)
    {
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(recorded[..(recorded.Length & ~3)]);
        double power = 0;
        foreach (float v in samples)
        {
            Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"A sample of {v} was played.");
            power += v * v;
        }
        return (samples.Length == 0 ? 0 : Math.Sqrt(power / samples.Length), samples.Length);
    }

    [WindowFact]
    public void Alt_Enter_covers_the_display_with_the_picture_and_again_gives_the_window_back()
    {
        using var game = new PlayGame();
        game.WaitForLog("Splash image:");
        game.FindWindow();
        Thread.Sleep(500);
        var windowed = game.Geometry();
        var (dw, dh) = PlayGame.DisplaySize();
        Assert.Equal((PlayGame.Width, PlayGame.Height), (windowed.W, windowed.H));

        game.Key("alt+Return");
        var full = WaitForGeometry(game, g => g.W == dw && g.H == dh, "cover the display");
        Assert.Equal((0, 0), (full.X, full.Y));
        // The picture is drawn to the new size: the far corner comes to show the title, not an empty buffer.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (game.Pixels(dw - 40, dh - 40, 30, 30).Average(b => (double)b) <= 20)
        {
            if (clock.Elapsed.TotalSeconds > 10) Assert.Fail("The corner of the full-screen window stayed black for 10 s.");
            Thread.Sleep(100);
        }

        game.Key("alt+Return");
        var back = WaitForGeometry(game, g => g.W == windowed.W && g.H == windowed.H, "return to its window");
        Assert.Equal((windowed.X, windowed.Y), (back.X, back.Y));
        Assert.DoesNotContain("ERROR", game.Log, StringComparison.Ordinal);
    }

    private static (int X, int Y, int W, int H) WaitForGeometry(PlayGame game, Func<(int X, int Y, int W, int H), bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var g = game.Geometry();
        while (!done(g))
        {
            if (clock.Elapsed.TotalSeconds > 10) Assert.Fail($"The window did not {what} within 10 s; it is {g}.");
            Thread.Sleep(100);
            g = game.Geometry();
        }
        return g;
    }

    [WindowFact]
    public void The_title_music_reaches_the_sound_output()
    {
        string recording = Path.Combine(Path.GetTempPath(), "zantrel-sound-" + Guid.NewGuid().ToString("N") + ".raw");
        try
        {
            using (var game = new PlayGame(new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "disk", ["SDL_AUDIO_DISK_OUTPUT_FILE"] = recording }))
            {
                game.WaitForLog("Splash image:");
                long start = new FileInfo(recording).Length;
                // The piece may still be rendering when the title comes up (a first start renders it
                // on a worker); it must be heard within a few seconds, and in good order.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                double rms = 0;
                int played = 0;
                do
                {
                    Thread.Sleep(500);
                    (rms, played) = Heard(File.ReadAllBytes(recording).AsSpan((int)start));
                }
                while ((rms <= 0.005 || clock.Elapsed.TotalSeconds < 1.5) && clock.Elapsed.TotalSeconds < 30);
                game.Terminate();
                Assert.True(game.Process.WaitForExit(10_000));
                Assert.True(played > 48_000, $"Only {played} samples were played in {clock.Elapsed.TotalSeconds:F1} s.");
                Assert.True(rms > 0.005, $"The title played silence (rms {rms:F5}) for {clock.Elapsed.TotalSeconds:F1} s.");
            }
        }
        finally
        {
            File.Delete(recording);
        }
    }
}
