using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zantrel.Engine.Scenes;

/// <summary>Marks a non-public field that copying carries over like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptAttribute : Attribute;

/// <summary>
/// Copies an object tree. Public fields (and [Kept] ones) are copied; references to objects,
/// transforms and components inside the copied tree are remapped to their copies, references
/// outside it are kept. Arrays and lists are copied, so the copy can change them on its own.
/// </summary>
public static class Copying
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>Copies <paramref name="original"/> and what is under it, placing the copy under <paramref name="parent"/> or in the live scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPose = false)
    {
        var runtime = original.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, runtime, map);
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            if (keepWorldPose)
                copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        else
        {
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
            copy.AttachTo(runtime.Scenes.Active);
        }
        return copy;
    }

    /// <summary>Adds to <paramref name="to"/> a component of the same kind as <paramref name="original"/>, with its fields copied.</summary>
    public static T CopyComponent<T>(T original, SceneObject to) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = (T)Activator.CreateInstance(original.GetType())!;
        CopyFields(original, copy, map);
        copy.Enabled = original.Enabled;
        to.Add(copy);
        return copy;
    }

    private static SceneObject CopyStructure(SceneObject o, Runtime runtime, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(o.Name, runtime);
        copy.Tag = o.Tag;
        copy.Layer = o.Layer;
        copy.SetActive(o.ActiveSelf);
        copy.Transform.SetLocalPositionAndRotation(o.Transform.LocalPosition, o.Transform.LocalRotation);
        copy.Transform.LocalScale = o.Transform.LocalScale;
        map[o] = copy;
        map[o.Transform] = copy.Transform;
        foreach (var c in o.Components)
        {
            if (!c.Alive) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.Add(cc);
            map[c] = cc;
        }
        foreach (var child in o.Transform.Children)
            CopyStructure(child.Object, runtime, map).Transform.SetParent(copy.Transform, false);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (Type? x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(KeptAttribute))))
                    list.Add(f);
        return [.. list];
    });

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null or string: return v;
            case SceneObject or Transform or Component: return map.GetValueOrDefault(v, v);
            case Array a:
                {
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[v] = copy;
            CopyFields(v, copy, map);
            return copy;
        }
        return v; // shared assets: meshes, materials, clips, curves
    }
}
