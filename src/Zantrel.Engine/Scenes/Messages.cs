using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// Named-message delivery. A message is a method name and at most one argument; every component of
/// the target object with a public method of that name runs it before the send returns. Handlers
/// are found once per type and called through compiled delegates, so sending boxes nothing.
/// </summary>
public sealed class Messages
{
    /// <summary>Deeper than this, a send is taken for a wiring cycle and dropped.</summary>
    public const int MaxDepth = 48;

    /// <summary>More deliveries than this from one outermost send are taken for a cycle that fans out.</summary>
    public const int MaxDeliveriesPerSend = 100_000;

    private readonly Runtime runtime;
    private readonly SceneObject?[] chain = new SceneObject?[MaxDepth + 1];
    private int depth;
    private int deliveries;
    private bool cycleReported;

    internal Messages(Runtime runtime) => this.runtime = runtime;

    public void Send(SceneObject target, string name, bool require) => Deliver(target, name, NoArgument.Value, false, require);

    public void Send<T>(SceneObject target, string name, T argument, bool require) => Deliver(target, name, argument, true, require);

    /// <summary>Runs one component's handler of this name, if it has one.</summary>
    internal void DeliverTo(Component c, string name)
    {
        var h = HandlerTable.For(c.GetType()).Find(name);
        if (h != null) Run(c, h, NoArgument.Value, false);
    }

    /// <summary>
    /// Opens one delivery to <paramref name="target"/>, or refuses it when the sends it stands in
    /// are too deep or too many to be anything but a wiring cycle. Wired event lists use it too,
    /// so a cycle through them is cut off the same way. Pair every true answer with <see cref="Leave"/>.
    /// </summary>
    internal bool TryEnter(SceneObject target, string name)
    {
        if (depth == 0) deliveries = 0;
        if (depth >= MaxDepth || ++deliveries > MaxDeliveriesPerSend)
        {
            ReportCycle(target, name);
            return false;
        }
        chain[depth++] = target;
        return true;
    }

    internal void Leave()
    {
        chain[--depth] = null;
        if (depth == 0) cycleReported = false;
    }

    private void Deliver<T>(SceneObject target, string name, T argument, bool hasArgument, bool require)
    {
        if (!target.Alive || !TryEnter(target, name)) return;
        try
        {
            bool received = false;
            var components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.destroyed) continue;
                var h = HandlerTable.For(c.GetType()).Find(name);
                if (h == null) continue;
                received = true;
                Run(c, h, argument, hasArgument);
            }
            if (!received && require)
                runtime.Log.Error($"Message '{name}' sent to '{target.Path}' found no receiver.");
        }
        finally
        {
            Leave();
        }
    }

    private void Run<T>(Component c, Handler h, T argument, bool hasArgument)
    {
        try
        {
            IEnumerator? routine = hasArgument ? h.Call(c, argument, runtime) : h.Call(c);
            if (routine != null) runtime.Routines.Start(c, routine);
        }
        catch (Exception e)
        {
            runtime.ReportException(c, h.Name, e);
        }
    }

    private void ReportCycle(SceneObject target, string name)
    {
        if (cycleReported) return;
        cycleReported = true;
        var names = new List<string>();
        for (int i = 0; i < depth; i++)
        {
            string p = chain[i]!.Path;
            if (!names.Contains(p)) names.Add(p);
        }
        runtime.Log.Error($"Message '{name}' goes round in a cycle and was stopped at '{target.Path}'. Objects on the way: {string.Join(", ", names)}.");
    }

    /// <summary>Whether a component type answers a message of this name.</summary>
    public static bool Handles(Type componentType, string name) => HandlerTable.For(componentType).Has(name);

    internal readonly struct NoArgument
    {
        public static readonly NoArgument Value;
    }
}

/// <summary>A compiled call of one handler method.</summary>
internal abstract class Handler(string name, Type? parameter)
{
    public string Name { get; } = name;

    public Type? Parameter { get; } = parameter;

    public abstract IEnumerator? Call(Component c);

    public abstract IEnumerator? Call<T>(Component c, T argument, Runtime runtime);
}

internal sealed class Handler0(string name, Func<Component, IEnumerator?> call) : Handler(name, null)
{
    public override IEnumerator? Call(Component c) => call(c);

    public override IEnumerator? Call<T>(Component c, T argument, Runtime runtime) => call(c);
}

