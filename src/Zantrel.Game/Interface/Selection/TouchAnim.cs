using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// The selection highlight of a part: it glows while the pointer has the part selected, green when
/// the part can be dragged and red when it cannot. A part without one cannot be picked or dragged.
/// </summary>
/// <remarks>Only its presence is read so far; the glow itself belongs to the selection code.</remarks>
public sealed class TouchAnim : Component
{
    /// <summary>Whether selecting the object lights it; a redirected drag clears it on the part it redirects from.</summary>
    public bool highlightOnSelect = true;
}
