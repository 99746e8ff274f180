using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Screens;

/// <summary>The check mark of a level card: shown once the level has been completed.</summary>
public sealed class CompleteCheckUI : Component
{
    public int levelNo;
    public Image? checkMark;

    protected override void Start() => Refresh();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (checkMark.IsAlive()) checkMark!.Enabled = GameManager.Instance.HasLevelBeenCompleted(levelNo);
    }
}
