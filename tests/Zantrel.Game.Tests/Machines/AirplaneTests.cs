using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Aircraft;

namespace Zantrel.Game.Tests.Machines;

/// <summary>
/// A light aircraft on a runway along world x, flown by the messages its buttons send: a fuselage
/// box, one prerequisite part, a wheel and a spoiler that record what they are told, and a field
/// whose material scrolls.
/// </summary>
public sealed class AirplaneTests
{
    /// <summary>Keeps the last angle it was told.</summary>
    private sealed class Dial : Component
    {
        public float angle;
        public int told;

        public void OnLinkedRotation(float a)
        {
            angle = a;
            told++;
        }
    }

    private sealed class Airfield : IDisposable
    {
        public readonly TestRun Run = new(new RuntimeOptions { Deterministic = true });
        public readonly Airplane Plane;
        public readonly Disassemble Engine;
        public readonly Dial Wheel, LeftAileron, RightAileron, Spoiler;
        public readonly Material Grass = new("Grass") { albedoMap = new Texture(2, 2) };
        public readonly MeshRenderer Field;
        private readonly int fps;

        public Airfield(int fps = 60, float v2 = 30f)
        {
            this.fps = fps;
            var ground = new SceneObject("Ground");
            ground.Add(new BoxCollider { size = new Vector3(2000f, 1f, 2000f), center = new Vector3(0f, -0.5f, 0f) });
            var field = new SceneObject("Field");
            Field = (MeshRenderer)field.Add(new MeshRenderer { materials = [Grass] });

            var root = new SceneObject("Airplane");
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            root.Add(new PrepRigidbody { mass = 700f, useGravity = true });
            var fuselage = new SceneObject("Fuselage");
            fuselage.Transform.SetParent(root.Transform, false);
            fuselage.Add(new BoxCollider { size = new Vector3(8f, 1.2f, 1.2f) });
            var engine = new SceneObject("Engine");
            engine.Transform.SetParent(root.Transform, false);
            engine.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            engine.Add(new BoxCollider { size = new Vector3(0.8f, 0.6f, 0.6f) });
            Engine = (Disassemble)engine.Add(new Disassemble());
            Dial Control(string name)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(root.Transform, false);
                return (Dial)o.Add(new Dial());
            }
            Wheel = Control("Wheel");
            LeftAileron = Control("Left aileron");
            RightAileron = Control("Right aileron");
            Spoiler = Control("Spoiler");

            Plane = (Airplane)root.Add(new Airplane
            {
                topSpeed = 40f,
                forwardDirection = Vector3.UnitX,
                steerMultiplier = 0.6f,
                accelerationMultiplier = 0.15f,
                dragMultiplier = 0.004f,
                turnRadiusMultiplier = 4f,
                turnSpeedMultiplier = 1.5f,
                prerequisites = [Engine],
                steering = Wheel.Object,
                rudder = Wheel.Object,
                leftAilerons = [LeftAileron.Object],
                rightAilerons = [RightAileron.Object],
                spoilers = [Spoiler.Object],
                grounds = [field],
                groundTextureOffset = [0.25f],
                takeOffCurve = new Curve(new CurveKey(0f, 0.3f), new CurveKey(1f, 1f)),
                takeOffScaleX = 20f,
                takeOffScaleY = 0.1f,
                v2Point = new Vector3(v2, 0f, 0f),
                takeOffVelocity = 25f,
                minHeight = 1f,
                maxHeight = 60f,
            });
            Run.Frames(2, 1.0 / fps);
        }

        public Transform Body => Plane.Transform;

