using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Parts;

/// <summary>
/// What the game hub reads of a removable part to count and score it. The part component
/// implements it; the hub never asks for more, so counting can be tested without physics.
/// </summary>
public interface ICountedPart
{
    /// <summary>The part's object: its meshes, and those of its active descendants, make its score.</summary>
    SceneObject Object { get; }

    DisassembleState GetDisassembleState();

    /// <summary>A bonus part: counted apart, and the level completes without it.</summary>
    bool IsOptional { get; }

    /// <summary>The hub neither counts nor scores this part.</summary>
    bool DoNotCount { get; }

    /// <summary>Blown off by an explosion that counts as a bomb use.</summary>
    bool IsExploded { get; }

    /// <summary>The hub counted the part in at level start; a second call is a fault the part reports.</summary>
    void SetAssembleCounted();

    /// <summary>The hub counted the part off; a second call is a fault the part reports.</summary>
    void SetDisassembleCounted();
}
