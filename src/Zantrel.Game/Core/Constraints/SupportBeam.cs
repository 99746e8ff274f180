using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>One beam a <see cref="Demolish"/> stands on, and how much of the weight it carries.</summary>
[Serializable]
public sealed class SupportBeam
{
    public float weightage = 1f;
    public Disassemble? dis;
}
