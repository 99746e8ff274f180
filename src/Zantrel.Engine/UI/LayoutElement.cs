using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// What an element asks of the layout group above it, in units. A negative value leaves that
/// size to the element's own content (text, icon, nested group) or else its rectangle's size.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The narrowest the group makes it, units, however little room there is.</summary>
    public float minWidth = -1;
    /// <summary>The lowest the group makes it, units, however little room there is.</summary>
    public float minHeight = -1;
    /// <summary>The width it is given when there is room, units.</summary>
    public float preferredWidth = -1;
    /// <summary>The height it is given when there is room, units.</summary>
    public float preferredHeight = -1;

    /// <summary>Share of the spare room along the group's axis; 0 keeps the preferred size.</summary>
    public float flexibleWidth = -1;

    /// <summary>Share of the spare room up a vertical group; 0 keeps the preferred size.</summary>
    public float flexibleHeight = -1;

    /// <summary>The group leaves this element where its anchors put it.</summary>
    public bool ignoreLayout;
}
