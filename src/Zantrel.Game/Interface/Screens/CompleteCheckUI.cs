using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The check mark of a level card: shown once the level has been completed. A mark on an object
/// of its own (a badge with its icon) comes and goes with that object.
/// </summary>
public sealed class CompleteCheckUI : Component
{
    public int levelNo;
    public Image? checkMark;

    protected override void Start() => Refresh();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (!checkMark.IsAlive()) return;
        bool done = GameManager.Instance.HasLevelBeenCompleted(levelNo);
        checkMark!.Enabled = done;
        if (checkMark.Object != Object) checkMark.Object.SetActive(done);
    }
}
