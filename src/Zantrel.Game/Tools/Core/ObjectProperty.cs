using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Core;

/// <summary>
/// One option of a tool: a named list of presets, and the one-argument method it calls with the
/// chosen preset's text ("DoScaling()" of the component "SteamVRSpawnTool" on the object at
/// <see cref="path"/>). The text is read as the method's parameter type: text, whole number,
/// true/false or a float.
/// </summary>
[Serializable]
public sealed class ObjectProperty : IWeaponState
{
    /// <summary>Shown on the option's row, and its key in the tool bar's state.</summary>
    public string name = "";

    /// <summary>Child names from the options object down to the target, separated by "/"; empty for the options object itself.</summary>
    public string path = "";

    /// <summary>Type name of the target component.</summary>
    public string component = "";

    /// <summary>The method to call, written with "()" after it.</summary>
    public string property = "";
    public int currentPreset;
    public ObjectValue[] presets = [];

    /// <summary>Raised with this option after a step to another preset.</summary>
    public event Action<ObjectProperty>? OnPropertyChanged;

    public string valueName => Current?.name ?? "";

    public string value => Current?.value ?? "";

    private ObjectValue? Current => currentPreset >= 0 && currentPreset < presets.Length ? presets[currentPreset] : null;

    public void NextPreset()
    {
        if (presets.Length == 0) return;
        currentPreset = currentPreset + 1 >= presets.Length ? 0 : currentPreset + 1;
        OnPropertyChanged?.Invoke(this);
    }

    public void PreviousPreset()
    {
        if (presets.Length == 0) return;
        currentPreset = currentPreset <= 0 ? presets.Length - 1 : currentPreset - 1;
        OnPropertyChanged?.Invoke(this);
    }

    public void SaveState(Dictionary<string, string> dict) => dict[name] = currentPreset.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the saved preset of this option's name. Another tool's option of the same name may
    /// have more presets than this one, so the index is kept within this option's list.
    /// </summary>
    public void LoadState(Dictionary<string, string> dict)
    {
        if (!dict.TryGetValue(name, out var saved) || !int.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return;
        currentPreset = presets.Length == 0 ? i : Math.Clamp(i, 0, presets.Length - 1);
    }

    /// <summary>Calls the option's method on the target's component with the current preset's value.</summary>
    public void Execute(SceneObject? target)
    {
        if (target is not { Alive: true } || !property.EndsWith("()", StringComparison.Ordinal)) return;
        string method = property[..^2];
        Component? receiver = null;
        foreach (var c in target.Components)
            if (c.Alive && c.GetType().Name == component) { receiver = c; break; }
        if (receiver == null || Callable.Find(receiver.GetType(), method) is not { } m) return;

        string text = value;
        Type type = m.GetParameters()[0].ParameterType;
        object? argument = null;
        string? kind = null;
        if (type == typeof(string)) argument = text;
        else if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) argument = i;
            else kind = "int";
        }
        else if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) argument = b;
            else kind = "bool";
        }
        else if (type == typeof(float))
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) argument = f;
            else kind = "float";
        }
        else return;

        if (kind != null)
        {
            target.Runtime.Log.Error($"{target.Name}.{property} invalid {kind} value parsed {text}");
            return;
        }
        m.Invoke(receiver, [argument]);
    }

    /// <summary>The public one-parameter methods options may call, found once per type and name.</summary>
    private static class Callable
    {
        // A memo of reflection results; the same for every run.
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Found = new();

        public static MethodInfo? Find(Type type, string name) => Found.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(x => x.Name == n && x.GetParameters().Length == 1)
                ?? t.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x => x.Name == n);
            return m is { } found && found.GetParameters().Length == 1 ? found : null;
        });
    }
}
