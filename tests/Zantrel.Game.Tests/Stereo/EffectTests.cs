/*
 * Checks the visual effects of the scene: water fog, far haze, blob shadow, demonstration camera,
 * sky, lens flare, caustics and projectors. Each test builds a small scene, runs frames so the
 * components start and update, then reads the transforms, the shared graphics settings or the
 * projectors of the last frame. WaterFog and Horizon both write the same fog settings, so several
 * tests check who wins and what is put back afterwards.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Interface.Effects;

namespace Zantrel.Game.Tests.Stereo;

public sealed class EffectTests
{
    /// <summary>
    /// Makes a fixed collider with no body. It serves as ground for things placed by height and as
    /// a water or dry volume for the fog.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.Add<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Water_fog_follows_the_water_level_water_volumes_and_dry_volumes_and_restores_the_scenes_look()
    {
        using var run = new TestRun();
        var settings = run.Runtime.Graphics.Settings;
        settings.fog = false;
        // This look has to be set before the first frame, since it is what the fog must return to
        // on leaving the water.
        settings.fogColor = new Vector3(0.6f);
        var water = Box("Tank", new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var vessel = Box("Hull", new Vector3(0, -5, 0), new Vector3(2, 2, 2));
        var surface = new SceneObject("Surface");
        var reverb = new SceneObject("Reverb").Add<AudioReverbZone>();
        var eye = new SceneObject("Eye");
        var fog = eye.Add<WaterFog>();
        (fog.waterLevel, fog.waterColliders, fog.subColliders, fog.waters, fog.reverbZone) = (0f, [water], [vessel], [surface], reverb);
        // The fog needs frames to start with its fields filled in before the eye is moved about.
        run.Frames(2);

        (bool water, bool sub, bool fogOn, bool surfaceOn, bool reverbOn) Look(Vector3 at)
        {
            // The fog reacts during a frame, so the eye is moved first and the state is read after
            // one step.
            eye.Transform.Position = at;
            run.Frames(1);
            return (fog.inWater, fog.GetInSub(), settings.fog, surface.ActiveSelf, reverb.Enabled);
        }

        // At height 3 this point is above the water level of 0 and outside the tank, so it is dry.
        Assert.Equal((false, false, false, true, false), Look(new Vector3(20, 3, 0)));
        Assert.Equal(new Vector3(0.6f), settings.fogColor);
        // The tank spans heights 3 to 7, so its centre counts as water although it lies above the
        // water level.
        Assert.Equal((true, false, true, true, true), Look(new Vector3(0, 5, 0)));
        Assert.Equal(fog.fogColor, settings.fogColor);
        Assert.Equal((true, false, true, true, true), Look(new Vector3(20, -3, 0)));
        // The hull is below the water level, but a dry volume overrides the water. Fog and water
        // surface go off, while the reverb stays on.
        Assert.Equal((false, true, false, false, true), Look(new Vector3(0, -5, 0)));
        Assert.Equal(new Vector3(0.6f), settings.fogColor);

        fog.ClearSubColliders();
        // The same point as before is now plain water, which shows that only the dry volume had
        // kept it dry.
        Assert.Equal((true, false, true, true, true), Look(new Vector3(0, -5, 0)));

        surface.SetActive(false);
        // This call makes the fog respect a surface that was switched off by other means. In the
        // same water the surface was shown a moment ago, and now it must stay off.
        fog.InitDynamicQuality();
        Look(new Vector3(0, -5, 0));
        Assert.False(surface.ActiveSelf);
    }

    [Fact]
    public void Water_fog_started_before_a_far_haze_keeps_the_haze_above_the_water_and_hides_the_sky_below_it()
    {
        using var run = new TestRun();
        var settings = run.Runtime.Graphics.Settings;
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0, 5, 0);
        var fog = eye.Add<WaterFog>();
        // Added after the fog on purpose: a fog that kept only the look from its own start would
        // switch the haze off again above the water.
        new SceneObject("Far view").Add<Horizon>().farPlane = 900f;
        run.Frames(2);
        Assert.True(settings.fog, "the haze stays on above the water");
        Assert.Equal((FogMode.Linear, 900f, 0f), (settings.fogMode, settings.fogEndDistance, settings.fogBackdrop));

        eye.Transform.Position = new Vector3(0, -5, 0);
        run.Frames(1);
        // Below the water the fog's own mode and density replace the haze, and the backdrop value
        // goes from 0 to 1 so that the sky is covered as well.
        Assert.Equal((FogMode.Exponential, fog.fogDensity, 1f), (settings.fogMode, settings.fogDensity, settings.fogBackdrop));

        eye.Transform.Position = new Vector3(0, 5, 0);
        run.Frames(1);
        // Surfacing has to bring back the haze with its mode and distance, not just leave fog
        // switched on.
        Assert.Equal((true, FogMode.Linear, 900f, 0f), (settings.fog, settings.fogMode, settings.fogEndDistance, settings.fogBackdrop));
    }

    [Fact]
    public void The_far_view_sees_out_to_its_far_plane_in_a_haze_from_its_start_and_puts_back_the_scenes_look_when_it_goes()
    {
        using var run = new TestRun();
        var settings = run.Runtime.Graphics.Settings;
        (settings.fog, settings.fogMode, settings.fogColor, settings.fogStartDistance, settings.fogEndDistance, settings.fogBackdrop) =
            (false, FogMode.Exponential, new Vector3(0.2f), 5f, 50f, 1f);
        // The haze takes its colour from here. It differs from the fog colour above, so a mix-up
        // of the two would show.
        settings.horizonColor = new Vector3(0.7f, 0.8f, 0.9f);
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = eye.Add<Engine.Graphics.Camera>();
        cam.farClip = 300f;
        var far = new SceneObject("Far view").Add<Horizon>();
        (far.farPlane, far.fogStart) = (900f, 0.3f);
        run.Frames(2);
        Assert.Equal(900f, cam.farClip);
        // The haze starts at the fraction fogStart of the far plane, 0.3 x 900 = 270, and ends at
        // the far plane itself.
        Assert.Equal((true, FogMode.Linear, settings.horizonColor, 270f, 900f, 0f),
            (settings.fog, settings.fogMode, settings.fogColor, settings.fogStartDistance, settings.fogEndDistance, settings.fogBackdrop));

        far.Object.Destroy();
        run.Frames(1);
        // Camera and fog settings outlive the far view, so it has to undo its changes when
        // destroyed, or the next scene look would inherit them.
        Assert.Equal(300f, cam.farClip);
        Assert.Equal((false, FogMode.Exponential, new Vector3(0.2f), 5f, 50f, 1f),
            (settings.fog, settings.fogMode, settings.fogColor, settings.fogStartDistance, settings.fogEndDistance, settings.fogBackdrop));
    }

    [Fact]
    public void The_blob_shadow_hangs_above_its_parent_looking_down_and_its_blob_lies_on_the_ground()
    {
        using var run = new TestRun();
        // The ground's top is at -2.5 + 0.5 = -2, the height the blob is measured from below.
        Box("Ground", new Vector3(0, -2.5f, 0), new Vector3(20, 1, 20));
        var ball = new SceneObject("Ball");
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var shadow = SceneObject.Create("Shadow", ball.Transform, Vector3.Zero);
        shadow.Add<Shadow>();
        var blob = SceneObject.Create("Blob", shadow.Transform, Vector3.Zero);
        run.Frames(2);
        Assert.Equal(8.246965f, shadow.Transform.Position.Y, 0.0001f);
        Assert.Equal(-1f, shadow.Transform.Forward.Y, 0.0001f);
        // Looking straight down leaves the turn about the vertical open. Tying the shadow's up to
        // the ball's forward makes the blob turn with the ball.
        Assert.Equal(0f, Vector3.Distance(ball.Transform.Forward, shadow.Transform.Up), 0.0001f);
        // The blob lies Lift above the ground, although it is a child of the shadow high above it.
        Assert.Equal(-2f + Shadow.Lift, blob.Transform.Position.Y, 0.001f);
    }

    /// <summary>
    /// The rows fit straight slopes of 1.5 per second: 15 - 5 x 1.5 = 7.5 on the way down, and -15
    /// + 5 x 1.5 = -7.5 five seconds after the turn at 20. A cosine would give about 10.6 at 5
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(5f, 7.5f)]
    [InlineData(25f, -7.5f)]
    [InlineData(40f, 15f)]
    public void The_demonstration_camera_nods_over_forty_seconds(float time, float pitch) =>
        Assert.Equal(pitch, AutoController.PitchAt(time), 0.001f);

    [Fact]
    public void The_demonstration_camera_circles_the_origin_and_keeps_its_marker_on_the_ground()
    {
        using var run = new TestRun();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var rig = new SceneObject("Rig");
        var car = new SceneObject("Driver");
        // The radius of 10 comes from this starting place, measured in x and z only; the height of
        // 3 does not count.
        car.Transform.Position = new Vector3(10, 3, 0);
        var smog = new SceneObject("Smog");
        smog.Transform.Position = new Vector3(4, 1.5f, 4);
        var auto = car.Add<AutoController>();
        (auto.speed, auto.camRig, auto.smog) = (30f, rig.Transform, smog.Transform);
        run.Frames(60);
        Vector3 p = car.Transform.Position;
        Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 0.01f);
        // Sixty frames are one second, so a speed of 30 gives 30 degrees. A positive turn about y
        // carries +x towards -z, hence the negated z. The tolerance of 1 allows for two frames of
        // half a degree.
        Assert.Equal(30f, MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI, 1f);
        Assert.Equal(p, rig.Transform.Position);
        Assert.Equal(0f, smog.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void The_sky_stays_centred_under_the_viewer_and_the_lens_flare_keeps_its_offset_from_the_camera()
    {
        using var run = new TestRun();
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Add<Engine.Graphics.Camera>();
        eye.Transform.Position = new Vector3(1, 2, 3);
        var sky = new SceneObject("Sky");
        sky.Transform.Position = new Vector3(0, 40, 0);
        sky.Add<DynamicSky>();
        var flare = new SceneObject("Flare");
        flare.Transform.Position = new Vector3(101, 52, 3);
        flare.Add<LensFlareMover>();
        // The flare takes its offset from the camera in this frame: (101, 52, 3) - (1, 2, 3) =
        // (100, 50, 0).
        run.Frames(1);

        eye.Transform.Position = new Vector3(-20, 7, 15);
        run.Frames(1);
        // The sky follows in x and z but keeps its own height of 40. The flare follows on all
        // axes: (-20, 7, 15) + (100, 50, 0) = (80, 57, 15).
        Assert.Equal(new Vector3(-20, 40, 15), sky.Transform.Position);
        Assert.Equal(new Vector3(80, 57, 15), flare.Transform.Position);
    }

    [Fact]
    public void A_flat_sky_slides_only_its_second_offset_and_a_round_sky_turns_both()
    {
        using var run = new TestRun();
        var sky = new SceneObject("Sky").Add<DynamicSky>();
        sky.sky2d = true;
        run.Frames(100, 1.0);
        var g = run.Runtime.Graphics;
        // The expected value is worked out from the clock, so the test does not depend on how much
        // time the frames added up to.
        Assert.Equal(g.GetGlobal(DynamicSky.UvZ).X, (float)run.Runtime.Clock.Now * 0.01f, 0.001f);
        Assert.Equal(0f, g.GetGlobal(DynamicSky.UvX).X);

        sky.sky2d = false;
        run.Frames(1, 1.0);
        // The round sky turns one degree per second, so the time is read as degrees and converted
        // to radians.
        float t = (float)run.Runtime.Clock.Now * MathF.PI / 180f;
        // Together the two values are the point (1, 1) turned by t: both are 1 at 0 degrees, and
        // at 90 degrees they are -1 and 1.
        Assert.Equal(MathF.Cos(t) - MathF.Sin(t), g.GetGlobal(DynamicSky.UvX).X, 0.01f);
        Assert.Equal(MathF.Sin(t) + MathF.Cos(t), g.GetGlobal(DynamicSky.UvZ).X, 0.01f);
        Assert.Equal(Backdrop.Sky, g.Settings.backdrop);
    }

    [Fact]
    public void Caustics_flip_each_axis_between_its_bounds_on_its_own_beat_and_the_projector_eases_after_them()
    {
        using var run = new TestRun();
        var o = new SceneObject("Caustics");
        o.Transform.Position = new Vector3(0, 2, 0);
        var projector = o.Add<Projector>();
        (projector.material, projector.size, projector.reach) = (new Material("Pattern") { grain = "caustics", emission = Vector3.One }, new Vector2(6, 4), 3f);
        var c = o.Add<CausticsAnimator>();
        (c.scaleSpeed, c.minXScale, c.maxXScale, c.minYScale, c.maxYScale) = (new Vector2(0.5f, 1f), 1f, 2f, 3f, 4f);
        var seen = new HashSet<Vector2>();
        var cast = new List<Vector2>();
        for (int i = 0; i < 130; i++)
        {
            run.Frames(1);
            // The material's scale jumps between the bounds, while the tiling in the drawn frame
            // eases after it. Both are gathered because they obey different rules.
            seen.Add(c.Projector!.material!.GetTextureScale(Projector.Pattern));
            cast.Add(Assert.Single(run.Runtime.Graphics.Frame.Projectors).Tiling);
        }
        // The sets compare without regard to order. Over 130 frames, a little more than 2 seconds,
        // the two beats must bring up all four pairs of bounds.
        Assert.Equal(new HashSet<Vector2> { new(2, 4), new(1, 4), new(2, 3), new(1, 3) }, seen);
        // What is cast moves between the bounds a little at a time, never jumping from one to the other.
        Assert.All(cast, t => Assert.InRange(t.X, 1f, 2f));
        Assert.Contains(cast, t => t.X is > 1.1f and < 1.9f);
        // Neighbouring frames are paired. The bounds in x are 1 apart, so a step under 0.5 rules
        // out a jump from one to the other.
        Assert.All(cast.Zip(cast.Skip(1)), p => Assert.True(MathF.Abs(p.First.X - p.Second.X) < 0.5f));

        // The box reaches down from the projector: its top corner, and a point at the bottom of its reach.
        var item = run.Runtime.Graphics.Frame.Projectors[0];
        // The size of 6 by 4 gives half widths of 3 and 2, so the corner at (3, 2, -2) maps to
        // (0.5, 0, -0.5), with y = 0 at the projector itself.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0.5f, 0f, -0.5f), Vector3.Transform(new Vector3(3, 2, -2), item.WorldToBox)), 1e-4f);
        // The projector is at height 2 and reaches 3 down, so height -1 is the far end of the box,
        // at y = -1.
        Assert.Equal(-1f, Vector3.Transform(new Vector3(0, -1, 0), item.WorldToBox).Y, 1e-4f);
    }

    [Fact]
    public void A_projector_casts_nothing_without_a_pattern_or_a_light()
    {
        using var run = new TestRun();
        var plain = new SceneObject("Plain").Add<Projector>();
        // Each projector lacks something different: this one has emission but no grain, the next
        // has grain but no emission, and the third has no material at all, which must not throw.
        plain.material = new Material("Plain") { emission = Vector3.One };
        var dark = new SceneObject("Dark").Add<Projector>();
        dark.material = new Material("Dark") { grain = "caustics" };
        new SceneObject("None").Add<Projector>();
        run.Frames(2);
        Assert.Empty(run.Runtime.Graphics.Frame.Projectors);
    }
}
