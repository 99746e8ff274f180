using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Aircraft;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>
/// A helicopter on a pad, flown by the messages its controls send: a body on its skids, one rotor,
/// one landing ray, and a skid collider of its own on the ray's layer across the ray's path.
/// </summary>
public sealed class HelicopterTests
{
    private sealed class Heliport : IDisposable
    {
        public readonly TestRun Run = new(new RuntimeOptions { Deterministic = true });
        public readonly Helicopter Heli;
        public readonly Motor Rotor;
        private readonly int fps;

        public Heliport(int fps = 60)
        {
            this.fps = fps;
            var pad = new SceneObject("Pad") { Layer = Run.Runtime.Layers.Index("Ignore Raycast") };
            pad.Add(new BoxCollider { size = new Vector3(8f, 0.2f, 8f), center = new Vector3(0f, -0.1f, 0f) });

            var root = new SceneObject("Helicopter");
            root.Transform.Position = new Vector3(0f, 0.5f, 0f);
            root.Add(new Rigidbody { isKinematic = true, useGravity = false, mass = 100f });
            root.Add(new PrepRigidbody { mass = 100f, useGravity = true });
            root.Add(new Disassemble { doNotCount = true });
            var cabin = new SceneObject("Cabin");
            cabin.Transform.SetParent(root.Transform, false);
            cabin.Add(new BoxCollider { size = new Vector3(1f, 1f, 2f) });
            // Its own skid, on the layer the rays look for: it must never count as a spot.
            var skid = new SceneObject("Skid") { Layer = Run.Runtime.Layers.Index("Ignore Raycast") };
            skid.Transform.SetParent(root.Transform, false);
            skid.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
            skid.Add(new BoxCollider { size = new Vector3(0.1f, 0.1f, 2f) });

            var rotor = new SceneObject("Rotor");
            rotor.Transform.SetParent(root.Transform, false);
            Rotor = (Motor)rotor.Add(new Motor { speed = 720f, ramping = 2f, damping = 0.5f, linkedRotationDirection = Vector3.UnitY });

            var ray = new SceneObject("Landing ray");
            ray.Transform.SetParent(root.Transform, false);
            ray.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
            var end = new SceneObject("Ray end");
            end.Transform.SetParent(ray.Transform, false);
            end.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);

            Heli = (Helicopter)root.Add(new Helicopter
            {
                topSpeed = 10f,
                forwardDirection = Vector3.UnitZ,
                steerMultiplier = 0.5f,
                minHeight = 0.5f,
                maxHeight = 12f,
                propellers = [rotor],
                landingRaycasts = [ray],
            });
            Run.Frames(2, 1.0 / fps);
        }

        public Transform Body => Heli.Transform;

        public void Frames(float seconds) => Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        /// <summary>Holds an on-screen button for that long, a message a frame with the seconds held, then lets it go.</summary>
        public void Hold(string button, float seconds)
        {
            int n = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < n; i++)
            {
                Heli.Object.Send("On" + button, i / (float)fps);
                Run.Frames(1, 1.0 / fps);
            }
            Heli.Object.Send("On" + button, 0f);
            Run.Frames(1, 1.0 / fps);
        }

        public void Collective(float c)
        {
            Heli.OnCollectiveScrollbar(c);
            Run.Frames(1, 1.0 / fps);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>Up on the collective to a hover, half a second of forward, short of the tilt's limit, and what that did.</summary>
    private static (float tilt, float ahead) TakeOffAndTilt(int fps)
    {
        using var h = new Heliport(fps);
        h.Collective(1f);
        Assert.Equal(Helicopter.HelicopterState.Starting, h.Heli.state);
        h.Frames(1.5f);
        Assert.Equal(Helicopter.HelicopterState.Started, h.Heli.state);
        Assert.True(h.Body.Position.Y > 5f, $"climbed to {h.Body.Position.Y}");
        Assert.False(h.Heli.isLanding, "its own skid is no landing spot");
        h.Collective(0.5f);
        float z = h.Body.Position.Z;
        h.Hold("ForwardArrow", 0.5f);
        h.Frames(1f);
        return (h.Heli.flyTime, h.Body.Position.Z - z);
    }

    [Fact]
    public void The_collective_spins_it_up_and_lifts_it_and_forward_tilts_and_drifts_it_alike_at_30_60_and_120_frames_a_second()
    {
        var at60 = TakeOffAndTilt(60);
        Assert.True(at60.tilt is > 5f and < 45f, $"tilt {at60.tilt}");
        Assert.True(at60.ahead > 0.5f, $"drifted {at60.ahead}");
        // The tilt steps by the held time the button reported a frame before, so a slower frame
        // rate starts it a longer frame late: a few per cent short over half a second at 30.
        foreach (int fps in new[] { 30, 120 })
        {
            var other = TakeOffAndTilt(fps);
            Assert.True(MathF.Abs(other.tilt - at60.tilt) < 0.12f * at60.tilt, $"tilt {other.tilt} at {fps} against {at60.tilt}");
            Assert.True(MathF.Abs(other.ahead - at60.ahead) < 0.15f * at60.ahead, $"drift {other.ahead} at {fps} against {at60.ahead}");
        }
    }

    [Fact]
    public void Let_down_over_its_pad_it_lands_on_the_physics_takes_off_again_from_where_it_stands_and_can_still_crash()
    {
        using var h = new Heliport();
        h.Collective(1f);
        h.Frames(1.5f);
        // Started, it lands only once the forward button has reported since.
        h.Hold("ForwardArrow", 0.05f);
        h.Collective(0f);
        h.Frames(4f);
        Assert.Equal(Helicopter.HelicopterState.Stopped, h.Heli.state);
        Assert.False(h.Rotor.on, "its rotor runs down");
        var body = h.Heli.Get<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.Equal(DisassembleState.Assembled, h.Heli.Get<Disassemble>()!.disassembleState);
        h.Frames(1f);
        Vector3 landed = h.Body.Position;
        Assert.InRange(landed.Y, 0.4f, 0.7f);

        // Up again: its smoothing starts where it stands, not where it was before it landed.
        h.Collective(1f);
        Assert.True(body.isKinematic);
        h.Frames(0.1f);
        Assert.True(Vector3.Distance(landed with { Y = 0f }, h.Body.Position with { Y = 0f }) < 0.05f);
        h.Frames(1.5f);
        Assert.Equal(Helicopter.HelicopterState.Started, h.Heli.state);

        float y = h.Body.Position.Y;
        h.Heli.OnLinkedCrash(h.Heli.Object);
        Assert.Equal(DisassembleState.Disassembled, h.Heli.Get<Disassemble>()!.disassembleState);
        h.Frames(1f);
        Assert.True(h.Body.Position.Y < y - 2f, $"fell from {y} to {h.Body.Position.Y}");
        h.Collective(1f);
        Assert.False(body.isKinematic, "a wreck does not start again");
    }
}
