using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The kitchen chair's folding bag hook, worked by hand.</summary>
public sealed class ChairLevelTests
{
    private const string Bracket = "/Chair/Bag hook bracket";

    [Fact]
    public void The_bag_hook_folds_down_and_stays_on_its_knuckle_until_the_pin_is_drawn_then_lifts_away()
    {
        using var chair = new LevelHand("chair");
        Assert.True(chair.CountedParts >= 54, $"{chair.CountedParts} parts");
        var hook = chair.Part(Bracket + "/Bag hook");
        var pin = chair.Part(Bracket + "/Knuckle pin");
        var bracket = chair.Find(Bracket).Transform;
        Vector3 knuckle = bracket.TransformPoint(new Vector3(-0.012f, -0.085f, 0));
        Vector3 side = new(-0.7f, 0.1f, -0.45f);
        // Held by the middle of its shank, and swung about the knuckle.
        void Swing(float by, int steps)
        {
            Vector3 grab = hook.Transform.TransformPoint(new Vector3(-0.011f, 0.08f, 0));
            chair.Drag(grab, side, t => knuckle + Vector3.Transform(grab - knuckle, Quaternion.AngleAxis(by * t, Vector3.UnitZ)), steps);
        }

        Swing(140, steps: 14);
        Assert.Equal(100f, hook.GetDistanceRotated(), 1);
        Assert.NotEqual(DisassembleState.Disassembled, hook.disassembleState);
        Assert.Same(bracket, hook.Transform.Parent);
        // Swung back and forth again, it still only turns.
        Swing(-60, steps: 8);
        Assert.InRange(hook.GetDistanceRotated(), 30f, 50f);
        Assert.Same(bracket, hook.Transform.Parent);

        // The pin drawn out of the knuckle's front end: the hook has lost its hinge and a pull takes it away.
        Vector3 head = pin.Transform.Position;
        chair.Drag(head, side, t => head + new Vector3(0, 0, -0.2f * t), steps: 8);
        Assert.Equal(DisassembleState.Disassembled, pin.disassembleState);
        Assert.Equal(0f, hook.rotationAngle);
        Vector3 at = hook.Transform.Position;
        chair.Drag(hook.Transform.TransformPoint(new Vector3(-0.012f, 0.1f, 0)), side, t => at + new Vector3(-0.4f * t, 0, 0), steps: 8);
        Assert.Equal(DisassembleState.Disassembled, hook.disassembleState);
        Assert.NotSame(bracket, hook.Transform.Parent);
    }
}
