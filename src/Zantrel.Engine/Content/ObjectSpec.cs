namespace Zantrel.Engine.Content;

/// <summary>
/// One object as the files describe it after templates are expanded and overrides applied, but
/// before anything is built: values are still nodes, read when the object is made.
/// </summary>
internal sealed class ObjectSpec(Node where)
{
    /// <summary>The lines that describe the object: for one made from a template, the line that uses it.</summary>
    public Node Where { get; set; } = where;

    public string? Name { get; set; }

    /// <summary>The template the object came from, for messages.</summary>
    public string? Template { get; set; }

    public Node? At { get; set; }

    public Node? Rotation { get; set; }

    public Node? Scale { get; set; }

    public Node? Active { get; set; }

    public Node? Tag { get; set; }

    public Node? Layer { get; set; }

    public Node? Shape { get; set; }

    public Node? Mirror { get; set; }

    public Node? Row { get; set; }

    public Node? Grid { get; set; }

    public Node? Ring { get; set; }

    public List<ComponentSpec> Components { get; } = [];

    public List<ObjectSpec> Children { get; } = [];
}

/// <summary>A component and the fields the files set on it; a later setting of a field replaces an earlier one.</summary>
internal sealed class ComponentSpec(string typeName, Type type, Node where)
{
    public string TypeName { get; } = typeName;

    public Type Type { get; } = type;

    public Node Where { get; set; } = where;

    public List<KeyValuePair<Node, Node>> Fields { get; } = [];

    public void Set(Node key, Node value)
    {
        int i = Fields.FindIndex(f => f.Key.Text == key.Text);
        if (i >= 0) Fields[i] = new(key, value);
        else Fields.Add(new(key, value));
    }
}
