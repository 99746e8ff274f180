namespace Zantrel.Game.Characters.Factions;

/// <summary>How one side regards another: 100 is friendly, 0 hostile; above 50 is a friend, below 50 an enemy.</summary>
public sealed record FactionRelationship(string faction, string other, int relationship);
