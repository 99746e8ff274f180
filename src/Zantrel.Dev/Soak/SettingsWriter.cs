using System.Globalization;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Dev.Soak;

/// <summary>
/// One copy of the game for the copies trial: for the given seconds it changes settings as fast
/// as a player on the settings screen could, which the store writes on its own schedule, and now
/// and then completes a level; then it quits as the game does. Each record it has on the disk it
/// says as "record LEVEL SCORE SECONDS", and "quit" once its preferences are written.
/// </summary>
internal static class SettingsWriter
{
    public const string Mode = "settings-writer";

    public static string KeyOf(int seed) => "Copy" + seed.ToString(CultureInfo.InvariantCulture);

    public static int Run(DevOptions options)
    {
        string data = options.Value("--data") ?? throw new UsageException("settings-writer needs --data DIR.");
        double seconds = double.Parse(options.Value("--seconds") ?? "2", CultureInfo.InvariantCulture);
        int seed = int.Parse(options.Value("--seed") ?? "0", CultureInfo.InvariantCulture);
        var random = new Random(seed);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Headless = true }))
        using (runtime.Enter())
        {
            var hub = GameManager.Instance;
            var level = new RecordWriter.OnePartLevel(runtime);
            // A key of this copy's own, which the other copy's writes must leave in place.
            runtime.Preferences.SetInt(KeyOf(seed), 1);
            Console.Out.WriteLine("started");
            Console.Out.Flush();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                switch (random.Next(6))
                {
                    case 0: hub.SetMasterVolume(random.NextSingle()); break;
                    case 1: hub.SetMovementSpeed(random.NextSingle()); break;
                    case 2: hub.SetViewingMode3D(random.Next(5)); break;
                    case 3: hub.SetSoundOn(random.Next(2) == 0); break;
                    case 4:
                        int number = random.Next(4);
                        level.Complete(number, 1 + random.Next(10_000), 61 + random.NextDouble() * 600);
                        runtime.Preferences.Flush();
                        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"record {number} {hub.Save.hiScores[number]} {hub.Save.bestTimes[number]:R}"));
                        Console.Out.Flush();
                        break;
                    default: hub.SetWeaponButtons([random.Next(10), random.Next(10), random.Next(10)]); break;
                }
                Thread.Sleep(random.Next(3));
            }
        }
        Console.Out.WriteLine("quit");
        return 0;
    }
}
