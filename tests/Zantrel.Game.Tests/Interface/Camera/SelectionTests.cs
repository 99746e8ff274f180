/*
 * Checks how a press, tap or drag on screen becomes a selection, a touch or the taking off of a
 * part. Each test builds its own OrbitRig, turns a world point into a pixel with ScreenOf and
 * plays an InputScript there, so the pick runs through the input queue and the camera's
 * MouseOrbit. Results are read from the orbit's target, TouchAnim, Disassemble and the Recorder's
 * message counts. Pixels go stale once the view turns, so a point must be taken again after a
 * selection that moves the camera.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Tests.Interface.Camera;

public sealed class SelectionTests
{
    /// <summary>
    /// The limit is ten pixels times the scale, tried one pixel to each side: 9 and 11 at scale 1,
    /// 19 and 21 at scale 2. The drift is sideways only, so it is the whole distance between press
    /// and release.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 9f, true)]
    [InlineData(1f, 11f, false)]
    [InlineData(2f, 19f, true)]
    [InlineData(2f, 21f, false)]
    public void A_mouse_press_released_within_ten_pixels_times_the_scale_selects_the_part_under_it(float scale, float drift, bool selects)
    {
        using var rig = new OrbitRig();
        rig.Orbit.SetScale(scale);
        // The plate is 0.1 thick and centred on the origin, so y = 0.05 is its top face. This
        // point lies towards the camera and clear of the screw in the middle, so the plate is what
        // gets hit.
        Vector2 at = rig.ScreenOf(new Vector3(0.6f, 0.05f, -0.6f));
        rig.Play(new InputScript().Drag(at, at + new Vector2(drift, 0f), frameCount: 2));
        var heard = rig.Plate.Get<Recorder>()!;
        Assert.Equal(selects, rig.Plate.Get<TouchAnim>()!.GetSelected());
        Assert.Equal(selects ? 1 : 0, heard.selected);
        Assert.Equal(selects ? 1 : 0, heard.touched);
        // The rig points target at Focus when it is built, yet null is expected when nothing was
        // picked. target therefore tells what was picked, while the point the view circles is read
        // through OrbitTarget.
        Assert.Equal(selects ? rig.Plate.Transform : null, rig.Orbit.target);
    }

    [Fact]
    public void A_finger_tap_selects_and_tapping_again_only_touches()
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        // Forty frames are two thirds of a second, longer than the half second within which two
        // taps count as a double, so the second one is a single tap on a part already selected.
        // Hence one selection and two touches below.
        rig.Play(new InputScript().Tap(at.X, at.Y).Wait(40).Tap(at.X, at.Y));
        var heard = rig.Screw.Get<Recorder>()!;
        Assert.Equal((1, 2, 0), (heard.selected, heard.touched, heard.deselected));
    }

    /// <summary>
    /// Separates two things that usually go together: target follows whatever was tapped, but the
    /// orbit point moves only for a part worth looking at. Three clicks follow one another in one
    /// rig, and after the first the orbit point must stay on the screw.
    /// </summary>
    [Fact]
    public void The_view_turns_to_a_selected_part_but_not_to_a_switch_that_is_worked_or_the_ground()
    {
        using var rig = new OrbitRig();
        var button = Zantrel.Engine.Scenes.SceneObject.Create("Button", rig.Plate.Transform, new Vector3(-0.7f, 0.1f, -0.7f));
        // The button must share the layer of the rig's parts for a pick to find it. Its box is 0.1
        // high around y = 0.1, so it stands exactly on the plate's top face at 0.05.
        button.Layer = rig.Screw.Layer;
        button.Add<Zantrel.Engine.Physics.BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.2f);
        button.Add<TouchAnim>();
        var press = button.Add<Zantrel.Game.Core.Switches.ButtonSwitch>();
        rig.Frames(1);

        Vector2 screw = rig.ScreenOf(rig.Screw.Transform.Position);
        // The extra 60 frames give the view a full second to finish turning before its position is
        // compared.
        rig.Play(new InputScript().Click(screw.X, screw.Y), settle: 60);
        Assert.True(Vector3.Distance(rig.Screw.Transform.Position, rig.OrbitTarget) < 1e-3f, $"the orbit point is at {rig.OrbitTarget}");
        Vector3 look = Vector3.Normalize(rig.Screw.Transform.Position - rig.CameraObject.Transform.Position);
        // A dot product of 0.999 between unit vectors allows about 2.6 degrees between the
        // camera's forward axis and the line to the screw.
        Assert.True(Vector3.Dot(look, rig.CameraObject.Transform.Forward) > 0.999f, "the view turned to the screw");

        Vector2 at = rig.ScreenOf(button.Transform.Position);
        rig.Play(new InputScript().Wait(40).Click(at.X, at.Y), settle: 60);
        // The switch is picked like any part and becomes the target; only the orbit point, checked
        // two lines further on, stays with the screw.
        Assert.Equal(button.Transform, rig.Orbit.target);
        Assert.True(press.isOn, "the tap worked the switch");
        Assert.True(Vector3.Distance(rig.Screw.Transform.Position, rig.OrbitTarget) < 1e-3f, $"the view turned to the switch: {rig.OrbitTarget}");

        // Ground the walking body stands on is tapped, and picked, but it is no part to turn to.
        var paving = new Zantrel.Engine.Scenes.SceneObject("Paving") { Layer = rig.Screw.Layer };
        paving.Transform.Position = new Vector3(0f, -0.3f, 0f);
        paving.Add<Zantrel.Engine.Physics.BoxCollider>().size = new Vector3(40f, 0.2f, 40f);
        rig.Frames(1);
        // The paving's top is at -0.3 + 0.1 = -0.2, and 1.8 lies outside the plate, which reaches
        // only 1 from its centre. The click therefore lands on bare ground.
        Vector2 ground = rig.ScreenOf(new Vector3(1.8f, -0.2f, -1.8f));
        rig.Play(new InputScript().Wait(40).Click(ground.X, ground.Y), settle: 60);
        Assert.Equal(paving.Transform, rig.Orbit.target);
        Assert.True(Vector3.Distance(rig.Screw.Transform.Position, rig.OrbitTarget) < 1e-3f, $"the view turned to the ground: {rig.OrbitTarget}");
    }

    /// <summary>
    /// Runs three clicks in one script: screw, plate, then an empty corner of the screen. The
    /// second must deselect the screw, and the third must leave the plate both selected and the
    /// target.
    /// </summary>
    [Fact]
    public void A_new_selection_deselects_the_old_one_and_a_tap_on_nothing_keeps_it()
    {
        using var rig = new OrbitRig();
        Vector2 screw = rig.ScreenOf(rig.Screw.Transform.Position);
        // Both pixels may be taken before the first click because the camera already looks at (0,
        // 0.2, 0), where the screw stands. Selecting the screw leaves the view as it is, so the
        // plate's pixel still holds.
        Vector2 plate = rig.ScreenOf(new Vector3(0.7f, 0.05f, -0.9f));
        rig.Play(new InputScript().Click(screw.X, screw.Y).Wait(40).Click(plate.X, plate.Y).Wait(40).Click(5, 5));
        Assert.Equal(1, rig.Screw.Get<Recorder>()!.deselected);
        Assert.False(rig.Screw.Get<TouchAnim>()!.GetSelected());
        Assert.Equal(rig.Plate.Transform, rig.Orbit.target);
        Assert.True(rig.Plate.Get<TouchAnim>()!.GetSelected());
    }

    [Fact]
    public void A_child_without_a_highlight_and_a_proxy_both_select_the_part_they_stand_for()
    {
        using var rig = new OrbitRig();
        // The cap's centre is at y = 0.45 and its box spans 0.35 to 0.55, just above the screw's
        // own box. The click hits the cap alone, and with no TouchAnim there the selection has to
        // go to the screw above it in the hierarchy.
        var cap = Zantrel.Engine.Scenes.SceneObject.Create("Cap", rig.Screw.Transform, new Vector3(0f, 0.25f, 0f));
        cap.Layer = rig.Screw.Layer;
        cap.Add<Zantrel.Engine.Physics.BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var proxy = new Zantrel.Engine.Scenes.SceneObject("Plate proxy") { Layer = rig.Screw.Layer };
        proxy.Transform.Position = new Vector3(-0.7f, 0.1f, -0.9f);
        proxy.Add<Zantrel.Engine.Physics.BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        // The proxy has no parent in the scene, so parentObject is its only tie to the plate. Its
        // box rises to y = 0.25 and juts out in front of the plate, so the ray meets it first.
        proxy.Add<Zantrel.Game.Core.Proxies.ConcaveRehit>().parentObject = rig.Plate;
        rig.Frames(1);

        Vector2 capAt = rig.ScreenOf(cap.Transform.Position);
        rig.Play(new InputScript().Click(capAt.X, capAt.Y));
        Assert.Equal(rig.Screw.Transform, rig.Orbit.target);

        Vector2 proxyAt = rig.ScreenOf(proxy.Transform.Position);
        rig.Play(new InputScript().Wait(40).Click(proxyAt.X, proxyAt.Y));
        Assert.Equal(rig.Plate.Transform, rig.Orbit.target);
    }

    /// <summary>
    /// Goes through the ways a tap can be held back, all at the same pixel over the screw: a dead
    /// zone, a caller's own test, a panel, and a button that hides itself. The last click, with all
    /// of them gone, proves that the pixel does hit the screw.
    /// </summary>
    [Fact]
    public void Taps_in_a_dead_zone_or_on_the_interface_do_not_pick()
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        var zone = new Zantrel.Game.Interface.Camera.GuiRect(at.X - 20, at.Y - 20, 40, 40);
        var script = new InputScript().Click(at.X, at.Y).Wait(3);
        // Steps the script by hand instead of through Play so that the zones can be given before
        // each frame. Nothing clears them later, yet the final click at the same pixel selects, so
        // they do not stay in force for good.
        for (int f = 0; script.Feed(rig.Runtime.Input, f); f++)
        {
            rig.Orbit.SetDeadZones([zone]);
            rig.Frames(1);
        }
        // Half a second more runs, so a pick that came late would still be caught.
        rig.Frames(30);
        Assert.Null(rig.Orbit.target);

        rig.Orbit.SetInterfaceTest(p => zone.Contains(p));
        rig.Play(new InputScript().Click(at.X, at.Y));
        Assert.Null(rig.Orbit.target);

        // Without a test of its own the camera asks the interface: a panel over the screw takes the tap.
        rig.Orbit.SetInterfaceTest(null);
        var canvas = new SceneObject("HUD");
        canvas.Add<Canvas>();
        var panel = SceneObject.Create("Panel", canvas.Transform);
        panel.Add<RectTransform>().Stretch();
        panel.Add<Panel>();
        rig.Play(new InputScript().Wait(40).Click(at.X, at.Y));
        Assert.Null(rig.Orbit.target);
        // A button that hides its panel when clicked still keeps its tap from the part behind it.
        var button = panel.Add<Button>();
        button.Clicked += () => panel.SetActive(false);
        // The click takes away the very panel that covered the screw. The three frames after it
        // would show a pick made once the panel was gone.
        rig.Play(new InputScript().Wait(40).Click(at.X, at.Y).Wait(3));
        Assert.False(panel.ActiveSelf);
        Assert.Null(rig.Orbit.target);

        canvas.Destroy();
        rig.Play(new InputScript().Wait(40).Click(at.X, at.Y));
        Assert.Equal(rig.Screw.Transform, rig.Orbit.target);
    }

    [Fact]
    public void Dragging_a_selected_screw_along_its_slide_takes_it_off_and_it_hangs_on_the_spring()
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        // The screw has to be selected first, because a press on an unselected part does not drag
        // it. The wait keeps the next press from joining this click as a double.
        rig.Play(new InputScript().Click(at.X, at.Y).Wait(40));
        Assert.Equal(DisassembleState.Assembled, rig.ScrewPart.disassembleState);

        // Screen y grows downwards, so subtracting 120 moves the pointer up, along the screw's
        // slide direction.
        Vector2 lifted = at - new Vector2(0f, 120f);
        var script = new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)).Wait();
        for (int i = 1; i <= 30; i++) script.MoveTo(at.X, at.Y - 120f * i / 30);
        script.Wait(90).Now(InputEvent.MouseButton(MouseButton.Left, false, lifted)).Wait();
        for (int f = 0; script.Feed(rig.Runtime.Input, f); f++)
        {
            rig.Frames(1);
            // One frame for the press, 30 for the moves and 90 of holding make frames 0 to 120, so
            // this is the last frame before the release. By then the spring has had a second and a
            // half to settle.
            if (f != 120) continue;
            Assert.True(rig.Orbit.isDragging);
            Assert.Equal(DisassembleState.Disassembled, rig.ScrewPart.disassembleState);
            var body = rig.Screw.Get<Zantrel.Engine.Physics.Rigidbody>();
            Assert.NotNull(body);
            Assert.Equal(body, rig.Orbit.springJoint!.connectedBody);
            Assert.Equal(rig.Orbit.drag, body.drag);
            // Held as a hand holds it: it hangs where the pointer is (less the grab's own offset, a tenth) instead of sagging back onto the model.
            Assert.False(body.useGravity);
            Vector3 hand = rig.Orbit.springJoint.Transform.Position;
            Assert.True(Vector3.Distance(hand, rig.Screw.Transform.Position) < 0.15f, $"hangs {Vector3.Distance(hand, rig.Screw.Transform.Position)} from the pointer");
        }
        // Letting go undoes what the grab changed on the body: drag returns to 0 and gravity to
        // the true set on the screw's PrepRigidbody. The joint itself remains, with nothing
        // connected to it.
        rig.Frames(2);
        Assert.False(rig.Orbit.isDragging);
        Assert.Null(rig.Orbit.springJoint!.connectedBody);
        Assert.Equal(0f, rig.Screw.Get<Zantrel.Engine.Physics.Rigidbody>()!.drag);
        Assert.True(rig.Screw.Get<Zantrel.Engine.Physics.Rigidbody>()!.useGravity);
    }

    /// <summary>
    /// Six pixels stay under the ten of scale 1, and 30 frames hold the button for half a second.
    /// Neither a small drift nor a long hold may turn the press into a drag.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(0f, 30)]
    [InlineData(6f, 30)]
    public void A_press_on_the_selected_part_that_never_moves_past_the_tap_distance_is_a_tap_and_takes_nothing_off(float drift, int heldFrames)
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        Vector3 camera = rig.CameraObject.Transform.Position;
        rig.Play(new InputScript().Click(at.X, at.Y).Wait(40));
        // Drag brings the release that ends the press held since the first event. The touch count
        // of 2 below is one for the selecting click and one for this press, so the whole of it
        // counts as a single tap.
        rig.Play(new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)).Wait(heldFrames)
            .Drag(at, at + new Vector2(0f, -drift), frameCount: 3), settle: 30);

        Assert.Equal(DisassembleState.Assembled, rig.ScrewPart.disassembleState);
        Assert.Same(rig.Plate.Transform, rig.Screw.Transform.Parent);
        Assert.False(rig.Orbit.isDragging);
        Assert.Equal(2, rig.Screw.Get<Recorder>()!.touched);
        // Exact equality works because the orbit point already was the screw's position, so
        // neither selecting the screw nor the drift may move the camera at all.
        Assert.Equal(camera, rig.CameraObject.Transform.Position);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(45, 30)]
    [InlineData(1, 1)]
    public void A_press_on_the_selected_part_drags_it_once_it_moves_past_the_tap_distance_whenever_and_however_fast(int heldFrames, int moveFrames)
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        rig.Play(new InputScript().Click(at.X, at.Y).Wait(40));
        Vector3 camera = rig.CameraObject.Transform.Position;
        // Held still first, or gone far in one slow frame: either way the press keeps the screw it landed on.
        var script = new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)).Wait(heldFrames);
        // Over 30 frames each step is 160 / 30 = 5.3 pixels, so the second one, at 10.7, passes
        // the tap distance. In the one-frame case the pointer jumps the whole 160 at once and is
        // far off the screw when the limit is first seen to be passed.
        for (int i = 1; i <= moveFrames; i++) script.MoveTo(at.X, at.Y - 160f * i / moveFrames);
        // No release is sent here, so the button stays down through the checks that follow, until
        // the next script lifts it.
        rig.Play(script.Wait(5));
        Assert.True(rig.Orbit.isDragging);
        Assert.Equal(DisassembleState.Disassembled, rig.ScrewPart.disassembleState);
        Assert.Equal(camera, rig.CameraObject.Transform.Position);
        rig.Play(new InputScript().Now(InputEvent.MouseButton(MouseButton.Left, false, at - new Vector2(0f, 160f))).Wait(), settle: 3);
        Assert.False(rig.Orbit.isDragging);
    }

    /// <summary>
    /// The counterpart of the drag tests: the same upward pull of 120 pixels, but with no click
    /// beforehand to select the screw.
    /// </summary>
    [Fact]
    public void A_press_on_a_part_that_is_not_selected_does_not_drag_it()
    {
        using var rig = new OrbitRig();
        Vector2 at = rig.ScreenOf(rig.Screw.Transform.Position);
        rig.Play(new InputScript().Drag(at, at - new Vector2(0f, 120f), frameCount: 30));
        Assert.Equal(DisassembleState.Assembled, rig.ScrewPart.disassembleState);
        Assert.False(rig.Orbit.isDragging);
    }
}
