using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>One beam a <see cref="Demolish"/> stands on, and how much of the weight it carries.</summary>
[Serializable]
public sealed class SupportBeam
{
    /// <summary>How much of the load this beam carries while it stands.</summary>
    public float weightage = 1f;
    /// <summary>The beam's part: it carries until it, or a part above it, starts to come off.</summary>
    public Disassemble? dis;
}
