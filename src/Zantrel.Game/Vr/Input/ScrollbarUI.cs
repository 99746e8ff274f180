using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// Lets a hand's laser scroll a scroll bar: a finger drawn across the controller's touchpad moves
/// it by how far the finger went, and the thumbstick pushes it along while deflected. The bar
/// lies beside the scroll view it belongs to; at start it takes itself out of that view, so the
/// view no longer sets it, and hides, for the laser is what works it now. A bar from left to
/// right follows the touch's x, a bar from bottom to top its y.
/// </summary>
public sealed class ScrollbarUI : Component
{
    public const string TouchMessage = "OnLaserScrollUITouch";
    public const string ScrollMessage = "OnLaserScrollUI";
    public const string ThumbstickMessage = "OnLaserThumbstickUI";

    /// <summary>Change of the bar's value per unit the finger moves on the touchpad.</summary>
    public float scrollSpeed = 0.1f;

    /// <summary>Change of the bar's value per unit of the thumbstick's deflection, each frame it is told.</summary>
    public float thumbstickSpeed = 0.025f;

    [State] public Scrollbar? myScrollBar;

    /// <summary>Where the finger or stick was last told to be; zero while no touch goes on.</summary>
    [State] public Vector2 lastScrollPos;

    [State] public bool isScrollTouch;

    protected override void Start()
    {
        myScrollBar = Get<Scrollbar>();
        if (Transform.Parent is { } parent)
            foreach (var sibling in parent.Children)
                if (sibling.Object.Get<ScrollView>() is { } view && myScrollBar != null && view.scrollbar == myScrollBar)
                    view.scrollbar = null;
        Object.SetActive(false);
    }

    public void OnLaserScrollUITouch(bool isTouch)
    {
        isScrollTouch = isTouch;
        if (!isTouch) lastScrollPos = Vector2.Zero;
    }

    public void OnLaserScrollUI(Vector2 scrollPos)
    {
        if (lastScrollPos == Vector2.Zero) lastScrollPos = scrollPos;
        if (myScrollBar == null || lastScrollPos == scrollPos) return;
        myScrollBar.Value += scrollSpeed * Along(scrollPos - lastScrollPos);
        lastScrollPos = scrollPos;
    }

    public void OnLaserThumbstickUI(Vector2 scrollPos)
    {
        if (myScrollBar == null) return;
        myScrollBar.Value += thumbstickSpeed * Along(scrollPos);
        lastScrollPos = scrollPos;
    }

    private float Along(Vector2 v) => myScrollBar!.direction == SliderDirection.Horizontal ? v.X : v.Y;
}
