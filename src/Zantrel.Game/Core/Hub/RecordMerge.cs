using Zantrel.Engine.Platform;

namespace Zantrel.Game.Core.Hub;

/// <summary>
/// How two copies of the game that ran at once join their records when one writes over the
/// other's: level by level the higher score, the shorter time, and completed once either completed
/// it. Text in, text out, in the form of <see cref="ArrayCodec"/>; a damaged side gives way to
/// the readable one.
/// </summary>
public static class RecordMerge
{
    /// <summary>Has every write of the three record keys of <paramref name="store"/> join what is on the disk.</summary>
    public static void Install(Preferences store)
    {
        store.MergeWith(SaveKeys.HiScores, HigherScores);
        store.MergeWith(SaveKeys.BestTimes, BetterTimes);
        store.MergeWith(SaveKeys.LevelsCompleted, EitherCompleted);
    }

    public static string HigherScores(string theirs, string mine) =>
        Readable(ArrayCodec.Decode(theirs, out int[] a)) && Readable(ArrayCodec.Decode(mine, out int[] b))
            ? ArrayCodec.Encode(Join(a, b, 0, Math.Max))
            : mine;

    /// <summary>A time that is no number or not above 0 is no time at all.</summary>
    public static string BetterTimes(string theirs, string mine) =>
        Readable(ArrayCodec.Decode(theirs, out float[] a)) && Readable(ArrayCodec.Decode(mine, out float[] b))
            ? ArrayCodec.Encode(Join(a, b, float.PositiveInfinity, static (x, y) => MathF.Min(Time(x), Time(y))))
            : mine;

    public static string EitherCompleted(string theirs, string mine) =>
        Readable(ArrayCodec.Decode(theirs, out bool[] a)) && Readable(ArrayCodec.Decode(mine, out bool[] b))
            ? ArrayCodec.Encode(Join(a, b, false, static (x, y) => x || y))
            : mine;

    private static bool Readable(ArrayDecode status) => status is ArrayDecode.Ok or ArrayDecode.Short;

    private static float Time(float t) => t > 0f ? t : float.PositiveInfinity;

    private static T[] Join<T>(T[] a, T[] b, T none, Func<T, T, T> better)
    {
        var joined = new T[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < joined.Length; i++)
            joined[i] = better(i < a.Length ? a[i] : none, i < b.Length ? b[i] : none);
        return joined;
    }
}
