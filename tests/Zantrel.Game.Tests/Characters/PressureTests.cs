/*
 * Checks how a pressure sensor on a limb and the averaging component on the figure's root turn
 * contacts into start and stop messages. Presser feeds hand-made contacts to the sensor during the
 * physics step, the average passes the result on to its listeners, and PushListener counts what
 * arrives. The test first presses with contacts that must be ignored, then with one real push, so
 * the counts at the end belong to that push alone.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Pressure;

namespace Zantrel.Game.Tests.Characters;

/// <summary>Writes down the pushes it hears.</summary>
internal sealed class PushListener : Component
{
    public int starts, stops;

    public void OnPressureStart(Vector3 pressure) => starts++;

    public void OnPressureStop(Vector3 pressure) => stops++;
}

/// <summary>Hands a sensor contacts within a physics step, after the sensor's own step, as the contact report would.</summary>
internal sealed class Presser : Component
{
    public PressureVectorSensor? sensor;
    /// <summary>
    /// Contacts queued here last one physics step: the list is emptied once delivered, so a lasting
    /// touch has to be queued again for each frame.
    /// </summary>
    public readonly List<Collision> next = [];

    protected override void FixedStep()
    {
        foreach (var c in next) sensor!.OnCollisionStay(c);
        next.Clear();
    }
}

public sealed class PressureTests
{
    /// <summary>
    /// Describes the touch from the side of self: other is the collider met, and the single contact
    /// point sits at self's position with no separation and no relative velocity or impulse.
    /// </summary>
    private static Collision Touch(Collider other, Collider self, Vector3 normal) =>
        new(other, null, [new ContactPoint(self.Transform.Position, normal, self, other, 0f)], Vector3.Zero, Vector3.Zero);

    [Fact]
    public void A_push_of_one_step_rises_and_dies_away_with_one_stop_and_the_figure_touching_itself_is_no_push()
    {
        using var run = new TestRun();
        var root = new SceneObject("Mannequin");
        var listener = new SceneObject("Brain").Add<PushListener>();
        var arm = SceneObject.Create("Arm", root.Transform);
        var self = arm.Add<SphereCollider>();
        var sensor = arm.Add<PressureVectorSensor>();
        var leg = SceneObject.Create("Leg", root.Transform).Add<SphereCollider>();
        var average = root.Add<PressureSensorAverage>();
        average.listeners = [listener.Object];
        var wall = new SceneObject("Wall").Add<BoxCollider>();
        var stairs = new SceneObject("Stairs").Add<BoxCollider>();
        stairs.Object.Tag = PressureVectorSensor.StairsTag;
        // The sensor found the figure's root without being told; this is what lets it recognise
        // the leg as part of the same body.
        Assert.Same(root.Transform, sensor.pressureParent);
        var presser = new SceneObject("Presser").Add<Presser>();
        presser.sensor = sensor;

        // Its own leg and the stairs press for a while: nothing.
        for (int i = 0; i < 10; i++)
        {
            presser.next.Add(Touch(leg, self, Vector3.UnitX));
            presser.next.Add(Touch(stairs, self, Vector3.UnitX));
            run.Frames(1, 0.02);
        }
        // Frames without contact follow, so a message that came late would be counted too.
        run.Frames(5, 0.02);
        Assert.Equal(0, listener.starts + listener.stops);

        presser.next.Add(Touch(wall, self, Vector3.UnitX));
        run.Frames(1, 0.02);
        Assert.True(sensor.inContact);
        Assert.Equal(Vector3.UnitX, sensor.direction);
        // One step of contact is followed by 1.2 s of none. Start is reported repeatedly while the
        // pressure lasts, hence at least two, but the end must be reported exactly once.
        run.Frames(60, 0.02);
        Assert.True(listener.starts >= 2, $"{listener.starts} starts");
        Assert.Equal(1, listener.stops);
        Assert.False(average.isPressured);
        Assert.True(average.pressure.Length() < 0.1f);
    }
}
