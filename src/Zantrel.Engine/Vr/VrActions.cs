using System.Numerics;

namespace Zantrel.Engine.Vr;

/// <summary>
/// The controllers' inputs by action path and hand: on/off actions, single values (the trigger,
/// the grip) and 2-vectors (thumbstick, touchpad). The device writes this frame's readings;
/// the game asks by path. A reading for <see cref="VrInputSource.Any"/> is either hand's.
/// Action sets are switched on by name, each with a priority: a held tool lays its set over the
/// default one, and the set of highest priority is <see cref="TopSet"/>.
/// </summary>
public sealed class VrActions
{
    public const string Grip = "/actions/default/in/Grip";
    public const string GripToggle = "/actions/default/in/GripToggle";
    public const string Trigger = "/actions/default/in/Trigger";
    public const string Squeeze = "/actions/default/in/Squeeze";
    public const string Thumbstick = "/actions/default/in/Thumbstick";
    public const string Touchpad = "/actions/default/in/Touchpad";
    public const string TouchpadTouch = "/actions/default/in/TouchpadTouch";
    public const string Walk = "/actions/default/in/Walk";
    public const string Fly = "/actions/default/in/Fly";
    public const string Rise = "/actions/default/in/Rise";
    public const string Teleport = "/actions/default/in/Teleport";
    public const string Calibrate = "/actions/default/in/Calibrate";
    public const string HeightUp = "/actions/default/in/HeightUp";
    public const string HeightDown = "/actions/default/in/HeightDown";
    public const string DefaultSet = "default";

    private sealed class Switch
    {
        public bool now, before;
    }

    private readonly Dictionary<(string, VrInputSource), Switch> booleans = [];
    private readonly Dictionary<(string, VrInputSource), float> singles = [];
    private readonly Dictionary<(string, VrInputSource), Vector2> vectors = [];
    private readonly List<(string Name, int Priority)> sets = [(DefaultSet, 0)];

    /// <summary>Keeps last frame's on/off readings, so a change shows as down or up this frame.</summary>
    internal void BeginFrame()
    {
        foreach (var b in booleans.Values) b.before = b.now;
    }

    public void SetState(string path, VrInputSource hand, bool on)
    {
        if (!booleans.TryGetValue((path, hand), out var b)) booleans[(path, hand)] = b = new Switch();
        b.now = on;
    }

    public void SetValue(string path, VrInputSource hand, float value) => singles[(path, hand)] = value;

    public void SetVector(string path, VrInputSource hand, Vector2 value) => vectors[(path, hand)] = value;

    public bool GetState(string path, VrInputSource hand) => Read(path, hand, static b => b.now);

    public bool GetStateDown(string path, VrInputSource hand) => Read(path, hand, static b => b.now && !b.before);

    public bool GetStateUp(string path, VrInputSource hand) => Read(path, hand, static b => !b.now && b.before);

    /// <summary>Whether the device reports this on/off action for the hand at all.</summary>
    public bool Has(string path, VrInputSource hand) => hand == VrInputSource.Any
        ? Has(path, VrInputSource.LeftHand) || Has(path, VrInputSource.RightHand)
        : booleans.ContainsKey((path, hand));

    /// <summary>The value; for either hand, the one further from rest.</summary>
    public float GetValue(string path, VrInputSource hand)
    {
        if (hand != VrInputSource.Any) return singles.GetValueOrDefault((path, hand));
        float l = GetValue(path, VrInputSource.LeftHand), r = GetValue(path, VrInputSource.RightHand);
        return MathF.Abs(r) > MathF.Abs(l) ? r : l;
    }

    public Vector2 GetVector(string path, VrInputSource hand)
    {
        if (hand != VrInputSource.Any) return vectors.GetValueOrDefault((path, hand));
        Vector2 l = GetVector(path, VrInputSource.LeftHand), r = GetVector(path, VrInputSource.RightHand);
        return r.LengthSquared() > l.LengthSquared() ? r : l;
    }

    private bool Read(string path, VrInputSource hand, Func<Switch, bool> test) => hand == VrInputSource.Any
        ? Read(path, VrInputSource.LeftHand, test) || Read(path, VrInputSource.RightHand, test)
        : booleans.TryGetValue((path, hand), out var b) && test(b);

    /// <summary>Switches an action set on; asked again, it takes the new priority.</summary>
    public void ActivateSet(string name, int priority)
    {
        DeactivateSet(name);
        sets.Add((name, priority));
    }

    public void DeactivateSet(string name) => sets.RemoveAll(s => s.Name == name);

    public bool IsActive(string name) => sets.Exists(s => s.Name == name);

    /// <summary>The active set of highest priority; of equal ones, the latest activated.</summary>
    public string TopSet
    {
        get
        {
            (string name, int priority) top = ("", int.MinValue);
            foreach (var set in sets)
                if (set.Priority >= top.priority) top = set;
            return top.name;
        }
    }
}
