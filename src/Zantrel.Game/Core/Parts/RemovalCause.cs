namespace Zantrel.Game.Core.Parts;

/// <summary>
/// What takes a part off. Every cause goes the same way through the part's steps; the cause only
/// decides the sounds the part makes and how it leaves what holds it.
/// </summary>
public enum RemovalCause
{
    /// <summary>Pulled off by hand, or let go by the mechanism that held it: every part sound plays.</summary>
    Drag,

    /// <summary>Struck off whole by a blow, a round, a crash or a break: every part sound plays, as for a pull.</summary>
    Struck,

    /// <summary>Knocked loose by a collision harder than the part can take: no starting sound, only the one it lands with.</summary>
    Knock,

    /// <summary>
    /// Blown off: no part sounds under the bang, it leaves only a parent that holds it with a body, and
    /// the parts below it face the blast themselves instead of being taken off with it.
    /// </summary>
    Blast,
}
