using System.Reflection;

namespace Zantrel.Engine.Scenes;

/// <summary>One wired call: a method (or settable field or property) of a component on a target object.</summary>
[Serializable]
public sealed class EventCall
{
    public SceneObject? target;

    /// <summary>The component's type name; empty means the first component that has the member.</summary>
    public string component = "";

    public string method = "";

    /// <summary>The fixed argument, or null for none.</summary>
    public object? argument;
}

/// <summary>
/// A scene-wired list of calls, run in order. A component may name a kind of list of its own,
/// derived from this one, for a list that is handed a particular argument.
/// </summary>
[Serializable]
public class EventList
{
    public List<EventCall> calls = [];

    public int Count => calls.Count;

    public void Invoke()
    {
        foreach (var call in calls) Run(call, null);
    }

    /// <summary>
    /// Runs the calls, handing <paramref name="value"/> (a slider's value, a toggle's state) to
    /// each call that has no fixed argument and whose method takes one.
    /// </summary>
    public void Invoke<T>(T value)
    {
        foreach (var call in calls) Run(call, call.argument == null ? value : null);
    }

    private static void Run(EventCall call, object? value)
    {
        if (call.target is not { Alive: true } target) return;
        if (call.method == "SetActive" && call.component is "" or "SceneObject")
        {
            if (call.argument is bool on) target.SetActive(on);
            return;
        }
        // Wired calls go through the same guard as messages, so a cycle through event lists is cut off too.
        var messages = target.Runtime.Messages;
        if (!messages.TryEnter(target, call.method)) return;
        try
        {
            foreach (var c in target.Components)
            {
                if (!c.Alive || (call.component.Length > 0 && c.GetType().Name != call.component)) continue;
                if (value != null && TryCall(c, new EventCall { target = call.target, component = call.component, method = call.method, argument = value })) return;
                if (TryCall(c, call)) return;
            }
            target.Runtime.Log.Error($"Wired call '{call.method}' found no receiver on '{target.Path}'.");
        }
        finally
        {
            messages.Leave();
        }
    }

    private static bool TryCall(Component c, EventCall call)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        var type = c.GetType();
        try
        {
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != call.method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && call.argument == null) { Finish(c, m.Invoke(c, null)); return true; }
                if (ps.Length == 1 && Convertible(call.argument, ps[0].ParameterType, out var arg)) { Finish(c, m.Invoke(c, [arg])); return true; }
            }
            if (type.GetProperty(call.method, Flags) is { CanWrite: true } p && Convertible(call.argument, p.PropertyType, out var pv))
            {
                p.SetValue(c, pv);
                return true;
            }
            if (type.GetField(call.method, Flags) is { } f && Convertible(call.argument, f.FieldType, out var fv))
            {
                f.SetValue(c, fv);
                return true;
            }
        }
        catch (TargetInvocationException e)
        {
            c.Runtime.ReportException(c, call.method, e);
            return true;
        }
        return false;
    }

    private static void Finish(Component c, object? result)
    {
        if (result is System.Collections.IEnumerator routine) c.StartRoutine(routine);
    }

    private static bool Convertible(object? value, Type to, out object? result)
    {
        result = value;
        if (value == null) return !to.IsValueType;
        if (to.IsInstanceOfType(value)) return true;
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(to) && !to.IsEnum)
        {
            try
            {
                result = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                return false;
            }
        }
        if (to.IsEnum && value is string s && Enum.TryParse(to, s, out var ev)) { result = ev; return true; }
        return false;
    }
}
