using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Characters.Factions;

/// <summary>
/// The side its object and everything below it is on. How sides regard each other is one fixed
/// table for the whole run: two sides of the same name are friends, "A" and "B" are enemies, and a
/// side the table does not name is neither to anyone.
/// </summary>
public sealed class Faction : Component
{
    /// <summary>The side's name: "A" and "B" fight each other, figures of one name are friends.</summary>
    public string faction = "A";

    /// <summary>The relationships, looked up in order; the first entry for a pair decides.</summary>
    public static readonly IReadOnlyList<FactionRelationship> relationships = Array.AsReadOnly(new FactionRelationship[]
    {
        new("A", "A", 100),
        new("A", "B", 0),
        new("B", "A", 0),
        new("B", "B", 100),
    });

    public bool IsEnemy(Faction? otherFaction) => Relationship(otherFaction) is < 50;

    public bool IsFriend(Faction? otherFaction) => Relationship(otherFaction) is > 50;

    /// <summary>How this side regards the other's; null when the table has no entry for the pair.</summary>
    public int? Relationship(Faction? otherFaction)
    {
        if (otherFaction == null) return null;
        foreach (var r in relationships)
            if (string.Equals(r.faction, faction, StringComparison.Ordinal) && string.Equals(r.other, otherFaction.faction, StringComparison.Ordinal))
                return r.relationship;
        return null;
    }
}
