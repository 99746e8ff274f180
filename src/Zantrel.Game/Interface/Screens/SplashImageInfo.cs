using System.Globalization;

namespace Zantrel.Game.Interface.Screens;

/// <summary>One size of the title picture, named by its pixels ("Title1920x1200").</summary>
public sealed record SplashImageInfo(int Width, int Height)
{
    public string Filename => string.Create(CultureInfo.InvariantCulture, $"Title{Width}x{Height}");

    public float Aspect => Width / (float)Height;

    public SplashImageInfo Invert => new(Height, Width);

    /// <summary>The five landscape sizes, each followed by its portrait twin.</summary>
    public static IReadOnlyList<SplashImageInfo> All { get; } = [.. new SplashImageInfo[]
    {
        new(1920, 1200), new(1920, 1280), new(2436, 1125), new(2560, 1440), new(2732, 2048),
    }.SelectMany(static s => new[] { s, s.Invert })];

    /// <summary>
    /// The picture for a screen: the exact size if there is one, else the nearest aspect, the
    /// later of equally near ones winning.
    /// </summary>
    public static SplashImageInfo For(int width, int height, Action<string>? log = null)
    {
        foreach (var s in All)
            if (s.Width == width && s.Height == height) return s;
        float aspect = width / (float)Math.Max(1, height);
        log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"Screen aspect: {aspect}"));
        var best = aspect < 1f ? new SplashImageInfo(1440, 2560) : new SplashImageInfo(2560, 1440);
        float diff = MathF.Abs(best.Aspect - aspect);
        foreach (var s in All)
        {
            float d = MathF.Abs(s.Aspect - aspect);
            if (d <= diff) (best, diff) = (s, d);
        }
        return best;
    }
}
