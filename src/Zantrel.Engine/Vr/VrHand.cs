namespace Zantrel.Engine.Vr;

/// <summary>One hand controller as the runtime reports it: its pose, whether it is there, and its skeleton.</summary>
public sealed class VrHand(VrInputSource source)
{
    public VrInputSource Source { get; } = source;

    public TrackedPose Pose { get; set; } = TrackedPose.Lost;

    /// <summary>The controller is switched on and paired.</summary>
    public bool Connected { get; set; }

    /// <summary>The runtime's number for the device; -1 while none is assigned.</summary>
    public int DeviceIndex { get; set; } = -1;

    /// <summary>The kind of controller, as the game numbers them; 1 is any kind.</summary>
    public int DeviceType { get; set; } = 1;

    public HandSkeleton Skeleton { get; } = new(source == VrInputSource.LeftHand);
}
