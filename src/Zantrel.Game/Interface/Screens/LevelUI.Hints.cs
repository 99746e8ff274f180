using System.Collections;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Hints: after a confirmation, which voids the run, each press lights up one part that can come off now.</summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds a hinted part stays lit.</summary>
    public const float HintSeconds = 0.5f;

    public void OnHintButton()
    {
        if (!Hub.GetUsedHint())
        {
            Show(hintPanel, true);
            return;
        }
        var all = new List<Disassemble>();
        foreach (var root in Runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        foreach (var part in all)
        {
            if (!part.IsActiveAndEnabled || part.isOptional || part.doNotCount || !part.CanDisassemble()) continue;
            part.Object.Send(MessageNames.OnSelected);
            StartRoutine(Unlight(part.Object));
            return;
        }
    }

    private static IEnumerator Unlight(SceneObject part)
    {
        yield return Wait.RealSeconds(HintSeconds);
        if (part.Alive) part.Send(MessageNames.OnDeselected);
    }

    public void OnHintEnable()
    {
        Hub.SetUsedHint(true);
        HideNextFrame(hintPanel);
        OnHintButton();
    }

    public void OnHintExit() => HideNextFrame(hintPanel);
}
