using System.Globalization;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Seeing the level through: the completion panel, and playing on for the bonus parts.</summary>
public sealed partial class LevelUI
{
    public const string Disassembled = "Disassembled!";
    public const string Destroyed = "Destroyed!";
    /// <summary>Put behind a record this run set.</summary>
    public const string NewRecord = "  New!";

    private void UpdateCompletion()
    {
        var hub = Hub;
        int left = extendedPlay ? hub.GetBonusParts() : hub.GetParts();
        if (left == 0 && !isComplete && canComplete)
        {
            isComplete = true;
            completionTime = Runtime.Clock.Now + completionDelay;
        }
        if (isComplete && completePanel.IsAlive() && !completePanel!.ActiveSelf && Runtime.Clock.Now > completionTime) ShowCompletion();
    }

    private void ShowCompletion()
    {
        var hub = Hub;
        // A bomb or a hint voids the run: it scores nothing, keeps no time and sets no record.
        bool voided = hub.GetUsedBomb() || hub.GetUsedHint();
        int hiScore = hub.GetHiScore();
        bool newScore = !voided && hiScore > hiScoreAtStart && hiScore == score;
        string best = hub.GetBestTimeString(), end = hub.GetEndTimeString();
        bool newTime = !voided && hub.GetBestTime() < bestTimeAtStart && best == end;
        SetText(completeTitleText, hub.GetUsedBomb() ? Destroyed : Disassembled);
        SetText(completeHighScoreText, hiScore.ToString(CultureInfo.InvariantCulture) + (newScore ? NewRecord : ""));
        SetText(completeBestTimeText, best + (newTime ? NewRecord : ""));
        SetText(completeTimeText, end);
        SetText(completeScoreText, score.ToString(CultureInfo.InvariantCulture));
        SetControls(false);
        if (timeSlider.IsAlive()) timeSlider!.Object.SetActive(false);
        Show(screenShotPanel, false);
        Show(hintPanel, false);
        Show(hintButton, false);
        Show(completePanel, true);
        OneShotSound.Play("Complete sound", completeSound, Transform.Position, rolloff: AudioRolloffMode.Linear);
    }

    private static void SetText(Engine.UI.Text? text, string value)
    {
        if (text.IsAlive()) text!.text = value;
    }

    /// <summary>
    /// Plays on after completion. The first time, the panel comes back when the last bonus part
    /// is off; with no bonus parts left, or the second time, it never comes back.
    /// </summary>
    public void OnExtendedPlay()
    {
        isComplete = false;
        if (extendedPlay) completionDelay = float.PositiveInfinity;
        else
        {
            extendedPlay = true;
            if (Hub.GetBonusParts() == 0) completionDelay = float.PositiveInfinity;
        }
        HideNextFrame(completePanel);
        SetControls(true);
    }
}
