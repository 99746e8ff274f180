using System.Numerics;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The coffee table and what stands on it: its top lifted off brings the models down.</summary>
public sealed class TableLevelTests
{
    private static readonly string[] Models = ["/Books", "/Fruit bowl", "/Mug", "/Candlestick"];

    [Fact]
    public void The_top_lifted_off_brings_down_what_still_stands_on_it_and_a_part_taken_first_stays_off()
    {
        using var table = new LevelHand("table");
        // Every part under a model's root answers to the top alone.
        var standing = Models.SelectMany(m => table.Find(m).Transform.Children).Select(c => c.Object.Get<Disassemble>()!).ToList();
        Assert.Equal(12, standing.Count);
        var top = table.Part("/Table/Table top");
        Assert.All(standing, p => Assert.Same(top, Assert.Single(p.Get<Demolish>()!.supports).dis));

        // The notebook taken off the books by hand first; then the six screws, and the top lifted.
        var notebook = table.Part("/Books/Notebook");
        Vector3 at = notebook.Transform.Position;
        table.Drag(at, new Vector3(0.3f, 0.5f, -1f), t => at + new Vector3(0f, 0.5f * t, 0f), steps: 8);
        Assert.Equal(DisassembleState.Disassembled, notebook.disassembleState);
        foreach (var screw in table.Find("/Table").GetAllInChildren<Disassemble>().Where(p => p.Name.StartsWith("Top screw", StringComparison.Ordinal))) screw.TakeOff();
        table.Frames(30);
        Assert.All(standing.Where(p => p != notebook), p => Assert.Equal(DisassembleState.Assembled, p.disassembleState));

        Vector3 grab = top.Transform.Position + new Vector3(0.9f, 0.03f, -0.4f);
        table.Drag(grab, new Vector3(0.5f, 0.8f, -1.2f), t => grab + new Vector3(0f, 0.7f * t, 0f), steps: 10);
        Assert.NotEqual(DisassembleState.Assembled, top.disassembleState);
        table.Frames(90);
        Assert.All(standing, p => Assert.Equal(DisassembleState.Disassembled, p.disassembleState));
        // Down through where the top stood, onto the frame or the floor.
        Assert.All(standing.Where(p => p != notebook), p => Assert.True(p.Transform.Position.Y < 0.88f, $"{p.Name} at {p.Transform.Position}"));
    }
}
