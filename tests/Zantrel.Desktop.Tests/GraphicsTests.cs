/*
 * Runs small scenes without a window and checks the data the engine leaves for the renderer:
 * screen rays, culled and sorted views, shadow casters with their bounds and versions, materials,
 * quality levels and particles. Most scene tests take a runtime and camera from Setup, enter the
 * runtime again to build objects, run some frames and read Graphics.Frame. That frame object and
 * its caster list are refilled by later runs, so a test may hold on to them, but must copy a
 * version number before the run it is to be compared across. The material and quality tests need
 * no frames at all.
 */
using System.Numerics;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Tests;

/// <summary>What the engine hands the renderer, checked without a window.</summary>
public sealed class GraphicsTests
{
    /// <summary>
    /// The scope entered here closes on return, so a test that goes on to create objects must enter
    /// the runtime again. The caller also owns the runtime and has to dispose it. The screen is set
    /// to 800 by 600, which the pixel positions in the tests rely on.
    /// </summary>
    private static (Runtime, Camera) Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Deterministic = true });
        using var scope = runtime.Enter();
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = o.Add<Camera>();
        o.Transform.Position = new Vector3(1, 2, -5);
        o.Transform.LookAt(new Vector3(0, 0.5f, 0));
        runtime.Graphics.ScreenSize = new Vector2(800, 600);
        return (runtime, cam);
    }

    [Theory]
    [InlineData(400f, 300f)]
    [InlineData(10f, 590f)]
    [InlineData(799f, 1f)]
    [InlineData(123f, 456f)]
    public void A_screen_point_and_its_ray_lead_back_to_the_same_point(float x, float y)
    {
        var (runtime, cam) = Setup();
        using var _ = runtime;
        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Any distance along the ray should land on the same pixel; 7.5 is just one well in front
        // of the camera.
        Vector3 far = ray.At(7.5f);
        Vector3 back = cam.WorldToScreenPoint(far);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_screen_centre_looks_along_the_camera_and_points_behind_it_have_negative_depth()
    {
        var (runtime, cam) = Setup();
        using var _ = runtime;
        Ray ray = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.9999f);
        // The third component is the depth along the view, so a point one unit behind the camera
        // comes out below zero.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0f);
        // Bottom of the screen is below the centre: pixels count up from the bottom.
        Assert.True(cam.ScreenPointToRay(new Vector2(400, 0)).Direction.Y < ray.Direction.Y);
    }

    [Fact]
    public void Culling_drops_what_lies_behind_the_camera_and_transparency_is_sorted_far_first()
    {
        var (runtime, cam) = Setup();
        using var _ = runtime;
        // Declared after the runtime, so it is closed first, while the runtime is still there.
        using var scope = runtime.Enter();
        var box = TestScene.Box(Vector3.One * 0.5f, 0.05f);
        MeshRenderer Add(string name, Vector3 at, Material m)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var r = o.Add<MeshRenderer>();
            r.mesh = box;
            r.materials = [m];
            return r;
        }
        var solid = new Material();
        var glass = Material.Transparent(new Vector4(1, 1, 1, 0.3f));
        // The near glass is added before the far one, so the far-first order checked below can't
        // come from the order of creation. From the camera at (1, 2, -5) they are about 2.1 and
        // 9.3 units away.
        Add("In view", Vector3.Zero, solid);
        Add("Behind", cam.Transform.Position - cam.Transform.Forward * 3f, solid);
        Add("Near glass", new Vector3(0.5f, 1.5f, -3f), glass);
        Add("Far glass", new Vector3(0f, 0f, 4f), glass);
        runtime.Run(1);
        CameraView v = Assert.Single(runtime.Graphics.Frame.Views);
        Assert.Equal(["In view"], v.Opaque.Select(i => i.Source!.Name));
        Assert.Equal(["Far glass", "Near glass"], v.Transparent.Select(i => i.Source!.Name));
        // Every solid thing casts, seen or not; glass does not.
        Assert.Equal(["In view", "Behind"], runtime.Graphics.Frame.ShadowCasters.Select(i => i.Source!.Name));
    }

    [Fact]
    public void The_shadow_version_holds_while_nothing_moves_and_changes_when_a_caster_moves()
    {
        var (runtime, _) = Setup();
        using var __ = runtime;
        using var scope = runtime.Enter();
        var o = new SceneObject("Block");
        var r = o.Add<MeshRenderer>();
        r.mesh = TestScene.Box(Vector3.One, 0.1f);
        new SceneObject("Sun").Add<Light>();
        runtime.Run(1);
        // A copy of the number, since the frame goes on changing. Three idle frames must leave it
        // as it is, and a move of a hundredth of a unit is enough to change it.
        long still = runtime.Graphics.Frame.ShadowVersion;
        runtime.Run(3);
        Assert.Equal(still, runtime.Graphics.Frame.ShadowVersion);
        o.Transform.Position += Vector3.UnitX * 0.01f;
        runtime.Run(1);
        Assert.NotEqual(still, runtime.Graphics.Frame.ShadowVersion);
    }

    /// <summary>
    /// The casters are kept in two parts, each with its own sign of change: StillShadowVersion for
    /// those at rest, ShadowVersion for the whole. A spinning blade should change the second and
    /// leave the first alone, so that the still part need not be drawn again.
    /// </summary>
    [Fact]
    public void A_moving_caster_is_marked_apart_from_the_still_ones_until_it_rests()
    {
        var (runtime, _) = Setup();
        using var __ = runtime;
        using var scope = runtime.Enter();
        new SceneObject("Sun").Add<Light>();
        new SceneObject("Frame").Add<MeshRenderer>().mesh = TestScene.Box(new Vector3(2, 1, 2), 0.1f);
        var blade = new SceneObject("Blade");
        blade.Add<MeshRenderer>().mesh = TestScene.Box(new Vector3(0.2f, 0.2f, 0.2f), 0.01f);
        runtime.Run(1);
        var f = runtime.Graphics.Frame;
        // CasterMoving runs parallel to ShadowCasters, so the caster's index in one list reads its
        // mark in the other. A name that is not among the casters gives -1 and the lookup throws,
        // which fails the test.
        bool Marked(string name) => f.CasterMoving[f.ShadowCasters.FindIndex(i => i.Source!.Name == name)];

        // The first move takes the blade out of the still part; moves inside the frame's box keep it.
        blade.Transform.Position = new Vector3(0.3f, 0, 0);
        runtime.Run(1);
        // Taken after the first move, because that move itself changes the still part by taking
        // the blade out of it.
        long still = f.StillShadowVersion, shadow = f.ShadowVersion;
        Assert.True(Marked("Blade"));
        Assert.False(Marked("Frame"));
        Assert.Equal(1, f.MovingCasterCount);
        // The blade turns in place at x = 0.3. With half an edge of 0.1 its corners reach at most
        // about 0.44, well inside the frame's half width of 1, so the shadow's box stays the same
        // throughout.
        for (int i = 0; i < 40; i++)
        {
            blade.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
            runtime.Run(1);
        }
        Assert.Equal(still, f.StillShadowVersion);
        Assert.NotEqual(shadow, f.ShadowVersion);

        // At rest a while, it goes back among the still casters.
        runtime.Run(40);
        // Joining the still casters again changes what that part holds, so its version has to move
        // on even though nothing in the scene did.
        Assert.NotEqual(still, f.StillShadowVersion);
        Assert.False(Marked("Blade"));
        Assert.Equal(0, f.MovingCasterCount);
        // A move that widens the shadow's box changes the still part too.
        still = f.StillShadowVersion;
        // The blade now reaches x = 5.1, far past the frame's edge at 1. The box both parts are
        // fitted to grows, so the still part is out of date although its own casters have not
        // moved.
        blade.Transform.Position = new Vector3(5, 0, 0);
        runtime.Run(1);
        Assert.NotEqual(still, f.StillShadowVersion);
    }

    [Fact]
    public void A_caster_follows_its_moves_and_mesh_edits_and_leaves_when_it_stops_casting()
    {
        var (runtime, _) = Setup();
        using var __ = runtime;
        using var scope = runtime.Enter();
        new SceneObject("Sun").Add<Light>();
        var still = new SceneObject("Still").Add<MeshRenderer>();
        still.mesh = TestScene.Box(Vector3.One, 0.1f);
        var o = new SceneObject("Block");
        var r = o.Add<MeshRenderer>();
        var mesh = TestScene.Box(Vector3.One, 0.1f);
        r.mesh = mesh;
        runtime.Run(1);
        // The list is held across the later runs and read again at the end, which works because
        // each frame refills this same list.
        var casters = runtime.Graphics.Frame.ShadowCasters;
        long version = runtime.Graphics.Frame.ShadowVersion;

        o.Transform.Position = new Vector3(3, 0, 0);
        runtime.Run(1);
        Assert.Equal(new Vector3(3, 0, 0), casters.Single(i => i.Source == r).World.Translation);
        // The box is one unit wide and centred on x = 3, so its far side lies at 3.5.
        Assert.Equal(3.5f, runtime.Graphics.Frame.CasterBounds.Max.X, 3);
        // Arguments are evaluated from left to right: the old version is passed first, then the
        // variable takes the new one, ready for the next comparison.
        Assert.NotEqual(version, version = runtime.Graphics.Frame.ShadowVersion);

        // The mesh is edited in place and the renderer is not told. Doubled positions make the
        // half width 1, so the far side moves from 3.5 to 4.
        mesh.SetPositions(mesh.Positions.ToArray().Select(p => p * 2f).ToArray());
        runtime.Run(1);
        Assert.Equal(4f, runtime.Graphics.Frame.CasterBounds.Max.X, 3);
        Assert.NotEqual(version, version = runtime.Graphics.Frame.ShadowVersion);

        r.castShadows = false;
        runtime.Run(1);
        Assert.Equal(["Still"], casters.Select(i => i.Source!.Name));
        // Moving a renderer that no longer casts must not bring it back into the list; with the
        // other one disabled, nothing is left.
        o.Transform.Position = Vector3.Zero;
        still.Enabled = false;
        runtime.Run(1);
        Assert.Empty(casters);
    }

    [Theory]
    [InlineData(true, false)]   // the ground under the model leaves the map to the model
    [InlineData(true, true)]    // a thin plate above the ground's foot still casts
    [InlineData(false, true)]
    public void The_shadow_covers_the_model_and_not_the_wide_ground_beneath_it(bool ground, bool plate)
    {
        var (runtime, _) = Setup();
        using var _r = runtime;
        using var scope = runtime.Enter();
        void Caster(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Add<MeshRenderer>().mesh = TestScene.Box(size, 0.001f);
        }
        new SceneObject("Sun").Add<Light>();
        Caster("Model", new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 1.2f));
        // The ground's top is at -0.006 + 0.01 = 0.004, slightly above the model's foot at 0, so a
        // strict "wholly below" test would not leave it out. Counted in, it would stretch the half
        // width from 0.6 to 30.
        if (ground) Caster("Ground", new Vector3(0, -0.006f, 10), new Vector3(60, 0.02f, 80));
        // The plate is as thin as a ground might be but stands above the model and is no wider
        // than it. It has to count, and lifts the top of the bounds from 1 to 1.5 + 0.002 = 1.502.
        if (plate) Caster("Shelf", new Vector3(0, 1.5f, 0), new Vector3(1.2f, 0.004f, 1.2f));
        runtime.Run(1);
        Bounds fit = runtime.Graphics.Frame.CasterBounds;
        Assert.Equal(0.6f, fit.Extents.X, 2);
        Assert.Equal(0.6f, fit.Extents.Z, 2);
        Assert.Equal(plate ? 1.502f : 1f, fit.Max.Y, 2);
    }

    /// <summary>
    /// Wide ground is left out of the fit only while something else casts. Alone it must be kept,
    /// or the bounds would have nothing to enclose; half of its 60 units gives the 30 expected.
    /// </summary>
    [Fact]
    public void A_scene_of_nothing_but_ground_still_fits_its_shadow_around_it()
    {
        var (runtime, _) = Setup();
        using var _r = runtime;
        using var scope = runtime.Enter();
        new SceneObject("Sun").Add<Light>();
        new SceneObject("Ground").Add<MeshRenderer>().mesh = TestScene.Box(new Vector3(60, 0.02f, 80), 0.001f);
        runtime.Run(1);
        Assert.Equal(30f, runtime.Graphics.Frame.CasterBounds.Extents.X, 1);
    }

    [Fact]
    public void Named_properties_reach_the_fields_and_instances_keep_their_own()
    {
        var m = new Material();
        m.SetColor("_Color", new Vector4(1, 0, 0, 1));
        m.SetColor("_EmissionColor", new Vector4(0, 2, 0, 1));
        m.SetFloat("_Glint", 0.4f);
        // The instance starts from the source's values and is then changed, so the checks on the
        // source show that writing to a copy does not reach back.
        var copy = m.Instance();
        copy.SetFloat("_Glint", 0.9f);
        copy.SetColor("_Color", Vector4.One);
        Assert.Equal(new Vector4(1, 0, 0, 1), m.color);
        // The emission field has three components, so the fourth of the colour that was set is
        // dropped.
        Assert.Equal(new Vector3(0, 2, 0), m.emission);
        Assert.Equal(0.4f, m.GetFloat("_Glint"));
        Assert.Equal(0.9f, copy.GetFloat("_Glint"));
        Assert.True(copy.Version > 0 && m.HasProperty("_Glint") && !m.HasProperty("_Other"));
    }

    /// <summary>
    /// Capitals do not matter to the lookup, as "Brushed" shows, and a name it does not know, or an
    /// empty one, gives None and does not throw.
    /// </summary>
    [Theory]
    [InlineData("oak", GrainKind.Wood)]
    [InlineData("Brushed", GrainKind.BrushedMetal)]
    [InlineData("rubber", GrainKind.Rubber)]
    [InlineData("fabric", GrainKind.Fabric)]
    [InlineData("concrete", GrainKind.Concrete)]
    [InlineData("glass", GrainKind.Glass)]
    [InlineData("marzipan", GrainKind.None)]
    [InlineData("", GrainKind.None)]
    public void Grain_names(string name, GrainKind kind) => Assert.Equal(kind, Grains.Parse(name));

    [Fact]
    public void Quality_levels_set_their_switches_by_name()
    {
        var q = new Runtime().Graphics.Quality;
        // The order matters as well as the names: other tests compare neighbouring levels by
        // index, and Custom has to stay last for them.
        Assert.Equal(["Simple", "Good", "Beautiful", "Fantastic", "Ultimate", "Custom"], q.Levels.Select(l => l.Name));
        Assert.Equal("Good", q.CurrentName);
        Assert.True(q.SetLevel("Simple"));
        Assert.Equal(ShadowKind.None, q.shadows);
        Assert.True(q.SetLevel("Ultimate"));
        Assert.True(q.Effects.ambientOcclusion && q.Effects.bloom && q.Effects.toneMapping);
        // The effects in use are a copy of the level's list. If the two were shared, switching
        // bloom off here would spoil Ultimate for the next time it is chosen.
        q.Effects.bloom = false;
        Assert.True(q.Levels[q.Current].Effects.bloom, "switching an effect must not change the level's own list");
        // An unknown name is refused with false and no exception.
        Assert.False(q.SetLevel("Nonsense"));
    }

    /// <summary>
    /// Lists the effects that are switched on, in a fixed order, so that profiles can be compared
    /// as joined text or as sets. Anti-aliasing is one setting with several values, so it adds
    /// either "fxaa" or "temporal" or neither. An effect missing from this table goes unnoticed by
    /// the tests that use it.
    /// </summary>
    private static string[] EffectsOn(PostProcessProfile p) =>
    [
        .. new (bool On, string Name)[]
        {
            (p.antiAliasing == AntiAliasing.Fxaa, "fxaa"), (p.antiAliasing == AntiAliasing.Temporal, "temporal"), (p.bloom, "bloom"),
            (p.ambientOcclusion, "occlusion"), (p.toneMapping, "hdr"), (p.eyeAdaptation, "adaptation"), (p.vignette, "vignette"),
            (p.sunShafts, "shafts"),
        }.Where(e => e.On).Select(e => e.Name),
    ];

    /// <summary>
    /// After the name come the shadow kind, the texture reduction (lower is finer), the
    /// multisampling count, the anisotropic switch and the effects. The effects must be written in
    /// the order EffectsOn lists them, since they are compared as one string.
    /// </summary>
    [Theory]
    [InlineData("Simple", ShadowKind.None, 2, 0, false, "")]
    [InlineData("Good", ShadowKind.Hard, 1, 2, false, "")]
    [InlineData("Beautiful", ShadowKind.Hard, 0, 2, false, "")]
    [InlineData("Fantastic", ShadowKind.Soft, 0, 2, false, "shafts")]
    [InlineData("Ultimate", ShadowKind.Soft, 0, 4, true, "fxaa bloom occlusion hdr vignette shafts")]
    public void Each_quality_level_is_what_the_settings_say_it_is(string name, ShadowKind shadows, int reduction, int samples, bool anisotropic, string effects)
    {
        var q = new Runtime().Graphics.Quality;
        QualityLevel level = q.Levels[q.IndexOf(name)];
        Assert.Equal((shadows, reduction, samples, anisotropic), (level.Shadows, level.TextureReduction, level.Multisampling, level.Anisotropic));
        Assert.Equal(effects, string.Join(' ', EffectsOn(level.Effects)));
    }

    [Fact]
    public void A_higher_quality_level_keeps_everything_the_one_below_has()
    {
        var levels = new Runtime().Graphics.Quality.Levels;
        // The last level, Custom, is left out because it has no fixed place in the ranking. With
        // six levels, i runs from 1 to 4 and the last pair is Fantastic and Ultimate.
        for (int i = 1; i < levels.Count - 1; i++)
        {
            QualityLevel low = levels[i - 1], high = levels[i];
            // Comparing the shadow kinds with >= relies on the enum being declared from poorest to
            // best.
            Assert.True(high.Shadows >= low.Shadows && high.ShadowResolution >= low.ShadowResolution, $"{high.Name} has poorer shadows than {low.Name}");
            Assert.True(high.TextureReduction <= low.TextureReduction && high.Multisampling >= low.Multisampling, $"{high.Name} is coarser than {low.Name}");
            // Whatever the lower level has on and the higher one lacks would be left over here, so
            // an empty result means nothing is lost on the way up.
            Assert.Empty(EffectsOn(low.Effects).Except(EffectsOn(high.Effects)));
        }
        // High resolution shadows above Good, so the two differ where no effect does.
        Assert.True(levels[2].ShadowResolution > levels[1].ShadowResolution);
    }

    [Fact]
    public void Particles_live_out_their_lifetime_and_are_gone()
    {
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true });
        using var scope = runtime.Enter();
        var e = new SceneObject("Sparks").Add<ParticleEmitter>();
        // Without its own emission the count comes from Emit alone, and with no spread in the
        // lifetimes all ten end together.
        e.emitting = false;
        e.lifetime = 0.5f;
        e.lifetimeSpread = 0f;
        e.Emit(10);
        // All ten must be alive after 10 frames and gone after 40. With a lifetime of 0.5 s that
        // holds for a frame step between about 0.0125 s and 0.05 s, so a change to the step
        // outside that range breaks the test.
        runtime.Run(10);
        Assert.Equal(10, e.Count);
        runtime.Run(30);
        Assert.Equal(0, e.Count);
    }
}
