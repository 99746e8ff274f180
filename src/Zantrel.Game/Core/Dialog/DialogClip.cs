using Zantrel.Engine.Audio;

namespace Zantrel.Game.Core.Dialog;

/// <summary>One spoken line: its voice and the words shown while it plays.</summary>
public sealed class DialogClip
{
    public AudioClip? clip;
    public string subtitle = "";

    /// <summary>Seconds the line takes; a line without a voice takes none.</summary>
    public float Length => clip?.Length ?? 0f;
}
