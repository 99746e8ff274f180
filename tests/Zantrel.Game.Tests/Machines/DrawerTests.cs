using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Doors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A drawer's knock as it is slid home, fed the travel its part reports.</summary>
public sealed class DrawerTests
{
    [Theory]
    // As it comes from content, with nothing said of where it stands: shut.
    [InlineData(null, new[] { 0f, 0.5f, 0.05f }, new[] { 0, 0, 1 })]
    // A shut drawer's first pull reports where it stands, 0, before it moves: no knock.
    [InlineData(true, new[] { 0f, 0.5f, 0.05f }, new[] { 0, 0, 1 })]
    [InlineData(true, new[] { 0.5f, 0.05f, 0.02f, 0.2f, 0.08f }, new[] { 0, 1, 1, 1, 2 })]
    // The float nearest 0.1 lies just above it: still out.
    [InlineData(true, new[] { 0.5f, 0.1f, 0.09f }, new[] { 0, 0, 1 })]
    // A drawer that starts out knocks the first time it comes home.
    [InlineData(false, new[] { 0.08f }, new[] { 1 })]
    public void Slid_home_it_knocks_once_and_again_only_after_being_drawn_out(bool? startsShut, float[] travels, int[] knocks)
    {
        using var run = new TestRun();
        var o = new SceneObject("Drawer");
        o.Add<Disassemble>();
        var drawer = o.Add<Drawer>();
        drawer.closeSoundClip = Mechanics.Mechanics.Clip();
        if (startsShut is { } shut) drawer.closed = shut;
        run.Frames(1);
        var heard = new List<int>();
        foreach (float t in travels)
        {
            drawer.OnLinkedMovement(t);
            heard.Add(Mechanics.Mechanics.Count(run, "Drawer close sound"));
        }
        Assert.Equal(knocks, heard);
    }

    [Fact]
    public void A_drawer_taken_off_knocks_no_more()
    {
        using var run = new TestRun();
        var o = new SceneObject("Drawer");
        o.Add<Disassemble>().disassembleState = DisassembleState.Disassembled;
        var drawer = o.Add<Drawer>();
        drawer.closeSoundClip = Mechanics.Mechanics.Clip();
        drawer.closed = false;
        run.Frames(1);
        drawer.OnLinkedMovement(0f);
        Assert.Equal(0, Mechanics.Mechanics.Count(run, "Drawer close sound"));
    }
}