        public void Frames(float seconds) => Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        /// <summary>Holds on-screen buttons together for that long, a message a frame with the seconds held, then lets them go.</summary>
        public void Hold(float seconds, params string[] buttons)
        {
            int n = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < n; i++)
            {
                foreach (var b in buttons) Plane.Object.Send("On" + b, i / (float)fps);
                Run.Frames(1, 1.0 / fps);
            }
            foreach (var b in buttons) Plane.Object.Send("On" + b, 0f);
            Run.Frames(1, 1.0 / fps);
        }

        /// <summary>Full throttle until it is past its rotation point at take-off speed and has climbed that high; then let go.</summary>
        public void TakeOff(float climb = 8f)
        {
            for (int i = 0; i < 60 * fps && Body.Position.Y < Plane.minHeight + climb; i++)
            {
                Plane.Object.Send("OnForwardArrow", i / (float)fps + 0.01f);
                Run.Frames(1, 1.0 / fps);
            }
            Plane.Object.Send("OnForwardArrow", 0f);
            Run.Frames(1, 1.0 / fps);
            Assert.True(Body.Position.Y > Plane.minHeight + climb, $"climbed only to {Body.Position.Y}");
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_wheel_turns_alike_at_30_60_and_120_frames_a_second_and_tells_its_controls()
    {
        float Turned(int fps)
        {
            using var a = new Airfield(fps);
            a.Hold(2f, "RightArrow");
            Assert.Equal(a.Plane.tempSteer, a.Wheel.angle);
            Assert.Equal(a.Plane.tempSteer, a.LeftAileron.angle);
            Assert.Equal(-a.Plane.tempSteer, a.RightAileron.angle);
            // Let go, it stays; the taxi turn takes it only at the next thrust.
            a.Frames(0.5f);
            Assert.Equal(a.Wheel.angle, a.Plane.tempSteer);
            Assert.Equal(0f, a.Plane.steer);
            return a.Plane.tempSteer;
        }
        float at60 = Turned(60);
        // Five degrees a frame for each second held: about 10 x 60 x 2 / 2 degrees in two seconds,
        // which runs into the limit: held on, it stops short of 60.
        Assert.InRange(at60, 50f, 60f);
        foreach (int fps in new[] { 30, 120 })
            Assert.InRange(Turned(fps), 50f, 60f);

        using var b = new Airfield();
        b.Hold(0.5f, "LeftArrow");
        float w = b.Plane.tempSteer;
        Assert.InRange(w, -45f, -25f);
        foreach (int fps in new[] { 30, 120 })
        {
            using var c = new Airfield(fps);
            c.Hold(0.5f, "LeftArrow");
            Assert.True(MathF.Abs(c.Plane.tempSteer - w) < 0.1f * -w, $"{c.Plane.tempSteer} at {fps} against {w}");
        }
    }

    [Fact]
    public void With_the_wheel_centred_it_taxis_straight_and_steady_and_turned_it_rounds_a_circle_to_that_side()
    {
        using var a = new Airfield(v2: 1000f);
        a.Hold(3f, "ForwardArrow");
        Assert.True(a.Body.Position.X > 10f, $"rolled to {a.Body.Position.X}");
        Assert.Equal(0f, a.Body.Position.Z, 4);
        Assert.True(Vector3.Dot(a.Body.Right, Vector3.UnitX) > 0.99999f);

        // Half a turn of its steer (sine nought): no turn, no point that is not a number.
        a.Plane.steer = 180f;
        a.Frames(0.5f);
        Assert.True(float.IsFinite(a.Body.Position.X) && a.Body.Position.Z == 0f);

        using var b = new Airfield(v2: 1000f);
        b.Hold(0.8f, "RightArrow");
        Vector3 start = b.Body.Position;
        b.Hold(1.5f, "ForwardArrow");
        // Its nose has come round to its right (world -z), and so has its path.
        Vector3 nose = b.Body.Right;
        Assert.True(nose.Z < -0.2f, $"nose {nose}");
        Assert.True(b.Body.Position.Z < start.Z - 1f, $"from {start} to {b.Body.Position}");
        Assert.True(b.Body.Position.X > start.X + 3f);
    }

    [Fact]
    public void Past_its_rotation_point_it_lifts_off_at_its_speed_scrolls_the_field_banks_and_drifts_to_the_wheel()
    {
        using var a = new Airfield();
        // At the rotation point below take-off speed it stays on the ground.
        for (int i = 0; a.Body.Position.X <= a.Plane.v2Point.X; i++)
        {
            a.Plane.Object.Send("OnForwardArrow", i / 60f + 0.01f);
            a.Frames(1f / 60f);
        }
        Assert.True(a.Plane.Speed < a.Plane.takeOffVelocity, $"speed {a.Plane.Speed}");
        Assert.InRange(a.Body.Position.Y, 0.999f, 1.001f);
        a.TakeOff();
        Assert.False(a.Plane.IsLoose);
        float x = a.Body.Position.X;
        Assert.InRange(x, 30f, 31.5f);

        // The field moves on a material of its own renderer; the shared one stays put.
        var own = a.Field.materials[0];
        Assert.NotSame(a.Grass, own);
        Assert.Equal(Vector2.Zero, a.Grass.MainTextureOffset);
        float offset = own.MainTextureOffset.X;
        a.Hold(1f, "ForwardArrow");
        Assert.NotEqual(offset, own.MainTextureOffset.X);
        Assert.Equal(x, a.Body.Position.X, 3);

        // Right wheel: right wing down (the left one up) and a drift to the right (world -z).
        float z = a.Body.Position.Z;
        a.Hold(0.8f, "RightArrow");
        a.Frames(1f);
        Vector3 leftWing = Vector3.Transform(Vector3.UnitZ, a.Body.Rotation);
        Assert.True(leftWing.Y > 0.2f, $"left wing {leftWing}");
        Assert.True(a.Body.Position.Z < z - 0.5f, $"drifted from {z} to {a.Body.Position.Z}");
    }

    [Fact]
    public void Too_slow_in_the_air_it_stalls_but_a_landing_just_over_its_speed_rolls_out_on_the_ground()
    {
        using var a = new Airfield();
        a.TakeOff();
        // Gliding in with the throttle shut at just over its take-off speed: on the runway it
        // slows under its drag below that speed, and stays a plane.
        a.Body.Position = a.Body.Position with { Y = 2f };
        a.Plane.relativeVelocity = Vector3.UnitX * 25.3f * RunClock.FixedDelta;
        a.Frames(6f);
        Assert.False(a.Plane.IsLoose, $"stalled at {a.Body.Position.Y} and {a.Plane.Speed}");
        Assert.InRange(a.Body.Position.Y, 1f, 1f + Airplane.GroundBand);
        Assert.True(a.Plane.Speed < a.Plane.takeOffVelocity, $"rolled out to {a.Plane.Speed}");
        // Throttle open again, it takes off once more.
        a.TakeOff(3f);

        // High up, held on the back arrow it slows below its speed before it is down, and stalls.
        using var b = new Airfield();
        b.TakeOff(45f);
        for (int i = 0; i < 20 * 60 && !b.Plane.IsLoose; i++)
        {
            b.Plane.Object.Send("OnBackArrow", i / 60f + 0.01f);
            b.Frames(1f / 60f);
        }
        Assert.True(b.Plane.IsLoose, $"speed {b.Plane.Speed} at {b.Body.Position.Y}");
        float y = b.Body.Position.Y;
        Assert.True(y > 1f + Airplane.GroundBand, $"stalled at {y}");
        b.Frames(1f);
        Assert.True(b.Body.Position.Y < y - 1f, "it falls as one body");
        Assert.Equal(DisassembleState.Assembled, b.Engine.disassembleState);
        // Fallen, its buttons do nothing.
        float w = b.Plane.tempSteer;
        b.Hold(0.5f, "RightArrow");
        Assert.Equal(w, b.Plane.tempSteer);
    }

    [Fact]
    public void A_part_it_needs_taken_off_in_the_air_or_a_crash_brings_it_down()
    {
        using var a = new Airfield();
        a.TakeOff();
        a.Engine.TakeOff(RemovalCause.Struck);
        a.Frames(0.1f);
        Assert.True(a.Plane.IsLoose);

        using var b = new Airfield(v2: 1000f);
        b.Hold(1f, "ForwardArrow");
        b.Plane.OnLinkedCrash(b.Plane.Object);
        Assert.True(b.Plane.IsLoose);
    }

    [Fact]
    public void The_spoilers_rise_while_back_is_held_stop_at_their_limit_and_come_in_once_let_go()
    {
        using var a = new Airfield(v2: 1000f);
        a.Hold(1f, "BackArrow");
        float raised = a.Spoiler.angle;
        // Twenty degrees a frame for each second held: over a second about 10 degrees a frame at the end.
        Assert.True(raised > 30f, $"raised {raised}");
        Assert.True(raised <= Airplane.SpoilerLimit);
        a.Hold(2f, "BackArrow");
        // At the limit, less the frame of coming in since the release.
        Assert.InRange(a.Spoiler.angle, Airplane.SpoilerLimit - 0.5f, Airplane.SpoilerLimit);

        // Let go, they come in by twenty degrees a second, with nothing more pressed.
        a.Frames(1f);
        Assert.InRange(a.Spoiler.angle, 38f, 42f);
        a.Frames(2.5f);
        Assert.Equal(0f, a.Spoiler.angle);
        Assert.Equal(0f, a.Plane.spoilerTime);

        // A second press and release counts from its own release, not the first one's.
        a.Hold(0.5f, "BackArrow");
        float second = a.Spoiler.angle;
        a.Frames(0.25f);
        Assert.InRange(a.Spoiler.angle, second - 6f, second - 4f);
    }
}
