using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Aircraft;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A blade on a push rod: its pitch follows the rod's travel by the arc sine of the lever.</summary>
public sealed class PropellerAngleTests
{
    private sealed class Linkage : IDisposable
    {
        public readonly TestRun Run = new();
        public readonly Transform Rod, Reference;
        public readonly PropellerAngle Blade;

        public Linkage(Vector3 controlAxis, float scale = 1f)
        {
            Reference = new SceneObject("Swash plate").Transform;
            Rod = new SceneObject("Rod end").Transform;
            Rod.Position = new Vector3(0f, 1f, 0f);
            var blade = new SceneObject("Blade");
            blade.Transform.LocalScale = new Vector3(scale, 1f, 1f);
            blade.Add<Disassemble>();
            Blade = blade.Add<PropellerAngle>();
            (Blade.rotationAxis, Blade.rotationRadius, Blade.controlRod, Blade.controlParent, Blade.controlAxis) =
                (Vector3.UnitX, 0.5f, Rod, Reference, controlAxis);
            Run.Frames(1);
        }

        /// <summary>The blade's pitch about x, degrees in (-180, 180], after the rod is moved by <paramref name="travel"/>.</summary>
        public float PitchAfter(Vector3 travel)
        {
            Rod.Position += travel;
            Run.Frames(1);
            float x = Blade.Transform.LocalEulerAngles.X;
            return x > 180f ? x - 360f : x;
        }

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    // Along its measuring axis the rod sets the angle with its sign: a quarter of the lever is 14.48 degrees.
    [InlineData(0f, 1f, 0f, 0.125f, 14.4775f)]
    [InlineData(0f, 1f, 0f, -0.25f, -30f)]
    // Measured along its own travel the angle never turns negative.
    [InlineData(0f, 0f, 0f, -0.25f, 30f)]
    public void The_blade_turns_by_the_arc_sine_of_the_rods_travel_over_its_lever(float ax, float ay, float az, float travel, float degrees)
    {
        using var l = new Linkage(new Vector3(ax, ay, az));
        Assert.Equal(degrees, l.PitchAfter(new Vector3(0f, travel, 0f)), 2);
    }

    [Fact]
    public void A_travel_past_the_lever_leaves_the_blade_at_its_last_angle_and_the_blade_scales_the_lever()
    {
        using (var l = new Linkage(Vector3.UnitY))
        {
            Assert.Equal(30f, l.PitchAfter(new Vector3(0f, 0.25f, 0f)), 2);
            Assert.Equal(30f, l.PitchAfter(new Vector3(0f, 0.3f, 0f)), 2);
        }
        using var wide = new Linkage(Vector3.UnitY, scale: 2f);
        Assert.Equal(14.4775f, wide.PitchAfter(new Vector3(0f, 0.25f, 0f)), 2);
    }

    [Fact]
    public void Once_its_part_starts_to_come_off_the_blade_stays_where_it_was_for_good()
    {
        using var l = new Linkage(Vector3.UnitY);
        l.PitchAfter(new Vector3(0f, 0.25f, 0f));
        l.Blade.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.Equal(30f, l.PitchAfter(new Vector3(0f, -0.25f, 0f)), 2);
        Assert.False(l.Blade.canOn);
    }
}
