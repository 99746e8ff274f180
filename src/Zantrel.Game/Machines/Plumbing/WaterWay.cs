using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// What a tap and a shower share about the way their water goes: the pieces it passes are parts,
/// the water shows as the effects of a piece, and a running loop follows it.
/// </summary>
internal static class WaterWay
{
    /// <summary>A piece the water no longer passes: gone, or taken off.</summary>
    public static bool Off(Disassemble? piece) => piece is not { Alive: true } || piece.disassembleState == DisassembleState.Disassembled;

    /// <summary>One of the parts the water cannot run without has been taken off (a part destroyed first does not count).</summary>
    public static bool AnyTakenOff(Disassemble?[] parts)
    {
        foreach (var part in parts)
            if (part.IsAlive() && part!.disassembleState == DisassembleState.Disassembled) return true;
        return false;
    }

    /// <summary>
    /// Starts or stops the effects of <paramref name="piece"/>, on it and under it but not those of
    /// parts inside it, which show their own water (a hose's further segments and its head).
    /// </summary>
    public static void Emit(Disassemble? piece, bool on, List<ParticleEmitter> scratch)
    {
        if (!piece.IsAlive()) return;
        piece!.Object.GetAllInChildren(scratch);
        foreach (var e in scratch)
            if (e.GetInParent<Disassemble>() == piece) e.emitting = on;
        scratch.Clear();
    }

    /// <summary>Plays a paused loop or pauses a playing one, to match the water.</summary>
    public static void Follow(AudioSource source, bool play)
    {
        if (play && !source.IsPlaying) source.Play();
        else if (!play && source.IsPlaying) source.Pause();
    }
}
