namespace Zantrel.Engine.Scenes;

/// <summary>
/// Marks a message a component answers only while one of its own settings is given (true, not
/// zero, not empty): a collision sound steps to its next sound as a linked part comes off only
/// when it has a list of sounds to step through. Without the setting the message does nothing
/// there, so a link that ends on that component alone does nothing either, and `./dev check`
/// says so.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HeardWithAttribute(string setting) : Attribute
{
    /// <summary>The setting, by its field's name.</summary>
    public string Setting { get; } = setting;

    /// <summary>
    /// Whether <paramref name="component"/> does something with the message <paramref name="name"/>:
    /// it has a public method of that name, and one of them is heard whatever its settings, or
    /// with the setting it names given.
    /// </summary>
    public static bool Answers(Component component, string name) =>
        Messages.Handles(component.GetType(), name)
        && Handlers(component.GetType(), name).Any(with => with == null || Given(component.GetType().GetField(with.Setting)?.GetValue(component)));

    /// <summary>Whether every component of the kind does something with the message, whatever its settings.</summary>
    public static bool Always(Type type, string name) => Messages.Handles(type, name) && Handlers(type, name).Any(with => with == null);

    /// <summary>The mark on each public method of the name: null where it is heard whatever the settings.</summary>
    private static IEnumerable<HeardWithAttribute?> Handlers(Type type, string name) =>
        type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(m => m.Name == name)
            .Select(m => (HeardWithAttribute?)Attribute.GetCustomAttribute(m, typeof(HeardWithAttribute), inherit: true));

    private static bool Given(object? value) => value switch
    {
        null => false,
        bool b => b,
        string s => s.Length > 0,
        System.Collections.ICollection c => c.Count > 0,
        float f => f != 0f,
        int i => i != 0,
        _ => true,
    };
}
