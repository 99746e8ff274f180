namespace Zantrel.Engine.Platform;

/// <summary>
/// Parallel work that is scheduled and completed inside one call: the caller waits for it, so a
/// job never outlives the frame phase that started it. Bodies must touch only their own index's data.
/// </summary>
public static class Jobs
{
    /// <summary>Below this many items a job runs inline; threads cost more than they save.</summary>
    public const int InlineBelow = 64;

    public static void Run(int count, Action<int> body, int batch = 32)
    {
        if (count <= 0) return;
        if (count < InlineBelow)
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        int batches = (count + batch - 1) / batch;
        Parallel.For(0, batches, b =>
        {
            int end = Math.Min(count, (b + 1) * batch);
            for (int i = b * batch; i < end; i++) body(i);
        });
    }

}
