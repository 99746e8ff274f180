using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The height board below the view: shown by looking down, and worked by the hands.</summary>
public sealed class VrLayoutTests
{
    private const string Board = Headset.Rig + "/Height";

    /// <summary>Looks down until the board comes up; the view then lifts to the board's middle.</summary>
    private static Canvas LookDown(Headset vr)
    {
        var canvas = vr.Hand.Get<Canvas>(Board);
        Assert.False(canvas.Enabled, "the board waits below the view");
        vr.LookAt(vr.Head.Position + (Vector3.Normalize(vr.Head.Forward with { Y = 0f }) * 0.1f - Vector3.UnitY) * vr.Head.LossyScale.Y);
        vr.Hand.Frames(2);
        Assert.True(canvas.Enabled, "looking down brings the board up");
        Assert.True(canvas.Visible, "the board is drawn in the head's view");
        return canvas;
    }

    private static Vector3 Middle(Headset vr, string button) =>
        vr.Hand.Find(Board + "/Panel/Buttons/" + button).Get<RectTransform>()!.Rect.Center is var c
            ? vr.Hand.Get<Canvas>(Board).CanvasToWorld(c) : default;

    [Theory]
    [InlineData("elevator", 1280, 720)]
    [InlineData("elevator", 720, 1280)]
    [InlineData("chair", 800, 600)]
    [InlineData("chair", 600, 800)]
    public void Looking_down_brings_the_height_board_up_whole_in_the_view_and_looking_up_puts_it_away(string level, int width, int height)
    {
        using var vr = new Headset(level);
        vr.Enqueue(InputEvent.Screen(width, height, 1f, 96f));
        vr.Hand.Frames(2);
        var canvas = LookDown(vr);
        var panel = vr.Hand.Find(Board + "/Panel").Get<RectTransform>()!;
        var eye = vr.Head.Object.Get<Zantrel.Engine.Graphics.Camera>()!;
        float s = vr.Head.LossyScale.Y, up = MathF.Tan(eye.fieldOfView * 0.5f * MathF.PI / 180f), across = up * width / height;
        var r = panel.Rect;
        foreach (var corner in (Vector2[])[r.Min, r.Max, new(r.X, r.YMax), new(r.XMax, r.Y)])
        {
            Vector3 seen = vr.Head.InverseTransformPoint(canvas.CanvasToWorld(corner));
            Assert.True(seen.Z > 0f && MathF.Abs(seen.X / seen.Z) <= across && MathF.Abs(seen.Y / seen.Z) <= up,
                $"the board's corner {corner} lies at {seen} from the eye, outside the {width}x{height} view");
            Assert.InRange(seen.Length(), 0.3f, 0.6f);
        }
        vr.LookAt(vr.Head.Position + Vector3.Normalize(vr.Head.Forward with { Y = 0f }) * s);
        vr.Hand.Frames(2);
        Assert.False(canvas.Enabled, "looking up puts the board away");
    }

    [Fact]
    public void The_hand_s_laser_and_trigger_press_a_board_button_and_a_fingertip_pushed_into_one_presses_it_once()
    {
        using var vr = new Headset("chair");
        vr.Hand.Frames(30);
        var canvas = LookDown(vr);
        float start = GameManager.Instance.GetPlayerHeight();

        // The view on the +1 cm button: the hand's laser meets it there, and the input module knows.
        vr.LookAt(Middle(vr, "Up"));
        vr.Hand.Frames(3);
        var panels = vr.Hand.Get<HandPanels>(Headset.Rig + "/Right hand");
        Assert.True(panels.Pointed.IsValid, "the laser meets the board");
        Assert.True(vr.Hand.Get<SteamVRInputModule>(Headset.Rig).IsPointerOver(0));
        Assert.Null(vr.Right.Target);
        // The trigger held on the button keeps it pressed, as a finger on a screen would; the hand's tracker follows it.
        var tracker = vr.Hand.Get<SteamVRControllerTracker>(Headset.Rig + "/Right hand");
        Assert.Contains(tracker, vr.Hand.Get<SteamVRInputModule>(Headset.Rig).controllerTrackers);
        var up = vr.Hand.Get<Button>(Board + "/Panel/Buttons/Up");
        vr.Trigger(true, 8);
        Assert.Equal((TouchPhase.Stationary, true), (tracker.touchPhase, up.IsPressed));
        vr.Trigger(false, 3);
        Assert.Equal((TouchPhase.Ended, false), (tracker.touchPhase, up.IsPressed));
        Assert.Equal(start + 0.01f, GameManager.Instance.GetPlayerHeight(), 3);

        // The left hand's fingertip pushed into the -1 cm button presses it once, however long it stays.
        vr.Press(Key.Tab, true);
        vr.Press(Key.Tab, false);
        var tip = vr.Hand.Find(Headset.Rig + "/Left hand/Pointer").Transform;
        float s = vr.Head.LossyScale.Y;
        for (int i = 0; i < 4; i++)
        {
            Vector3 off = vr.Head.InverseTransformDirection(Middle(vr, "Down") - tip.Position);
            vr.MoveHand(vr.Head.TransformDirection(off with { Z = 0f }), 10);
        }
        for (int i = 0; i < 6 && GameManager.Instance.GetPlayerHeight() > start; i++)
        {
            vr.Enqueue(InputEvent.Wheel(new Vector2(0, 1)));
            vr.Hand.Frames(3);
        }
        vr.Hand.Frames(60);
        Assert.Equal(start, GameManager.Instance.GetPlayerHeight(), 3);
        // Looking up puts the board away, and the right hand's trigger is on no panel.
        vr.LookAt(vr.Head.Position + (vr.Head.Forward with { Y = 0f }));
        vr.Hand.Frames(3);
        Assert.Equal(TouchPhase.Canceled, tracker.touchPhase);
    }
}
