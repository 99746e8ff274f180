using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The arena played headless: the figures left to themselves, and the player on the deck among them.</summary>
public sealed class ArenaLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    private static void Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("arena");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
    }

    private static List<MannequinMan> Figures(TestRun run) =>
        [.. run.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetAllInChildren<MannequinMan>()).Where(m => m.IsActiveAndEnabled && m.stateStack.Count > 0)];

    [Fact]
    public void The_two_sides_come_out_find_each_other_go_over_the_crates_box_and_die_while_onlookers_talk()
    {
        using var run = new TestRun();
        Load(run);
        int kills = StatsUI.kills;
        var seen = new HashSet<MannequinMan.MannequinState>();
        bool crossed = false, said = false;
        // Hidden until a line is said, so it is reached through the one who says them.
        var subtitle = run.Runtime.Scenes.Find("/Onlookers/Onlooker 1")!.Get<Zantrel.Game.Core.Dialog.DialogSpeaker>()!.subtitleText!;
        for (int i = 0; i < 60 * 120 && !(seen.Contains(MannequinMan.MannequinState.Fighting) && crossed && StatsUI.kills > kills); i++)
        {
            run.Frames(1);
            said |= subtitle.text.Length > 0;
            foreach (var m in Figures(run))
            {
                seen.Add(m.State);
                // A birch figure starts north of the crates; south of them it has been over.
                if (m.Transform.Parent!.Name.StartsWith("Birch", StringComparison.Ordinal) && m.Transform.Position is { Z: < 1.5f, Y: > -0.5f }) crossed = true;
            }
        }
        Assert.Contains(MannequinMan.MannequinState.Fighting, seen);
        Assert.Contains(MannequinMan.MannequinState.Climbing, seen);
        Assert.True(crossed, "no birch figure got over the crates");
        Assert.True(StatsUI.kills > kills, "nobody died");
        Assert.True(said, "the onlookers said nothing");
        // Each live figure feels pushes through a sensor on every body of its ragdoll.
        var pressure = run.Runtime.Scenes.Find("/Birch fighter 1/Puppet")?.Get<Zantrel.Game.Characters.Pressure.PressureSensorAverage>();
        Assert.True(pressure is { Sensors.Count: >= 15 }, $"{pressure?.Sensors.Count} sensors");
    }

    [Fact]
    public void The_gate_beacons_turn_in_step_with_the_angle_their_clip_animates()
    {
        using var run = new TestRun();
        Load(run);
        var angle = run.Runtime.Scenes.Find("/Gate beacons")!.Get<LinkedAnimator>()!;
        Transform Mirror(string gate) => run.Runtime.Scenes.Find($"/{gate}/Beacon/Mirror")!.Transform;
        // The reflector's turn about its upright, degrees 0 to 360.
        static float Turn(Transform t) => Scalar.Repeat(t.LocalRotation.ToEuler().Y, 360f);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            run.Frames(7, 0.05);
            seen.Add(angle.var1);
            // Each frame the animator keys the value that is sent next, so the mirrors are one frame behind it.
            float sent = Scalar.Repeat(angle.var1 - 240f * 0.05f, 360f);
            foreach (string gate in new[] { "Birch gate", "Walnut gate" })
                Assert.True(MathF.Abs(Scalar.DeltaAngle(sent, Turn(Mirror(gate)))) < 1f, $"{gate} at {Turn(Mirror(gate))}, sent {sent}");
        }
        // A whole turn every second and a half: 84 degrees over each 0.35 s, round and round.
        for (int i = 1; i < seen.Count; i++)
            Assert.Equal(84f, Scalar.Repeat(seen[i] - seen[i - 1], 360f), 2f);
    }

    [Fact]
    public void Landing_straight_from_the_opening_view_stands_the_player_on_the_deck_among_the_figures()
    {
        using var run = new TestRun();
        Load(run);
        run.Frames(2);
        var cam = Camera.Main!;
        var orbit = cam.Get<MouseOrbit>()!;
        Assert.True(orbit.isFlying);
        new InputScript().Key(Key.Space).Wait(6).Key(Key.Space).Play(run.Runtime, 1.0 / 60);
        Assert.False(orbit.isFlying);
        run.Frames(60 * 5);
        // The deck's floor is at 0, the yard eight metres below it.
        Assert.InRange(cam.Transform.Position.Y, 0f, 3f);
    }

    [Fact]
    public void The_player_on_the_deck_is_hurt_dies_fades_out_and_comes_back_where_it_started()
    {
        using var run = new TestRun();
        Load(run);
        run.Frames(2);
        var cam = Camera.Main!;
        var orbit = cam.Get<MouseOrbit>()!;
        var player = cam.Get<Player>()!;
        var hp = cam.Get<HitPoints>()!;
        Assert.Same(player, Player.instance);
        Vector3 start = cam.Transform.Position;
        // Down among them, standing still where the walnut gate sends its figures.
        orbit.DoFlying(false);
        orbit.Enabled = false;
        cam.Transform.Position = new Vector3(6, 1.6f, -9);
        hp.hitPoints = 24f;
        player.fullHealth = 24f;
        int deaths = StatsUI.deaths;
        bool hurt = false;
        for (int i = 0; i < 60 * 120 && !player.isDead; i++)
        {
            run.Frames(1);
            hurt |= hp.hitPoints < 24f;
        }
        Assert.True(hurt, "no blow landed on the player");
        Assert.True(player.isDead);
        Assert.True(orbit.isDead);
        run.Frames(60 * 8);
        Assert.False(player.isDead);
        Assert.False(orbit.isDead);
        Assert.Equal(deaths + 1, StatsUI.deaths);
        Assert.True(Vector3.Distance(start, cam.Transform.Position) < 1e-3f, $"came back at {cam.Transform.Position}, not {start}");
        Assert.True(orbit.isFlying, "back in the opening view it flies, as the level opened, instead of dropping off the deck's edge");
    }

    [Fact]
    public void A_corpse_out_of_sight_is_taken_away()
    {
        using var run = new TestRun();
        Load(run);
        run.Frames(2);
        var fighter = run.Runtime.Scenes.Find("/Birch fighter 1")!;
        var enemy = fighter.GetInChildren<Enemy>()!;
        fighter.GetInChildren<HitPoints>()!.hitPoints = 0f;
        enemy.Kill();
        run.Frames(30);
        Assert.True(enemy.isDead);
        // In view it stays; once the camera looks away, the next round takes it.
        Assert.True(fighter.Alive);
        var cam = Camera.Main!;
        cam.Get<MouseOrbit>()!.Enabled = false;
        cam.Transform.Position = new Vector3(0, 60, 0);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        run.Frames(6 * 60);
        Assert.False(fighter.Alive);
    }
}
