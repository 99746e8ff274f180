/*
 * Checks how RicePot answers the lid's angle, which the test feeds it through OnLinkedRotation.
 * The pot is dragged up its slide with the part's own drag calls, and the lid is then shut on it.
 * The cooker is turned about three axes, so a push along the world's vertical would miss the home
 * position.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Appliances;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A rice cooker's pot on its own, told the lid's angle.</summary>
public sealed class RicePotTests
{
    [Fact]
    public void A_lid_shut_on_a_lifted_pot_pushes_it_home_along_its_own_slide_however_the_cooker_is_turned_and_a_lid_below_shut_leaves_it_seated()
    {
        using var run = new TestRun();
        var cooker = new SceneObject("Cooker");
        cooker.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, 1.1f);
        var o = SceneObject.Create("Pot", cooker.Transform);
        o.Transform.LocalPosition = new Vector3(0.3f, 0.2f, -0.1f);
        var part = o.Add<Disassemble>();
        o.Add<TouchAnim>();
        part.constrainDirection = Vector3.UnitY;
        part.constrainDistance = RicePot.FreeTravel;
        // Keeps a long pull from taking the pot off, so the lid meets a lifted pot and not a loose
        // one.
        part.disassembleOnExceedConstraint = false;
        var pot = o.Add<RicePot>();
        run.Frames(1);
        Vector3 home = o.Transform.Position;

        pot.OnLinkedRotation(-30f);
        Assert.Equal(RicePot.SeatedTravel, part.constrainDistance);

        // An open lid must restore the free travel, or the seated limit set just before would stop
        // the pull.
        pot.OnLinkedRotation(75f);
        Vector3 up = o.Transform.TransformDirection(Vector3.UnitY);
        Assert.True(part.StartDrag(home, kinematic: true));
        // The first step of a part's first drag only takes its bearings.
        part.DoDrag(home, kinematic: true);
        part.DoDrag(home + up * 1.2f, kinematic: true);
        part.StopDrag();
        Assert.True(part.GetDistanceMoved() is > 1.1f and < 1.3f, $"pulled {part.GetDistanceMoved()}, travel {part.constrainDistance}, at {o.Transform.Position - home}");

        // The pot has to be home when this call returns, as no frame follows.
        pot.OnLinkedRotation(0f);
        Assert.True(Vector3.Distance(home, o.Transform.Position) < 0.01f, $"the pot stands at {o.Transform.Position}, not home at {home}");
        Assert.False(part.GetDisassembled());
    }
}
