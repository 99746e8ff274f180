using System.Collections;

namespace Zantrel.Engine.Scenes;

/// <summary>Something a routine can wait on; polled once a frame.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>The waits a routine can yield. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the next physics step.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    /// <summary>Resumes after this many seconds of game time.</summary>
    public static object Seconds(float seconds) => new WaitTime(seconds, real: false);

    /// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
    public static object RealSeconds(float seconds) => new WaitTime(seconds, real: true);

    public static IWait Until(Func<bool> condition) => new WaitCondition(condition, until: true);

    public static IWait While(Func<bool> condition) => new WaitCondition(condition, until: false);

    internal sealed record WaitMarker(string Name);

    internal sealed record WaitTime(float Seconds, bool real);

    private sealed class WaitCondition(Func<bool> condition, bool until) : IWait
    {
        public bool KeepWaiting => condition() != until;
    }
}

/// <summary>A running routine: a stack of enumerators owned by one component.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool Done { get; internal set; }

    bool IWait.KeepWaiting => !Done;

    internal object? waitingOn;
    internal double resumeAt;
}

/// <summary>
/// Runs routines: the first step at once, each later step after its wait. A routine stops when
/// its owner is disabled, deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly Runtime runtime;
    private readonly List<Routine> frame = [];
    private readonly List<Routine> fixedStep = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly List<Routine> gameTimed = [];
    private readonly List<Routine> realTimed = [];
    private readonly List<Routine> polled = [];
    private readonly List<Routine> scratch = [];

    internal Routines(Runtime runtime) => this.runtime = runtime;

    public int Count => frame.Count + fixedStep.Count + endOfFrame.Count + gameTimed.Count + realTimed.Count + polled.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!Runs(owner))
        {
            r.Done = true;
            return r;
        }
        Advance(r);
        return r;
    }

    /// <summary>A routine runs while its owner lives on an active object, enabled or not.</summary>
    private static bool Runs(Component owner) => owner.Alive && owner.Object.ActiveInHierarchy;

    internal Routine? StartByName(Component owner, string methodName)
    {
        var m = owner.GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m?.ReturnType != typeof(IEnumerator))
        {
            runtime.Log.Error($"{owner} has no routine named '{methodName}'.");
            return null;
        }
        return Start(owner, (IEnumerator)m.Invoke(owner, null)!);
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.Done) return;
        r.Done = true;
        r.stack.Clear();
    }

    public void StopAll(Component owner)
    {
        StopIn(frame, owner); StopIn(fixedStep, owner); StopIn(endOfFrame, owner);
        StopIn(gameTimed, owner); StopIn(realTimed, owner); StopIn(polled, owner);
    }

    private static void StopIn(List<Routine> list, Component owner)
    {
        foreach (var r in list)
            if (r.Owner == owner) { r.Done = true; r.stack.Clear(); }
    }

    internal void ResumeFrame() => Resume(frame, static (_, _) => true);

    internal void ResumeFixed() => Resume(fixedStep, static (_, _) => true);

    internal void ResumeEndOfFrame() => Resume(endOfFrame, static (_, _) => true);

    internal void ResumeTimed()
    {
        Resume(gameTimed, static (r, rt) => rt.Clock.Now >= r.resumeAt);
        Resume(realTimed, static (r, rt) => rt.Clock.RealNow >= r.resumeAt);
        Resume(polled, static (r, _) => r.waitingOn is not IWait w || !w.KeepWaiting);
    }

    private void Resume(List<Routine> list, Func<Routine, Runtime, bool> ready)
    {
        if (list.Count == 0) return;
        scratch.Clear();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r.Done) { list.RemoveAt(i); continue; }
            if (!ready(r, runtime)) continue;
            list.RemoveAt(i);
            scratch.Add(r);
        }
        for (int i = scratch.Count - 1; i >= 0; i--) Advance(scratch[i]);
        scratch.Clear();
    }

    private void Advance(Routine r)
    {
        while (!r.Done)
        {
            if (!Runs(r.Owner))
            {
                Stop(r);
                return;
            }
            if (r.stack.Count == 0)
            {
                r.Done = true;
                return;
            }
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.ReportException(r.Owner, "routine", e);
                Stop(r);
                return;
            }
            if (r.Done) return;
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            object? current = top.Current;
            switch (current)
            {
                case null:
                    frame.Add(r);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Wait.WaitTime t:
                    r.resumeAt = (t.real ? runtime.Clock.RealNow : runtime.Clock.Now) + t.Seconds;
                    (t.real ? realTimed : gameTimed).Add(r);
                    return;
                case IWait w:
                    if (!w.KeepWaiting) continue;
                    r.waitingOn = w;
                    polled.Add(r);
                    return;
                default:
                    if (ReferenceEquals(current, Wait.FixedStep)) fixedStep.Add(r);
                    else if (ReferenceEquals(current, Wait.EndOfFrame)) endOfFrame.Add(r);
                    else frame.Add(r);
                    return;
            }
        }
    }
}

