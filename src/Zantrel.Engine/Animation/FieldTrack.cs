using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// One public float field of a component below the animated object, keyed over the clip: rows of
/// (time, value). The animator finds the object by <see cref="path"/> (child names separated by a
/// slash, empty for its own object) and the component by its type name, and writes the sampled
/// value into the field every frame, blended like a bone.
/// </summary>
public sealed class FieldTrack
{
    public string path = "";

    /// <summary>The type name of the component, as content names it.</summary>
    public string component = "";

    /// <summary>A public float field of that component.</summary>
    public string field = "";

    public List<float[]> keys = [];

    /// <summary>Where the track was read from, "file.yaml:line", so its faults can be placed; empty when made in code.</summary>
    public string Source { get; internal set; } = "";

    internal AnimationClip.Key3[] Keys { get; private set; } = [];

    /// <summary>What the track animates, as its faults name it: "Path:Component.field".</summary>
    public string Target => $"{(path.Length > 0 ? path : ".")}:{component}.{@field}";

    internal void Prepare(AnimationClip clip)
    {
        if (component.Length == 0 || field.Length == 0) throw new InvalidDataException($"Clip '{clip.Name}': a field track names no component or no field.");
        Keys = new AnimationClip.Key3[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var r = keys[i];
            if (r.Length != 2) throw new InvalidDataException($"Clip '{clip.Name}': a key of {Target} is (time, value), found {r.Length} numbers.");
            Keys[i] = new AnimationClip.Key3(r[0], new System.Numerics.Vector3(r[1], 0f, 0f));
        }
        clip.CheckOrder(Keys.Select(k => k.Time), Target);
    }

    internal float ValueAt(float t, bool wrap) => AnimationClip.Sample(Keys, t, wrap).X;
}

/// <summary>Writes a public float field of a component type through a delegate compiled once per field, so a frame's writes box nothing.</summary>
internal static class FieldWriter
{
    // A memo of reflection results: the same field always compiles to the same writer.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> Writers = new();

    /// <summary>The writer of <paramref name="type"/>'s public instance float field of that name, or null when it has none.</summary>
    public static Action<Component, float>? For(Type type, string name) => Writers.GetOrAdd((type, name), static k => Compile(k.Item1, k.Item2));

    private static Action<Component, float>? Compile(Type type, string name)
    {
        var info = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (info == null || info.FieldType != typeof(float) || info.IsInitOnly) return null;
        var self = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(typeof(float), "v");
        var assign = Expression.Assign(Expression.Field(Expression.Convert(self, type), info), value);
        return Expression.Lambda<Action<Component, float>>(assign, self, value).Compile();
    }

    /// <summary>The field's present value, read once when an animator binds it.</summary>
    public static float Read(Component c, string name) => (float)c.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)!.GetValue(c)!;
}
