namespace Zantrel.Engine.Input;

/// <summary>
/// One game controller. It stays in the list for the frame in which it was unplugged, with
/// <see cref="Connected"/> false and its buttons released, so nothing is left held.
/// </summary>
public sealed class Pad
{
    /// <summary>Pulled past this, a trigger counts as pressed; it counts as let go below <see cref="TriggerLetGo"/>.</summary>
    public const float TriggerPress = 0.5f;

    public const float TriggerLetGo = 0.3f;

    private readonly float[] axes = new float[6];

    internal Pad(long id, string name, bool hasGyroscope)
    {
        Id = id;
        Name = name;
        HasGyroscope = hasGyroscope;
    }

    public long Id { get; }

    public string Name { get; }

    public bool HasGyroscope { get; }

    public bool Connected { get; internal set; } = true;

    internal ButtonSet Buttons { get; } = new(17);

    public bool Held(PadButton b) => Buttons.Held((int)b);

    public bool Pressed(PadButton b) => Buttons.Pressed((int)b);

    public bool Released(PadButton b) => Buttons.Released((int)b);

    public float Axis(PadAxis a) => (uint)a < (uint)axes.Length ? axes[(int)a] : 0f;

    /// <summary>Takes an axis value; false when a trigger's button would change twice this frame.</summary>
    internal bool SetAxis(PadAxis a, float value)
    {
        if ((uint)a >= (uint)axes.Length) return true;
        value = float.IsFinite(value) ? Math.Clamp(value, a >= PadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;
        if (a >= PadAxis.LeftTrigger)
        {
            int b = (int)(a == PadAxis.LeftTrigger ? PadButton.LeftTrigger : PadButton.RightTrigger);
            bool held = Buttons.Held(b);
            bool want = held ? value > TriggerLetGo : value >= TriggerPress;
            if (!Buttons.Set(b, want)) return false;
        }
        axes[(int)a] = value;
        return true;
    }

    internal void LetGo()
    {
        Buttons.ReleaseAll();
        Array.Clear(axes);
    }
}
