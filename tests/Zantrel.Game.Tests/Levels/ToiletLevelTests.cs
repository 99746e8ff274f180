using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Plumbing;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The toilet level worked by hand: the flush handle pressed through the input queue, the float ball taken off.</summary>
public sealed class ToiletLevelTests
{
    [Fact]
    public void A_press_of_the_handle_in_the_opening_view_flushes_the_full_cistern_aloud_and_it_refills_through_its_float_valve()
    {
        using var hand = new LevelHand("toilet");
        Assert.True(hand.CountedParts >= 50, $"{hand.CountedParts} parts");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Get<Sink>("/Toilet/Cistern");
        var inlet = hand.Get<Tap>("/Toilet/Float valve");
        void Run(float seconds) => hand.Run.Frames((int)(seconds * 50), 0.02);

        // It stands ready: the cistern full to just under its lip, the float shutting the inlet.
        hand.Frames(30);
        var refill = hand.Find("/Toilet/Float valve/Tap sound").Get<AudioSource>()!;
        Assert.True(cistern.volume > Toilet.FlushShare * cistern.maxVolume, $"the cistern starts full: {cistern.volume}");
        Assert.False(inlet.isOn);
        var ball = hand.Find("/Toilet/Float arm/Float ball").Transform;
        var lid = hand.Get<Collider>("/Toilet/Lid").Bounds;
        var floor = hand.Get<Collider>("/Toilet/Cistern/Cistern floor").Bounds;
        var water = hand.Find("/Toilet/Cistern/Water").Transform;
        void InTheCistern() => Assert.InRange(water.Position.Y, floor.Max.Y, lid.Min.Y);
        InTheCistern();
        Assert.InRange(ball.Position.Y - water.Position.Y, 0f, 0.1f);
        float top = ball.Position.Y;

        // The lever's tip, tapped where it shows in the opening view, with the cover standing up.
        var tip = LeverTip(hand);
        hand.Press(hand.Screen(tip));
        hand.Release(hand.Screen(tip));
        Assert.True(toilet.isFlushing, "the press flushed");
        Assert.False(cistern.stopperOn, "the cistern's outlet is open");
        var sound = hand.Run.Runtime.Scenes.AllRoots().Single(o => o.Name == "Flush sound").Get<AudioSource>()!;
        Assert.True(sound.IsPlaying, "and the flush is heard");
        Assert.Equal("toilet-flush", sound.clip?.Name);
        Assert.True(Emits(hand.Find("/Toilet/Pan/Rim flush")), "the flush runs round the bowl");
        Assert.True(Emits(hand.Find("/Toilet/Pan/Bowl water/Churn")), "and churns its water");
        var bowl = hand.Find("/Toilet/Pan/Bowl water/Water");
        float lowest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Run(0.02f);
            lowest = MathF.Min(lowest, bowl.Transform.LocalPosition.Y);
        }
        Assert.True(lowest < -0.07f, $"the bowl's water is drawn down: {lowest}");
        Assert.True(bowl.Get<WaterSurface>()!.ripple > 0.5f, "stirred as it goes");
        Assert.True(cistern.volume < Toilet.FlushShare * cistern.maxVolume, "the cistern empties into the bowl");
        Assert.True(inlet.isOn, "its valve opens to refill it");
        Assert.True(ball.Position.Y < top - 0.03f, $"the float drops with the water: {top} to {ball.Position.Y}");
        Run(0.5f);
        Assert.True(refill.IsPlaying, "the refill is heard");
        Run(10);
        Assert.True(cistern.stopperOn, "the flush is over and the outlet shut");
        Assert.False(inlet.isOn, "the float has shut the inlet again");
        Assert.False(refill.IsPlaying);
        Assert.False(toilet.isFlushing, "the handle sprang back");
        Assert.True(cistern.volume > Toilet.FlushShare * cistern.maxVolume, "full again");
        Assert.Equal(0f, bowl.Transform.LocalPosition.Y, 1e-3f);
        InTheCistern();

