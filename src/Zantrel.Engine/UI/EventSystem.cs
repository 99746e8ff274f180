using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Routes input to the interface through the first enabled <see cref="InputModule"/> on its
/// object, once a frame after physics. The first enabled event system is the current one; a run
/// with canvases and none makes one. Keeps the selected element, which hears the keys.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float dragThreshold = 8f;

    /// <summary>Seconds between two presses that make a double click.</summary>
    public float doubleClickTime = 0.35f;

    private readonly List<InputModule> modules = [];

    public SceneObject? Selected { get; private set; }

    public InputModule? CurrentModule { get; private set; }

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable() => Runtime.Ui.Unregister(this);

    /// <summary>Makes an element the selected one; the old one hears a deselect, the new one a select.</summary>
    public void SetSelected(SceneObject? o)
    {
        if (o == Selected) return;
        var old = Selected;
        Selected = o;
        UiEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        UiEvents.Execute<ISelectHandler>(o, static h => h.OnSelect());
    }

    /// <summary>Whether a pointer (or any, with <see cref="PointerId.Any"/>) is over an element that stops the pointer.</summary>
    public bool IsPointerOverUi(int pointerId = PointerId.Any) => CurrentModule?.IsPointerOver(pointerId) ?? false;

    internal void Process()
    {
        modules.Clear();
        Object.GetAll(modules);
        InputModule? chosen = null;
        foreach (var m in modules)
            if (m.IsActiveAndEnabled && m.ShouldActivate())
            {
                chosen = m;
                break;
            }
        if (chosen != CurrentModule)
        {
            if (CurrentModule.IsAlive()) CurrentModule!.Deactivate();
            CurrentModule = chosen;
            chosen?.Activate();
        }
        if (Selected is { Alive: false }) Selected = null;
        UiEvents.Execute<IUpdateSelectedHandler>(Selected, static h => h.OnUpdateSelected());
        if (chosen == null) return;
        try
        {
            chosen.Process();
        }
        catch (Exception e)
        {
            Runtime.ReportException(chosen, "process", e);
        }
    }
}
