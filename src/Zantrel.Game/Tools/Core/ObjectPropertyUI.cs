using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Tools.Core;

/// <summary>One row of a tool's options panel: the option's name, its current choice, and two arrows that step it.</summary>
public sealed class ObjectPropertyUI : Component
{
    public Text? nameTxt;
    public Text? valueTxt;
    public ObjectProperty? property;

    /// <summary>The row's own canvas, found when it is made.</summary>
    [State] public Canvas? canvas;

    protected override void Awake() => canvas = GetInParent<Canvas>();

    protected override void OnEnable() => Refresh();

    public void OnLeftArrow()
    {
        property?.PreviousPreset();
        Refresh();
    }

    public void OnRightArrow()
    {
        property?.NextPreset();
        Refresh();
    }

    private void Refresh()
    {
        if (property == null) return;
        if (nameTxt != null) nameTxt.text = property.name;
        if (valueTxt != null) valueTxt.text = property.valueName;
    }
}
