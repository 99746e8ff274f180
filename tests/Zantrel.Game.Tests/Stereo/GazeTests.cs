/*
 * Drives the headset mode and the tool panels frame by frame with scripted input. The gaze tests
 * build an orbit rig, save the phone headset mode, turn 3D on and run a frame before checking
 * anything, since the mode has to be saved before the switch and takes hold as frames run. Later
 * classes cover the handover between tool panels, the sandbox screen that copies their rows, and
 * the HUD of a loaded level. Frames last a sixtieth of a second, so the waits in the scripts are
 * also durations. The two comparers give vector and quaternion assertions a tolerance.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Gaze;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Interface.Stereo;
using Zantrel.Game.Tests.Interface;

namespace Zantrel.Game.Tests.Stereo;

public sealed class GazeTests
{
    /// <summary>
    /// Saves the mode first, because turning 3D on acts on the saved mode, then runs a frame so
    /// that the gaze controller is in charge of the camera when it is returned. The caller owns the
    /// rig and has to dispose it.
    /// </summary>
    private static (OrbitRig Rig, VRMouseOrbit Vr) Headset()
    {
        var rig = new OrbitRig();
        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        return (rig, rig.CameraObject.Get<VRMouseOrbit>()!);
    }

    private static void LookAt(OrbitRig rig, Vector3 point) => rig.CameraObject.Transform.LookAt(point);

    [Fact]
    public void A_click_selects_what_the_gaze_rests_on_wherever_the_mouse_is_and_the_reticle_sits_on_it()
    {
        // The tuple cannot be declared with using, so the rig is bound a second time on the next
        // line to have it disposed when the test ends.
        var (rig, vr) = Headset();
        using var _ = rig;
        LookAt(rig, rig.Screw.Transform.Position);
        // The mouse clicks near the top left corner, far from the screw in view, so a pick made at
        // the mouse position would not give the screw.
        rig.Play(new InputScript().Click(20, 20).Wait(40));
        Assert.Equal(rig.Screw.Transform, vr.target);
        Assert.True(rig.Screw.Get<TouchAnim>()!.GetSelected());
        // The reticle's point is held against the screw's position with 0.3 units of slack, so it
        // need not match that position exactly.
        Assert.Equal(rig.Screw.Transform.Position, vr.reticle!.TargetPoint, new Vector3Comparer(0.3f));

        // This point lies on the plate and clear of the screw. The mouse stays at (20, 20), so the
        // gaze alone accounts for the new target.
        LookAt(rig, new Vector3(0.7f, 0.05f, -0.7f));
        rig.Play(new InputScript().Click(20, 20).Wait(40));
        Assert.Equal(rig.Plate.Transform, vr.target);
        // Selecting the plate must tell the screw exactly once that it lost the selection; a
        // missed or repeated notice would fail here.
        Assert.Equal(1, rig.Screw.Get<Recorder>()!.deselected);
    }

    /// <summary>
    /// At sixty frames a second, 27 frames are 0.45 s and 32 frames are about 0.53 s, one on each
    /// side of the half second limit.
    /// </summary>
    [Theory]
    [InlineData(27, true)]
    [InlineData(32, false)]
    public void A_trigger_press_let_go_within_half_a_second_selects(int frames, bool selects)
    {
        var (rig, vr) = Headset();
        using var _ = rig;
        LookAt(rig, rig.Screw.Transform.Position);
        // O begins the trigger press and G ends it, so the wait between the two keys is the length
        // of the hold. The last three frames let the release take effect before the target is
        // read.
        var hold = new InputScript().Key(Key.O).Wait(frames).Key(Key.G).Wait(3);
        rig.Play(hold);
        Assert.Equal(selects, vr.target == rig.Screw.Transform);
    }

    [Fact]
    public void Holding_the_press_with_nothing_selected_under_the_gaze_walks_forward()
    {
        var (rig, _) = Headset();
        using var __ = rig;
        // Aims at a point five units up, away from the parts, because a hold that starts on a
        // selected part drags it instead of walking.
        LookAt(rig, new Vector3(0f, 5f, 0f));
        Vector3 start = rig.CameraObject.Transform.Position;
        // A drag that starts and ends on the same point is a plain hold: the button stays down for
        // sixty frames, about a second, and the mouse does not move.
        rig.Play(new InputScript().Drag(new Vector2(20, 20), new Vector2(20, 20), frameCount: 60));
        // Projecting the displacement on the forward axis counts only movement along the gaze. A
        // second of holding should cover about one unit.
        float walked = Vector3.Dot(rig.CameraObject.Transform.Position - start, rig.CameraObject.Transform.Forward);
        Assert.InRange(walked, 0.8f, 1.2f);
    }

    [Fact]
    public void Raising_the_gaze_while_holding_pulls_a_selected_screw_off_its_slide()
    {
        var (rig, vr) = Headset();
        using var _ = rig;
        LookAt(rig, rig.Screw.Transform.Position);
        // The screw must be selected before the hold starts, since pulling works on a part that is
        // already the target.
        rig.Play(new InputScript().Click(20, 20).Wait(40));
        Assert.Equal(rig.Screw.Transform, vr.target);
        Vector3 start = rig.CameraObject.Transform.Position;

        var hold = new InputScript().Drag(new Vector2(20, 20), new Vector2(20, 20), frameCount: 40);
        // Feeds the script by hand instead of through Play, so the gaze can be turned between
        // frames while the button is held. Feed returns false once the script has run out, which
        // ends the loop.
        for (int f = 0; hold.Feed(rig.Runtime.Input, f); f++)
        {
            // The gaze rests on the screw through frames 0 to 2, so the press begins on it. After
            // that the aim rises by 0.03 units a frame above wherever the screw now is: 0.09 at
            // frame 3, 0.3 at frame 10. Measuring from the screw's current position keeps the aim
            // ahead of it as it slides.
            if (f > 2) LookAt(rig, rig.Screw.Transform.Position + new Vector3(0f, 0.03f * f, 0f));
            rig.Frames(1);
            // Checked in the middle of the hold, because the flag is cleared again on release and
            // could not be seen afterwards.
            if (f == 5) Assert.True(vr.isDragging);
        }
        // Gives the release two frames to be handled before the part's final state is read.
        rig.Frames(2);
        Assert.Equal(DisassembleState.Disassembled, rig.ScrewPart.disassembleState);
        Assert.False(vr.isDragging);
        // A drag holds the walk back.
        Assert.Equal(start, rig.CameraObject.Transform.Position, new Vector3Comparer(0.05f));
    }

    /// <summary>
    /// The expected numbers are directions in the head's own axes: D and A are plus and minus X, E
    /// and Q plus and minus Y, W and S plus and minus Z.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 1f, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.A }, -1f, 0f, -1f)]
    [InlineData(new[] { Key.E }, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Q }, 0f, -1f, 0f)]
    public void Held_keys_add_up_so_two_at_once_move_the_head_diagonally_along_its_own_axes(Key[] keys, float x, float y, float z)
    {
        var (rig, _) = Headset();
        using var __ = rig;
        // An oblique gaze sets the head's axes apart from the world's, so movement along world
        // axes would fail the comparison below.
        LookAt(rig, new Vector3(3f, 1f, 2f));
        var head = rig.CameraObject.Transform;
        Vector3 start = head.Position;
        var script = new InputScript();
        // Sends bare key-down events and holds back the key-up events until twenty frames have
        // passed, so that all the keys are down together.
        foreach (var k in keys) script.Now(InputEvent.Key(k, true));
        script.Wait(20);
        foreach (var k in keys) script.Now(InputEvent.Key(k, false));
        rig.Play(script.Wait(2));
        // Turns the world displacement into the head's axes, where it can be compared with the
        // expected x, y and z.
        Vector3 moved = head.InverseTransformDirection(head.Position - start);
        // Each way the keys point it moved the same, at least a quarter unit a frame; not at all the others.
        float along = MathF.Max(MathF.Abs(moved.X), MathF.Max(MathF.Abs(moved.Y), MathF.Abs(moved.Z)));
        // The keys are down for twenty frames, so at least twenty steps are expected, less 0.01
        // for rounding.
        Assert.True(along >= 20 * VRMouseOrbit.KeyStep - 0.01f, $"moved {moved}");
        // Dividing by the largest component rather than by the length keeps a diagonal at full
        // ones: a move of (5, 0, 5) becomes (1, 0, 1), while normalizing would give about 0.71 for
        // both and hide whether the keys add up.
        Assert.Equal(new Vector3(x, y, z), moved / along, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void A_camera_walked_out_past_the_bound_is_carried_back_onto_it_with_no_key_held()
    {
        var (rig, vr) = Headset();
        using var _ = rig;
        // Puts the camera fifty units outside the bound, which is measured from the world origin.
        // One frame without input has to bring it back.
        rig.CameraObject.Transform.Position = new Vector3(0, 0, -(vr.distanceMax + 50f));
        rig.Frames(1);
        Assert.Equal(vr.distanceMax, rig.CameraObject.Transform.Position.Length(), 0.01f);
    }

    [Fact]
    public void The_gyroscope_turns_the_head_and_without_one_the_right_mouse_button_does()
    {
        var (rig, vr) = Headset();
        using var _ = rig;
        Quaternion before = rig.CameraObject.Transform.Rotation;
        // No gyroscope reading has been sent yet, so the right button drag is what turns the head
        // here.
        rig.Play(new InputScript().Drag(new Vector2(600, 300), new Vector2(700, 300), frameCount: 10, MouseButton.Right));
        Assert.NotEqual(before, rig.CameraObject.Transform.Rotation);

        // However far the mouse goes, the head stops short of straight up and never turns over.
        rig.Play(new InputScript().Drag(new Vector2(600, 300), new Vector2(600, 1300), frameCount: 60, MouseButton.Right));
        var head = rig.CameraObject.Transform;
        // The sine of 85 degrees is about 0.9962, so the gaze has to stay within about 85 degrees
        // of the horizon. An upward pointing top rules out a head that has gone over backwards.
        Assert.True(head.Up.Y > 0f && MathF.Abs(head.Forward.Y) < 0.9963f, $"the head looks along {head.Forward} with its top at {head.Up}");

        var attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        rig.Play(new InputScript().Now(InputEvent.Gyroscope(attitude, Vector3.Zero)).Wait(2));
        // The reading sets the rotation outright: the result equals the one worked out from the
        // attitude alone, with nothing left of the two mouse drags before it.
        Assert.Equal(VRMouseOrbit.HeadRotation(attitude), rig.CameraObject.Transform.Rotation, new QuaternionComparer(0.001f));
        // A device held upright, screen to the player, looks along the horizon.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, VRMouseOrbit.HeadRotation(Gyroscope.Upright)).Y, 0.001f);
    }

    [Fact]
    public void Looking_down_brings_up_the_panel_with_hysteresis_and_its_button_answers_the_gaze()
    {
        var rig = new OrbitRig();
        using var _ = rig;
        var canvasObject = new SceneObject("Controls");
        var canvas = canvasObject.Add<Canvas>();
        var button = SceneObject.Create("Button", canvasObject.Transform, Vector3.Zero);
        var rect = button.Add<RectTransform>();
        // Gives the button a known area, large enough for the centre of the gaze to land on it
        // when the head looks down.
        rect.sizeDelta = new Vector2(400, 300);
        button.Add<Image>();
        int clicks = 0;
        button.Add<Button>().Clicked += () => clicks++;
        // The enabler sits on a child of the camera, and so turns with the head whose pitch
        // decides whether the panel shows.
        var enabler = SceneObject.Create("Panel", rig.CameraObject.Transform, Vector3.Zero).Add<VRUIEnabler>();
        enabler.ui = canvasObject;
        // Starts disabled, so the canvas changes checked below have to come from switching the
        // headset mode on.
        enabler.Enabled = false;
        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        // The canvas is already in world space but hidden, because the head is not yet looking
        // down.
        Assert.False(canvas.Enabled);
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);

        // Takes the angle away from straight down: 29 becomes a pitch of 61 degrees, 0 would be
        // 90. The frame that follows lets the enabler react to the new pitch.
        void Pitch(float fromDown)
        {
            rig.CameraObject.Transform.Rotation = Quaternion.Euler(90f - fromDown, 0f, 0f);
            rig.Frames(1);
        }
        // The panel opens at 29 degrees, survives 59 and is gone at 61. Showing and hiding thus
        // have separate limits, and small head movements near the first one do not make the panel
        // flicker.
        Pitch(29f);
        Assert.True(canvas.Enabled);
        Pitch(59f);
        Assert.True(canvas.Enabled);
        Pitch(61f);
        Assert.False(canvas.Enabled);

        // Straight down at the panel, which sits below the view's line: the gaze centre must fall on the button.
        enabler.uiOffset = 0f;
        Pitch(10f);
        Assert.True(canvas.Enabled);
        // Both eyes see it: drawn once through the right half, the main eye's, and once through the left.
        float half = rig.Runtime.Ui.ScreenSize.X / 2;
        // A matrix other than identity marks the start of one eye's copy. The canvas centre goes
        // through it as a homogeneous point with a third component of 1, so dividing X by Z gives
        // its pixel column. On a screen 1280 wide, a column of 960 is not below 640 and yields
        // false, the right half.
        var drawnLeft = rig.Runtime.Ui.DrawList.Commands.Where(c => c.Kind == UiCommandKind.Transform && c.Matrix != Matrix4x4.Identity)
            .Select(c => Vector3.Transform(new Vector3(canvas.Root.Width / 2, canvas.Root.Height / 2, 1), c.Matrix))
            .Select(h => h.X / h.Z < half);
        // The order matters as well as the count: the right half is drawn before the left.
        Assert.Equal([false, true], drawnLeft);
        // Each eye's copy is cut to its own half of the screen, so neither spills into the other.
        var commands = rig.Runtime.Ui.DrawList.Commands;
        // Collects the command directly in front of each eye's matrix, which has to be the clip
        // for that eye. Counting from 1 keeps the index i - 1 inside the list.
        var cuts = Enumerable.Range(1, commands.Count - 1)
            .Where(i => commands[i].Kind == UiCommandKind.Transform && commands[i].Matrix != Matrix4x4.Identity)
            .Select(i => commands[i - 1]).ToArray();
        Assert.All(cuts, c => Assert.Equal(UiCommandKind.PushClip, c.Kind));
        // Clip origins come in the same order as the copies, right half first and then left.
        Assert.Equal([half, 0f], cuts.Select(c => c.Position.X));
        Assert.All(cuts, c => Assert.Equal(new Vector2(half, rig.Runtime.Ui.ScreenSize.Y), c.Size));
        rig.Play(new InputScript().MoveTo(20, 20).Wait(10).Click(20, 20).Wait(10));
        // The mouse is in the corner, so being over the UI can only be due to the gaze resting on
        // the button.
        Assert.True(rig.Runtime.Ui.EventSystem!.IsPointerOverUi());
        Assert.Equal(1, clicks);
        // A press over the panel neither selects nor walks.
        Assert.Null(rig.CameraObject.Get<VRMouseOrbit>()!.target);

        rig.Orbit.TurnOn3D(false);
        rig.Frames(1);
        // Back on the flat screen the canvas shows as an overlay, whatever the pitch of the head.
        Assert.True(canvas.Enabled);
        Assert.Equal(CanvasRenderMode.ScreenOverlay, canvas.renderMode);
    }

    [Fact]
    public void The_gaze_pointer_drops_a_press_within_a_tenth_of_a_second_and_a_long_trigger_press_lets_go_without_a_click()
    {
        var rig = new OrbitRig();
        using var _ = rig;
        var canvasObject = new SceneObject("Controls");
        var canvas = canvasObject.Add<Canvas>();
        var buttonObject = SceneObject.Create("Button", canvasObject.Transform, Vector3.Zero);
        buttonObject.Add<RectTransform>().sizeDelta = new Vector2(400, 300);
        buttonObject.Add<Image>();
        var button = buttonObject.Add<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        var enabler = SceneObject.Create("Panel", rig.CameraObject.Transform, Vector3.Zero).Add<VRUIEnabler>();
        (enabler.ui, enabler.uiOffset, enabler.Enabled) = (canvasObject, 0f, false);
        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        // A pitch of 80 degrees is 10 from straight down, well inside the range that opens the
        // panel.
        rig.CameraObject.Transform.Rotation = Quaternion.Euler(80f, 0f, 0f);
        rig.Frames(2);
        Assert.True(canvas.Enabled);
        // Moves the mouse without pressing, so the gaze pointer is already over the button when
        // the first click arrives.
        rig.Play(new InputScript().MoveTo(20, 20).Wait(5));

        // Two clicks four frames apart: the second press comes within the tenth of a second and is dropped.
        rig.Play(new InputScript().Click(20, 20).Wait(3).Click(20, 20).Wait(20));
        // The dropped press must not turn into a late click either: the count is read twenty
        // frames after it.
        Assert.Equal(1, clicks);
        rig.Play(new InputScript().Click(20, 20).Wait(20));
        Assert.Equal(2, clicks);

        // The trigger held for two thirds of a second is no tap: the button is let go, not clicked.
        rig.Play(new InputScript().Key(Key.O).Wait(10));
        // The hold is split over two scripts so the button can be seen pressed after ten frames,
        // before the press has grown too long.
        Assert.True(button.IsPressed);
        // Thirty more frames bring the hold to forty in all before G ends it.
        rig.Play(new InputScript().Wait(30).Key(Key.G).Wait(20));
        Assert.Equal(2, clicks);
        Assert.False(button.IsPressed);
        // A short one is.
        rig.Play(new InputScript().Key(Key.O).Wait(10).Key(Key.G).Wait(20));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void While_the_look_down_panel_shows_every_canvas_draws_with_its_shader_and_with_the_old_one_after()
    {
        var rig = new OrbitRig();
        using var _ = rig;
        var panelObject = new SceneObject("Controls");
        var canvas = panelObject.Add<Canvas>();
        var board = SceneObject.Create("Board", panelObject.Transform, Vector3.Zero);
        board.Add<RectTransform>().sizeDelta = new Vector2(400, 300);
        // The alpha of 0.5 is what tells the two shaders apart in the draw list: it stays
        // see-through under one and becomes 1 under the other.
        board.Add<Image>().color = new Vector4(0.2f, 0.2f, 0.2f, 0.5f);
        var before = new UiShader("Before") { tint = new Vector4(1f, 1f, 1f, 0.9f) };
        var solid = new UiShader("Solid") { fillOpacity = 1f };
        var material = rig.Runtime.Ui.DefaultMaterial;
        // Set before the headset mode starts, because the enabler takes note of the shader in use
        // at that moment and puts it back later. The material is the UI's default, so a swap
        // reaches beyond this one canvas.
        material.shader = before;
        var enabler = SceneObject.Create("Panel", rig.CameraObject.Transform, Vector3.Zero).Add<VRUIEnabler>();
        (enabler.ui, enabler.uiShader, enabler.uiOffset, enabler.Enabled) = (panelObject, solid, 0f, false);
        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        Assert.Same(before, enabler.oriShader);

        // Reads the alpha of each filled rectangle in the last draw list. The board is the one
        // thing expected to draw any, so the length is the number of copies of it.
        float[] Fills() => [.. rig.Runtime.Ui.DrawList.Commands.Where(c => c.Kind == UiCommandKind.Rect).Select(c => c.Color.W)];
        void Pitch(float fromDown)
        {
            rig.CameraObject.Transform.Rotation = Quaternion.Euler(90f - fromDown, 0f, 0f);
            rig.Frames(2);
        }
        Pitch(10f);
        Assert.True(canvas.Enabled);
        Assert.Same(solid, material.shader);
        // Both eyes' copies of the half see-through board come out solid.
        Assert.Equal([1f, 1f], Fills());

        // Seventy degrees is beyond the limit for hiding, so the panel closes while the headset
        // mode stays on.
        Pitch(70f);
        Assert.Same(before, material.shader);
        Assert.Empty(Fills());

        // Leaving the headset with the panel up gives the screen its own look back.
        Pitch(10f);
        rig.Orbit.TurnOn3D(false);
        rig.Frames(2);
        Assert.Same(before, material.shader);
        Assert.Equal(CanvasRenderMode.ScreenOverlay, canvas.renderMode);
        // One copy again instead of two, with the see-through look restored: the board's 0.5 times
        // the tint's 0.9 gives 0.45.
        Assert.Equal(0.45f, Assert.Single(Fills()), 0.001f);
    }

    [Fact]
    public void A_screen_canvas_brought_into_the_world_keeps_the_size_it_was_laid_out_at_and_gets_its_own_back()
    {
        var rig = new OrbitRig();
        using var _ = rig;
        var panelObject = new SceneObject("Controls");
        var canvas = panelObject.Add<Canvas>();
        // Twice the pixels per unit: on this screen the canvas is laid out at half the reference size.
        canvas.scaleFactor = 2f;
        var enabler = SceneObject.Create("Panel", rig.CameraObject.Transform, Vector3.Zero).Add<VRUIEnabler>();
        (enabler.ui, enabler.Enabled) = (panelObject, false);
        // Layout happens as frames run, so the size is read after one frame and before the mode
        // changes.
        rig.Frames(1);
        Vector2 laidOut = new(canvas.Root.Width, canvas.Root.Height);
        // Guards the test itself: if both sizes were equal, taking the reference size by mistake
        // would go unnoticed below.
        Assert.NotEqual(canvas.referenceResolution, laidOut);
        // Remembers the canvas's own size, which differs in purpose from the laid out one: this is
        // what must return when the mode ends.
        Vector2 own = canvas.RectTransform.sizeDelta;

        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        rig.Orbit.TurnOn3D(true);
        rig.Frames(1);
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);
        Assert.Equal(laidOut, canvas.RectTransform.sizeDelta);

        rig.Orbit.TurnOn3D(false);
        rig.Frames(1);
        Assert.Equal(own, canvas.RectTransform.sizeDelta);
    }

    /// <summary>
    /// Polar is the angle from plus X towards plus Z, and elevation the angle up from that plane.
    /// Minus X must come out as plus pi, not minus pi.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, MathF.PI / 2, 0f)]
    [InlineData(-1f, 0f, 0f, MathF.PI, 0f)]
    [InlineData(0f, 1f, 0f, 0f, MathF.PI / 2)]
    public void Head_directions_become_polar_and_elevation(float x, float y, float z, float polar, float elevation)
    {
        // The direction is made three units long to show that its length does not influence the
        // angles.
        Vector2 pose = VRInputModule.NormalizedCartesianToSpherical(new Vector3(x, y, z) * 3f);
        Assert.Equal(polar, pose.X, 0.001f);
        Assert.Equal(elevation, pose.Y, 0.001f);
    }
}

/// <summary>
/// Treats vectors as equal when they lie no farther apart than the tolerance, limit included.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within tolerance must share a hash code, and no rounding guarantees that near a
    /// boundary, so one constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class QuaternionComparer(float tolerance) : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so a tolerance of
    /// 0.001 admits about 5 degrees.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - tolerance;

    public int GetHashCode(Quaternion q) => 0;
}

public sealed class ToolPanelTests
{
    /// <summary>
    /// Records the panels handed to it, in order. The tests do not call CaptureUI themselves, and
    /// the type is private, so a panel can reach the method only by its name; renaming it would
    /// leave the list empty.
    /// </summary>
    private sealed class Sandbox : Component
    {
        public readonly List<SteamVRUI> captured = [];

        public void CaptureUI(SteamVRUI panel) => captured.Add(panel);
    }

    private static (SteamVRUI Panel, Zantrel.Game.Interface.Screens.ControlUI Control) Panel(string name, CanvasRenderMode mode)
    {
        var o = new SceneObject(name);
        o.Add<Canvas>().renderMode = mode;
        var control = SceneObject.Create("Button", o.Transform, Vector3.Zero).Add<Zantrel.Game.Interface.Screens.ControlUI>();
        // The panel component goes on last, when the canvas and the control it works with are
        // already in place.
        return (o.Add<SteamVRUI>(), control);
    }

    [Fact]
    public void Making_a_panel_current_hands_over_the_controls_and_the_sandbox_copy()
    {
        using var run = new Zantrel.Engine.Tests.TestRun();
        var sandbox = new SceneObject("SandboxUI").Add<Sandbox>();
        var (first, firstControl) = Panel("Hammer panel", CanvasRenderMode.WorldSpace);
        var (second, secondControl) = Panel("Spawn panel", CanvasRenderMode.WorldSpace);
        var (flat, _) = Panel("Flat", CanvasRenderMode.ScreenOverlay);
        run.Frames(1);

        first.SetActiveUI();
        Assert.True(first.IsActiveUI());
        Assert.True(firstControl.IsCurrentUi);
        second.SetActiveUI();
        Assert.False(firstControl.IsCurrentUi);
        Assert.True(secondControl.IsCurrentUi);
        // Each change of the current panel hands that panel over once, in the order they were made
        // current.
        Assert.Equal([first, second], sandbox.captured);
        // A flat overlay panel does not take over. Had it become current, it or the return to the
        // second panel would have added to the captured list, which has to stay at two.
        flat.SetActiveUI();
        second.SetActiveUI();
        Assert.Equal(second, SteamVRUI.CurrentUi);
        Assert.Equal(2, sandbox.captured.Count);

        second.ShowUI();
        Assert.True(second.canvas!.Enabled);
        // Losing the headset hides the shown panel, and its return brings the panel back without
        // another call to ShowUI.
        second.OnSteamVRConnectedChanged(false);
        Assert.False(second.canvas.Enabled);
        second.OnSteamVRConnectedChanged(true);
        Assert.True(second.canvas.Enabled);
        // With toggling off, HideUI leaves the canvas as it is.
        second.canToggle = false;
        second.HideUI();
        Assert.True(second.canvas.Enabled);
    }
}

public sealed class SandboxScreenTests
{
    /// <summary>
    /// Builds a panel with two children: a title, and a row named after it that holds one control.
    /// The tests recognise the copied row by that name.
    /// </summary>
    private static SteamVRUI ToolPanel(string name, string title)
    {
        var o = new SceneObject(name);
        o.Add<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        SceneObject.Create("Title", o.Transform, Vector3.Zero).Add<Text>().text = title;
        var row = SceneObject.Create(title + " controls", o.Transform, Vector3.Zero);
        row.Add<RectTransform>().sizeDelta = new Vector2(200, 72);
        SceneObject.Create("Button", row.Transform, Vector3.Zero).Add<Zantrel.Game.Interface.Screens.ControlUI>();
        return o.Add<SteamVRUI>();
    }

    [Fact]
    public void The_current_tool_panel_unfolds_in_the_sandbox_screen_and_the_next_one_replaces_it()
    {
        using var run = new Zantrel.Engine.Tests.TestRun();
        var screen = new SceneObject("SandboxUI");
        screen.Add<Canvas>();
        var sandbox = screen.Add<Zantrel.Game.Interface.Screens.SandboxUI>();
        sandbox.titleText = SceneObject.Create("Title", screen.Transform, Vector3.Zero).Add<Text>();
        var expanderObject = SceneObject.Create("Expander", screen.Transform, Vector3.Zero);
        expanderObject.Add<RectTransform>();
        sandbox.expanderButton = expanderObject.Add<Zantrel.Game.Interface.Screens.ExpanderUI>();
        var turret = ToolPanel("Turret panel", "Turret");
        var crane = ToolPanel("Crane panel", "Crane");
        run.Frames(1);
        // With no current panel there is nothing to unfold, so the expander hides itself.
        Assert.False(expanderObject.ActiveSelf);

        turret.SetActiveUI();
        run.Frames(2);
        Assert.Equal("Turret", sandbox.titleText.text);
        Assert.True(expanderObject.ActiveSelf);
        Assert.True(sandbox.expanderButton.IsExpanding());
        // The copy keeps the name of the row it was made from, which shows whose controls are on
        // screen.
        Assert.Equal("Turret controls", sandbox.childClone!.Name);
        Assert.Same(expanderObject.Transform, sandbox.childClone.Transform.Parent);
        Assert.Equal(new Vector2(0, -5), sandbox.childClone.Get<RectTransform>()!.anchoredPosition);
        Assert.Single(sandbox.childClone.GetAllInChildren<Zantrel.Game.Interface.Screens.ControlUI>());
        // The title stays with the panel; the panel itself is untouched.
        Assert.Equal(2, turret.Transform.Children.Count);

        // Keeps hold of the old copy to prove that it is destroyed, and not merely taken out of
        // the expander.
        var first = sandbox.childClone;
        crane.SetActiveUI();
        run.Frames(2);
        Assert.False(first.Alive);
        Assert.Equal("Crane", sandbox.titleText.text);
        Assert.Equal("Crane controls", sandbox.childClone!.Name);
        Assert.Single(expanderObject.Transform.Children);
        Assert.True(sandbox.expanderButton.IsExpanding());

        // A panel of two rows hangs both; the next panel takes the place of both.
        SceneObject.Create("Spare row", turret.Transform, Vector3.Zero).Add<RectTransform>();
        turret.SetActiveUI();
        run.Frames(2);
        // The title is left out and the rows keep their order under the panel.
        Assert.Equal(["Turret controls", "Spare row"], expanderObject.Transform.Children.Select(c => c.Name));
        crane.SetActiveUI();
        run.Frames(2);
        Assert.Equal(["Crane controls"], expanderObject.Transform.Children.Select(c => c.Name));

        // Releasing clears the title, hides the expander and removes the copied rows, the same
        // empty state as before any panel was current.
        sandbox.ReleaseUI();
        run.Frames(1);
        Assert.Equal("", sandbox.titleText.text);
        Assert.False(expanderObject.ActiveSelf);
        Assert.Empty(expanderObject.Transform.Children);
    }
}

/// <summary>The headset mode in a real level: the HUD comes up below the view and the gaze works it.</summary>
public sealed class LookDownPanelTests
{
    private static string ContentFolder() => Checkout.Content();

    [Fact]
    public void Looking_down_in_a_level_brings_up_the_hud_whose_3d_button_the_gaze_presses()
    {
        using var run = new Zantrel.Engine.Tests.TestRun();
        GameContent.Install(run.Runtime, ContentFolder());
        GameManager.Instance.SetViewingMode3D((int)StereoMode.PhoneVr);
        var load = run.Runtime.Scenes.LoadAsync("chair");
        // Loading moves on as frames run, so the loop steps until it is done, with 400 frames as
        // the limit that keeps a stuck load from hanging the test.
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(5);
        var hud = run.Runtime.Scenes.Find("/Level/HUD", includeInactive: true) ?? throw new InvalidOperationException("no HUD");
        var canvas = hud.Get<Canvas>()!;
        var orbit = Zantrel.Engine.Graphics.Camera.Main!.Get<Zantrel.Game.Interface.Camera.MouseOrbit>()!;
        var head = orbit.Transform;

        // The HUD's 3D button, tapped on the flat screen, starts the mode.
        var button = hud.GetAllInChildren<Button>().Single(b => b.label == "3D");
        var corners = new Vector3[4];
        button.Get<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle of the button.
        var middle = (corners[0] + corners[2]) / 2;
        float height = run.Runtime.Ui.ScreenSize.Y;
        // Corner positions count Y upwards and input counts it downwards, hence the flip: 100 from
        // the bottom of a 720 high screen is 620 from the top.
        new InputScript().MoveTo(middle.X, height - middle.Y).Wait(5).Click(middle.X, height - middle.Y).Wait(5).Play(run.Runtime);
        Assert.True(orbit.IsTurnOn3D());
        // The mode hides the HUD at first, since the head is not looking down yet.
        Assert.False(canvas.Enabled);

        // A pitch of 70 degrees is 20 from straight down, near enough to open the panel.
        head.Rotation = Quaternion.Euler(70f, 0f, 0f);
        run.Frames(2);
        Assert.True(canvas.Enabled);
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);

        // The panel stays where it came up: turn the head to its 3D button.
        button.Get<RectTransform>()!.GetWorldCorners(corners);
        head.LookAt((corners[0] + corners[2]) / 2);
        run.Frames(2);
        Assert.True(canvas.Enabled);
        // The main eye draws in the right half, so its gaze centre is at three quarters of the
        // width and half the height: (960, 360) on a 1280 by 720 screen.
        var gaze = new Vector2(run.Runtime.Ui.ScreenSize.X * 0.75f, height * 0.5f);
        Assert.Equal(button.Object, run.Runtime.Ui.Raycast(gaze).Target);
        // Wherever the mouse is, its click lands where the gaze rests.
        new InputScript().MoveTo(20, 20).Wait(10).Click(20, 20).Wait(10).Play(run.Runtime);
        run.Frames(2);
        // The same button that started the mode ends it, this time pressed by the gaze.
        Assert.False(orbit.IsTurnOn3D());
        Assert.True(canvas.Enabled);
        Assert.Equal(CanvasRenderMode.ScreenOverlay, canvas.renderMode);
    }
}
