/*
 * Checks how each stereo mode arranges the two cameras and how switching it off restores the
 * single view. The first class saves a mode on a small orbit rig, turns 3D on through the orbit
 * controller and runs frames before reading viewports, aspects and positions. The second loads a
 * real level and goes through the HUD, pressing its 3D button or putting the settings in its
 * place. In the split modes the second camera is the left eye, and the mode decides which half of
 * the screen it gets.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Stereo;
using Zantrel.Game.Tests.Interface;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Stereo;

public sealed class StereoViewTests
{
    /// <summary>
    /// Saves the mode but leaves 3D off, so a test can check the flat state first and then switch
    /// on itself. The caller disposes the rig.
    /// </summary>
    private static OrbitRig Rig(StereoMode mode)
    {
        var rig = new OrbitRig();
        GameManager.Instance.SetViewingMode3D((int)mode);
        return rig;
    }

    /// <summary>Where a world point shows on screen through a given eye, in input pixels (top left, y down).</summary>
    private static Vector2 ScreenOf(OrbitRig rig, EngineCamera eye, Vector3 world)
    {
        Vector3 s = eye.WorldToScreenPoint(world);
        // The camera counts Y up from the bottom and input counts down from the top, so 200 on a
        // 720 high screen becomes 520.
        return new Vector2(s.X, rig.Runtime.Graphics.ScreenSize.Y - s.Y);
    }

    /// <summary>
    /// The numbers are the left edges of the main and the second viewport as fractions of the
    /// screen width. Cross-eye viewing puts the left eye's picture on the right, the other two
    /// modes put it on the left.
    /// </summary>
    [Theory]
    [InlineData(StereoMode.CrossEye, 0f, 0.5f)]
    [InlineData(StereoMode.Parallel, 0.5f, 0f)]
    [InlineData(StereoMode.SideBySide, 0.5f, 0f)]
    public void Eye_pairs_split_the_screen_with_the_left_eye_on_the_modes_side_and_switching_off_gives_one_view(StereoMode mode, float mainX, float secondX)
    {
        using var rig = Rig(mode);
        var second = rig.Orbit.secondaryCamera!;
        Assert.False(second.Enabled);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);

        Assert.True(second.Enabled);
        // The viewport is x, y, width and height: half the width and the full height.
        Assert.Equal(new Vector4(mainX, 0, 0.5f, 1), rig.Camera.rect);
        Assert.Equal(new Vector4(secondX, 0, 0.5f, 1), second.rect);
        // The second eye is the left one: to the left of the main camera, as the main camera sees it.
        Vector3 offset = rig.CameraObject.Transform.InverseTransformPoint(second.Transform.Position);
        Assert.InRange(offset.X, -0.2f, -0.01f);
        Vector3 target = rig.OrbitTarget;
        // Both eyes are equally far from the orbit target, so the second one is turned around the
        // target rather than just shifted sideways.
        Assert.Equal(Vector3.Distance(rig.CameraObject.Transform.Position, target), Vector3.Distance(second.Transform.Position, target), 0.01f);

        rig.Orbit.TurnOn3D(false);
        rig.Frames(1);
        Assert.False(second.Enabled);
        Assert.Equal(MouseOrbit.FullView, rig.Camera.rect);
    }

    [Fact]
    public void Side_by_side_squeezes_each_half_to_the_full_pictures_aspect_follows_a_new_screen_and_restores_it_when_off()
    {
        using var rig = Rig(StereoMode.SideBySide);
        var second = rig.Orbit.secondaryCamera!;
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        // A half is 640 by 720, an aspect of about 0.89. Doubled, that is 1.78, the aspect of the
        // whole 1280 by 720 screen, so each picture is squeezed to half its width.
        Assert.Equal(2f * (640f / 720f), rig.Camera.Aspect, 0.001f);
        Assert.Equal(rig.Camera.Aspect, second.Aspect, 0.001f);

        // Changes to a portrait screen while stereo is on; the aspect has to follow within a
        // frame, to twice 360 / 1280, or 0.5625.
        rig.Runtime.Graphics.ScreenSize = new Vector2(720, 1280);
        rig.Frames(1);
        Assert.Equal(2f * (360f / 1280f), rig.Camera.Aspect, 0.001f);

        rig.Orbit.TurnOn3D(false);
        rig.Frames(1);
        Assert.Equal(720f / 1280f, rig.Camera.Aspect, 0.001f);
        // The second camera keeps its half viewport when switched off, so without the squeeze its
        // aspect is that of a plain half, about 0.28.
        Assert.Equal(360f / 1280f, second.Aspect, 0.001f);
    }

    [Theory]
    [InlineData(StereoMode.CrossEye)]
    [InlineData(StereoMode.Parallel)]
    [InlineData(StereoMode.SideBySide)]
    public void A_tap_picks_what_the_eye_of_that_half_sees(StereoMode mode)
    {
        using var rig = Rig(mode);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        var second = rig.Orbit.secondaryCamera!;
        // The screw is aimed at through the second eye and the plate through the main one, so both
        // halves are tried. A tap cast through the wrong eye would miss its part.
        Vector2 inSecond = ScreenOf(rig, second, rig.Screw.Transform.Position);
        Vector2 inMain = ScreenOf(rig, rig.Camera, new Vector3(0.7f, 0.05f, -0.7f));
        // Each point lies in its own eye's half of the screen.
        Assert.Equal(second.rect.X > 0, inSecond.X > 640f);
        Assert.Equal(rig.Camera.rect.X > 0, inMain.X > 640f);

        rig.Play(new InputScript().Click(inSecond.X, inSecond.Y).Wait(40));
        Assert.Equal(rig.Screw.Transform, rig.Orbit.target);
        rig.Play(new InputScript().Click(inMain.X, inMain.Y).Wait(40));
        Assert.Equal(rig.Plate.Transform, rig.Orbit.target);
    }

    [Fact]
    public void Wiggle_rocks_the_camera_within_the_separation_only_while_stereo_is_on()
    {
        using var rig = Rig(StereoMode.Wiggle);
        Vector3 start = rig.CameraObject.Transform.Position;
        rig.Frames(30);
        // Thirty frames with the mode merely saved must not move the camera at all.
        Assert.Equal(start, rig.CameraObject.Transform.Position);
        Assert.False(rig.Orbit.secondaryCamera!.Enabled);

        rig.Orbit.TurnOn3D(true);
        float low = 0f, high = 0f;
        bool turned = false;
        bool wasDirection = rig.Orbit.leftRightDirection;
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            low = MathF.Min(low, rig.Orbit.leftRightState);
            high = MathF.Max(high, rig.Orbit.leftRightState);
            // Latches the first reversal, since the direction may have swung back to its starting
            // value by the end of the loop.
            turned |= rig.Orbit.leftRightDirection != wasDirection;
        }
        Assert.True(turned);
        // The sway moves by 16/60, about 0.27, in a frame and may pass its limits of 0 and 1 by up
        // to one such step before it turns; 0.01 is added for rounding.
        float step = 16f / 60f + 0.01f;
        Assert.InRange(low, -step, 0f);
        Assert.InRange(high, 1f - step, 1f + step);
        Assert.NotEqual(start, rig.CameraObject.Transform.Position);
        // The camera swings round the target, so its position changes while its distance stays the
        // same.
        Assert.Equal(Vector3.Distance(start, rig.OrbitTarget), rig.Distance, 0.01f);
        Assert.Equal(MouseOrbit.FullView, rig.Camera.rect);
    }

    [Fact]
    public void The_headset_mode_hands_the_camera_to_the_gaze_controller_and_back()
    {
        using var rig = Rig(StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        var vr = rig.CameraObject.Get<VRMouseOrbit>()!;
        // Exactly one of the two controllers may drive the camera, so the orbit one is off while
        // the gaze one is on.
        Assert.False(rig.Orbit.Enabled);
        Assert.True(vr.Enabled);
        Assert.True(rig.Runtime.Input.Gyro.Enabled);
        Assert.True(vr.reticle!.Object.ActiveSelf);
        Assert.Equal(MouseOrbit.RightHalf, rig.Camera.rect);
        Assert.Equal(MouseOrbit.LeftHalf, vr.secondaryCamera!.rect);
        Assert.Equal(0.0728f, vr.leftRightSeparation, 0.0001f);
        // The eyes meet fifty units ahead.
        var second = vr.secondaryCamera.Transform;
        Vector3 pivot = rig.CameraObject.Transform.Position + rig.CameraObject.Transform.Forward * vr.cameraPivotDistance;
        // The length of the cross product of two unit vectors is the sine of the angle between
        // them, so zero means the second eye points along the line to the pivot.
        Assert.Equal(0f, Vector3.Cross(second.Forward, (pivot - second.Position).Normalized()).Length(), 0.001f);

        // Escape leaves the headset mode, and everything checked above has to be undone by it.
        rig.Play(new InputScript().Key(Key.Escape));
        Assert.True(rig.Orbit.Enabled);
        Assert.False(vr.Enabled);
        Assert.False(rig.Orbit.IsTurnOn3D());
        Assert.False(vr.reticle.Object.ActiveSelf);
        Assert.False(vr.secondaryCamera.Enabled);
        Assert.Equal(MouseOrbit.FullView, rig.Camera.rect);
    }
}

/// <summary>The level screen's 3D button on the flat screen, in a real level, for each of the screen's stereo modes.</summary>
public sealed class StereoButtonTests
{
    /// <summary>
    /// Installs the content and saves the mode before loading, then steps frames until the level is
    /// in, 400 at the most, and five more for it to settle. The caller disposes the run.
    /// </summary>
    private static Zantrel.Engine.Tests.TestRun Chair(StereoMode mode)
    {
        var run = new Zantrel.Engine.Tests.TestRun();
        GameContent.Install(run.Runtime, Zantrel.Engine.Tests.Checkout.Content());
        GameManager.Instance.SetViewingMode3D((int)mode);
        var load = run.Runtime.Scenes.LoadAsync("chair");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        run.Frames(5);
        return run;
    }

    [Fact]
    public void Back_from_the_settings_the_headset_keeps_the_camera_and_switching_off_after_a_new_mode_was_saved_gives_it_back()
    {
        using var run = Chair(StereoMode.PhoneVr);
        var hud = run.Runtime.Scenes.Find("/Level/HUD", includeInactive: true)!.Get<Zantrel.Game.Interface.Screens.LevelUI>()!;
        var main = EngineCamera.Main!;
        var orbit = main.Get<MouseOrbit>()!;
        orbit.TurnOn3D(true);
        run.Frames(2);
        var vr = main.Get<VRMouseOrbit>()!;

        // The settings screen takes the level screen's place and gives it back.
        hud.OnSettings();
        hud.Object.SetActive(false);
        run.Frames(2);
        // The saved mode changes while the headset mode is running and the level screen is hidden.
        // Showing that screen again must not apply the new mode to the camera.
        GameManager.Instance.SetViewingMode3D((int)StereoMode.CrossEye);
        hud.Object.SetActive(true);
        run.Frames(2);
        Assert.True(vr.Enabled);
        Assert.False(orbit.Enabled);

        // Switching off has to undo the mode that is running, not the one now saved. Going by the
        // saved cross-eye mode would leave the gaze controller in charge.
        orbit.TurnOn3D(false);
        run.Frames(2);
        Assert.True(orbit.Enabled);
        Assert.False(vr.Enabled);
        Assert.False(orbit.secondaryCamera!.Enabled);
        Assert.Equal(MouseOrbit.FullView, main.rect);
    }

    [Theory]
    [InlineData(StereoMode.Wiggle)]
    [InlineData(StereoMode.CrossEye)]
    [InlineData(StereoMode.Parallel)]
    [InlineData(StereoMode.SideBySide)]
    public void The_huds_3d_button_switches_the_modes_stereo_on_and_off_again(StereoMode mode)
    {
        using var run = Chair(mode);
        var hud = run.Runtime.Scenes.Find("/Level/HUD", includeInactive: true) ?? throw new InvalidOperationException("no HUD");
        var main = EngineCamera.Main!;
        var orbit = main.Get<MouseOrbit>()!;
        var button = hud.GetAllInChildren<Zantrel.Engine.UI.Button>().Single(b => b.label == "3D");
        // Finds the button's middle anew on each press and flips Y for the input. The pointer
        // rests there for five frames before clicking, and five more let the click take effect.
        void Press()
        {
            var corners = new Vector3[4];
            button.Get<Zantrel.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
            var middle = (corners[0] + corners[2]) / 2;
            float y = run.Runtime.Ui.ScreenSize.Y - middle.Y;
            new InputScript().MoveTo(middle.X, y).Wait(5).Click(middle.X, y).Wait(5).Play(run.Runtime);
        }

        Vector3 before = main.Transform.Position;
        Press();
        Assert.True(orbit.IsTurnOn3D());
        // Twenty frames give the wiggle time to carry the camera away from where it started.
        run.Frames(20);
        var second = orbit.secondaryCamera!;
        // Wiggle works with one camera that moves, so the second stays off and the view stays
        // whole.
        if (mode == StereoMode.Wiggle)
        {
            Assert.NotEqual(before, main.Transform.Position);
            Assert.False(second.Enabled);
            Assert.Equal(MouseOrbit.FullView, main.rect);
        }
        else
        {
            // The second camera is the left eye: to the left of the main one, on the mode's side of the screen.
            Assert.True(Vector3.Dot(second.Transform.Position - main.Transform.Position, main.Transform.Right) < 0f);
            Assert.True(second.Enabled);
            // In cross-eye mode the left eye is on the right half; in the other split modes it is
            // on the left.
            Assert.Equal(mode == StereoMode.CrossEye ? MouseOrbit.RightHalf : MouseOrbit.LeftHalf, second.rect);
            Assert.Equal(mode == StereoMode.CrossEye ? MouseOrbit.LeftHalf : MouseOrbit.RightHalf, main.rect);
        }

        Press();
        run.Frames(2);
        Assert.False(orbit.IsTurnOn3D());
        Assert.False(second.Enabled);
        Assert.Equal(MouseOrbit.FullView, main.rect);
        Vector2 screen = run.Runtime.Graphics.ScreenSize;
        // The aspect is the full screen's again, which matters most after side by side, where it
        // had been set by hand.
        Assert.Equal(screen.X / screen.Y, main.Aspect, 0.001f);
    }
}
