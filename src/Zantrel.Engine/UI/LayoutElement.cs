using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// What an element asks of the layout group above it, in units. A negative value leaves that
/// size to the element's own content (text, icon, nested group) or else its rectangle's size.
/// </summary>
public sealed class LayoutElement : Component
{
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;

    /// <summary>Share of the spare room along the group's axis; 0 keeps the preferred size.</summary>
    public float flexibleWidth = -1;

    public float flexibleHeight = -1;

    /// <summary>The group leaves this element where its anchors put it.</summary>
    public bool ignoreLayout;
}
