using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Gaze;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The sandbox's screen panel. Whenever a tool panel in the world becomes the current one, its
/// title and a copy of its controls unfold under the expander button here, so a player on a flat
/// screen can work it with the mouse or a finger instead of walking up to it.
/// </summary>
public sealed class SandboxUI : Component
{
    /// <summary>Shows the captured panel's title.</summary>
    public Text? titleText;
    /// <summary>The fold-out the copy hangs under; hidden while nothing is captured.</summary>
    public ExpanderUI? expanderButton;
    /// <summary>The copy of the captured panel's content (its last part, when it has several), or null.</summary>
    [State] public SceneObject? childClone;

    /// <summary>Every copy hung under the expander, so that none outlives its panel's release.</summary>
    private readonly List<SceneObject> copies = [];

    protected override void Start()
    {
        if (!childClone.IsAlive()) ReleaseUI();
    }

    /// <summary>Takes the panel's title and a copy of its content, and unfolds the expander to show them.</summary>
    public void CaptureUI(SteamVRUI panel)
    {
        ReleaseUI();
        if (!panel.IsAlive()) return;
        foreach (var child in panel.Transform.Children.ToArray())
        {
            if (child.Object.Get<Text>() is { } title)
            {
                if (titleText.IsAlive()) titleText!.text = title.text;
                continue;
            }
            if (!expanderButton.IsAlive()) continue;
            childClone = Hang(Copying.Instantiate(child.Object, expanderButton!.Transform));
            copies.Add(childClone);
        }
        if (!expanderButton.IsAlive()) return;
        expanderButton!.Object.SetActive(true);
        if (!expanderButton.IsExpanding()) expanderButton.OnExpandButton();
    }

    /// <summary>Drops the copy and the title and puts the expander away.</summary>
    public void ReleaseUI()
    {
        foreach (var copy in copies)
            if (copy.IsAlive()) Runtime.Destroy(copy);
        copies.Clear();
        if (childClone.IsAlive()) Runtime.Destroy(childClone!);
        childClone = null;
        if (titleText.IsAlive()) titleText!.text = "";
        if (expanderButton.IsAlive()) expanderButton!.Object.SetActive(false);
    }

    /// <summary>Hangs a copy from the expander's lower left corner; it folds with the expander.</summary>
    private SceneObject Hang(SceneObject copy)
    {
        var rect = copy.GetOrAdd<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(0f, -5f);
        var t = copy.Transform;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = expanderButton!.IsExpanding() ? Vector3.One : new Vector3(1f, 0f, 1f);
        expanderButton.expanderPanelRect = rect;
        return copy;
    }
}
