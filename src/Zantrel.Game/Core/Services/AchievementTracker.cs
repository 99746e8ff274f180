using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Services;

/// <summary>
/// Turns one scene event into an achievement or a statistic. Wired as a listener of a part, a
/// crash sensor or a switch, or placed on a trigger volume. Each event acts again when it comes
/// again, so a part re-assembled and taken off once more unlocks once more.
/// <para>
/// The camera-volume and collision conditions need the camera's position and the other body of a
/// contact, which the engine does not report yet; a tracker set to either does nothing until then.
/// </para>
/// </summary>
public sealed class AchievementTracker : Component
{
    public AchievementCondition condition;

    /// <summary>For triggers and crashes: only this object counts; unset, any does.</summary>
    public SceneObject? conditionParam;

    public AchievementAction action;

    /// <summary>The achievement or statistic.</summary>
    public string achievementName = "";

    /// <summary>The action has run at least once.</summary>
    [State] public bool actionDone;

    private ICountedPart? dis;

    /// <summary>The part announces itself just before each of its state steps.</summary>
    public void OnAchievementTracker(ICountedPart part) => dis = part;

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (condition == AchievementCondition.Disassemble && state == DisassembleState.Disassembled && dis is { IsExploded: false })
            DoAction();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (condition == AchievementCondition.TriggerEnter && Matches(other?.Object)) DoAction();
    }

    public void OnLinkedCrash(SceneObject other)
    {
        if (condition == AchievementCondition.LinkedCrash && Matches(other)) DoAction();
    }

    public void OnLinkedTouch(bool on)
    {
        if (condition == AchievementCondition.LinkedTouch) DoAction();
    }

    private bool Matches(SceneObject? other) => conditionParam == null || conditionParam == other;

    private void DoAction()
    {
        var hook = AchievementManager.For(Runtime);
        if (action == AchievementAction.Achieve) hook.UnlockAchievement(achievementName);
        else hook.IncrementStat(achievementName, 1);
        actionDone = true;
    }
}
