using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Vr;

/// <summary>
/// The tracked play space in the scene, on the object "[CameraRig]": the head camera and the two
/// hands are its children, and while a device drives the headset layer their local poses are
/// written from the tracking every frame before any update. A hand that comes or goes hears
/// "OnSteamVRConnectedChanged" with whether it is there, and "OnSteamVRDeviceType" with its kind
/// when its device changes. Skeletons under the hands take their bones from the tracked ones.
/// </summary>
public sealed class VrCameraRig : Component
{
    public const string ObjectName = "[CameraRig]";
    public const string ConnectedMessage = "OnSteamVRConnectedChanged";
    public const string DeviceTypeMessage = "OnSteamVRDeviceType";

    public Transform? head;
    public Transform? leftHand;
    public Transform? rightHand;

    private readonly bool[] connected = new bool[3];
    private readonly int[] device = [-1, -1, -1];
    private TrackedSkeleton[] skeletons = [];

    protected override void Awake() => Runtime.Vr.Rig = this;

    protected override void OnEnable() => Runtime.Vr.Rig = this;

    protected override void Start() => skeletons = [.. Object.GetAllInChildren<TrackedSkeleton>(includeInactive: true)];

    internal void Apply(VrSystem vr)
    {
        if (head is { Object.Alive: true } && vr.Head.Valid) head.SetLocalPositionAndRotation(vr.Head.Position, vr.Head.Rotation);
        Place(vr.Left, leftHand);
        Place(vr.Right, rightHand);
        foreach (var s in skeletons)
            if (s.IsActiveAndEnabled) s.Take(vr.Hand(s.source).Skeleton);
    }

    private void Place(VrHand hand, Transform? t)
    {
        if (t is not { Object.Alive: true }) return;
        int i = (int)hand.Source;
        if (hand.Pose.Valid) t.SetLocalPositionAndRotation(hand.Pose.Position, hand.Pose.Rotation);
        // The hand is as large as the play space makes it: its skeleton is told, for whoever poses bones from it.
        hand.Skeleton.WorldScale = MathF.Abs(t.LossyScale.Y);
        if (connected[i] != hand.Connected)
        {
            connected[i] = hand.Connected;
            t.Object.Send(ConnectedMessage, hand.Connected);
        }
        if (device[i] != hand.DeviceIndex)
        {
            device[i] = hand.DeviceIndex;
            t.Object.Send(DeviceTypeMessage, hand.DeviceType);
        }
    }
}
