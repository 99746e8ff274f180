using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Stereo;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Stereo viewing: the switch the level screen's 3D button and the back key use, and the step at
/// the end of every late update that places the eyes for the saved viewing mode.
/// </summary>
public sealed partial class MouseOrbit
{
    public const string SecondaryCameraName = "Secondary Camera";

    /// <summary>The full screen, and its two halves, as viewports (x, y, width, height from the bottom left).</summary>
    public static readonly Vector4 FullView = new(0, 0, 1, 1);
    public static readonly Vector4 LeftHalf = new(0, 0, 0.5f, 1);
    public static readonly Vector4 RightHalf = new(0.5f, 0, 0.5f, 1);

    /// <summary>
    /// Switches stereo viewing on or off for this level. While it is on, taps pick through the
    /// camera whose half of the screen they land on. The phone headset mode hands the camera over
    /// to <see cref="VRMouseOrbit"/> and back.
    /// </summary>
    public void TurnOn3D(bool turnOn)
    {
        turnOn3D = turnOn;
        // Switching off takes the camera back from the headset camera even when the saved mode
        // changed while it had it; otherwise only the headset mode hands anything over.
        if (ViewingMode != StereoMode.PhoneVr && (turnOn || !HandedToHeadset)) return;
        var vr = GetOrAdd<VRMouseOrbit>();
        var second = SecondaryCamera();
        if (turnOn)
        {
            second.Enabled = true;
            vr.SetSecondaryCamera(second);
            vr.VREnable();
            Enabled = false;
        }
        else
        {
            second.Enabled = false;
            if (view != null) view.rect = FullView;
            vr.VRDisable();
            Enabled = true;
        }
    }

    public bool IsTurnOn3D() => turnOn3D;

    /// <summary>Whether the headset camera has the camera: this controller rests until stereo is switched off.</summary>
    public bool HandedToHeadset => Get<VRMouseOrbit>() is { Enabled: true };

    /// <summary>The saved viewing mode, read afresh every frame so a change in the settings shows at once.</summary>
    public static StereoMode ViewingMode => (StereoMode)Math.Clamp(GameManager.Instance.GetViewingMode3D(), 0, 4);

    /// <summary>The second eye: a disabled copy of this camera made at start, without this controller.</summary>
    public Engine.Graphics.Camera SecondaryCamera()
    {
        if (secondaryCamera is { Alive: true }) return secondaryCamera;
        var o = new SceneObject(SecondaryCameraName);
        o.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var cam = o.Add<Engine.Graphics.Camera>();
        if (view != null)
            (cam.fieldOfView, cam.nearClip, cam.farClip, cam.clear, cam.backgroundColor, cam.cullingMask, cam.postProcessing, cam.depth) =
                (view.fieldOfView, view.nearClip, view.farClip, view.clear, view.backgroundColor, view.cullingMask, view.postProcessing, view.depth);
        cam.Enabled = false;
        secondaryCamera = cam;
        return cam;
    }

    /// <summary>The mode's stereo step; it runs every frame, on or off, so switching off restores the views.</summary>
    private void StereoStep()
    {
        switch (ViewingMode)
        {
            case StereoMode.Wiggle: Wiggle(); break;
            case StereoMode.CrossEye: CrossEye3D(); break;
            case StereoMode.Parallel: StraightEye3D(); break;
            case StereoMode.SideBySide: SBS3D(); break;
        }
    }

    /// <summary>Rocks the camera about the orbit target by the separation angle: depth from motion on a flat screen.</summary>
    public void Wiggle()
    {
        if (!turnOn3D || cameraTarget == null) return;
        float angle = realDeltaTime * leftRightIncrement;
        if (!leftRightDirection) angle = -angle;
        Transform.RotateAround(cameraTarget.Position, Transform.Up, angle);
        leftRightState += angle;
        if (leftRightState > leftRightSeparation && leftRightDirection) leftRightDirection = false;
        else if (leftRightState < 0f && !leftRightDirection) leftRightDirection = true;
    }

    /// <summary>Cross-eyed pair: the right eye's picture on the left half.</summary>
    public void CrossEye3D() => EyePair(mainRect: LeftHalf, secondRect: RightHalf);

    /// <summary>Parallel pair: each eye's picture on its own side.</summary>
    public void StraightEye3D() => EyePair(mainRect: RightHalf, secondRect: LeftHalf);

    /// <summary>
    /// Side by side for 3D displays: a parallel pair whose halves each hold the full-width picture
    /// squeezed to half width, which the display stretches back.
    /// </summary>
    public void SBS3D()
    {
        var second = SecondaryCamera();
        if (!turnOn3D)
        {
            if (second.Enabled)
            {
                second.ResetAspect();
                view?.ResetAspect();
            }
            EyePair(RightHalf, LeftHalf);
            return;
        }
        bool wasOff = !second.Enabled;
        EyePair(RightHalf, LeftHalf);
        Vector2 screen = Runtime.Graphics.ScreenSize;
        float aspect = screen.X / MathF.Max(1f, screen.Y);
        if (view == null || (!wasOff && screenAspect == aspect)) return;
        view.ResetAspect();
        second.ResetAspect();
        screenAspect = aspect;
        view.Aspect = view.Aspect * 2f;
        second.Aspect = view.Aspect;
    }

    /// <summary>With stereo on, puts the left eye beside the main one and gives each its viewport; off, one full view.</summary>
    private void EyePair(Vector4 mainRect, Vector4 secondRect)
    {
        var second = SecondaryCamera();
        if (!turnOn3D || cameraTarget == null || view == null)
        {
            second.Enabled = false;
            if (view != null) view.rect = FullView;
            return;
        }
        view.rect = mainRect;
        second.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        second.Transform.RotateAround(cameraTarget.Position, Transform.Up, leftRightSeparation);
        second.rect = secondRect;
        second.Enabled = true;
    }
}
