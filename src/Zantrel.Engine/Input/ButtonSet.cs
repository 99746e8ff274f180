namespace Zantrel.Engine.Input;

/// <summary>
/// Held, pressed and released flags for a row of buttons. A button that already changed this
/// frame refuses a second change, which the queue then keeps for the next frame: that is how a
/// press and release inside one frame still show as a press, then a release.
/// </summary>
internal sealed class ButtonSet(int count)
{
    private readonly bool[] held = new bool[count];
    private readonly bool[] pressed = new bool[count];
    private readonly bool[] released = new bool[count];

    public int Count => held.Length;

    public bool Held(int i) => (uint)i < (uint)held.Length && held[i];

    public bool Pressed(int i) => (uint)i < (uint)held.Length && pressed[i];

    public bool Released(int i) => (uint)i < (uint)held.Length && released[i];

    public bool Changed(int i) => (uint)i < (uint)held.Length && (pressed[i] || released[i]);

    public bool AnyHeld => Array.IndexOf(held, true) >= 0;

    public bool AnyPressed => Array.IndexOf(pressed, true) >= 0;

    public bool AnyChanged => AnyPressed || Array.IndexOf(released, true) >= 0;

    /// <summary>Sets a button down or up; false when it changed already this frame and must wait.</summary>
    public bool Set(int i, bool down)
    {
        if ((uint)i >= (uint)held.Length) return true;
        if (held[i] == down) return true;
        if (pressed[i] || released[i]) return false;
        held[i] = down;
        (down ? pressed : released)[i] = true;
        return true;
    }

    /// <summary>True when letting everything go now would undo a change made this frame.</summary>
    public bool ReleaseWouldClash()
    {
        for (int i = 0; i < held.Length; i++)
            if (held[i] && pressed[i]) return true;
        return false;
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++)
            if (held[i]) Set(i, false);
    }

    public void NewFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
