namespace Zantrel.Engine.Scenes;

/// <summary>
/// Marks a text setting, or a list of them, whose value the component sends as a message name:
/// a name made as it runs, which the component reference cannot find among the code's own
/// names. <see cref="Prefix"/> goes before the text when the code adds one ("On" + a button's name).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SentAttribute : Attribute
{
    public string Prefix { get; init; } = "";
}
