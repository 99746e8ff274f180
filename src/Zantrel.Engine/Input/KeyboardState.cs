namespace Zantrel.Engine.Input;

/// <summary>The keyboard this frame: keys by place (<see cref="Key"/>) and the text typed.</summary>
public sealed class KeyboardState
{
    internal ButtonSet Keys { get; } = new(256);

    public bool Held(Key k) => Keys.Held((int)k);

    /// <summary>Went down this frame (held-down repeats do not count).</summary>
    public bool Pressed(Key k) => Keys.Pressed((int)k);

    /// <summary>Came up this frame.</summary>
    public bool Released(Key k) => Keys.Released((int)k);

    public bool AnyPressed => Keys.AnyPressed;

    /// <summary>Text typed this frame, in the layout's characters; empty when none.</summary>
    public string Text { get; internal set; } = "";

}
