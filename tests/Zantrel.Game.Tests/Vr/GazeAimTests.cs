/*
 * Checks GazeRayAim, which puts a target object where the eyes look, turns muzzles toward it and
 * gives it to rockets as their homing target. The first three tests build a bare world with Scene
 * and feed it gaze samples through Look, then read the target, the muzzle and the projectiles. The
 * last test plays the whole sandbox through Headset, with keys, head movement and trigger. The
 * tracker's state lives in the test's runtime, so Scene sets it before it adds the aim component.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tools.Projectiles;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.View;

namespace Zantrel.Game.Tests.Vr;

/// <summary>Launchers aimed where the eyes look, and their rockets homing there: the simulated eye tracker looks where the head faces.</summary>
public sealed class GazeAimTests
{
    /// <summary>An eye camera at the origin looking along +z, a launcher's muzzle beside it with a rocket and a plain round under it.</summary>
    private static (GazeRayAim Aim, Transform Muzzle, Projectile Rocket, Projectile Round) Scene(TestRun run, bool tracking)
    {
        // Status is Working in both cases, so a test without tracking rests on Enabled alone.
        var eyes = run.Runtime.Vr.Eyes;
        eyes.Enabled = tracking;
        eyes.Status = EyeStatus.Working;
        var camera = new SceneObject("Eyes") { Tag = "MainCamera" }.Add<Camera>();
        var launcher = new SceneObject("Launcher");
        launcher.Transform.Position = new Vector3(0.5f, -0.3f, 0f);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(launcher.Transform, false);
        // Builds an inactive projectile under the muzzle. It is not activated here, so the aim has
        // to reach projectiles on inactive children to give them a target.
        Projectile Round(string name, Vector3 thrust)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(muzzle.Transform, false);
            o.SetActive(false);
            var p = o.Add<Projectile>();
            p.thrust = thrust;
            return p;
        }
        // The two differ only in name and thrust: the rocket is expected to get a homing target,
        // the round with zero thrust to keep none.
        var rocket = Round("Rocket", new Vector3(0f, 0f, 40f));
        var round = Round("Round", Vector3.Zero);
        var aim = camera.Object.Add<GazeRayAim>();
        aim.childFollow = [muzzle.Transform];
        // With smoothing off the target can be checked after a frame or two; the smoothing test
        // turns it on through FilterGaze.
        aim.filterGaze = false;
        return (aim, muzzle.Transform, rocket, round);
    }

    /// <summary>
    /// Reports one fresh sample before each frame, the same ray in all three places of the eye
    /// data. The ray starts at the origin because Scene leaves the camera there.
    /// </summary>
    private static void Look(TestRun run, Vector3 direction, int frames = 1)
    {
        var ray = new GazeRay(Vector3.Zero, Vector3.Normalize(direction), true);
        for (int i = 0; i < frames; i++)
        {
            run.Runtime.Vr.Eyes.Report(new EyeData(ray, ray, ray));
            run.Frames(1);
        }
    }

    [Fact]
    public void Without_eye_tracking_nothing_is_made_and_nothing_aimed()
    {
        using var run = new TestRun();
        var (aim, muzzle, rocket, _) = Scene(run, tracking: false);
        // The gaze is off to the side on purpose: an aim that still worked would turn the muzzle
        // away from identity.
        Look(run, new Vector3(0.3f, 0f, 1f), 5);
        Assert.False(aim.Enabled);
        Assert.DoesNotContain(run.Runtime.Scenes.AllRoots(), o => o.Name == GazeRayAim.TargetName);
        Assert.Equal(Quaternion.Identity, muzzle.LocalRotation);
        Assert.Null(rocket.homingTarget);
    }

    [Fact]
    public void The_target_lands_where_the_gaze_meets_a_surface_past_the_first_three_units_or_far_out_along_it_and_the_muzzle_faces_it()
    {
        using var run = new TestRun();
        var (aim, muzzle, rocket, round) = Scene(run, tracking: true);
        // The pane straddles the gaze at two units, nearer than the three where the search starts,
        // so a target at about z = 1.95 would mean it was not skipped.
        var near = new SceneObject("Near pane");
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        near.Add<BoxCollider>().size = new Vector3(4f, 4f, 0.1f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.Add<BoxCollider>().size = new Vector3(40f, 40f, 1f);
        run.Frames(1);

        Look(run, Vector3.UnitZ, 2);
        var target = aim.GuidedTarget!;
        Assert.Equal(GazeRayAim.TargetName, target.Name);
        // The wall is centred at z = 10 and one unit thick, so its near face is at 9.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 9.5f), target.Transform.Position) < 0.01f, $"target at {target.Transform.Position}");
        Look(run, Vector3.UnitZ, 60);
        Vector3 toTarget = Vector3.Normalize(target.Transform.Position - muzzle.Position);
        // The muzzle sits 0.5 right of and 0.3 below the eye. Merely parallel to the gaze it would
        // score 9.5 / 9.518 = 0.998 and fail; it has to turn in toward the target, to within about
        // 1.8 degrees.
        Assert.True(Vector3.Dot(muzzle.Forward, toTarget) > 0.9995f, $"the muzzle faces {muzzle.Forward}, the target lies along {toTarget}");
        Assert.Same(target, rocket.homingTarget);
        Assert.Null(round.homingTarget);

        // Up at the sky, past the wall's top: 200 units out along the gaze.
        Look(run, new Vector3(0f, 1f, 0.2f), 2);
        // This gaze climbs five units for each one forward, so at the wall's face it is 47.5 high,
        // well over the top at 20.
        Vector3 up = Vector3.Normalize(new Vector3(0f, 1f, 0.2f));
        Assert.True(Vector3.Distance(up * GazeRayAim.Reach, target.Transform.Position) < 0.01f, $"target at {target.Transform.Position}");
        Assert.True(aim.GazeRayRenderer == null);
    }

    [Fact]
    public void A_smoothed_gaze_follows_a_glance_only_over_some_frames()
    {
        using var run = new TestRun();
        var (aim, _, _, _) = Scene(run, tracking: true);
        aim.FilterGaze = true;
        // Ten frames straight ahead settle the filter before a single frame of a 45 degree glance.
        run.Frames(1);
        Look(run, Vector3.UnitZ, 10);
        Look(run, new Vector3(1f, 0f, 1f));
        float glanced = aim.GuidedTarget!.Transform.Position.X;
        // With no surface to meet, an unsmoothed target would jump to x = 200 * 0.707 = 141. The
        // upper bound, about 134, shows that it lags, and the lower one that it has begun to move.
        Assert.InRange(glanced, 0.1f, 0.95f * 200f * MathF.Sqrt(0.5f));
    }

    [Fact]
    public void In_the_sandbox_the_held_launchers_rocket_homes_on_where_the_eyes_look_once_the_tracker_is_switched_on()
    {
        using var vr = new Headset("sandbox");
        var rig = vr.Hand.Find(Headset.Rig);
        var aim = rig.Get<GazeRayAim>()!;
        var gaze = vr.Hand.Get<LineRenderer>(Headset.Rig + "/Gaze");
        vr.Hand.Frames(30);
        Assert.False(gaze.Enabled, "the tracker starts stopped");
        vr.Hold(Key.Digit5, 2);
        vr.Hand.Frames(3);
        var launcher = vr.Hand.Get<HandTool>(Headset.Rig + "/Right hand").Held!;
        Assert.Equal("Launcher", launcher.uiName);

        vr.Hold(Key.I, 1);
        Assert.Equal(EyeStatus.Working, vr.Runtime.Vr.Eyes.Status);
        // Out over the meadow, a little down: the target lies on the ground where the view's middle is.
        Vector3 ahead = Vector3.Normalize(vr.Head.Forward with { Y = 0f }), right = Vector3.Normalize(vr.Head.Right with { Y = 0f });
        Vector3 feet = vr.Head.Position with { Y = 0f };
        vr.LookAt(feet + ahead * 50f);
        vr.Hand.Frames(30);
        Assert.True(gaze.Enabled);
        var target = aim.GuidedTarget!;
        // The expected point is found independently, by a ray from three units ahead of the head,
        // so that nothing close to the face counts.
        Assert.True(Zantrel.Engine.Physics.Physics.Raycast(vr.Head.Position + vr.Head.Forward * 3f, vr.Head.Forward, out var ground, 200f, vr.Runtime.Layers.Mask("Default", "Ignore Raycast")));
        Assert.True(Vector3.Distance(ground.point, target.Transform.Position) < 0.5f, $"target {target.Transform.Position}, view meets the ground at {ground.point}");
        var muzzle = launcher.Transform.Find("Muzzle")!;
        Assert.True(Vector3.Dot(muzzle.Forward, Vector3.Normalize(target.Transform.Position - muzzle.Position)) > 0.999f);

        // Up over the hills, where the rocket has far to fly: it leaves the tube fast, and the eyes
        // turn while it is on its way.
        Vector3 sky = vr.Head.Position + ahead * 50f + Vector3.UnitY * 15f;
        vr.LookAt(sky);
        vr.Hand.Frames(30);
        vr.Trigger(true, 8);
        // A launched rocket is looked for among the scene's roots, no longer under the muzzle.
        // Single fails if there is none or more than one.
        var rocket = vr.Runtime.Scenes.AllRoots().Where(o => o.Name == "Rocket").Select(o => o.Get<Projectile>()).Single(p => p is { isLaunched: true })!;
        Assert.Same(target, rocket.homingTarget);
        vr.Trigger(false, 1);
        // How far the rocket already heads to the right is the baseline for its turn.
        float launched = Vector3.Dot(rocket.Transform.Forward, right);
        // A glance to the right: the rocket turns after the eyes.
        vr.LookAt(sky + right * 40f);
        vr.Hand.Frames(10);
        // The new gaze is 50 ahead, 15 up and 40 right, so its share to the right is 40 / 65.8 =
        // 0.61; a gain of 0.3 is about half of that turn. Alive comes first, as a rocket that has
        // ended its flight proves nothing.
        Assert.True(rocket.Alive && Vector3.Dot(rocket.Transform.Forward, right) > launched + 0.3f, $"the rocket heads {rocket.Transform.Forward}, right is {right}");

        // Switched off, the line goes and the target stays where it was.
        vr.Hold(Key.I, 1);
        Vector3 last = target.Transform.Position;
        vr.LookAt(vr.Head.Position + Vector3.UnitY * 10f + vr.Head.Forward);
        Assert.False(gaze.Enabled);
        Assert.Equal(last, target.Transform.Position);
    }
}
