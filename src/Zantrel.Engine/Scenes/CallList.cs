namespace Zantrel.Engine.Scenes;

/// <summary>
/// The components scheduled for one call, in the order they were scheduled. A member may idle:
/// it is dropped from the list at the next run and costs nothing after; taken back, it is called
/// again from the next run on, in its old place among the others. A member may be taken back from
/// any thread (a move that wakes it may happen on one); the rest happens on the runtime's thread.
/// </summary>
/// <remarks>Removal leaves a hole that the run closes, so members may leave while the list runs.</remarks>
internal sealed class CallList(int bit)
{
    private readonly List<Component> members = [];
    // Members taken back from idling, waiting to rejoin at the next run; guarded by itself.
    private readonly List<Component> rejoining = [], merged = [];
    private int idle;

    /// <summary>Members, idling ones included.</summary>
    public int Count => members.Count + idle;

    public void Add(Component c)
    {
        c.idleOut &= ~bit;
        members.Add(c);
    }

    public void Remove(Component c)
    {
        int i = members.LastIndexOf(c);
        if (i >= 0) members[i] = null!;
        lock (rejoining)
        {
            if ((c.idleOut & bit) == 0) return;
            c.idleOut &= ~bit;
            idle--;
            rejoining.Remove(c);
        }
    }

    public void Idle(Component c, bool idle)
    {
        if (((c.idling & bit) != 0) == idle) return;
        lock (rejoining)
        {
            if (((c.idling & bit) != 0) == idle) return;
            c.idling ^= bit;
            if (idle || (c.idleOut & bit) == 0) return;
            c.idleOut &= ~bit;
            this.idle--;
            rejoining.Add(c);
        }
    }

    /// <summary>Calls every member that is active and enabled, starting those that have not started.</summary>
    public void Run(Runtime runtime, Action<Component> call)
    {
        if (rejoining.Count > 0) Rejoin();
        int n = members.Count;
        for (int i = 0; i < n; i++)
        {
            var c = members[i];
            if (c == null) continue;
            if ((c.idling & bit) != 0 && LeaveIdle(c))
            {
                members[i] = null!;
                continue;
            }
            runtime.RunScheduled(c, call);
        }
        members.RemoveAll(static c => c == null);
    }

    private bool LeaveIdle(Component c)
    {
        lock (rejoining)
        {
            if ((c.idling & bit) == 0) return false;
            c.idleOut |= bit;
            idle++;
            return true;
        }
    }

    /// <summary>Merges the members taken back into the list by the order they were scheduled in, which is the list's own.</summary>
    private void Rejoin()
    {
        lock (rejoining)
        {
            rejoining.Sort(static (a, b) => a.scheduledAt.CompareTo(b.scheduledAt));
            merged.Clear();
            int j = 0;
            foreach (var c in members)
            {
                if (c == null) continue;
                while (j < rejoining.Count && rejoining[j].scheduledAt < c.scheduledAt) merged.Add(rejoining[j++]);
                merged.Add(c);
            }
            while (j < rejoining.Count) merged.Add(rejoining[j++]);
            rejoining.Clear();
            members.Clear();
            members.AddRange(merged);
            merged.Clear();
        }
    }
}
