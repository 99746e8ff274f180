using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The jointed figure on its stand: posed by pulling, and taken apart pin by pin.</summary>
public sealed class MannequinLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    private static Ragdoll Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("mannequin");
        for (int i = 0; i < 600 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(30);
        return run.Runtime.Scenes.Find("/Figure/Puppet")!.Get<Ragdoll>()!;
    }

    /// <summary>Holds a limb and carries it by hand, as the pointer's spring would, then lets go.</summary>
    private static void Pull(TestRun run, Disassemble part, Vector3 by, int frames)
    {
        var body = part.Get<Zantrel.Engine.Physics.Rigidbody>()!;
        Assert.True(part.StartDrag(part.Transform.Position, true));
        for (int i = 0; i < frames; i++)
        {
            body.Velocity = by / (frames * (1f / 60f));
            part.DoDrag(part.Transform.Position, true);
            run.Frames(1);
        }
        part.StopDrag();
    }

    [Fact]
    public void A_pulled_arm_keeps_its_pose_and_stays_on_until_its_pin_is_out()
    {
        using var run = new TestRun();
        var figure = Load(run);
        Assert.True(GameManager.Instance.GetParts() >= 30);
        var hand = figure.Muscle("Hand.R")!;
        var part = hand.Body.Get<Disassemble>()!;
        var chest = figure.Muscle("Chest")!.Body;
        Vector3 before = hand.Body.Position, chestAt = chest.Position;
        Quaternion chestTurn = chest.Rotation;

        Pull(run, part, new Vector3(0, 0.25f, 0.25f), 20);
        Vector3 left = hand.Body.Position;
        Vector3 posed = chest.Transform.InverseTransformPoint(left);
        run.Frames(120);
        Assert.True(Vector3.Distance(left, before) > 0.1f, $"the pull should have moved the hand, moved {Vector3.Distance(left, before)}");
        // The arm keeps the pose it was pulled into; the body stands as it stood, not folded over by the pull.
        Vector3 kept = chest.Transform.InverseTransformPoint(hand.Body.Position);
        Assert.True(Vector3.Distance(kept, posed) < 0.05f, $"left at {posed} from the chest, now {kept}");
        Assert.True(Vector3.Distance(chest.Position, chestAt) < 0.02f, $"the chest moved {Vector3.Distance(chest.Position, chestAt)}");
        Assert.True(Quaternion.AngleBetween(chest.Rotation, chestTurn) < 2f, $"the chest stays turned {Quaternion.AngleBetween(chest.Rotation, chestTurn)} degrees");
        Assert.Equal(DisassembleState.Assembled, part.disassembleState);
        Assert.NotNull(hand.Joint);

        // The pin out, the same pull takes the hand off the figure, and it drops.
        var pin = run.Runtime.Scenes.Find("/Figure/Mannequin/Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R/Wrist pin R")!.Get<Disassemble>()!;
        pin.TakeOff();
        Pull(run, part, new Vector3(0.3f, 0, 0), 10);
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
        Assert.True(hand.Detached);
        run.Frames(120);
        Assert.True(hand.Body.Position.Y < 0.2f, $"hand at {hand.Body.Position}");
        // The rest of the figure holds its place on the stand.
        Assert.True(Vector3.Distance(figure.Muscle("LowerArm.R")!.Body.Position, figure.Muscle("LowerArm.R")!.TargetPosition) < 0.05f);
    }

    [Fact]
    public void The_flower_pot_stays_whole_when_lifted_off_and_breaks_into_its_staves_when_dropped()
    {
        using var level = new LevelHand("mannequin");
        int counted = level.CountedParts;
        var pot = level.Part("/Flower pot");
        var breakable = pot.Get<Zantrel.Game.Tools.Damage.Breakable>()!;
        var pieces = pot.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(11, pieces.Count);

        // Off the floor where it stood, it only settles.
        pot.TakeOff();
        level.Frames(60);
        Assert.False(breakable.IsBroken());
        Assert.All(pieces, p => Assert.Same(pot.Transform, p.Transform.Parent));

        // Dropped from knee height, it lands at over 3 units a second and goes to pieces.
        var body = pot.Get<Zantrel.Engine.Physics.Rigidbody>()!;
        body.Position += new Vector3(0, 0.6f, 0);
        body.Velocity = Vector3.Zero;
        level.Frames(90);
        Assert.True(breakable.IsBroken());
        Assert.All(pieces, p =>
        {
            Assert.Null(p.Transform.Parent);
            var piece = p.Get<Disassemble>()!;
            Assert.Equal(DisassembleState.Disassembled, piece.disassembleState);
            Assert.True(piece.doNotCount);
            Assert.NotNull(p.Get<Zantrel.Engine.Physics.Rigidbody>());
        });
        Assert.Equal(counted, level.CountedParts);
        // The staves lie scattered round where it fell, not stacked as a pot.
        float spread = pieces.Max(p => Vector3.Distance(p.Transform.Position, pieces[^1].Transform.Position));
        Assert.True(spread > 0.2f, $"spread {spread}");
    }

    [Fact]
    public void The_bomb_takes_the_figure_apart_pins_and_all_round_its_stand_and_the_panel_comes()
    {
        using var level = new LevelHand("mannequin");
        var hud = level.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single();
        hud.OnBomb();
        level.Frames(10);
        hud.OnBomb();
        for (int i = 0; i < 40 && !hud.completePanel!.ActiveSelf; i++) level.Frames(60);
        Assert.True(hud.completePanel!.ActiveSelf, $"{GameManager.Instance.GetParts()} parts still on");
        var parts = level.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>()).Where(p => !p.doNotCount && !p.isOptional).ToList();
        Assert.NotEmpty(parts);
        // Scattered round the stand, not across the whole floor.
        Assert.All(parts, p => Assert.True(new Vector2(p.Transform.Position.X, p.Transform.Position.Z).Length() < 5f, $"{p.Name} thrown to {p.Transform.Position}"));
    }
}
