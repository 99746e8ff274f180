namespace Zantrel.Engine.Scenes;

/// <summary>
/// Marks a public field or property that a component keeps up while it runs (a count, a timer,
/// what it last saw) rather than a setting: content cannot set it, and the component reference
/// leaves it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StateAttribute : Attribute;
