using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Plumbing;

namespace Zantrel.Game.Tests.Interface.Selection;

/// <summary>A hose drawn as a rope is a part like any other: a tap on the cable selects it and a drag pulls it off.</summary>
public sealed class RopePickTests
{
    /// <summary>A hose drawn as a rope between two of its own points, across the rig's plate, sliding up to come off.</summary>
    private static (SceneObject hose, Disassemble part) RopeHose(OrbitRig rig)
    {
        var hose = SceneObject.Create("Hose", null, new Vector3(0f, 0.6f, -0.8f));
        var from = SceneObject.Create("From", hose.Transform, new Vector3(-0.8f, 0f, 0f));
        var to = SceneObject.Create("To", hose.Transform, new Vector3(0.8f, 0f, 0f));
        var rope = hose.Add<Rope>();
        rope.anchors = [from, to];
        rope.linkLength = 0.1f;
        rope.radius = 0.06f;
        hose.Add<RopeRenderer>();
        hose.Add<TouchAnim>();
        var part = hose.Add<Disassemble>();
        part.constrainDirection = Vector3.UnitY;
        part.constrainDistance = 0.4f;
        hose.Add<PrepRigidbody>();
        hose.Add<MeshProxy>();
        hose.Add<Hose>();
        rig.Frames(3);
        return (hose, part);
    }

    [Fact]
    public void A_tap_on_the_cable_keeps_the_hose_selected_and_a_drag_along_its_slide_pulls_it_off()
    {
        using var rig = new OrbitRig();
        var (hose, part) = RopeHose(rig);
        Vector2 at = rig.ScreenOf(hose.Transform.Position + new Vector3(0.4f, 0f, 0f));
        rig.Play(new InputScript().Click(at.X, at.Y).Wait(40));
        Assert.Equal(hose.Transform, rig.Orbit.target);
        Assert.True(hose.Get<TouchAnim>()!.GetSelected(), "a rope picked itself stays selected");

        // The view has turned to the hose: the cable shows somewhere else now.
        at = rig.ScreenOf(hose.Transform.Position + new Vector3(0.4f, 0f, 0f));
        var script = new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)).Wait();
        for (int i = 1; i <= 30; i++) script.MoveTo(at.X, at.Y - 160f * i / 30);
        rig.Play(script.Wait(5));
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
        // The cable goes with its part: its ends are still on the hose's own points.
        var rope = hose.Get<Rope>()!;
        Assert.True(Vector3.Distance(rope.GetLink(0), hose.Transform.Find("From")!.Position) < 1e-3f, $"{rope.GetLink(0)} {hose.Transform.Find("From")!.Position}");
        Assert.True(hose.Transform.Position.Y > 0.7f, $"pulled up to {hose.Transform.Position}");
    }
}