        // Its ball taken off while the cistern refills, the float no longer shuts the valve: it overflows.
        PressHandle(hand);
        Run(1);
        Assert.True(inlet.isOn);
        hand.Part("/Toilet/Lid").TakeOff();
        hand.Part("/Toilet/Float arm/Float ball").TakeOff();
        Run(12);
        Assert.True(inlet.isOn);
        Assert.True(cistern.volume >= cistern.maxVolume);
        InTheCistern();
        Assert.Contains(hand.Find("/Toilet/Flush valve/Overflow").GetAllInChildren<ParticleEmitter>(), e => e.emitting);
    }

    [Fact]
    public void A_full_cistern_with_its_ball_off_runs_into_the_overflow_and_still_refills_and_flushes_again()
    {
        using var hand = new LevelHand("toilet");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Get<Sink>("/Toilet/Cistern");
        var inlet = hand.Get<Tap>("/Toilet/Float valve");
        var overflow = hand.Find("/Toilet/Flush valve/Overflow");
        void Run(float seconds) => hand.Run.Frames((int)(seconds * 50), 0.02);
        hand.Frames(30);
        Assert.False(inlet.isOn);
        Assert.False(Emits(overflow));

        // Nothing holds the valve shut once the ball is off: the full cistern runs over at once.
        hand.Part("/Toilet/Lid").TakeOff();
        hand.Part("/Toilet/Float arm/Float ball").TakeOff();
        Run(1);
        Assert.True(inlet.isOn, "the inlet opens with the ball gone");
        Assert.True(Emits(overflow), "and runs into the overflow");

        for (int flush = 0; flush < 2; flush++)
        {
            float before = cistern.volume;
            PressHandle(hand);
            Run(1);
            Assert.True(cistern.volume < before - 0.1f * cistern.maxVolume, $"flush {flush} drew the cistern down: {before} to {cistern.volume}");
            Run(12);
            Assert.False(toilet.isFlushing);
            Assert.True(inlet.isOn);
            Assert.True(cistern.volume >= cistern.maxVolume, $"refilled after flush {flush}: {cistern.volume}");
            Assert.True(Emits(overflow));
        }
    }

    /// <summary>
    /// Taps a part at <paramref name="grab"/> from the view as it stands, takes it there and drags
    /// the pointer up and towards the wall until it comes off its hinge (at most
    /// <paramref name="steps"/> steps), then carries it off to the left and lets go.
    /// </summary>
    private static void SwingOff(LevelHand hand, Disassemble part, Vector3 grab, int steps = 40)
    {
        hand.Press(hand.Screen(grab));
        hand.Release(hand.Screen(grab));
        hand.Frames(40);
        Assert.True(part.Get<TouchAnim>()!.GetSelected(), $"the tap landed on the {part.Name}");
        // The view has turned to the part: it shows somewhere else now.
        Vector2 at = hand.Screen(grab);
        hand.Press(at);
        for (int i = 0; i < steps && part.disassembleState != DisassembleState.Disassembled; i++) hand.Move(at += new Vector2(10, -15));
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
        // Carried off to the left of the pan, from where the hand holds it, wherever the view looks from.
        Vector3 from = Camera.Main!.Get<MouseOrbit>()!.springJoint!.Transform.Position, to = from + new Vector3(-2.4f, 0.1f, 0f);
        for (int i = 1; i <= 30; i++)
        {
            hand.Move(at = hand.Screen(Vector3.Lerp(from, to, i / 30f)));
            hand.Frames(3);
        }
        hand.Release(at);
        hand.Frames(100);
    }

    [Fact]
    public void The_cover_drops_shut_on_the_seat_and_holds_it_down_and_standing_up_leaves_the_seat_to_swing_off_before_it()
    {
        using var hand = new LevelHand("toilet");
        var cover = hand.Part("/Toilet/Cover");
        var seat = hand.Part("/Toilet/Seat");
        var bowl = hand.Get<Collider>("/Toilet/Pan/Bowl").Bounds;

        // It stands up over the bowl. Pushed down a little and let go, it drops shut and stays on.
        void Swing(Vector3 grab, Vector2 step, int steps)
        {
            hand.Press(hand.Screen(grab));
            hand.Release(hand.Screen(grab));
            hand.Frames(40);
            Vector2 at = hand.Screen(grab);
            hand.Press(at);
            for (int i = 0; i < steps; i++) hand.Move(at += step);
            hand.Release(at);
            hand.Frames(40);
            Assert.Equal(DisassembleState.InProgress, cover.disassembleState);
            Assert.Same(hand.Find("/Toilet"), cover.Transform.Parent?.Object);
        }
        var standing = cover.Transform.TransformPoint(new Vector3(0, -0.03f, -0.6f));
        Swing(standing, new Vector2(0, 15), 4);
        Assert.Equal(-92f, cover.GetDistanceRotated(), 1e-3f);
        var shut = cover.Transform.TransformPoint(new Vector3(0, 0.03f, -0.6f));
        Assert.True(shut.Y < 0.9f, $"shut over the seat: {shut}");
        Assert.False(seat.CanDisassemble(), "the shut cover holds the seat down");

        // Lifted a little and let go, it swings back up and stands there.
        Swing(shut, new Vector2(0, -15), 4);
        Assert.Equal(0f, cover.GetDistanceRotated(), 1e-3f);
        var front = cover.Transform.TransformPoint(new Vector3(0, -0.03f, -0.6f));
        Assert.Equal(standing.Y, front.Y, 1e-3f);

        // Standing up it leaves the seat free: the seat lifts off under it, as on a real toilet.
        Assert.True(seat.CanDisassemble());
        SwingOff(hand, seat, new Vector3(0, 0.83f, -0.52f));
        Assert.Equal(DisassembleState.InProgress, cover.disassembleState);
        SwingOff(hand, cover, front);
        Assert.Null(cover.Transform.Parent);
        // The seat is carried away to the left, clear of the bowl. The cover is not held once it is
        // free of its hinges: it drops where it comes away, so nothing more is asked of it here.
        Assert.Null(seat.Transform.Parent);
        var lies = seat.Object.GetAllInChildren<Collider>().Where(c => !c.isTrigger).Select(c => c.Bounds).ToList();
        Assert.DoesNotContain(lies, b => b.Intersects(bowl));
        Assert.True(seat.Transform.Position.X < -0.4f, $"the seat was carried away to {seat.Transform.Position}");
    }

    /// <summary>
    /// The seat lifted part way by its front and let go swings on up to stand back against the
    /// standing cover, not hanging where the pointer left it nor out in front of the cover; pushed
    /// down a little from there, it drops shut.
    /// </summary>
    [Fact]
    public void The_seat_lifted_part_way_and_let_go_swings_up_to_stand_and_pushed_down_a_little_drops_shut()
    {
        using var hand = new LevelHand("toilet");
        var seat = hand.Part("/Toilet/Seat");
        Vector3 hinge = seat.Transform.Position;
        Vector3 front = seat.Transform.TransformPoint(new Vector3(0, 0.02f, -0.8f)) - hinge;
        Vector3 Lifted(float degrees) => hinge + Vector3.Transform(front, Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(degrees)));
        var side = new Vector3(-1.6f, 0.9f, -0.9f);

        hand.Drag(Lifted(0f), side, t => Lifted(50f * t), steps: 10);
        Assert.InRange(seat.GetDistanceRotated(), 35f, 60f);
        hand.Frames(90);
        Assert.Equal(87f, seat.GetDistanceRotated(), 1);
        Assert.NotEqual(DisassembleState.Disassembled, seat.disassembleState);
        // Its front edge, now at the top, lies just before the cover's face: against it, not through it.
        var cover = hand.Find("/Toilet/Cover").Transform;
        float face = -0.0125f;
        float edge = cover.InverseTransformPoint(seat.Transform.TransformPoint(new Vector3(0, 0.018f, -0.93f))).Y;
        Assert.InRange(edge, face - 0.05f, face);

        hand.Drag(Lifted(87f), side, t => Lifted(87f - 20f * t), steps: 5);
        hand.Frames(90);
        Assert.Equal(0f, seat.GetDistanceRotated(), 1);
        Assert.NotEqual(DisassembleState.Disassembled, seat.disassembleState);
    }

    [Fact]
    public void A_cover_struck_off_while_shut_leaves_the_seat_free_to_lift()
    {
        using var hand = new LevelHand("toilet");
        var cover = hand.Part("/Toilet/Cover");
        var seat = hand.Part("/Toilet/Seat");
        // Its angle as the cover passes it on when swung shut.
        foreach (var l in cover.listeners) l!.Send(MessageNames.OnLinkedRotation, -92f);
        Assert.False(seat.CanDisassemble(), "shut, it holds the seat down");
        cover.TakeOff(RemovalCause.Struck);
        hand.Frames(2);
        Assert.True(seat.CanDisassemble(), "struck off, it no longer does");
    }

    /// <summary>
    /// The cover stands up in front of the cistern, so the view looks down on it from above the lid:
    /// the lid's top shows over the cover's edge, where a tap finds it and a drag draws it off.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_lid_shows_over_the_standing_cover_in_the_opening_view_and_is_tapped_and_drawn_off_there(int width, int height)
    {
        using var hand = new LevelHand("toilet", screen: new Vector2(width, height));
        var lid = hand.Part("/Toilet/Lid");
        var cover = hand.Find("/Toilet/Cover");
        // Halfway back along the lid's top, to the left of the middle.
        var grab = lid.Transform.Position + new Vector3(-0.15f, 0.025f, 0.02f);
        Assert.True(hand.InView(grab));
        hand.Press(hand.Screen(grab));
        hand.Release(hand.Screen(grab));
        hand.Frames(40);
        Assert.True(lid.Get<TouchAnim>()!.GetSelected(), "the tap lands on the lid, not the cover");
        Assert.False(cover.Get<TouchAnim>()!.GetSelected());

        var way = Vector3.Normalize(lid.Transform.TransformDirection(lid.constrainDirection));
        hand.Press(hand.Screen(grab));
        for (int i = 1; i <= 12; i++) hand.Move(hand.Screen(grab + way * (lid.constrainDistance * 1.05f * i / 12f)));
        hand.Release(hand.Screen(grab + way * lid.constrainDistance * 1.05f));
        Assert.Equal(DisassembleState.Disassembled, lid.disassembleState);
    }

    [Fact]
    public void The_lid_drawn_off_the_cistern_and_let_go_at_the_end_of_its_way_drops_clear_of_it()
    {
        using var hand = new LevelHand("toilet");
        var lid = hand.Part("/Toilet/Lid");
        var cistern = hand.Get<Collider>("/Toilet/Cistern/Cistern floor").Bounds;
        var grab = lid.Transform.Position + new Vector3(0.1f, 0.025f, -0.1f);
        var way = Vector3.Normalize(lid.Transform.TransformDirection(lid.constrainDirection));
        hand.Drag(grab, new Vector3(-1.2f, 1.4f, -0.6f), t => grab + way * (lid.constrainDistance * 1.05f * t), 12);
        Assert.True(lid.Get<TouchAnim>()!.GetSelected(), "the tap landed on the lid");
        Assert.Equal(DisassembleState.Disassembled, lid.disassembleState);
        hand.Run.Frames(150, 0.02);
        var lies = lid.Get<Collider>()!.Bounds;
        Assert.True(lies.Max.X < cistern.Min.X, $"the lid lies beside the cistern: {lies.Min} to {lies.Max}, the cistern from x {cistern.Min.X}");
        Assert.True(lies.Max.Y < 0.6f, $"down on the floor: {lies.Max.Y}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_paper_roll_slid_off_its_holder_and_carried_straight_to_the_bowl_in_one_drag_is_flushed_away_for_its_achievement(int width, int height)
    {
        // In the opening view at the frame rate of a window drawn without a graphics card, as a
        // player does it: the roll dragged off the end of its spindle, then across to the water.
        using var hand = new LevelHand("toilet", screen: new Vector2(width, height)) { FrameSeconds = 1.0 / 30 };
        int unlocked = 0;
        hand.Run.Runtime.Log.AddSink(e => unlocked += e.Message == "Achievement unlocked: " + Toilet.Achievement ? 1 : 0);
        var toilet = hand.Get<Toilet>("/Toilet");
        var roll = hand.Part("/Toilet/Paper roll");
        var bowl = hand.Get<Collider>("/Toilet/Pan/Bowl").Bounds;
        PullSpindleCapOff(hand);

        Vector2 at = TapOn(hand, roll);
        Vector2 off = hand.Screen(roll.Transform.Position + new Vector3(0.4f, 0, 0)), water = hand.Screen(new Vector3(0, bowl.Max.Y, -0.1f));
        hand.Press(at);
        for (int i = 1; i <= 10; i++) hand.Move(Vector2.Lerp(at, off, i / 10f));
        Assert.Equal(DisassembleState.Disassembled, roll.disassembleState);
        for (int i = 1; i <= 20; i++) hand.Move(Vector2.Lerp(off, water, i / 20f));
        hand.Frames(30);
        Assert.True(roll.Transform.Position.Y > bowl.Min.Y + 0.2f, $"held up over the bowl, not dropped: {roll.Transform.Position}");
        hand.Release(water);
        hand.Frames(60);
        Assert.True(bowl.Contains(roll.Transform.Position), $"the roll lies in the bowl: {roll.Transform.Position}");

        // The cistern full, the handle pressed: the paper goes, and the achievement with it, once.
        hand.Run.Frames(500, 0.02);
        Assert.Equal(0, unlocked);
        PressHandle(hand);
        Assert.True(toilet.toiletAchievement);
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void The_paper_flushed_away_shows_its_achievement_on_the_screen_for_a_few_seconds()
    {
        using var hand = new LevelHand("toilet");
        var notice = hand.Get<LevelUI>("/Level/HUD").achievementNotice!;
        var bowl = hand.Get<Collider>("/Toilet/Pan/Bowl").Bounds;
        hand.Part("/Toilet/Spindle cap").TakeOff();
        var roll = hand.Part("/Toilet/Paper roll");
        roll.TakeOff();
        roll.Transform.Position = bowl.Center;
        hand.Run.Frames(500, 0.02);
        Assert.True(bowl.Contains(roll.Transform.Position), $"the roll lies in the bowl: {roll.Transform.Position}");
        Assert.False(notice.ActiveSelf);

        PressHandle(hand);
        Assert.True(notice.ActiveSelf, "the flush that takes the paper tells of the achievement");
        Assert.Equal("Toilet", notice.Transform.Find("Words/Name")!.Object.Get<Text>()!.text);
        hand.Frames(60 * 6);
        Assert.False(notice.ActiveSelf, "and the word goes after a few seconds");
    }

    /// <summary>Taps the part where it shows and gives where it shows after the tap.</summary>
    private static Vector2 TapOn(LevelHand hand, Disassemble part)
    {
        hand.Press(hand.Screen(part.Transform.Position));
        hand.Release(hand.Screen(part.Transform.Position));
        hand.Frames(30);
        Assert.True(part.Get<TouchAnim>()!.GetSelected(), $"the tap selected the {part.Name}");
        return hand.Screen(part.Transform.Position);
    }

    /// <summary>The cap on the end of the paper holder's spindle, tapped and drawn off it to the right.</summary>
    private static void PullSpindleCapOff(LevelHand hand)
    {
        var cap = hand.Part("/Toilet/Spindle cap");
        Vector2 at = TapOn(hand, cap);
        hand.Press(at);
        for (int i = 1; i <= 10; i++) hand.Move(at + new Vector2(8 * i, 0));
        hand.Release(at + new Vector2(80, 0));
        Assert.Equal(DisassembleState.Disassembled, cap.disassembleState);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_paper_roll_picked_up_off_the_floor_is_carried_over_the_pan_and_let_go_into_the_bowl(int width, int height)
    {
        using var hand = new LevelHand("toilet", screen: new Vector2(width, height));
        var roll = hand.Part("/Toilet/Paper roll");
        var bowl = hand.Get<Collider>("/Toilet/Pan/Bowl").Bounds;
        // The cap drawn off by hand, so the hand comes to the roll from where that drag left it.
        PullSpindleCapOff(hand);
        roll.TakeOff();
        hand.Run.Frames(150, 0.02);
        Assert.True(roll.Transform.Position.Y < 0.3f, $"the roll lies on the floor: {roll.Transform.Position}");

        // From the front the bowl stands nearer than the roll on the floor by the wall: the hand
        // lifts it over the rim rather than pressing it into the pan and along the floor.
        Vector2 grab = hand.Screen(roll.Transform.Position);
        hand.Press(grab);
        hand.Release(grab);
        hand.Frames(40);
        Assert.True(roll.Get<TouchAnim>()!.GetSelected(), "the tap selected the roll");
        grab = hand.Screen(roll.Transform.Position);
        Vector2 into = IntoTheBowl(hand);
        // The point of the roll the press takes hold of, in the roll's own space.
        var pick = Camera.Main!.Get<MouseOrbit>()!.FindCameraScreenPointToRay(grab);
        Vector3 hook = roll.Transform.InverseTransformPoint(Zantrel.Engine.Physics.Physics.RaycastAll(pick.Origin, pick.Direction, 50f)
            .Where(h => h.collider.Object == roll.Object).MinBy(h => h.distance).point);
        hand.Press(grab);
        // Up off the floor, across over the pan and down into the bowl, as a player lifts it: from
        // the view the tap leaves standing, a quarter of the screen clears the seat.
        Vector2 up = new(0, -height / 4f);
        Vector2[] way = [grab, grab + up, into + up, into];
        for (int i = 1; i <= 60; i++)
        {
            int leg = Math.Min((i - 1) / 20, 2);
            hand.Move(Vector2.Lerp(way[leg], way[leg + 1], (i - leg * 20) / 20f));
            if (i != 20) continue;
            // Lifted off the floor, it rises with the pointer, most of the way, not a fraction of it.
            hand.Frames(30);
            float rose = grab.Y - hand.Screen(roll.Transform.TransformPoint(hook)).Y;
            Assert.True(rose > 0.5f * -up.Y, $"the roll rose {rose:0} px with the pointer's {-up.Y:0}");
        }
        hand.Frames(40);
        Assert.True(roll.Transform.Position.Y > bowl.Min.Y, $"held up over the bowl: {roll.Transform.Position}");
        hand.Release(into);
        hand.Run.Frames(100, 0.02);
        Assert.True(bowl.Contains(roll.Transform.Position), $"the roll lies in the bowl: {roll.Transform.Position}");
    }

    /// <summary>A spot on the screen where the pointer shows the bowl's inside, past the seat and the rim.</summary>
    private static Vector2 IntoTheBowl(LevelHand hand)
    {
        var orbit = Camera.Main!.Get<MouseOrbit>()!;
        var well = hand.Get<Collider>("/Toilet/Pan/Bowl shell/Bowl well");
        for (float z = 0f; z >= -0.4f; z -= 0.05f)
            for (float x = 0f; MathF.Abs(x) <= 0.15f; x = x <= 0f ? 0.05f - x : -x)
            {
                Vector2 at = hand.Screen(new Vector3(x, well.Bounds.Max.Y, z));
                var ray = orbit.FindCameraScreenPointToRay(at);
                var first = Zantrel.Engine.Physics.Physics.RaycastAll(ray.Origin, ray.Direction, 50f)
                    .Where(h => h.collider.Object.Layer == 0 && h.collider.Object.Name != "Paper roll").MinBy(h => h.distance);
                if (first.collider != null && first.point.Y < well.Bounds.Max.Y + 0.05f) return at;
            }
        throw new InvalidOperationException("no view into the bowl");
    }

    [Fact]
    public void On_an_upright_screen_the_spindle_cap_shows_in_the_opening_view_and_pulls_off_its_holder()
    {
        using var hand = new LevelHand("toilet", screen: new Vector2(720, 1280));
        var spindleCap = hand.Part("/Toilet/Spindle cap");
        var cap = spindleCap.Transform.Position + new Vector3(0.02f, 0, -0.02f);
        Vector2 at = hand.Screen(cap);
        // Clear of the slow-motion slider down the right-hand edge and of the panels above and below.
        var slider = hand.Get<RectTransform>("/WeaponUI/Slow motion").ScreenRect;
        Assert.True(at.X < slider.X - 10, $"the cap at {at} is left of the slider at {slider}");
        Assert.InRange(at.Y, 1280 * 0.15f, 1280 * 0.85f);

        hand.Press(at);
        hand.Release(at);
        hand.Frames(40);
        Assert.True(spindleCap.Get<TouchAnim>()!.GetSelected(), "the tap lands on the cap");
        at = hand.Screen(cap);
        var off = hand.Screen(cap + new Vector3(0.16f, 0, 0));
        hand.Press(at);
        for (int i = 1; i <= 8; i++) hand.Move(Vector2.Lerp(at, off, i / 8f));
        hand.Release(off);
        hand.Frames(2);
        Assert.Equal(DisassembleState.Disassembled, spindleCap.disassembleState);
    }

    [Fact]
    public void A_body_dropped_into_the_bowl_splashes_and_its_splash_clears_away()
    {
        using var hand = new LevelHand("toilet");
        // The cover lifted off and put away; the seat stays down, and the ball drops through its ring.
        var cover = hand.Part("/Toilet/Cover");
        cover.TakeOff();
        cover.Object.Destroy();
        hand.Frames(2);
        var water = hand.Find("/Toilet/Pan/Bowl water/Water");
        var ball = Zantrel.Engine.Scenes.SceneObject.Create("Ball", null, water.Transform.Position + new Vector3(0, 0.6f, 0));
        ball.Add<Zantrel.Engine.Physics.SphereCollider>().radius = 0.04f;
        ball.Add<Zantrel.Engine.Physics.Rigidbody>().mass = 0.2f;
        bool Splashed() => hand.Run.Runtime.Scenes.AllRoots().Any(o => o.Name == "Splash sound Water");
        for (int i = 0; i < 40 && !Splashed(); i++) hand.Frames(1);
        Assert.True(Splashed(), $"the ball splashed into the bowl: {ball.Transform.Position}");
        Assert.Contains(hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash burst"));
        Assert.False(water.Get<WaterSurface>()!.Settled, "rings run out over the water");
        hand.Frames(120);
        Assert.DoesNotContain(hand.Run.Runtime.Scenes.AllRoots(), o => o.Name.StartsWith("Splash burst"));
    }

    /// <summary>The flush lever's tip, out in front of the cistern's side.</summary>
    private static Vector3 LeverTip(LevelHand hand) => hand.Find("/Toilet/Flush handle").Transform.TransformPoint(new Vector3(0.01f, 0, -0.11f));

    /// <summary>Taps the flush lever from beside the cistern.</summary>
    private static void PressHandle(LevelHand hand) => hand.Tap(LeverTip(hand), new Vector3(0.9f, 0.3f, -0.4f));

    private static bool Emits(SceneObject o) => o.GetAllInChildren<ParticleEmitter>().Any(e => e.emitting);

    [Fact]
    public void A_broken_pan_loses_its_water_and_its_flush_pours_straight_out_of_the_cistern()
    {
        using var hand = new LevelHand("toilet");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Get<Sink>("/Toilet/Cistern");
        var rim = hand.Find("/Toilet/Pan/Rim flush");
        var spill = hand.Find("/Toilet/Cistern/Spill flush");
        hand.Run.Frames(500, 0.02);
        float full = cistern.volume;

        // Struck as the hammer strikes it: the pan goes to pieces and its water with it.
        Assert.True(hand.Get<Breakable>("/Toilet/Pan").OnExplode(null));
        hand.Frames(2);
        Assert.False(toilet.toiletBowlWater.IsAlive());
        Assert.Same(spill, toilet.toiletBowlFlush);

        PressHandle(hand);
        hand.Frames(5);
        Assert.True(cistern.volume < full, "the press flushed");
        Assert.True(Emits(spill), "the flush pours out of the cistern");
        Assert.False(Emits(rim), "no rim is left to spread it round the bowl");
    }

    [Fact]
    public void The_siphon_slid_out_from_behind_the_pan_lets_the_cistern_go_through_the_bowl()
    {
        using var hand = new LevelHand("toilet");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Get<Sink>("/Toilet/Cistern");
        var siphon = hand.Part("/Toilet/Siphon");
        hand.Run.Frames(500, 0.02);
        float full = cistern.volume;
        Assert.True(full > Toilet.FlushShare * cistern.maxVolume);
        Assert.False(hand.Part("/Toilet/Pan").CanDisassemble(), "the pan stays on its siphon");

        var bend = siphon.Transform.Position + new Vector3(0.07f, 0.5f, 0.26f);
        hand.Drag(bend, new Vector3(1.1f, 0.3f, -1f), t => bend + new Vector3(0.45f * t, 0, 0), 10);
        Assert.Equal(DisassembleState.Disassembled, siphon.disassembleState);
        Assert.True(toilet.isFlushing, "the cistern lets go");
        Assert.True(Emits(hand.Find("/Toilet/Pan/Rim flush")));
        hand.Run.Frames(25, 0.02);
        Assert.True(cistern.volume < full - 0.1f, $"and empties through the bowl: {cistern.volume}");
    }

    [Fact]
    public void A_broken_cistern_spills_its_water_and_its_siphon_taken_out_flushes_nothing()
    {
        using var hand = new LevelHand("toilet");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Get<Sink>("/Toilet/Cistern");
        hand.Run.Frames(500, 0.02);
        Assert.True(cistern.HasWater);

        var breakable = hand.Get<Breakable>("/Toilet/Cistern");
        Assert.True(breakable.OnExplode(null));
        hand.Frames(2);
        Assert.True(cistern.sinkBroken);
        Assert.Equal(0f, cistern.volume);
        Assert.False(cistern.HasWater);
        Assert.Single(hand.Run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash" && o.Has<ParticleEmitter>());
        Assert.Single(hand.Run.Runtime.Scenes.AllRoots(), o => o.Name == "Splash sound");

        hand.Part("/Toilet/Siphon").TakeOff();
        hand.Frames(2);
        Assert.False(toilet.isFlushing, "a broken cistern has nothing to let go");
        Assert.True(cistern.stopperOn);
    }

    [Fact]
    public void The_cistern_lifted_off_the_pan_takes_the_flush_with_it_and_pours_it_out_of_itself()
    {
        using var hand = new LevelHand("toilet");
        var toilet = hand.Get<Toilet>("/Toilet");
        var cistern = hand.Part("/Toilet/Cistern");
        var rim = hand.Find("/Toilet/Pan/Rim flush");
        var spill = hand.Find("/Toilet/Cistern/Spill flush");
        hand.Run.Frames(500, 0.02);
        foreach (var p in cistern.prerequisites) p!.Get<Disassemble>()!.TakeOff();
        hand.Frames(2);
        Assert.Same(rim, toilet.toiletBowlFlush);

        // Taken by its side, clear of the cover standing up in front of it.
        var side = hand.Get<Collider>("/Toilet/Cistern/Cistern side 2").Bounds;
        var top = new Vector3(side.Max.X, side.Max.Y - 0.15f, side.Center.Z + 0.05f);
        hand.Drag(top, new Vector3(1.4f, 0.5f, -0.4f), t => top + new Vector3(0, 0.7f * t, 0), 12);
        Assert.Equal(DisassembleState.Disassembled, cistern.disassembleState);
        Assert.Same(spill, toilet.toiletBowlFlush);

        // The siphon out lets go what the cistern still holds: out of the cistern, not round the rim.
        hand.Part("/Toilet/Siphon").TakeOff();
        hand.Frames(2);
        Assert.True(Emits(spill));
        Assert.False(Emits(rim));
    }
}
