using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Interface.Screens;

/// <summary>A fold-out panel: its button toggles it, and it unfolds or folds in a tenth of a second of real time.</summary>
public sealed class ExpanderUI : Component
{
    /// <summary>Icon names for the button while open and while closed.</summary>
    public string dropdownSprite = "chevron-up";
    public string dropupSprite = "chevron-down";
    public RectTransform? expanderPanelRect;
    public Image? expanderIcon;
    [State] public bool buttonState;

    private bool isExpanding;

    public bool IsExpanding() => isExpanding;

    public void OnExpandButton()
    {
        isExpanding = !isExpanding;
        if (expanderIcon.IsAlive()) expanderIcon!.icon = isExpanding ? dropdownSprite : dropupSprite;
    }

    protected override void Update()
    {
        if (!expanderPanelRect.IsAlive()) return;
        var clock = Runtime.Clock;
        // The frame's real length; a stopped clock takes the whole way in one frame.
        float step = clock.Scale > 0f ? 10f * clock.FrameDelta / clock.Scale : 10f;
        var t = expanderPanelRect!.Transform;
        var s = t.LocalScale;
        if (isExpanding && s.Y < 1f) t.LocalScale = s with { Y = MathF.Min(1f, s.Y + step) };
        else if (!isExpanding && s.Y > 0f) t.LocalScale = s with { Y = MathF.Max(0f, s.Y - step) };
    }
}
