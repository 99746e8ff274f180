namespace Zantrel.Game.Core.Parts;

/// <summary>
/// Where a part is on its way off the model. Taking it off is two steps, Assembled to InProgress
/// to Disassembled; a slide dragged back to its start returns to Assembled, and a removed part put
/// back into its slot goes from Disassembled to InProgress. The numbers travel in messages.
/// </summary>
public enum DisassembleState
{
    Assembled = 0,
    Disassembled = 1,
    InProgress = 2,
}
