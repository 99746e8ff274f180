using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Camera;

namespace Zantrel.Game.Interface.Screens;

/// <summary>The bottom bar's padding, the camera-look pad and the zones the camera leaves to the interface.</summary>
public sealed partial class LevelUI
{
    /// <summary>Right padding of the bottom bar in portrait and in landscape, in interface units.</summary>
    public const float PortraitPadding = 30f, LandscapePadding = 60f;

    /// <summary>
    /// The top row needs this much width in interface units for the score, the leave button, the
    /// name and the parts left side by side; on a narrower screen the name and the bar under it
    /// step down by one row.
    /// </summary>
    public const float TopRowWidth = 960f, RowStep = 74f;

    private const float NameTop = -20f, BarTop = -96f;

    private void UpdateLayout()
    {
        var screen = Runtime.Ui.ScreenSize;
        if (bottomBar?.Get<HorizontalLayout>() is { } bar) bar.padding.right = screen.X < screen.Y ? PortraitPadding : LandscapePadding;
        StackTopRow();

        var pad = cameraLookFlyMode is { Alive: true, ActiveSelf: true } ? cameraLookFlyMode
            : cameraLookFly is { Alive: true, ActiveSelf: true } ? cameraLookFly : cameraLook;
        var padRect = pad?.Get<RectTransform>();
        var (padTopLeft, padBottomRight, padTopRight) = Corners(padRect, screen.Y);
        var (sliderTopLeft, sliderBottomRight, _) = Corners(timeSlider?.RectTransform, screen.Y);

        bool flying = mouseOrbit.IsAlive() && mouseOrbit!.isFlying;
        Show(cameraLookFlyMode, flying);
        Show(cameraLook, !flying);
        Show(cameraLookFly, false);

        if (mouseOrbit.IsAlive())
        {
            Vector2 size = padBottomRight - padTopLeft;
            mouseOrbit!.SetCameraLookZone(new GuiRect(padTopLeft.X - 5, padTopLeft.Y - 5, size.X + 10, size.Y + 10));
            foreach (var panel in (ReadOnlySpan<SceneObject?>)[scorePanel, partsPanel, expanderButton, namePanel, bottomBar])
                if (panel.IsAlive()) mouseOrbit.AddViewCover(panel!.Get<RectTransform>());
            if (TimeSliderShown)
            {
                Vector2 s = sliderBottomRight - sliderTopLeft;
                mouseOrbit.SetDeadZones([new GuiRect(sliderTopLeft.X - 20, sliderTopLeft.Y, s.X + 40, s.Y)]);
            }
        }

        if (padRect != null && padRect.Rect.Width != 0)
        {
            float dpi = Runtime.Graphics.ScreenDpi;
            if (mouseOrbit.IsAlive()) mouseOrbit!.SetScale(MathF.Floor((dpi > 0 ? dpi : 250f) / 100f));
            scale = (padTopRight.X - padTopLeft.X) / padRect.Rect.Width;
            if (mouseOrbit.IsAlive()) mouseOrbit!.SetCameraLookScale(scale);
        }

        // No ads are shown, so the banner's spacers take no room.
        foreach (var spacer in adPanels)
            if (spacer?.Get<LayoutElement>() is { } e) e.preferredHeight = 0f;
    }

    private void StackTopRow()
    {
        if (Object.Get<RectTransform>() is not { } own) return;
        float step = own.Rect.Width < TopRowWidth ? RowStep : 0f;
        if (namePanel?.Get<RectTransform>() is { } name) name.anchoredPosition = name.anchoredPosition with { Y = NameTop - step };
        if (bottomBar?.Get<RectTransform>() is { } row) row.anchoredPosition = row.anchoredPosition with { Y = BarTop - step };
    }

    /// <summary>Top left, bottom right and top right of an element in screen pixels from the top edge.</summary>
    private (Vector2 TopLeft, Vector2 BottomRight, Vector2 TopRight) Corners(RectTransform? rect, float screenHeight)
    {
        if (!rect.IsAlive()) return default;
        rect!.GetWorldCorners(corners);
        Vector2 Flip(Vector3 c) => new(c.X, screenHeight - c.Y);
        return (Flip(corners[1]), Flip(corners[3]), Flip(corners[2]));
    }
}
