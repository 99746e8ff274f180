/*
 * Tests how a magazine and a grenade lever leave their weapon by themselves, on small scenes built
 * from plain parts. The ejector moves its part over a number of frames, so the tests start it, run
 * frames, and then read the running flag, the part's state and the speed of its body. Gun builds
 * the magazine scene for three tests; the lever test builds its own, with a pin that has to come
 * off first.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Ejectors;

namespace Zantrel.Game.Tests.Arsenal;

public sealed class EjectorTests
{
    private const float Well = 0.5f;

    /// <summary>A gun with a magazine on a slide of <see cref="Well"/> along the gun's -y.</summary>
    private static (MagazineEject Eject, Disassemble Magazine) Gun(Quaternion turn, bool selectable = true)
    {
        var gun = new SceneObject("Gun");
        gun.Transform.Rotation = turn;
        var magazine = PartScene.Part("Magazine", gun.Transform, new Vector3(0, 1, 0));
        magazine.constrainDirection = -Vector3.UnitY;
        magazine.constrainDistance = Well;
        magazine.constrainMandatory = true; // let go short of its travel, it stays in
        // Without its TouchAnim the part cannot be selected, and the drag is refused.
        if (!selectable) magazine.Object.Get<TouchAnim>()!.Destroy();
        var weak = gun.Add<MessageFilterWeakReference>();
        weak.relativeNamePath = "Magazine";
        var eject = gun.Add<MagazineEject>();
        eject.magazineWeakRef = weak;
        return (eject, magazine);
    }

    [Fact]
    public void A_magazine_pointing_down_falls_out_with_the_speed_its_slide_gave_it()
    {
        using var run = new TestRun();
        var (eject, magazine) = Gun(Quaternion.Identity);
        run.Frames(2);
        eject.OnEject();
        eject.OnEject(); // ignored while the first runs
        Assert.True(eject.running);
        // Two calls but one reference: the ignored call must not take a drag that nothing would
        // give back.
        Assert.Equal(1, magazine.GetDragReferenceCount());
        run.Frames(120);

        Assert.True(magazine.GetDisassembled());
        Assert.False(eject.running);
        var body = magazine.Object.Get<Rigidbody>()!;
        float g = run.Runtime.Physics.Gravity.Length();
        // A fall from rest over the slide's length ends at the square root of 2gd: with g at 9.81
        // and 0.5 m, about 3.1 m/s. The band leaves room for motion taken in frame steps.
        float expected = MathF.Sqrt(2f * g * Well);
        Assert.InRange(eject.dragVelocity.Length(), expected * 0.8f, expected * 1.3f);
        Assert.True(body.Velocity.Y < -expected * 0.5f, $"falls on, not from rest: {body.Velocity}");
    }

    [Fact]
    public void A_magazine_whose_slide_leads_uphill_stays_in_the_gun()
    {
        using var run = new TestRun();
        // Half a turn about z points the slide's local -y up, so gravity holds the magazine in.
        var (eject, magazine) = Gun(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        run.Frames(2);
        eject.OnEject();
        run.Frames(30);

        Assert.False(eject.running);
        Assert.False(magazine.GetDisassembled());
        Assert.Equal(0, magazine.GetDragReferenceCount());
    }

    [Fact]
    public void A_magazine_that_refuses_the_drag_is_reported_and_left_alone()
    {
        using var run = new TestRun().Expect("Magazine cannot drag");
        var (eject, magazine) = Gun(Quaternion.Identity, selectable: false);
        run.Frames(2);
        var at = magazine.Transform.Position;
        eject.OnEject();
        run.Frames(30);

        // The refusal must be reported once over 30 frames, so it is not tried again in each of
        // them.
        Assert.Single(run.Matched);
        Assert.False(eject.running);
        Assert.Equal(at, magazine.Transform.Position);
        Assert.Equal(DisassembleState.Assembled, magazine.disassembleState);
    }

    [Fact]
    public void A_grenade_lever_waits_for_the_hand_then_flies_off_spinning_about_its_hinge()
    {
        using var run = new TestRun();
        var grenade = new SceneObject("Grenade");
        var pin = PartScene.Slide("Pin", grenade.Transform, new Vector3(0, 0.5f, 0), 0.1f);
        var lever = PartScene.Part("Lever", grenade.Transform, new Vector3(0.3f, 0.5f, 0));
        lever.rotationDirection = Vector3.UnitZ;
        lever.rotationAngle = 80f;
        lever.prerequisites = [pin.Object];
        pin.listeners = [grenade];
        var eject = grenade.Add<GrenadeLeverEject>();
        eject.lever = lever;
        eject.dragOffset = new Vector3(0.2f, 0, 0);
        eject.speed = 30f;
        eject.spinSpeed = 20f;
        eject.releaseVelocity = new Vector3(0, 3, 0);
        eject.OnLeverHold(true);
        run.Frames(2);

        pin.TakeOff();
        run.Frames(20);
        // The pin is out and the ejector is armed, yet the held lever keeps it waiting.
        Assert.True(eject.activate);
        Assert.Equal(DisassembleState.Assembled, lever.disassembleState);

        eject.OnLeverHold(false);
        run.Frames(1);
        Assert.False(eject.activate);
        Assert.True(eject.running || lever.GetDisassembled());
        // Stops as soon as the ejector does, so the speeds below are read before gravity has
        // changed them much; 120 frames cap the wait.
        for (int i = 0; i < 120 && eject.running; i++) run.Frames(1);

        Assert.True(lever.GetDisassembled());
        var body = lever.Object.Get<Rigidbody>()!;
        Assert.Equal(20f, Vector3.Dot(body.AngularVelocity, Vector3.UnitZ), 0.5f);
        Assert.Equal(3f, body.Velocity.Y, 0.5f);
    }
}
