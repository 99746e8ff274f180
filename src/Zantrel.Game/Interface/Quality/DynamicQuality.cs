/*
 * Awake applies the whole rule list once, and Update applies it again whenever the engine's level
 * index differs from the stored one. RunRules filters the rules and Perform carries out each
 * match, choosing by the action's text. Member and method actions work by reflection: on
 * components of the live targets, or, when the target array is empty, on static members of a type
 * found by its short name. Rules run in list order, so a later one can override what an earlier
 * one set.
 */
using System.Globalization;
using System.Reflection;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Quality;

/// <summary>
/// Runs a scene's quality rules when it is made and again whenever the quality level changes:
/// each rule that applies to the level, the platform or the command line switches objects or
/// components on or off, destroys objects, sets a member, calls a method or runs an event list.
/// Nothing a rule did is undone when the level changes back.
/// </summary>
public sealed class DynamicQuality : Component
{
    public QualityItem[] qualityList = [];
    [State] public int currentQualityIdx;

    /// <summary>
    /// Only public members are reachable. Instance lookups include inherited members, while static
    /// ones do not, so a static rule must name the type that declares the member.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public;

    protected override void Awake()
    {
        // Stored before the rules run, so the first Update sees no change and does not run them a
        // second time.
        currentQualityIdx = Runtime.Graphics.Quality.Current;
        RunRules();
    }

    protected override void Update()
    {
        int now = Runtime.Graphics.Quality.Current;
        if (now == currentQualityIdx) return;
        // Stored before the rules run: if a rule itself switches the level, the next Update sees a
        // new difference and runs the list for that level.
        currentQualityIdx = now;
        RunRules();
    }

    private void RunRules()
    {
        var levels = Runtime.Graphics.Quality.Levels;
        // The unsigned comparison rejects a negative index along with one past the end, since -1
        // becomes 4294967295.
        string level = (uint)currentQualityIdx < (uint)levels.Count ? levels[currentQualityIdx].Name : "";
        var hub = GameManager.Instance;
        foreach (var rule in qualityList)
            if (rule != null && rule.AppliesTo(level, Runtime.Options.Platform, hub.HasCommandLineArgument)) Perform(rule);
    }

