namespace Zantrel.Engine.Scenes;

/// <summary>
/// Marks a text setting, or a list of them, that names layers (as project.yaml and the engine
/// name them), so the level schema offers those names.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerNameAttribute : Attribute;

/// <summary>
/// Marks a text setting, or a list of them, that names messages its own component answers (a
/// router's names to let through), so the level schema offers those names.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HeardAttribute : Attribute;
