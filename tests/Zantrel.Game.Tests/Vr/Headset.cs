using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Tests.Vr;

/// <summary>A level in VR mode, its controls panel closed, worked with the simulated headset's mouse and keys.</summary>
internal sealed class Headset : IDisposable
{
    public const string Rig = "/Level/[CameraRig]";

    public readonly LevelHand Hand;

    public Headset(string level)
    {
        Hand = new LevelHand(level, vr: true);
        Hand.Get<HeadsetControlsUI>(Rig).OnClose();
        Hand.Frames(2);
    }

    public SimulatedHeadset Device => VrMode.Simulated(Hand.Run.Runtime)!;

    public HandPull Right => Hand.Get<HandPull>(Rig + "/Right hand");

    /// <summary>The head camera, wherever the rig is carried.</summary>
    public Transform Head => Runtime.Vr.Rig?.head ?? Hand.Find(Rig + "/Head").Transform;

    public Runtime Runtime => Hand.Run.Runtime;

    public void Enqueue(InputEvent e) => Runtime.Input.Enqueue(e);

    /// <summary>Turns the head with the mouse until the middle of the view is on <paramref name="point"/>.</summary>
    public void LookAt(Vector3 point)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector3 to = point - Head.Position;
            float yaw = MathF.Atan2(to.X, to.Z) * Scalar.Rad2Deg;
            float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Scalar.Rad2Deg;
            var now = Head.Rotation.ToEuler();
            Vector2 turn = new(Scalar.DeltaAngle(now.Y, yaw), Scalar.DeltaAngle(now.X, pitch));
            Enqueue(InputEvent.MouseMoved(new Vector2(640, 360), turn / SimulatedHeadset.DegreesPerPixel));
            Hand.Frames(2);
        }
    }

    /// <summary>
    /// Moves the active hand across the view by a world offset, Alt held, in small steps of the
    /// mouse; <paramref name="during"/> is called before each step's frame, with the step's number.
    /// </summary>
    public void MoveHand(Vector3 by, int steps = 20, Action<int>? during = null)
    {
        Vector3 local = Vector3.Transform(by, Quaternion.Inverse(Head.Rotation)) / Head.LossyScale.Y;
        Enqueue(InputEvent.Key(Key.LeftAlt, true));
        for (int i = 0; i < steps; i++)
        {
            Enqueue(InputEvent.MouseMoved(new Vector2(640, 360), new Vector2(local.X, -local.Y) / (SimulatedHeadset.MetresPerPixel * steps)));
            during?.Invoke(i);
            Hand.Frames(1);
        }
        Enqueue(InputEvent.Key(Key.LeftAlt, false));
        Hand.Frames(1);
    }

    public void Trigger(bool pull, int frames = 12)
    {
        Enqueue(InputEvent.MouseButton(MouseButton.Left, pull, new Vector2(640, 360)));
        Hand.Frames(frames);
    }

    /// <summary>The active hand's grip: the right button held or let go.</summary>
    public void Grip(bool squeeze, int frames = 2)
    {
        Enqueue(InputEvent.MouseButton(MouseButton.Right, squeeze, new Vector2(640, 360)));
        Hand.Frames(frames);
    }

    /// <summary>Holds a key down for some frames and lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Enqueue(InputEvent.Key(key, true));
        Hand.Frames(frames);
        Enqueue(InputEvent.Key(key, false));
        Hand.Frames(1);
    }

    public void Press(Key key, bool down)
    {
        Enqueue(InputEvent.Key(key, down));
        Hand.Frames(1);
    }

    public void Dispose() => Hand.Dispose();
}