    private void Perform(QualityItem rule)
    {
        // Comes before the log entry and the switch, so even an event list needs a target array,
        // though an empty one will do. Live relies on this check.
        if (rule.targets == null) return;
        Runtime.Log.Info("Dynamic quality, " + rule.qualityName + " " + rule.qualityAction);
        switch (rule.qualityAction)
        {
            case "Enable":
            case "Disable":
                bool on = rule.qualityAction == "Enable";
                foreach (var t in Live(rule))
                {
                    if (rule.component.Length == 0) t.SetActive(on);
                    else foreach (var c in ComponentsOf(rule, t)) c.Enabled = on;
                }
                break;
            case "Destroy":
                foreach (var t in Live(rule)) t.Destroy();
                break;
            case "SetField":
            case "SetProperty":
                bool field = rule.qualityAction == "SetField";
                // Only a zero-length array selects the static form. An array whose entries are all
                // null or dead changes nothing.
                if (rule.targets.Length == 0) SetStatic(rule, field);
                else foreach (var t in Live(rule)) foreach (var c in ComponentsOf(rule, t)) SetMember(rule, c.GetType(), c, field, Instance);
                break;
            case "CallMethod":
                if (rule.targets.Length == 0) CallStatic(rule);
                else foreach (var t in Live(rule)) foreach (var c in ComponentsOf(rule, t)) Call(rule, c);
                break;
            case "EventList":
                rule.eventList?.Invoke();
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Lazy: each target is tested when the loop reaches it, so one that died while an earlier
    /// target was handled is skipped.
    /// </summary>
    private static IEnumerable<SceneObject> Live(QualityItem rule)
    {
        foreach (var t in rule.targets!)
            if (t is { Alive: true }) yield return t;
    }

    /// <summary>The named component on the target, or with <see cref="QualityItem.recursive"/> every one of its type on and below it.</summary>
    private static List<Component> ComponentsOf(QualityItem rule, SceneObject target)
    {
        // Filled completely before the caller acts, so a called method that adds or removes
        // components does not disturb the search.
        var found = new List<Component>();
        // Compares the concrete type's short name, so naming a base class finds nothing here.
        var own = target.Components.FirstOrDefault(c => c.Alive && c.GetType().Name == rule.component);
        if (!rule.recursive)
        {
            if (own != null) found.Add(own);
            return found;
        }
        // The target may lack the component while its children have it, so the type is then looked
        // up by name. Collect matches by type, which also takes in subclasses.
        var type = own?.GetType() ?? TypeNamed(rule.component);
        if (type != null) Collect(target, type, found);
        return found;
    }

    private static void Collect(SceneObject o, Type type, List<Component> into)
    {
        foreach (var c in o.Components)
            if (c.Alive && type.IsInstanceOfType(c)) into.Add(c);
        foreach (var child in o.Transform.Children) Collect(child.Object, type, into);
    }

    /// <summary>A type by its short name among the game's types, then the engine's.</summary>
    private static Type? TypeNamed(string name)
    {
        if (name.Length == 0) return null;
        // The game's types come first, so they win when both assemblies export the same short
        // name. EngineFirst searches the other way round.
        foreach (var assembly in new[] { typeof(DynamicQuality).Assembly, typeof(Component).Assembly })
            foreach (var t in assembly.GetExportedTypes())
                if (t.Name == name) return t;
        return null;
    }

    private void SetMember(QualityItem rule, Type type, object? target, bool field, BindingFlags flags)
    {
        // Stays null for a missing member, a readonly or const field, or a property without a
        // setter, so SetValue below is reached only with a member that passed here.
        Type? memberType = field
            ? type.GetField(rule.variableName, flags) is { IsInitOnly: false, IsLiteral: false } f ? f.FieldType : null
            : type.GetProperty(rule.variableName, flags) is { CanWrite: true } p ? p.PropertyType : null;
        if (memberType == null)
        {
            Runtime.Log.Error($"Quality rule '{rule.qualityName}': {type.Name} has no settable {(field ? "field" : "property")} '{rule.variableName}'.");
            return;
        }
        if (!TryValue(rule, memberType, target == null, out object? value))
        {
            Runtime.Log.Error($"Quality rule '{rule.qualityName}': '{rule.variableValue}' is not a value for {type.Name}.{rule.variableName}.");
            return;
        }
        if (field) type.GetField(rule.variableName, flags)!.SetValue(target, value);
        else type.GetProperty(rule.variableName, flags)!.SetValue(target, value);
    }

    /// <summary>Text for bool, number and text members; the object reference for the rest, and for statics.</summary>
    private static bool TryValue(QualityItem rule, Type type, bool isStatic, out object? value)
    {
        // Numbers parse the same on every machine: "0.5" is one half even where the system writes
        // a decimal comma.
        var inv = CultureInfo.InvariantCulture;
        string text = rule.variableValue;
        value = null;
        if (isStatic)
        {
            // Statics ignore the text. A convertible object of another type is converted, so a
            // boxed int 1 becomes 1f for a float member. Null is accepted only for reference
            // types.
            value = rule.variableObject;
            if (value is IConvertible && !type.IsInstanceOfType(value) && typeof(IConvertible).IsAssignableFrom(type))
                value = Convert.ChangeType(value, type, inv);
            return value == null ? !type.IsValueType : type.IsInstanceOfType(value);
        }
        // A failed parse leaves the value null and ends in false: "1.5" for an int is refused. The
        // last branch excludes bool, float and int so that such a failure cannot fall back to the
        // object reference.
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) value = b;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) value = f;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) value = i;
        else if (type == typeof(string)) value = text;
        else if (type != typeof(bool) && type != typeof(float) && type != typeof(int))
            return rule.variableObject == null ? !type.IsValueType : type.IsInstanceOfType(value = rule.variableObject);
        return value != null;
    }

    private void SetStatic(QualityItem rule, bool field)
    {
        var type = EngineFirst(rule.component);
        if (type == null) Runtime.Log.Error($"Quality rule '{rule.qualityName}': there is no type '{rule.component}'.");
        else SetMember(rule, type, null, field, Static);
    }

    private static void Call(QualityItem rule, Component c)
    {
        // Finds only a public overload without parameters. A component that has none is passed
        // over without a log entry.
        if (c.GetType().GetMethod(rule.variableName, Instance, Type.EmptyTypes) is { } m) m.Invoke(c, null);
    }

    private void CallStatic(QualityItem rule)
    {
        var type = EngineFirst(rule.component);
        var m = type?.GetMethod(rule.variableName, Static, Type.EmptyTypes);
        if (m != null)
        {
            m.Invoke(null, null);
            return;
        }
        // Tried only when there is no parameterless overload, which otherwise wins and leaves the
        // text unused. With component "HardwareDetect", method "SetGraphicsBloom" and value
        // "true", this calls SetGraphicsBloom(true). Text such as "1" does not parse as a bool and
        // ends in the error.
        m = type?.GetMethod(rule.variableName, Static, [typeof(bool)]);
        if (m != null && bool.TryParse(rule.variableValue, out bool arg)) m.Invoke(null, [arg]);
        else Runtime.Log.Error($"Quality rule '{rule.qualityName}': there is no static {rule.component}.{rule.variableName} to call.");
    }

    /// <summary>
    /// Used for static rules only: a short name exported by both assemblies means the engine's type
    /// here.
    /// </summary>
    private static Type? EngineFirst(string name)
    {
        if (name.Length == 0) return null;
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(DynamicQuality).Assembly })
            foreach (var t in assembly.GetExportedTypes())
                if (t.Name == name) return t;
        return null;
    }
}