/// <summary>
/// Calls of a component's method by name after a delay, or repeatedly, on game time. Calls wait in
/// a queue by time, so a frame looks only at those that are due, however many are waiting.
/// </summary>
public sealed class Invokes
{
    private readonly Runtime runtime;
    private readonly PriorityQueue<Entry, (double At, long Order)> queue = new();
    private readonly Dictionary<Component, List<Entry>> byTarget = [];
    private readonly List<Entry> due = [];
    private long added;

    private sealed class Entry(Component target, string method, double at, float repeat, long order)
    {
        public Component Target = target;
        public string Method = method;
        public double At = at;
        public float Repeat = repeat;
        /// <summary>When it was asked for: calls due in the same frame go in this order.</summary>
        public readonly long Order = order;
        public bool Cancelled;
    }

    internal Invokes(Runtime runtime) => this.runtime = runtime;

    internal void Add(Component target, string method, float delay, float repeat)
    {
        if (!Messages.Handles(target.GetType(), method))
        {
            runtime.Log.Error($"{target} has no public method '{method}' to call later.");
            return;
        }
        var e = new Entry(target, method, runtime.Clock.Now + MathF.Max(0f, delay), repeat, added++);
        if (!byTarget.TryGetValue(target, out var mine)) byTarget[target] = mine = [];
        mine.Add(e);
        queue.Enqueue(e, (e.At, e.Order));
        Count++;
    }

    internal void Cancel(Component target, string? method)
    {
        if (!byTarget.TryGetValue(target, out var mine)) return;
        for (int i = mine.Count - 1; i >= 0; i--)
            if (method == null || mine[i].Method == method) Drop(mine[i]);
    }

    internal bool IsPending(Component target, string? method) =>
        byTarget.TryGetValue(target, out var mine) && mine.Exists(e => method == null || e.Method == method);

    /// <summary>Takes a call off its target's list; the queue lets it go when it comes up.</summary>
    private void Drop(Entry e)
    {
        if (e.Cancelled) return;
        e.Cancelled = true;
        Count--;
        var mine = byTarget[e.Target];
        mine.Remove(e);
        if (mine.Count == 0) byTarget.Remove(e.Target);
    }

    internal void Run()
    {
        if (Count == 0)
        {
            queue.Clear();
            return;
        }
        double now = runtime.Clock.Now;
        due.Clear();
        while (queue.TryPeek(out var next, out var key) && key.At <= now)
        {
            queue.Dequeue();
            if (!next.Cancelled) due.Add(next);
        }
        due.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!e.Target.Alive) { Drop(e); continue; }
            if (e.Repeat > 0f)
            {
                e.At += e.Repeat;
                queue.Enqueue(e, (e.At, e.Order));
            }
            else Drop(e);
            // Unlike scheduled calls, delayed calls reach disabled components, as long as the object is active.
            if (e.Target.Object.ActiveInHierarchy) runtime.Messages.DeliverTo(e.Target, e.Method);
        }
    }

    /// <summary>Calls still to come.</summary>
    public int Count { get; private set; }
}
