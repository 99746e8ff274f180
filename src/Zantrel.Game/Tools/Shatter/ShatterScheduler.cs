using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Spreads breaks over frames: one queued task every <see cref="frameCooldown"/> frames, oldest first,
/// so a burst of hits does not pay for all its cuts in one frame. A cooldown of 0 runs the whole queue
/// each frame.
/// </summary>
public sealed class ShatterScheduler : Component
{
    public int frameCooldown = 1;
    public List<IShatterTask> tasks = [];
    [State] public int framesSinceLastTask;

    public void AddTask(IShatterTask task) => tasks.Add(task);

    protected override void Update()
    {
        framesSinceLastTask++;
        if (frameCooldown == 0)
        {
            // A task may queue another; that one waits for the next frame.
            var now = tasks.ToArray();
            tasks.RemoveRange(0, now.Length);
            foreach (var task in now) task.Run();
            framesSinceLastTask = 0;
        }
        else if (framesSinceLastTask >= frameCooldown && tasks.Count > 0)
        {
            var task = tasks[0];
            tasks.RemoveAt(0);
            framesSinceLastTask = 0;
            task.Run();
        }
    }
}
