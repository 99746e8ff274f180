/*
 * Checks SteamVRTableTeleporter, which finds the models standing in its box and makes their outer
 * parts depend on the table top. Table lays out the scene: a vase inside the box, with nested
 * parts and an existing support rule, and a chair outside it. Tests run a few frames for the space
 * to do its work, then look at the Demolish rules or at which parts have come off.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Mechanics;

/// <summary>What stands over a table answering to its top.</summary>
public sealed class TableTeleporterTests
{
    private static Disassemble Part(string name, Transform? parent, Vector3 at) =>
        SceneObject.Create(name, parent, at).Add<Disassemble>();

    /// <summary>A table with its top and the space over it; a model standing in it, with a part inside a part and a rule of its own; one beside it.</summary>
    private static (SteamVRTableTeleporter Space, Disassemble Top, SceneObject On, SceneObject Beside) Table(bool withTop)
    {
        var table = new SceneObject("Table");
        var top = Part("Top", table.Transform, new Vector3(0f, 1f, 0f));
        var space = SceneObject.Create("Space", table.Transform, new Vector3(0f, 1.5f, 0f));
        // Centred at height 1.5 and one unit tall, the box spans heights 1 to 2 and one unit to
        // either side. The vase at 1.2 is inside; the chair at x = 3 is not.
        space.Add<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var teleporter = space.Add<SteamVRTableTeleporter>();
        if (withTop) teleporter.tableTop = top;

        var on = new SceneObject("Vase");
        on.Transform.Position = new Vector3(0.3f, 1.2f, 0f);
        var body = Part("Body", on.Transform, Vector3.Zero);
        Part("Handle", body.Transform, new Vector3(0.1f, 0f, 0f));
        var lid = Part("Lid", on.Transform, new Vector3(0f, 0.3f, 0f));
        // Two beams on the body, so the test can tell replacing the lid's rule from adding to it:
        // afterwards a single beam to the top is left.
        lid.Object.Add<Demolish>().supports = [new SupportBeam { dis = body }, new SupportBeam { dis = body }];
        var beside = new SceneObject("Chair");
        beside.Transform.Position = new Vector3(3f, 0.5f, 0f);
        Part("Seat", beside.Transform, Vector3.Zero);
        return (teleporter, top, on, beside);
    }

    [Fact]
    public void A_model_over_the_table_answers_to_its_top_alone_part_by_part_and_falls_when_it_comes_off()
    {
        using var run = new TestRun();
        var (_, top, on, beside) = Table(withTop: true);
        run.Frames(2);
        // Listed once, though two of its parts stand inside.
        Assert.Single(run.Runtime.Log.Recent(), e => e.Message.StartsWith("table contains", StringComparison.Ordinal));
        var body = on.Transform.Find("Body")!.Object;
        var lid = on.Transform.Find("Lid")!.Object;
        // The body had no Demolish of its own and is given one.
        Assert.Same(top, Assert.Single(body.Get<Demolish>()!.supports).dis);
        Assert.Same(top, Assert.Single(lid.Get<Demolish>()!.supports).dis);
        // The handle sits inside the body part and gets no rule of its own.
        Assert.Null(body.Transform.Find("Handle")!.Object.Get<Demolish>());
        Assert.Null(beside.GetInChildren<Demolish>());

        top.TakeOff();
        // The top coming off reaches the vase's parts over the next frames, not inside TakeOff.
        run.Frames(3);
        Assert.Equal(DisassembleState.Disassembled, body.Get<Disassemble>()!.disassembleState);
        Assert.Equal(DisassembleState.Disassembled, lid.Get<Disassemble>()!.disassembleState);
        Assert.Equal(DisassembleState.Assembled, beside.GetInChildren<Disassemble>()!.disassembleState);
    }

    [Fact]
    public void Without_a_top_nothing_comes_down_and_one_error_says_so()
    {
        // The error is declared as expected by its text, and collected in Matched.
        using var run = new TestRun().Expect("has no table top");
        var (_, _, on, _) = Table(withTop: false);
        // Ten frames give a repeated error the chance to show.
        run.Frames(10);
        Assert.Single(run.Matched);
        Assert.All(on.GetAllInChildren<Disassemble>(), p => Assert.Equal(DisassembleState.Assembled, p.disassembleState));
    }
}
