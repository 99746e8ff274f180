using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>Toggles of which at most one is on; with <see cref="allowSwitchOff"/> off, clicking the one that is on keeps it on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Clicking the toggle that is on switches it off, leaving none on.</summary>
    public bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? Active
    {
        get
        {
            foreach (var t in toggles)
                if (t.isOn) return t;
            return null;
        }
    }

    internal void Join(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        if (t.isOn)
        {
            foreach (var other in toggles)
                if (other != t && other.isOn)
                {
                    t.SetIsOnWithoutNotify(false);
                    return;
                }
        }
    }

    internal void Leave(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
