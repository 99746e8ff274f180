using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Something an interface element draws, and the part of it the pointer can hit. The element's
/// rectangle comes from its <see cref="UI.RectTransform"/>; drawing happens after the frame's late
/// updates, in hierarchy order. A colour left at zero takes the theme's.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Linear colour and alpha it is drawn in; left at zero, the theme's for its kind.</summary>
    public Vector4 color;

    /// <summary>Whether the pointer stops on this element (and so reaches its handlers and hides what lies behind).</summary>
    public bool raycastTarget = true;

    private RectTransform? rect;

    public RectTransform RectTransform => rect is { Alive: true } ? rect : rect = GetOrAdd<RectTransform>();

    /// <summary>The theme colour used when <see cref="color"/> is left at zero.</summary>
    protected virtual Vector4 DefaultColor(Theme theme) => Vector4.One;

    public Vector4 ColorOr(Theme theme) => color == Vector4.Zero ? DefaultColor(theme) : color;

    /// <summary>Adds this element's shapes. The context's rectangles are in the element's frame, like <see cref="RectTransform.Rect"/>.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);

    /// <summary>The size this element would like, given a width it may wrap to; null when it has no opinion.</summary>
    protected internal virtual Vector2? PreferredSize(UiSystem ui, float width) => null;

    /// <summary>Whether a point in the element's frame hits it; a rounded or partial graphic may narrow this.</summary>
    protected internal virtual bool Hit(Vector2 local) => RectTransform.Rect.Contains(local);
}
