/*
 * Checks how the renderer adapts to the device and the draw, mostly by comparing captured pictures
 * of one scene with a setting changed in between. The picture tests take a runtime from Stage, put
 * a Renderer on a hidden window's Gl, capture, change the setting and capture again; Differing,
 * Brightness and BlockMean then turn the RGBA bytes into numbers to assert on. Quality settings
 * belong to the runtime, so a value set for one capture still holds for the next. Two tests need
 * no scene: one passes renderer names to a static check, the other builds shader programs
 * directly.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Tests;

/// <summary>What the renderer leaves out for the device and the draw: shader variants, a smaller scene, light where it falls.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// A plain Theory, since IsSoftware needs only a string and no window. One hardware row carries
    /// the same LLVM version text as the first software row, so finding "LLVM" in a name must not
    /// be enough to call it software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void A_renderer_that_draws_on_the_processor_is_known_by_its_name(string name, bool software) =>
        Assert.Equal(software, Renderer.IsSoftware(name));

    [WindowFact]
    public void Every_surface_variant_compiles_and_links()
    {
        using var window = new Window("test", 320, 200, hidden: true);
        using var shaders = new SurfaceShaders(window.Gl);
        var kinds = Enum.GetValues<SurfaceKind>();
        var grains = Enum.GetValues<GrainKind>();
        var shadows = Enum.GetValues<ShadowKind>();
        // Every kind with every grain, the other switches turning over beneath them, so each one
        // meets each kind of surface and each shadow at least once.
        int n = 0;
        foreach (var kind in kinds)
            foreach (var grain in grains)
            {
                // The different divisors keep the switches from turning over in step. At n = 4 the
                // first two tests give true and false, 4 % 4 < 2 gives true, 4 % 5 == 0 gives
                // false, and Maps and PointLights are both off.
                var v = new SurfaceVariant(kind, grain, shadows[n % shadows.Length], n % 2 == 0, n % 3 == 0, n % 4 < 2, n % 5 == 0,
                    Maps: n % 6 < 3, PointLights: n % 7 < 3);
                var program = shaders.Get(v, out bool fresh);
                // No kind and grain pair comes twice in these loops, so a variant that is not
                // fresh means two different variants were taken for the same one.
                Assert.True(fresh);
                Assert.NotEqual(0u, program.Handle);
                n++;
            }
        // Cutout with Wood was already met once above, so freshness is not asserted here; this
        // pass adds that pair under each shadow kind, with caustics off and on.
        foreach (var shadow in shadows)
            foreach (bool caustics in (bool[])[false, true])
                shaders.Get(new SurfaceVariant(SurfaceKind.Cutout, GrainKind.Wood, shadow, caustics, true, true, true), out _);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void A_scene_drawn_smaller_still_fills_the_window_and_shows_the_same_picture()
    {
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        // Using declarations are disposed in reverse order, so the renderer goes before the window
        // whose Gl it draws with, and the runtime last.
        using var renderer = new Renderer(window.Gl);
        var q = runtime.Graphics.Quality;
        q.SetLevel("Good");
        const int w = 240, h = 160;
        // Sets both the scale and the path, because q keeps them between calls. A vignette of zero
        // intensity leaves the colours alone but still sends the view through the effects' images,
        // so both ways of enlarging a smaller scene are tried.
        byte[] Picture(float scale, bool throughEffects)
        {
            q.ResolutionScale = scale;
            q.Effects.vignette = throughEffects;
            q.Effects.vignetteIntensity = 0f;
            byte[] image = Snapshot.Capture(runtime, renderer, w, h, frames: 2);
            Assert.Equal(GLEnum.NoError, window.Gl.GetError());
            return image;
        }
        byte[] full = Picture(1f, false);
        foreach (bool throughEffects in (bool[])[false, true])
        {
            byte[] half = Picture(0.5f, throughEffects);
            // Blocks of 8 x 8 pixels keep their brightness: nothing is left in a corner or unfilled.
            for (int by = 0; by < h / 8; by++)
                for (int bx = 0; bx < w / 8; bx++)
                {
                    // 240 x 160 divides evenly into 30 x 20 blocks, so no strip at the right or
                    // bottom edge goes unchecked.
                    float a = BlockMean(full, w, bx, by), b = BlockMean(half, w, bx, by);
                    Assert.True(MathF.Abs(a - b) < 40f, $"block ({bx}, {by}) is {b} drawn at half size, {a} at full");
                }
            // Though a smaller scene is softer at its edges.
            Assert.True(Differing(full, half) > 20, "the half-size picture is the full-size one");
        }
    }

    [WindowFact]
    public void Edges_that_asked_for_samples_a_software_renderer_does_not_draw_are_smoothed_instead()
    {
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var q = runtime.Graphics.Quality;
        q.SetLevel("Good");
        q.Device = DrawingDevice.Software;
        Assert.True(q.SmoothsEdges);
        byte[] smoothed = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        // Nothing asks for samples any more, so this picture has unsmoothed edges. The rest of the
        // scene and settings is as before, which leaves the smoothing to account for the differing
        // pixels.
        q.multisampling = 0;
        byte[] plain = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
        Assert.True(Differing(smoothed, plain) > 20, "no edge was smoothed");
        for (int by = 0; by < Size / 8; by++)
            for (int bx = 0; bx < Size / 8; bx++)
                Assert.True(MathF.Abs(BlockMean(smoothed, Size, bx, by) - BlockMean(plain, Size, bx, by)) < 12f, $"block ({bx}, {by}) changed its brightness");
    }

    /// <summary>
    /// Mean luminance, 0 to 255, of one 8 x 8 block; the three weights add up to 1. Block (2, 1) in
    /// a picture 240 wide starts at pixel (16, 8), byte (8 * 240 + 16) * 4 = 7744. Nothing is
    /// clamped, so the block must lie wholly inside the picture.
    /// </summary>
    private static float BlockMean(byte[] rgba, int width, int bx, int by)
    {
        float sum = 0f;
        for (int y = by * 8; y < by * 8 + 8; y++)
            for (int x = bx * 8; x < bx * 8 + 8; x++)
            {
                int i = (y * width + x) * 4;
                sum += 0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2];
            }
        return sum / 64f;
    }

    [WindowFact]
    public void A_lamp_lights_what_stands_in_its_reach_and_leaves_the_rest_as_it_was()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        Light lamp;
        SceneObject far;
        using (runtime.Enter())
        {
            block.Transform.Position = new Vector3(-1f, 0.5f, 0f);
            far = new SceneObject("Far block");
            far.Transform.Position = new Vector3(1.4f, 0.5f, 0f);
            var r = far.Add<MeshRenderer>();
            r.mesh = block.Get<MeshRenderer>()!.mesh;
            r.materials = block.Get<MeshRenderer>()!.materials;
            var o = new SceneObject("Lamp");
            o.Transform.Position = new Vector3(-1f, 1.4f, -0.8f);
            // The reach of 1.6 decides the test: the lamp is 0.5 from the point measured on the
            // near block, while the far block's closest face, at x = 0.9, is already 1.9 away.
            lamp = o.Add<Light>();
            (lamp.type, lamp.intensity, lamp.range, lamp.color) = (LightType.Point, 4f, 1.6f, new Vector3(1f, 0.3f, 0.1f));
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        runtime.Graphics.Quality.SetLevel("Simple");
        byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        lamp.Enabled = false;
        byte[] dark = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        Vector3 near = cam.WorldToScreenPoint(new Vector3(-1f, 1f, -0.5f)), away = cam.WorldToScreenPoint(new Vector3(1.4f, 1f, -0.5f));
        Assert.True(Brightness(lit, Size, Size, near) > Brightness(dark, Size, Size, near) + 20f, "the lamp did not light the block beside it");
        // Within one brightness level, not merely darker than the near block: light spilling past
        // the lamp's range would show here.
        Assert.Equal(Brightness(dark, Size, Size, away), Brightness(lit, Size, Size, away), 1f);
    }

    [WindowFact]
    public void Projected_light_falls_inside_its_box_on_a_large_ground_and_nowhere_else()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        Projector projector;
        using (runtime.Enter())
        {
            // The block would otherwise stand on the ground being measured, covering and shading
            // part of it.
            block.SetActive(false);
            // A ground of 2,048 triangles, well over what is cut into pieces, with the light cast
            // onto its left half only.
            var ground = new SceneObject("Ground");
            var r = ground.Add<MeshRenderer>();
            // 33 x 33 heights make 32 x 32 cells of two triangles each; all heights are zero, so
            // the ground is flat.
            r.mesh = Shapes.HeightField(new float[33, 33], new Vector2(8f, 8f));
            r.materials = [new Material { color = new Vector4(0.5f, 0.5f, 0.5f, 1f), roughness = 0.9f }];
            var caster = new SceneObject("Caustics");
            caster.Transform.Position = new Vector3(-2f, 1f, 0f);
            projector = caster.Add<Projector>();
            projector.material = new Material { grain = "caustics", emission = new Vector3(3f) };
            projector.material.SetTextureScale(Projector.Pattern, new Vector2(3f));
            (projector.size, projector.reach) = (new Vector2(4f, 8f), 2f);
            // The small step back in z keeps the view off the exact vertical, where a look-at
            // worked out from an up axis has no definite sideways direction.
            cam.Transform.Position = new Vector3(0, 7f, -0.01f);
            cam.Transform.LookAt(Vector3.Zero);
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        runtime.Graphics.Quality.SetLevel("Simple");
        byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        projector.Enabled = false;
        byte[] dark = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
        // Written before the pixel counts are asserted, so a run that fails on them still leaves
        // its pictures to look at.
        if (Environment.GetEnvironmentVariable("ZANTREL_TEST_PICTURES") is { } dir)
        {
            Snapshot.SavePng(Path.Combine(dir, "projected lit.png"), lit, Size, Size);
            Snapshot.SavePng(Path.Combine(dir, "projected dark.png"), dark, Size, Size);
        }
        int inside = 0, outside = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                // The same limit as Differing, written out here because the pixel's position
                // matters too: changes of 3, 3 and 3 add up to 9 and are passed over, 4, 3 and 3
                // count.
                if (Math.Abs(lit[i] - dark[i]) + Math.Abs(lit[i + 1] - dark[i + 1]) + Math.Abs(lit[i + 2] - dark[i + 2]) <= 9) continue;
                // Screen x runs with world x here; the box covers x from -4 to 0, its edge at the middle.
                Vector3 seen = cam.WorldToScreenPoint(new Vector3(0.1f, 0f, 0f));
                // The dividing line is taken at x = 0.1 rather than 0, so pixels straddling the
                // box's edge still count as inside.
                if (x < seen.X) inside++;
                else outside++;
            }
        // 500 of the 40,000 pixels; without this floor, a projector that drew nothing would pass
        // the check for stray light below.
        Assert.True(inside > 500, $"only {inside} pixels caught the light");
        Assert.Equal(0, outside);
    }
}
