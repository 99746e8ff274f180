namespace Zantrel.Game.Core.Parts;

/// <summary>The kind of tool a part needs, or a tool serves. Descriptive scene data.</summary>
public enum DisassembleTool
{
    None = 0,
    Screw = 1,
    Nut = 2,
    HexScrew = 3,
    Precision = 4,
    Wire = 5,
    Connector = 6,
    Pipe = 7,
    Clamp = 8,
    Small = 9,
    Pry = 10,
    BigNut = 11,
}
