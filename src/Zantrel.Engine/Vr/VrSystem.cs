using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Vr;

/// <summary>
/// The run's headset layer: the head and hands as tracked in the play space, their skeletons, the
/// controllers' actions, vibration, the display and the eyes. It is on while a device drives it
/// (<see cref="Start"/>); nothing above it knows which device that is. Each frame, straight after
/// the input, the device writes it and the scene's <see cref="VrCameraRig"/> takes the poses.
/// </summary>
public sealed class VrSystem
{
    private readonly Runtime runtime;

    internal VrSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Haptics = new VrHaptics(() => runtime.Clock.RealNow);
    }

    /// <summary>A device drives the layer: levels load with the tracked body in place of the screen camera.</summary>
    public bool On => Device != null;

    public IVrDevice? Device { get; private set; }

    /// <summary>The head in the play space.</summary>
    public TrackedPose Head { get; set; } = new(new Vector3(0f, 1.6f, 0f), Quaternion.Identity, Vector3.Zero, Vector3.Zero, true);

    public VrHand Left { get; } = new(VrInputSource.LeftHand);

    public VrHand Right { get; } = new(VrInputSource.RightHand);

    public VrActions Actions { get; } = new();

    public VrHaptics Haptics { get; }

    public VrDisplay Display { get; } = new();

    public VrEyes Eyes { get; } = new();

    /// <summary>The rig of the scene: the last one woken that is still there.</summary>
    public VrCameraRig? Rig { get; internal set; }

    public VrHand Hand(VrInputSource source) => source == VrInputSource.LeftHand ? Left : Right;

    public void Start(IVrDevice device) => Device = device;

    public void Stop()
    {
        Device = null;
        Left.Connected = Right.Connected = false;
        Left.Pose = Right.Pose = TrackedPose.Lost;
    }

    internal void BeginFrame()
    {
        if (Device is not { } device) return;
        Actions.BeginFrame();
        device.Read(this, runtime.Input, runtime.Clock.RealDelta);
        while (Haptics.Take(out var pulse)) device.Play(pulse);
        if (Rig is { Alive: true, IsActiveAndEnabled: true } rig) rig.Apply(this);
    }
}
