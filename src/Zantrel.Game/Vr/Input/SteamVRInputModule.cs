using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// The interface's input module in VR play. The hand driver aims the laser and fills
/// <see cref="pointerData"/>; the module itself processes nothing, and answers whether that
/// pointer is over the interface. <see cref="UICamera"/> is the run's camera for panels in the world,
/// whose view they are drawn in.
/// </summary>
public sealed class SteamVRInputModule : InputModule
{
    /// <summary>Degrees either side of the laser within which a panel counts as aimed at.</summary>
    public const float LaserAngle = 30f;

    public SteamVRControllerTracker?[] controllerTrackers = [];
    public Transform? uiParent;
    public int cullingMask;

    /// <summary>Seconds a trigger must be held to count as a press.</summary>
    public float clickTime = 0.05f;

    public PointerEventData? pointerData;
    [State] public Vector2 lastHeadPose;
    public Transform? cameraFollowPos;

    private sealed class Shared
    {
        public Camera? camera;
    }

    /// <summary>The camera panels in the world take their pointer from; none until the hand driver sets it.</summary>
    public static Camera? UICamera
    {
        get => Runtime.Current.Single<Shared>().camera;
        set => Runtime.Current.Single<Shared>().camera = value;
    }

    public override void Process() { }

    /// <summary>Panels in the world are drawn and met as the view sees them: the UI camera's, or the third-person view while it shows.</summary>
    protected override void LateUpdate()
    {
        var view = UICamera is { Alive: true, IsActiveAndEnabled: true } ui ? ui : Camera.Main;
        if (view != null) Runtime.Ui.ViewProjection = view.ViewProjection;
    }

    protected override void OnDisable() => Runtime.Ui.ViewProjection = null;

    /// <summary>Any pointer id: the laser is the only pointer there is.</summary>
    public override bool IsPointerOver(int pointerId) => pointerData?.pointerEnter is { Alive: true };
}
