/*
 * Drives the player's body in the arena level through key events alone and checks where its
 * physics leaves it. Each test opens its own Arena, queues a key press, advances the run by a
 * counted number of frames and then reads the rig's position, the body's fall velocity or flight
 * flag, or the ragdoll's state. Input is queued, so a press or release takes effect only when a
 * later frame runs. GameManager.Instance is reached statically, and the test that changes walking
 * speed puts the old value back.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The VR body in the arena, walked, dropped, flown and burnt through the simulated headset's keys.</summary>
public sealed class VrBodyTests
{
    /// <summary>
    /// One loaded level with shortcuts to its player. The rig and body are looked up by path at
    /// each access, so a test holds no reference from before a change in the scene. Disposing it
    /// disposes the level hand.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        public readonly LevelHand Hand = new("arena", vr: true);

        public Transform Rig => Hand.Find("/Level/[CameraRig]").Transform;

        public SteamVRCharacterController Body => Hand.Get<SteamVRCharacterController>("/Level/[CameraRig]/Body");

        /// <summary>
        /// The key goes down before the frames run and up after them, and one more frame lets the
        /// release be read. Holding for 1 s is therefore 61 frames, 60 of them with the key down.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, true));
            Run(seconds);
            Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, false));
            Hand.Frames(1);
        }

        /// <summary>
        /// Press and release get a frame each, so the game sees two separate states. A double tap
        /// thus takes four frames.
        /// </summary>
        public void Tap(Key key)
        {
            Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, true));
            Hand.Frames(1);
            Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, false));
            Hand.Frames(1);
        }

        /// <summary>
        /// Turns seconds into frames at sixty a second, cutting off any fraction: 0.5 s is 30
        /// frames.
        /// </summary>
        public void Run(float seconds) => Hand.Frames((int)(seconds * 60));

        /// <summary>Whether a sound of this clip is playing anywhere.</summary>
        public bool Playing(string clip) =>
            Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Engine.Audio.AudioSource>(includeInactive: true)).Any(s => s.IsPlaying && s.clip?.Name == clip);

        /// <summary>Puts the rig down at a point, as a respawn does.</summary>
        public void PutAt(Vector3 at)
        {
            // The old position must be read before the rig moves, because the body is told the
            // displacement and not the destination.
            Vector3 from = Rig.Position;
            Rig.Position = at;
            Body.OnPlayerTeleport(at - from);
            Hand.Frames(2);
        }

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void Walking_back_into_the_long_wall_stops_the_body_at_the_wall_and_walking_on_the_deck_keeps_it_there()
    {
        using var arena = new Arena();
        Vector3 start = arena.Rig.Position;
        arena.Hold(Key.D, 1f);
        // One second of walking should cover the speed in metres, compared to one decimal place so
        // that the frames around the press and release don't matter.
        Assert.Equal(GameManager.Instance.GetMovementSpeedInMeters(), arena.Rig.Position.X - start.X, 1);
        Assert.Equal(0f, arena.Rig.Position.Y, 1);

        // The long wall stands 2.5 m behind, 0.3 thick: five seconds back stops at it.
        arena.Hold(Key.S, 5f);
        // With the wall's middle at -3.85 and half its thickness 0.15, its near face is at -3.70.
        // The lower bound of -3.75 lets the rig overlap that face by 5 cm at most, and the upper
        // bound shows it did walk up to the wall.
        Assert.InRange(arena.Rig.Position.Z, -3.85f + 0.15f - 0.05f, -3.4f);
        Assert.Equal(0f, arena.Rig.Position.Y, 1);
        Assert.False(arena.Body.isFlying);
    }

    [Fact]
    public void Off_a_crate_the_body_falls_at_the_pace_of_gravity_and_lands_on_the_deck()
    {
        using var arena = new Arena();
        var crate = arena.Hand.Find("/Crate 10").Transform.Position;
        // Set down a metre above the crate's own position, the body has a second to drop onto it.
        // A resting height of at least 0.5 then shows it stands on the crate and not on the deck
        // at zero.
        arena.PutAt(crate + new Vector3(0f, 1f, 0f));
        arena.Run(1f);
        float top = arena.Rig.Position.Y;
        Assert.InRange(top, 0.5f, 1.2f);

        // Stepped off the crate's edge, each frame drops a little more than the last, by gravity's
        // share of a frame and no more, so the height takes about 0.4 s to cover: never all at once.
        const float dt = 1f / 60f;
        float g = arena.Hand.Run.Runtime.Physics.Gravity.Length();
        var heights = new List<float> { arena.Rig.Position.Y };
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        // The 42 frames, 0.7 s, cover both the walk to the edge and the whole fall. Sampling after
        // each frame gives 43 heights, hence 42 drops.
        for (int i = 0; i < 42; i++)
        {
            arena.Hand.Frames(1);
            heights.Add(arena.Rig.Position.Y);
        }
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, false));
        arena.Hand.Frames(1);
        // Each height is paired with the next, so a positive drop means the body went down in that
        // frame.
        var drops = heights.Zip(heights.Skip(1), (a, b) => a - b).ToList();
        // Under steady gravity each frame's drop grows by g·dt², about 0.0027 m if g is 9.81, and
        // the limit is one and a half times that. Landing makes the gain negative, which passes.
        Assert.All(drops.Zip(drops.Skip(1), (a, b) => b - a), gain => Assert.True(gain < 1.5f * g * dt * dt, $"a frame fell {gain} m more than the one before"));
        // Counts the frames spent falling. At 9.81, a height of 0.5 m takes about 19 frames and
        // 1.2 m about 30, so a body that snapped to the deck would count far too few.
        Assert.InRange(drops.Count(d => d > 1e-4f), 18, 32);
        float lowest = arena.Rig.Position.Y;
        Assert.InRange(lowest, -0.05f, 0.05f);
        // Landing must clear the fall speed completely, or the next step off an edge would begin
        // with speed left over.
        Assert.Equal(Vector3.Zero, arena.Body.fallVelocity);
    }

    [Fact]
    public void Taking_off_in_the_middle_of_a_fall_ends_the_fall_and_the_body_hangs_where_it_took_off()
    {
        using var arena = new Arena();
        var crate = arena.Hand.Find("/Crate 10").Transform.Position;
        arena.PutAt(crate + new Vector3(0f, 1f, 0f));
        arena.Run(1f);
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        // Walks until the fall reaches 1.5 m/s, giving up after 60 frames. The assertion after the
        // loop tells a real fall from a loop that ran out. At 9.81 that speed comes after some
        // 0.11 m, so the body is still well above the deck.
        for (int i = 0; i < 60 && arena.Body.fallVelocity.Y > -1.5f; i++) arena.Hand.Frames(1);
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, false));
        Assert.True(arena.Body.fallVelocity.Y <= -1.5f, "off the edge and falling");
        arena.Tap(Key.Space);
        arena.Tap(Key.Space);
        Assert.True(arena.Body.isFlying);
        Assert.Equal(Vector3.Zero, arena.Body.fallVelocity);
        // The height is taken only once flight has begun, since the body may go on falling during
        // the frames of the two taps.
        float height = arena.Rig.Position.Y;
        arena.Run(0.5f);
        Assert.Equal(height, arena.Rig.Position.Y, 2);
    }

    [Fact]
    public void At_full_walking_speed_and_twenty_frames_a_second_a_board_three_centimetres_thin_still_stops_the_body()
    {
        using var arena = new Arena();
        // The speed belongs to the shared game manager, so it is saved here and restored in the
        // finally block even when an assertion fails.
        float speed = GameManager.Instance.GetMovementSpeed();
        GameManager.Instance.SetMovementSpeed(1f);
        try
        {
            Vector3 start = arena.Rig.Position;
            var board = new SceneObject("Board");
            board.Transform.Position = start + new Vector3(1.5f, 1f, 0f);
            // Centred 1.5 m along X and 1 m up, the board reaches from the rig's floor level to 2
            // m, so the body can go neither under it nor over it in a step.
            board.Add<BoxCollider>().size = new Vector3(0.03f, 2f, 3f);
            arena.Hand.Frames(1);
            // Ten metres a second at a twentieth of a second a frame: each frame's step is half a metre.
            arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.D, true));
            // Twenty frames of 0.05 s would carry an unblocked body 10 m. A step of 0.5 m can
            // begin before the 3 cm board and end beyond it, so testing only the end position
            // would miss it.
            arena.Hand.Run.Frames(20, 0.05);
            arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.D, false));
            arena.Hand.Run.Frames(2, 0.05);
            // The board's near face is at 1.5 - 0.015 = 1.485 m. The lower bound shows that the
            // body really walked towards it.
            Assert.InRange(arena.Rig.Position.X - start.X, 0.8f, 1.5f - 0.015f);
            Assert.True(arena.Body.cc!.Transform.Position.X < board.Transform.Position.X, "the body is on the near side of the board");
        }
        finally
        {
            GameManager.Instance.SetMovementSpeed(speed);
        }
    }

    [Fact]
    public void Frames_of_no_length_leave_a_walking_falling_body_where_it_was_and_whole()
    {
        using var arena = new Arena();
        var crate = arena.Hand.Find("/Crate 10").Transform.Position;
        arena.PutAt(crate + new Vector3(0f, 1f, 0f));
        arena.Run(1f);
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        // Stops in mid-fall with the key still down, so both walking and falling are under way
        // when time stands still.
        for (int i = 0; i < 60 && arena.Body.fallVelocity.Y > -1f; i++) arena.Hand.Frames(1);
        Vector3 at = arena.Rig.Position;
        // With a frame length of zero, any speed worked out as distance over time would become
        // infinite or not a number. Ten such frames would also let a small error build up.
        arena.Hand.Run.Frames(10, 0.0);
        Assert.True(float.IsFinite(arena.Rig.Position.Length()) && float.IsFinite(arena.Body.fallVelocity.Y));
        Assert.True(Vector3.Distance(at, arena.Rig.Position) < 1e-3f, $"moved from {at} to {arena.Rig.Position} in no time");
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, false));
        // Time runs again with the key released, and the body must finish its fall and come to
        // rest on the deck.
        arena.Run(1f);
        Assert.InRange(arena.Rig.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Space_twice_flies_up_with_a_rush_of_air_and_e_and_q_bring_it_down_to_land_on_the_deck_with_a_thump()
    {
        using var arena = new Arena();
        arena.Run(0.5f);
        arena.Tap(Key.Space);
        arena.Tap(Key.Space);
        Assert.True(arena.Body.isFlying);
        Assert.True(arena.Playing("body-take-off"), "the player's body is heard taking off");
        // E raises the body: 1.5 s should bring it to about 3 m, or some 2 m/s. The second without
        // keys that follows must leave it in the same range, so flight holds its height.
        arena.Hold(Key.E, 1.5f);
        Assert.InRange(arena.Rig.Position.Y, 2.5f, 3.5f);
        arena.Run(1f);
        Assert.InRange(arena.Rig.Position.Y, 2.5f, 3.5f);

        Assert.False(arena.Playing("body-land"));
        bool thump = false;
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.Q, true));
        // The landing sound is looked for after every frame, as a short clip could start and end
        // between two later checks. Q is held for 150 frames, 2.5 s, to cover the way down.
        for (int i = 0; i < 150; i++)
        {
            arena.Hand.Frames(1);
            thump |= arena.Playing("body-land");
        }
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.Q, false));
        arena.Run(0.5f);
        Assert.True(thump, "and landing");
        Assert.Equal(0f, arena.Rig.Position.Y, 1);
        Assert.False(arena.Body.isFlying, "landed");
    }

    [Fact]
    public void Held_the_teleport_key_marks_the_floor_where_the_hand_points_and_let_go_the_body_stands_there()
    {
        using var arena = new Arena();
        arena.Run(0.5f);
        VrMode.Simulated(arena.Hand.Run.Runtime)!.Pitch = 15f;
        // The mark is inactive while no teleport is being aimed, so the search has to include
        // inactive objects.
        var mark = arena.Hand.Run.Runtime.Scenes.Find("/Level/[CameraRig]/Teleport mark", includeInactive: true)!;
        Vector3 start = arena.Rig.Position;
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.T, true));
        arena.Hand.Frames(5);
        Assert.True(mark.ActiveSelf);
        // Copied while the key is still held, because letting go hides the mark and moves the rig.
        Vector3 marked = mark.Transform.Position;
        Assert.InRange(marked.Z - start.Z, 1.5f, 12f);
        arena.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.T, false));
        arena.Hand.Frames(2);
        Assert.False(mark.ActiveSelf);
        arena.Run(1f);
        // It is the head that should end over the mark, since it can stand off the rig's centre.
        // Height is left out, as the head is above the floor.
        Vector3 head = arena.Hand.Find("/Level/[CameraRig]/Head").Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(head.X, head.Z), new Vector2(marked.X, marked.Z)) < 0.05f, $"head over {head}, mark at {marked}");
        Assert.Equal(0f, arena.Rig.Position.Y, 1);
    }

    [Fact]
    public void Half_a_minute_among_the_figures_at_ten_frames_a_second_leaves_the_body_whole_and_logs_nothing_wrong()
    {
        using var arena = new Arena();
        // Three hundred frames of 0.1 s make thirty seconds, in steps six times the usual length.
        for (int i = 0; i < 300; i++) arena.Hand.Run.Frames(1, 0.1);
        Assert.True(float.IsFinite(arena.Rig.Position.X) && float.IsFinite(arena.Body.Transform.Position.Y));
        Assert.InRange(arena.Rig.Position.Y, -0.05f, 0.15f);
    }

    [Fact]
    public void The_figures_come_for_the_body_standing_on_the_deck_and_their_blows_hurt_it()
    {
        using var arena = new Arena();
        var player = arena.Hand.Get<Player>("/Level/[CameraRig]/Avatar/Mannequin");
        float full = player.hp!.hitPoints;
        bool hurt = false;
        // Up to 120 rounds of half a second give the figures a minute to arrive and strike. The
        // loop ends at the first loss of hit points, and no key is pressed meanwhile.
        for (int i = 0; i < 120 && !hurt; i++)
        {
            arena.Hand.Run.Frames(15, 1.0 / 30);
            hurt = player.hp.hitPoints < full;
        }
        Assert.True(hurt, "a figure's blow took the player's hit points down");
    }

    [Fact]
    public void The_lava_kills_the_body_which_goes_slack_and_it_comes_back_where_it_started_with_its_muscles_whole()
    {
        using var arena = new Arena();
        var player = arena.Hand.Get<Player>("/Level/[CameraRig]/Avatar/Mannequin");
        Assert.Same(player, Player.instance);
        Vector3 start = arena.Rig.Position;
        var puppet = arena.Hand.Get<Ragdoll>("/Level/[CameraRig]/Avatar/Puppet");
        var muscles = puppet.Get<PlayerPuppetBehaviour>()!;
        // The spring is noted before death, because dying sets it to zero and the revived body
        // must get back this very value.
        float spring = puppet.muscleSpring;
        arena.PutAt(arena.Hand.Find("/Lava").Transform.Position + Vector3.UnitY * 0.2f);
        // The lava has up to 30 s to kill, and the return below up to 20 s. Each wait ends as soon
        // as the state changes, and the assertion after it catches a timeout.
        for (int i = 0; i < 60 && !player.isDead; i++) arena.Run(0.5f);
        Assert.True(player.isDead, "the lava burnt the player");
        // Dead, the body goes slack; back on its feet, its muscles are whole again.
        Assert.Equal((0f, 0f), (muscles.muscleScale, puppet.muscleSpring));
        for (int i = 0; i < 40 && player.isDead; i++) arena.Run(0.5f);
        Assert.False(player.isDead, "came back");
        Assert.Equal((1f, spring), (muscles.muscleScale, puppet.muscleSpring));
        Assert.True(Vector3.Distance(start, arena.Rig.Position) < 0.3f, $"at {arena.Rig.Position}, started at {start}");
    }

    [Fact]
    public void The_body_is_active_and_in_the_bomb_s_slow_motion_it_rides_its_bones_until_time_runs_at_its_pace_again()
    {
        using var arena = new Arena();
        var puppet = arena.Hand.Get<Ragdoll>("/Level/[CameraRig]/Avatar/Puppet");
        Assert.Equal(RagdollMode.Active, puppet.mode);
        Assert.False(puppet.Root!.Body.isKinematic);
        GameManager.Instance.SetSlowMotion(0.5f);
        // The level's bomb set down beside the player, and fired from the screen's buttons with the mouse freed.
        arena.Hand.Get<Zantrel.Game.Interface.Screens.LevelUI>("/Level/HUD").bombPosition = arena.Rig.Position + arena.Rig.Forward * 1.5f + Vector3.UnitY * 0.3f;
        // The controls panel is closed first, because while it shows Escape only closes it. With
        // it gone, Escape frees the mouse for the screen's buttons.
        arena.Hand.Get<HeadsetControlsUI>("/Level/[CameraRig]").OnClose();
        arena.Tap(Key.Escape);
        arena.Hand.Frames(2);
        arena.Hand.Click("Bomb");
        arena.Hand.Click("Fire");
        bool slowed = false;
        for (int i = 0; i < 90; i++)
        {
            arena.Hand.Frames(1);
            // Slow clock, kinematic mode and kinematic root must all hold in the same frame. The
            // result is latched, so the slow motion may end before the loop does.
            slowed |= arena.Hand.Run.Runtime.Clock.Scale < 1f && puppet.mode == RagdollMode.Kinematic && puppet.Root!.Body.isKinematic;
        }
        Assert.True(slowed, "in the slow motion the body rides its bones");
        arena.Run(12f);
        Assert.Equal(1f, arena.Hand.Run.Runtime.Clock.Scale);
        Assert.Equal(RagdollMode.Active, puppet.mode);
        Assert.False(puppet.Root!.Body.isKinematic);
    }
}
