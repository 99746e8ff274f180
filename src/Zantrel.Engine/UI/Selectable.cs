using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// A control the pointer can use: it tracks hover and press, fades between its looks, and stops
/// answering when <see cref="interactable"/> is off or a canvas group above forbids it.
/// </summary>
public abstract class Selectable : Graphic, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pointer can work it; cleared, it ignores the pointer.</summary>
    public bool interactable = true;

    private float hover;
    private float press;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsInteractable => interactable && RectTransform.GroupInteractable && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button == PointerButton.Left && IsInteractable) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button == PointerButton.Left) IsPressed = false;
    }

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        hover = press = 0;
    }

    /// <summary>Eased hover and press amounts (0 to 1) for this frame's drawing.</summary>
    protected (float Hover, float Press) States(UiDrawContext ctx)
    {
        float k = 1f - MathF.Exp(-ctx.Theme.StateFadeRate * ctx.Delta);
        bool live = IsInteractable;
        hover = float.Lerp(hover, live && IsHovered ? 1 : 0, k);
        press = float.Lerp(press, live && IsPressed && IsHovered ? 1 : 0, k);
        return (hover, press);
    }

    /// <summary>The control face for a hover and press amount.</summary>
    protected static Vector4 Face(Theme t, float hover, float press) =>
        Vector4.Lerp(Vector4.Lerp(t.Control, t.ControlHover, hover), t.ControlPressed, press);

    /// <summary>A colour faded when the control cannot be used.</summary>
    protected Vector4 Usable(Theme t, Vector4 c) => IsInteractable ? c : c with { W = c.W * t.DisabledAlpha };
}
