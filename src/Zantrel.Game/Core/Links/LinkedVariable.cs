using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Writes a linked value, mapped from one range to another, into a float field or property of some
/// other component named in the scene: a light's intensity from a dimmer, a motor's speed from a
/// lever. The written value goes on to <see cref="listeners"/> as "OnLinkedVariable".
/// </summary>
public sealed class LinkedVariable : Component
{
    /// <summary>Which linked value it follows: a slide's travel or a hinge's angle.</summary>
    public LinkedCondition linkedCondition = LinkedCondition.Movement;

    /// <summary>The object whose component's value it writes.</summary>
    public SceneObject? targetObj;

    /// <summary>The type name of a component on <see cref="targetObj"/>.</summary>
    public string componentName = "";

    /// <summary>A public float field or writable property of that component.</summary>
    public string variableName = "";

    /// <summary>The value written at <see cref="minSource"/>.</summary>
    public float variableMin;

    /// <summary>The value written at <see cref="maxSource"/>.</summary>
    public float variableMax;

    /// <summary>The linked value that writes <see cref="variableMin"/>.</summary>
    public float minSource;

    /// <summary>The linked value that writes <see cref="variableMax"/>.</summary>
    public float maxSource;

    /// <summary>Objects told the written value as "OnLinkedVariable".</summary>
    public SceneObject?[] listeners = [];

    // A memo of reflection results: one setter per component type and member name.
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> Setters = new();

    public void OnLinkedMovement(float travel)
    {
        if (linkedCondition == LinkedCondition.Movement) Apply(travel);
    }

    public void OnLinkedRotation(float angle)
    {
        if (linkedCondition == LinkedCondition.Rotation) Apply(angle);
    }

    /// <summary>
    /// The linked value mapped onto the output range, clamped to the input range whichever way round
    /// it is given. An input range of one point is a step: below it the output is
    /// <see cref="variableMin"/>, from it on <see cref="variableMax"/>.
    /// </summary>
    public float Map(float x)
    {
        float t;
        if (maxSource == minSource) t = x < minSource ? 0f : 1f;
        else t = Math.Clamp((x - minSource) / (maxSource - minSource), 0f, 1f);
        return variableMin + (variableMax - variableMin) * t;
    }

    private void Apply(float x)
    {
        if (float.IsNaN(x)) return;
        float y = Map(x);
        if (targetObj.IsAlive() && Find(targetObj!) is { } target && SetterFor(target.GetType(), variableName) is { } set)
            set(target, y);
        listeners.Send(MessageNames.OnLinkedVariable, y);
    }

    private Component? Find(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.Alive && c.GetType().Name == componentName) return c;
        return null;
    }

    private static Action<object, float>? SetterFor(Type type, string member) =>
        Setters.GetOrAdd((type, member), static key => Compile(key.Item1, key.Item2));

    /// <summary>A compiled assignment to a public float member, so a message boxes nothing.</summary>
    private static Action<object, float>? Compile(Type type, string name)
    {
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? member = type.GetField(name, Public) is { FieldType: var ft, IsInitOnly: false } f && ft == typeof(float) ? f
            : type.GetProperty(name, Public) is { PropertyType: var pt, CanWrite: true } p && pt == typeof(float) && p.GetSetMethod() != null ? p
            : null;
        if (member == null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var assign = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, type), member), value);
        return Expression.Lambda<Action<object, float>>(assign, target, value).Compile();
    }
}