internal sealed class Handler1<TArg>(string name, Func<Component, TArg, IEnumerator?> call) : Handler(name, typeof(TArg))
{
    public override IEnumerator? Call(Component c) => call(c, default!);

    public override IEnumerator? Call<T>(Component c, T argument, Runtime runtime)
    {
        if (typeof(T) == typeof(TArg)) return call(c, Unsafe.As<T, TArg>(ref argument));
        if (typeof(T) == typeof(Messages.NoArgument)) return call(c, default!);
        if (argument is TArg direct) return call(c, direct);
        if (argument is null && !typeof(TArg).IsValueType) return call(c, default!);
        if (argument is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(TArg)))
            return call(c, (TArg)Convert.ChangeType(argument, typeof(TArg), System.Globalization.CultureInfo.InvariantCulture));
        runtime.Log.Error($"Message '{Name}' carries {typeof(T).Name}, but {c} takes {typeof(TArg).Name}.");
        return null;
    }
}

/// <summary>
/// The handlers of one component type, by name. The methods are found once per type; each is
/// compiled the first time a message of its name reaches the type, so a type that hears a few of
/// its many public methods pays for those alone, and a part coming off for the first time does not
/// compile every method its components have.
/// </summary>
internal sealed class HandlerTable
{
    // A memo of reflection results: the same type always gives the same table, so sharing it
    // between runtimes cannot leak state from one run into another.
    private static readonly ConcurrentDictionary<Type, HandlerTable> Tables = new();

    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);

    private HandlerTable(Type type)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || byName.ContainsKey(m.Name)) continue;
                if (!Usable(m)) continue;
                var ps = m.GetParameters();
                // Prefer the overload with a parameter, which also accepts argument-less sends.
                var other = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(o => o.Name == m.Name && o != m && o.GetParameters().Length == 1 && Usable(o));
                byName[m.Name] = new Entry(ps.Length == 0 && other != null ? other : m);
            }
        }
    }

    /// <summary>One handler method, compiled on first use; tables are shared, so any thread may be first.</summary>
    private sealed class Entry(MethodInfo method)
    {
        private Handler? handler;

        public Handler Handler => Volatile.Read(ref handler) ?? Make();

        private Handler Make()
        {
            lock (this) return handler ??= Compile(method);
        }
    }

    /// <summary>At most one plain parameter and a plain answer, so a compiled delegate can call it.</summary>
    private static bool Usable(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition || !Plain(m.ReturnType)) return false;
        var ps = m.GetParameters();
        return ps.Length == 0 || (ps.Length == 1 && !ps[0].IsOut && Plain(ps[0].ParameterType));
    }

    private static bool Plain(Type t) => !t.IsByRef && !t.IsByRefLike && !t.IsPointer;

    public static HandlerTable For(Type type) => Tables.GetOrAdd(type, static t => new HandlerTable(t));

    public Handler? Find(string name) => byName.TryGetValue(name, out var e) ? e.Handler : null;

    /// <summary>Whether the type has a handler of this name, without compiling it.</summary>
    public bool Has(string name) => byName.ContainsKey(name);

    private static Handler Compile(MethodInfo m)
    {
        var self = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Convert(self, m.DeclaringType!);
        var ps = m.GetParameters();
        if (ps.Length == 0)
        {
            Expression body = WrapResult(Expression.Call(typed, m));
            var lambda = Expression.Lambda<Func<Component, IEnumerator?>>(body, self).Compile();
            return new Handler0(m.Name, lambda);
        }
        Type argType = ps[0].ParameterType;
        var arg = Expression.Parameter(argType, "a");
        Expression call = WrapResult(Expression.Call(typed, m, arg));
        var funcType = typeof(Func<,,>).MakeGenericType(typeof(Component), argType, typeof(IEnumerator));
        var compiled = Expression.Lambda(funcType, call, self, arg).Compile();
        return (Handler)Activator.CreateInstance(typeof(Handler1<>).MakeGenericType(argType), m.Name, compiled)!;
    }

    // A routine is started; any other answer (a part's "did it come off") is for direct callers and is dropped.
    private static Expression WrapResult(MethodCallExpression call) =>
        call.Type == typeof(IEnumerator)
            ? call
            : Expression.Block(typeof(IEnumerator), call, Expression.Constant(null, typeof(IEnumerator)));
}
