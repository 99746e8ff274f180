using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Machines.Lifts;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A lift whose level lists fewer floor marks or landing doors than the lift serves stands still instead of throwing.</summary>
public sealed class ElevatorListTests
{
    [Theory]
    [InlineData(2, 6)] // the top floor's mark missing
    [InlineData(1, 6)] // only the bottom floor's mark
    [InlineData(3, 2)] // landing doors for the bottom floor only, the car standing at the middle one
    [InlineData(0, 0)]
    public void A_short_list_of_marks_or_doors_throws_nothing(int marks, int doors)
    {
        using var run = new TestRun();
        var car = Object("Car", new Vector3(0, 3, 0));
        var lift = Object("Lift", Vector3.Zero).Add<Elevator>();
        lift.elevator = car;
        lift.elevatorPosition = Object("Car mark", new Vector3(0, 3, 0));
        lift.elevatorPosition.Transform.SetParent(car.Transform, keepWorldPose: true);
        lift.floorPositions = [.. Enumerable.Range(0, marks).Select(f => (SceneObject?)Object($"Floor {f + 1} mark", new Vector3(0, 3 * f, 0)))];
        lift.outerDoors = [.. Enumerable.Range(0, doors).Select(d => (SceneObject?)Object($"Landing door {d + 1}", Vector3.Zero))];
        lift.elevatorDoor = Object("Car door", Vector3.Zero).Add<ElevatorDoor>();
        run.Frames(30);
        Assert.Equal(ElevatorState.Stopped, lift.elevatorState);
    }

    private static SceneObject Object(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }
}
