using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests.Content;

namespace Zantrel.Desktop.Tests;

/// <summary>The real window and renderer on a display: pictures read back and measured.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowTests
{
    private const int Size = 200;

    /// <summary>A white bevelled block at the origin on a dark studio, lit by a sun; the camera looks at it.</summary>
    private static (Runtime Runtime, Camera Camera, Light Sun, SceneObject Block) Stage(bool floor)
    {
        var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = false });
        using var scope = runtime.Enter();
        var s = runtime.Graphics.Settings;
        s.skyColor = s.horizonColor = s.groundColor = new Vector3(0.03f);
        s.floor = floor;
        s.floorColor = new Vector3(0.6f);
        s.floorFadeStart = 50f;
        s.floorFadeEnd = 60f;
        var camObj = new SceneObject("Camera");
        var cam = camObj.Add<Camera>();
        camObj.Transform.Position = new Vector3(0, 3.5f, -4.5f);
        camObj.Transform.LookAt(new Vector3(0, 0.3f, 0));
        var sunObj = new SceneObject("Sun");
        var sun = sunObj.Add<Light>();
        sun.intensity = 3f;
        sunObj.Transform.Forward = new Vector3(0.5f, -1f, 0.1f);
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 0.5f, 0);
        var r = block.Add<MeshRenderer>();
        r.mesh = TestScene.Box(Vector3.One, 0.06f);
        r.materials = [new Material { color = new Vector4(0.8f, 0.8f, 0.8f, 1f), roughness = 0.5f }];
        return (runtime, cam, sun, block);
    }

    private static float Brightness(byte[] rgba, int width, int height, Vector3 screenPoint)
    {
        int x = Math.Clamp((int)screenPoint.X, 1, width - 2), y = Math.Clamp(height - 1 - (int)screenPoint.Y, 1, height - 2);
        float sum = 0f;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int i = ((y + dy) * width + x + dx) * 4;
                sum += 0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2];
            }
        return sum / 9f;
    }

    [WindowFact]
    public void The_lit_model_is_brighter_than_the_backdrop_and_darkens_without_its_light()
    {
        var (runtime, cam, sun, _) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size);
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 1f, 0));
        float model = Brightness(lit, Size, Size, centre), corner = Brightness(lit, Size, Size, new Vector3(3, Size - 3, 1));
        Assert.True(model > corner + 80f, $"model {model}, backdrop {corner}");
        sun.intensity = 0f;
        byte[] dark = Snapshot.Capture(runtime, renderer, Size, Size);
        Assert.True(Brightness(dark, Size, Size, centre) < model - 40f);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void A_lens_flare_brightens_the_picture_around_its_bulb_and_shows_nothing_when_disabled()
    {
        var (runtime, cam, _, _) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        LensFlare flare;
        using (runtime.Enter())
        {
            var bulb = new SceneObject("Bulb");
            bulb.Transform.Position = new Vector3(-0.9f, 1.4f, -0.4f);
            flare = bulb.Add<LensFlare>();
            (flare.color, flare.brightness, flare.size) = (new Vector3(1f, 0.8f, 0.55f), 1.5f, 0.4f);
            flare.Enabled = false;
        }
        byte[] dark = Snapshot.Capture(runtime, renderer, Size, Size);
        flare.Enabled = true;
        byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size);
        if (Environment.GetEnvironmentVariable("ZANTREL_TEST_PICTURES") is { } dir) Snapshot.SavePng(Path.Combine(dir, "flare.png"), lit, Size, Size);
        Vector3 centre = cam.WorldToScreenPoint(flare.Transform.Position);
        float core = Brightness(lit, Size, Size, centre) - Brightness(dark, Size, Size, centre);
        // Half way out the glow is fainter than at its core, and just past its rim it adds nothing.
        Vector3 half = cam.WorldToScreenPoint(flare.Transform.Position + cam.Transform.Right * flare.size * 0.5f);
        Vector3 past = cam.WorldToScreenPoint(flare.Transform.Position + cam.Transform.Right * flare.size * 1.2f);
        float halfway = Brightness(lit, Size, Size, half) - Brightness(dark, Size, Size, half);
        Assert.True(core > 60f, $"the core brightens by {core}");
        Assert.True(halfway > 3f && halfway < core * 0.5f, $"half way out it brightens by {halfway}, at the core by {core}");
        Assert.True(Brightness(lit, Size, Size, past) - Brightness(dark, Size, Size, past) < 2f, "past the rim");
        flare.Enabled = false;
        Assert.Equal(0, Differing(dark, Snapshot.Capture(runtime, renderer, Size, Size)));
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>Asks every frame for its renderer to glow, as a selected part's highlight does.</summary>
    private sealed class Glowing : Component
    {
        public Vector4 color = new(1f, 0f, 0f, 1f);

        protected override void LateUpdate() => Runtime.Graphics.Glow(Get<MeshRenderer>()!, color);
    }

    /// <summary>A plain box of <paramref name="size"/> at <paramref name="at"/>, turned to face the camera.</summary>
    private static SceneObject Facing(Runtime runtime, Camera cam, Vector3 at, Vector3 size, Vector4 color)
    {
        using var scope = runtime.Enter();
        var o = new SceneObject("Facing");
        o.Transform.Position = at;
        o.Transform.LookAt(cam.Transform.Position);
        var r = o.Add<MeshRenderer>();
        r.mesh = TestScene.Box(size, 0f);
        r.materials = [new Material { color = color, roughness = 0.8f }];
        return o;
    }

    [WindowFact]
    public void A_highlight_glows_round_the_part_in_sight_and_not_through_a_wall_in_front_of_it()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        // A wall between the camera and the block, wide enough to hide it and its halo.
        var wall = Facing(runtime, cam, Vector3.Lerp(cam.Transform.Position, block.Transform.Position, 0.4f), new Vector3(2.5f, 2.5f, 0.05f), new Vector4(0.3f, 0.3f, 0.35f, 1f));
        foreach (string level in new[] { "Simple", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            byte[] plain = Snapshot.Capture(runtime, renderer, Size, Size);
            Glowing glow;
            using (runtime.Enter()) glow = block.Add<Glowing>();
            byte[] hidden = Snapshot.Capture(runtime, renderer, Size, Size);
            Assert.True(Differing(plain, hidden) < Size * Size / 200, $"{level}: the glow shows through the wall on {Differing(plain, hidden)} pixels");

            wall.SetActive(false);
            byte[] open = Snapshot.Capture(runtime, renderer, Size, Size);
            using (runtime.Enter()) glow.Destroy();
            byte[] bare = Snapshot.Capture(runtime, renderer, Size, Size);
            Assert.True(Differing(bare, open) > Size * Size / 50, $"{level}: in sight the glow changes only {Differing(bare, open)} pixels");
            wall.SetActive(true);
        }
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>
    /// A rod sunk a few centimetres into the block, as the shank of a screw lies in the post it holds,
    /// glows only once it stands out in front of the block's face.
    /// </summary>
    [WindowFact]
    public void A_highlight_on_a_rod_sunk_just_inside_a_block_does_not_glow_through_its_face()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        Vector3 face = block.Transform.Position - new Vector3(0, 0, 0.5f);
        Vector3 away = Vector3.Normalize(face - cam.Transform.Position);
        SceneObject rod;
        using (runtime.Enter())
        {
            rod = new SceneObject("Rod");
            rod.Transform.LookAt(-away);
            var r = rod.Add<MeshRenderer>();
            r.mesh = TestScene.Box(new Vector3(0.6f, 0.04f, 0.04f), 0f);
            r.materials = [new Material { color = new Vector4(0.5f, 0.5f, 0.5f, 1f), roughness = 0.5f }];
        }
        foreach (string level in new[] { "Simple", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            foreach (float depth in new[] { 0.07f, -0.1f })
            {
                rod.Transform.Position = face + away * depth;
                byte[] plain = Snapshot.Capture(runtime, renderer, Size, Size);
                Glowing glow;
                using (runtime.Enter()) glow = rod.Add<Glowing>();
                byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size);
                using (runtime.Enter()) glow.Destroy();
                int changed = Differing(plain, lit);
                if (depth > 0f) Assert.True(changed < 5, $"{level}: sunk {depth} into the block, the rod glows through its face on {changed} pixels");
                else Assert.True(changed > 100, $"{level}: out in front of the block the rod's glow changes only {changed} pixels");
            }
        }
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void A_highlight_casts_no_halo_over_a_small_thing_lying_in_front_of_the_part()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        // A small dark chip held a little in front of the block, well inside its outline.
        var chip = Facing(runtime, cam, Vector3.Lerp(block.Transform.Position, cam.Transform.Position, 0.2f), new Vector3(0.14f, 0.14f, 0.02f), new Vector4(0.2f, 0.2f, 0.2f, 1f));
        // The chip's middle, as the pictures are taken.
        Snapshot.Capture(runtime, renderer, Size, Size);
        Vector3 at = cam.WorldToScreenPoint(chip.Transform.Position);
        int x = Math.Clamp((int)at.X, 1, Size - 2), y = Math.Clamp(Size - 1 - (int)at.Y, 1, Size - 2);
        float Red(byte[] rgba) => (rgba[(y * Size + x) * 4] + rgba[((y + 1) * Size + x) * 4] + rgba[((y - 1) * Size + x) * 4]) / 3f;
        foreach (string level in new[] { "Simple", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            byte[] bare = Snapshot.Capture(runtime, renderer, Size, Size);
            Glowing glow;
            using (runtime.Enter()) glow = block.Add<Glowing>();
            byte[] lit = Snapshot.Capture(runtime, renderer, Size, Size);
            using (runtime.Enter()) glow.Destroy();
            Assert.True(Differing(bare, lit) > Size * Size / 50, $"{level}: the block glows");
            Assert.True(Red(lit) - Red(bare) < 6f, $"{level}: the chip in front reddens from {Red(bare)} to {Red(lit)}");
        }
    }

    [WindowFact]
    public void A_highlight_kept_to_a_small_spread_glows_in_a_narrower_halo()
    {
        var (runtime, _, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        foreach (string level in new[] { "Simple", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            Glowing glow;
            using (runtime.Enter()) glow = block.Add<Glowing>();
            runtime.Graphics.glowSpread = 1f;
            byte[] wide = Snapshot.Capture(runtime, renderer, Size, Size);
            runtime.Graphics.glowSpread = 0.15f;
            byte[] narrow = Snapshot.Capture(runtime, renderer, Size, Size);
            using (runtime.Enter()) glow.Destroy();
            byte[] bare = Snapshot.Capture(runtime, renderer, Size, Size);
            int w = Differing(bare, wide), n = Differing(bare, narrow);
            Assert.True(n > 0 && n < w * 0.8f, $"{level}: the narrow halo changes {n} pixels, the wide one {w}");
        }
        runtime.Graphics.glowSpread = 1f;
    }

    [WindowFact]
    public void The_first_frame_a_renderer_draws_is_the_picture_the_next_ones_draw()
    {
        // The first frame also bakes the backdrop's light; the scene must still go where it was bound.
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        foreach (string level in new[] { "Good", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            using var renderer = new Renderer(window.Gl);
            byte[] first = Snapshot.Capture(runtime, renderer, Size, Size, frames: 1);
            byte[] next = Snapshot.Capture(runtime, renderer, Size, Size, frames: 1);
            Assert.True(Differing(first, next) < Size * Size / 100, $"{level}: {Differing(first, next)} pixels differ");
        }
    }

    [WindowFact]
    public void The_block_casts_a_shadow_on_the_floor_away_from_the_sun_and_redraws_it_only_when_moved()
    {
        var (runtime, cam, _, block) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        byte[] image = Snapshot.Capture(runtime, renderer, Size, Size, frames: 4);
        float shade = Brightness(image, Size, Size, cam.WorldToScreenPoint(new Vector3(0.75f, 0.001f, -0.1f)));
        float open = Brightness(image, Size, Size, cam.WorldToScreenPoint(new Vector3(-0.9f, 0.001f, -0.1f)));
        Assert.True(shade < open * 0.75f, $"shadowed floor {shade}, open floor {open}");
        Assert.Equal(1, renderer.ShadowRedraws);
        block.Transform.Position += new Vector3(0.2f, 0, 0);
        Snapshot.Capture(runtime, renderer, Size, Size, frames: 3);
        Assert.Equal(2, renderer.ShadowRedraws);
    }

    [WindowFact]
    public void A_moving_caster_redraws_only_itself_over_the_kept_still_shadow_and_the_picture_is_the_same()
    {
        var (runtime, cam, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        SceneObject lid;
        using (runtime.Enter())
        {
            lid = new SceneObject("Lid");
            lid.Transform.Position = new Vector3(0, 1.1f, 0);
            lid.Add<MeshRenderer>().mesh = TestScene.Box(new Vector3(0.4f, 0.1f, 0.4f), 0.02f);
        }
        Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
        int redraws = renderer.ShadowRedraws;
        byte[] moving = [];
        for (int i = 1; i <= 6; i++)
        {
            lid.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
            moving = Snapshot.Capture(runtime, renderer, Size, Size, frames: 1);
        }
        Assert.Equal(redraws + 6, renderer.ShadowRedraws);
        // The block was drawn once when the lid began to move, then kept.
        Assert.Equal(1, renderer.ShadowStillRedraws);
        // Once the lid rests, the whole map is drawn in one go again: the same shadow.
        byte[] rested = Snapshot.Capture(runtime, renderer, Size, Size, frames: 40);
        Assert.True(renderer.ShadowRedraws > redraws + 6);
        Assert.True(Differing(moving, rested) < Size * Size / 500, $"{Differing(moving, rested)} pixels differ");
        Assert.True(Brightness(rested, Size, Size, cam.WorldToScreenPoint(new Vector3(0.75f, 0.001f, -0.1f)))
            < Brightness(rested, Size, Size, cam.WorldToScreenPoint(new Vector3(-0.9f, 0.001f, -0.1f))) * 0.75f);

        // Rising, the lid widens the shadow's box each frame, so the still part would change every
        // time: it is not kept apart then.
        int kept = renderer.ShadowStillRedraws;
        for (int i = 1; i <= 6; i++)
        {
            lid.Transform.Position += new Vector3(0, 0.05f, 0);
            Snapshot.Capture(runtime, renderer, Size, Size, frames: 1);
        }
        Assert.True(renderer.ShadowStillRedraws <= kept + 1, $"{renderer.ShadowStillRedraws - kept} still redraws");
    }

    [WindowFact]
    public void A_base_colour_texture_is_drawn_with_its_material_tiling_and_offset()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        // Black then white across, wide enough to survive any quality's reduction; the top face's
        // coordinates run from -0.5 to 0.5.
        var r = block.Get<MeshRenderer>()!;
        r.mesh = Zantrel.Engine.Geometry.Shapes.Box(Vector3.One, 0.06f);
        var m = r.materials[0];
        m.color = Vector4.One;
        var halves = new byte[16 * 2 * 4];
        for (int i = 0; i < halves.Length; i += 4)
        {
            byte c = (i / 4 % 16) < 8 ? (byte)0 : (byte)255;
            (halves[i], halves[i + 1], halves[i + 2], halves[i + 3]) = (c, c, c, 255);
        }
        m.albedoMap = new Zantrel.Engine.Graphics.Texture(16, 2, halves);
        float At(float x) => Brightness(Snapshot.Capture(runtime, renderer, Size, Size), Size, Size, cam.WorldToScreenPoint(new Vector3(x, 1f, 0)));
        float left = At(-0.25f), right = At(0.25f);
        Assert.True(MathF.Abs(left - right) > 60f, $"left {left}, right {right}");
        // Half a texture's offset swaps the halves, and so does three times the tiling.
        m.MainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(left > right, At(0.25f) > At(-0.25f));
        m.MainTextureOffset = Vector2.Zero;
        m.MainTextureScale = new Vector2(3f, 1f);
        Assert.Equal(left > right, At(0.25f) > At(-0.25f));
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void A_detail_picture_is_drawn_at_its_own_placement_and_its_mid_grey_changes_nothing()
    {
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var r = block.Get<MeshRenderer>()!;
        r.mesh = Zantrel.Engine.Geometry.Shapes.Box(Vector3.One, 0.06f);
        var m = r.materials[0];
        m.color = new Vector4(0.4f, 0.4f, 0.4f, 1f);
        static Zantrel.Engine.Graphics.Texture Picture(Func<int, byte> shade)
        {
            var px = new byte[16 * 2 * 4];
            for (int i = 0; i < px.Length; i += 4)
            {
                byte c = shade(i / 4 % 16);
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c, c, c, 255);
            }
            return new Zantrel.Engine.Graphics.Texture(16, 2, px);
        }
        float At(float x) => Brightness(Snapshot.Capture(runtime, renderer, Size, Size), Size, Size, cam.WorldToScreenPoint(new Vector3(x, 1f, 0)));
        float plain = At(-0.25f);
        m.detailAlbedoMap = Picture(_ => 128);
        Assert.InRange(At(-0.25f), plain - 6f, plain + 6f);

        m.detailAlbedoMap = Picture(x => x < 8 ? (byte)20 : (byte)235);
        float Across() => At(0.25f) - At(-0.25f);
        float across = Across();
        Assert.True(MathF.Abs(across) > 40f, $"across {across}");
        // The main placement leaves the detail where it is; the detail's own half offset swaps it.
        m.MainTextureOffset = new Vector2(0.5f, 0);
        Assert.True(Across() * MathF.Sign(across) > 40f);
        m.DetailTextureOffset = new Vector2(0.5f, 0);
        Assert.True(Across() * MathF.Sign(across) < -40f);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>Each map of the generated model, taken away, changes its own part of the tile and leaves another alone.</summary>
    public static TheoryData<string, int, int> Maps => new()
    {
        // map, the quarter it changes, a quarter it leaves (0 top left, 1 top right, 2 bottom left, 3 bottom right)
        { nameof(Material.metallicRoughnessMap), 2, 1 },
        { nameof(Material.normalMap), 3, 0 },
        { nameof(Material.occlusionMap), 2, 1 },
        { nameof(Material.emissionMap), 3, 0 },
    };

    /// <summary>The generated tile facing the camera on a grey studio, lit from the side; its renderer holds the model's material.</summary>
    private static (Runtime Runtime, Camera Camera, MeshRenderer Tile) TileStage(ContentFiles content, bool secondSet = false, bool baseOnSecond = false)
    {
        TexturedModel.Write(content.Folder, secondSet: secondSet, baseOnSecond: baseOnSecond);
        var (runtime, cam, sun, block) = Stage(floor: false);
        using var scope = runtime.Enter();
        var s = runtime.Graphics.Settings;
        s.skyColor = s.horizonColor = s.groundColor = new Vector3(0.5f);
        var loader = new Zantrel.Engine.Content.ContentLoader(runtime, content.Folder, ContentFiles.Types());
        var tile = loader.BuildScene("s").Find("/Tile", includeInactive: true)!.Get<MeshRenderer>()!;
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var r = block.Get<MeshRenderer>()!;
        (r.mesh, r.materials) = (tile.mesh, tile.materials);
        block.Transform.Position = Vector3.Zero;
        cam.Transform.Position = new Vector3(0, 0, -1.6f);
        cam.Transform.LookAt(Vector3.Zero);
        sun.Transform.Forward = new Vector3(-1f, 0f, 1f);
        return (runtime, cam, r);
    }

    /// <summary>The brightness at the middle of each quarter of the tile: top left, top right, bottom left, bottom right.</summary>
    private static float[] Quarters(Runtime runtime, Renderer renderer, Camera cam)
    {
        byte[] picture = Snapshot.Capture(runtime, renderer, Size, Size);
        Vector3[] quarters = [TexturedModel.TopLeft, TexturedModel.TopRight, TexturedModel.BottomLeft, TexturedModel.BottomRight];
        return [.. quarters.Select(q => Brightness(picture, Size, Size, cam.WorldToScreenPoint(q)))];
    }

    private static ContentFiles TileContent() => new(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: Tile\n  shape: {model: models/tile.gltf}\n" });

    [WindowTheory]
    [MemberData(nameof(Maps))]
    public void A_textured_model_draws_each_map_where_its_author_put_it(string map, int changed, int kept)
    {
        using var content = TileContent();
        var (runtime, cam, r) = TileStage(content);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        float[] authored = Quarters(runtime, renderer, cam);
        var without = r.materials[0].Instance();
        typeof(Material).GetField(map)!.SetValue(without, null);
        r.materials = [without];
        float[] plain = Quarters(runtime, renderer, cam);

        Assert.True(MathF.Abs(authored[changed] - plain[changed]) > 6f, $"{map}: {authored[changed]} against {plain[changed]} without it");
        Assert.True(MathF.Abs(authored[kept] - plain[kept]) < 2.5f, $"{map}: {authored[kept]} against {plain[kept]} without it");
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>A content folder holding one shipped model's folder, placed in a level as "/Board".</summary>
    private static ContentFiles ShippedModel(string folder, string file)
    {
        var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = $"- name: Board\n  shape: {{model: models/{folder}/{file}}}\n" });
        string from = Path.Combine(Zantrel.Engine.Tests.Checkout.Content(), "models", folder), to = Path.Combine(content.Folder, "models", folder);
        Directory.CreateDirectory(to);
        foreach (var path in Directory.GetFiles(from)) File.Copy(path, Path.Combine(to, Path.GetFileName(path)));
        return content;
    }

    /// <summary>Loads the board and draws its mesh and materials on the stage's block, at the origin.</summary>
    private static void ShowOn(SceneObject block, Runtime runtime, ContentFiles content)
    {
        var loader = new Zantrel.Engine.Content.ContentLoader(runtime, content.Folder, ContentFiles.Types());
        var board = loader.BuildScene("s").Find("/Board", includeInactive: true)!.Get<MeshRenderer>()!;
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var r = block.Get<MeshRenderer>()!;
        (r.mesh, r.materials) = (board.mesh, board.materials);
        block.Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// The sandbox's sign board, a model made by others: each panel of its top row lays the one
    /// cell of its picture that its texture transform moves into place, green for u, blue for v,
    /// cyan for both; a transform left out would show the picture's yellow "not supported" cell.
    /// Each panel of its lower row turns, scales, or turns, scales and moves a black arrow, which
    /// then points at the green tick beside it: left as painted it would point at the yellow cell,
    /// turned the wrong way at the red one.
    /// </summary>
    [WindowFact]
    public void The_sign_board_made_by_others_shows_the_cells_its_authors_placed()
    {
        using var content = ShippedModel("transform-board", "TextureTransformTest.gltf");
        var (runtime, cam, _, block) = Stage(floor: false);
        using var _r = runtime;
        using (runtime.Enter())
        {
            ShowOn(block, runtime, content);
            cam.Transform.Position = new Vector3(0, 0, -4.2f);
            cam.Transform.LookAt(Vector3.Zero);
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        const int size = 480;
        byte[] picture = Snapshot.Capture(runtime, renderer, size, size);
        (int R, int G, int B) Pixel(int x, int y)
        {
            int i = ((size - 1 - y) * size + x) * 4;
            return (picture[i], picture[i + 1], picture[i + 2]);
        }
        (int R, int G, int B) At(float x, float y)
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return Pixel((int)p.X, (int)p.Y);
        }

        // Near each panel's top left corner, clear of the tick.
        var u = At(-1.1f - 0.38f, 0.55f + 0.38f);
        var v = At(-0.38f, 0.55f + 0.38f);
        var both = At(1.1f - 0.38f, 0.55f + 0.38f);
        Assert.True(u.G > u.R + 60 && u.G > u.B + 60, $"offset u shows {u}");
        Assert.True(v.B > v.R + 60 && v.B > v.G + 60, $"offset v shows {v}");
        Assert.True(both.G > both.R + 60 && both.B > both.R + 60, $"offset u and v shows {both}");

        // How far, in board units, a cell beside a lower panel lies from the nearest pixel of its
        // arrow, whose point stops a little short of the cell it points at.
        float FromArrow(Vector2 panel, Vector2 cell)
        {
            var corner = cam.WorldToScreenPoint(new Vector3(panel + new Vector2(-0.49f, 0.49f), 0));
            var far = cam.WorldToScreenPoint(new Vector3(panel + new Vector2(0.49f, -0.49f), 0));
            var at = cam.WorldToScreenPoint(new Vector3(panel + cell, 0));
            float perUnit = (far.X - corner.X) / 0.98f, nearest = float.MaxValue;
            for (int y = (int)far.Y; y <= (int)corner.Y; y++)
                for (int x = (int)corner.X; x <= (int)far.X; x++)
                    if (Pixel(x, y) is var (r, g, b) && Math.Max(r, Math.Max(g, b)) < 45 && Math.Abs(r - b) < 12)
                        nearest = MathF.Min(nearest, new Vector2(x - at.X, y - at.Y).Length() / perUnit);
            return nearest;
        }
        // The cells as the model places them, from the middle of their panel.
        Vector2 turned = new(-1.1f, -0.55f), scaled = new(0f, -0.55f), all = new(1.1f, -0.55f);
        Vector2 tick = new(-0.079f, -0.516f), yellow = new(0.278f, -0.278f), red = new(0.516f, 0.079f);
        var found = new[]
        {
            ("turned: tick", FromArrow(turned, tick)), ("turned: yellow", FromArrow(turned, yellow)), ("turned: red", FromArrow(turned, red)),
            ("scaled: tick", FromArrow(scaled, new Vector2(0.0185f, -0.0185f))), ("scaled: yellow", FromArrow(scaled, yellow)),
            // The one cell beside the last is the tick; where the arrow's point would lie as painted is bare.
            ("all: tick", FromArrow(all, new Vector2(-0.07f, -0.25f))), ("all: as painted", FromArrow(all, new Vector2(0.19f, -0.19f))),
        };
        string seen = string.Join(", ", found.Select(f => $"{f.Item1} {f.Item2:0.00}"));
        Assert.All(found.Where(f => f.Item1.EndsWith("tick", StringComparison.Ordinal)), f => Assert.True(f.Item2 < 0.18f, seen));
        Assert.All(found.Where(f => !f.Item1.EndsWith("tick", StringComparison.Ordinal)), f => Assert.True(f.Item2 > 0.25f, seen));
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>
    /// The sandbox's finish board, a sample made by others: its labels give their own light, so
    /// they stay white with the sun gone, and the ribs its normal maps press into a tile's face
    /// break the light across it where a plain tile beside it is even.
    /// </summary>
    [WindowFact]
    public void The_finish_board_made_by_others_glows_on_its_labels_and_shows_its_ribs()
    {
        using var content = ShippedModel("finish-board", "ClearCoatTest.gltf");
        var (runtime, cam, sun, block) = Stage(floor: false);
        using var _r = runtime;
        using (runtime.Enter())
        {
            ShowOn(block, runtime, content);
            cam.Transform.Position = new Vector3(-2f, 0, -16f);
            cam.Transform.LookAt(new Vector3(-2f, 0, 0));
            sun.Transform.Forward = new Vector3(1f, -1.5f, 2f);
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        const int size = 480;
        float Spread(byte[] picture, float fromX, float toX, float y)
        {
            var (a, b) = (cam.WorldToScreenPoint(new Vector3(fromX, y, 0)), cam.WorldToScreenPoint(new Vector3(toX, y, 0)));
            var seen = Enumerable.Range((int)a.X, (int)(b.X - a.X)).Select(x => Brightness(picture, size, size, new Vector3(x, a.Y, 0))).ToList();
            return seen.Max() - seen.Min();
        }
        float Brightest(byte[] picture, float x, float y)
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return Enumerable.Range(-4, 9).SelectMany(dx => Enumerable.Range(-4, 9).Select(dy => Brightness(picture, size, size, p + new Vector3(dx, dy, 0)))).Max();
        }
        byte[] lit = Snapshot.Capture(runtime, renderer, size, size);
        // Across the free upper left of a tile, clear of its capsule: the ribbed base, then the plain one above it.
        float ribbed = Spread(lit, -3.0f, -2.3f, -1.05f + 0.75f), plain = Spread(lit, -3.0f, -2.3f, 1.05f + 0.75f);
        sun.intensity = 0f;
        runtime.Graphics.Settings.skyColor = runtime.Graphics.Settings.horizonColor = runtime.Graphics.Settings.groundColor = Vector3.Zero;
        byte[] dark = Snapshot.Capture(runtime, renderer, size, size);

        Assert.True(ribbed > plain + 25f, $"ribs break the light by {ribbed}, the plain tile by {plain}");
        // The label of the ribbed row, and its tile, with no light but their own.
        float label = Brightest(dark, -5.36f, -1.1f), tile = Brightest(dark, -2.1f, -1.05f);
        Assert.True(label > 200f && label > tile + 120f, $"label {label}, its tile {tile} in the dark");
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    /// <summary>
    /// The finish board's middle column wears a clear coat over the same lacquer as the column
    /// beside it: under a bright sky it mirrors the sky over the red tile, its ribbed coat breaks
    /// the light across a tile whose lacquer is smooth, and taken off it leaves the tiles as the
    /// uncoated column shows them.
    /// </summary>
    [WindowFact]
    public void The_finish_boards_coated_column_wears_its_clear_coat()
    {
        using var content = ShippedModel("finish-board", "ClearCoatTest.gltf");
        var (runtime, cam, sun, block) = Stage(floor: false);
        using var _r = runtime;
        using (runtime.Enter())
        {
            ShowOn(block, runtime, content);
            // A bright sky over a dark ground, and the board on its side, so that ribs running
            // across the view tilt the coat up to the one and down to the other.
            var settings = runtime.Graphics.Settings;
            (settings.skyColor, settings.horizonColor, settings.groundColor) = (new Vector3(0.9f), new Vector3(0.5f), new Vector3(0.03f));
            block.Transform.EulerAngles = new Vector3(0, 0, 90f);
            var middle = block.Transform.TransformPoint(new Vector3(-1f, 0, 0));
            cam.Transform.Position = middle - 15f * Vector3.UnitZ;
            cam.Transform.LookAt(middle);
            sun.Transform.Forward = new Vector3(1f, -1.5f, 2f);
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        const int size = 640;
        // Across the free upper left of a tile, clear of its capsule: column x, row y, as the model places them.
        List<float> Across(byte[] picture, float column, float row)
        {
            var a = cam.WorldToScreenPoint(block.Transform.TransformPoint(new Vector3(column - 0.9f, row + 0.75f, 0)));
            var b = cam.WorldToScreenPoint(block.Transform.TransformPoint(new Vector3(column - 0.2f, row + 0.75f, 0)));
            int steps = (int)Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            return [.. Enumerable.Range(0, steps).Select(i => Brightness(picture, size, size, Vector3.Lerp(a, b, i / (float)steps)))];
        }
        const float bareColumn = -2.1f, coatedColumn = 0f, simpleRow = 5.25f, partialRow = 3.15f, ribbedCoatRow = -5.25f;
        byte[] coated = Snapshot.Capture(runtime, renderer, size, size);
        var r = block.Get<MeshRenderer>()!;
        r.materials = [.. r.materials.Select(m => m!.HasCoat ? m.Instance() : m)];
        foreach (var m in r.materials.Where(m => m!.HasCoat)) m!.clearcoat = 0f;
        byte[] bare = Snapshot.Capture(runtime, renderer, size, size);

        float simpleCoated = Across(coated, coatedColumn, simpleRow).Average(), simpleBare = Across(bare, coatedColumn, simpleRow).Average();
        var ribs = Across(coated, coatedColumn, ribbedCoatRow);
        var smooth = Across(bare, coatedColumn, ribbedCoatRow);
        float ribbed = ribs.Max() - ribs.Min(), plain = smooth.Max() - smooth.Min();
        // The partial coat lies in the bands its picture paints, and not between them.
        var added = Across(coated, coatedColumn, partialRow).Zip(Across(bare, coatedColumn, partialRow), (a, b) => a - b).ToList();
        float partialUpper = added.Max(), partialLower = added.Min();
        float uncoated = Across(coated, bareColumn, simpleRow).Average(), uncoatedAfter = Across(bare, bareColumn, simpleRow).Average();
        string seen = $"simple tile {simpleCoated} coated, {simpleBare} bare; ribbed coat spread {ribbed}, without {plain}; "
                      + $"partial coat adds up to {partialUpper}, at least {partialLower}; uncoated tile {uncoated} then {uncoatedAfter}";
        Assert.True(simpleCoated > simpleBare + 5f, seen);
        Assert.True(ribbed > plain + 25f, seen);
        Assert.True(Math.Max(partialUpper, partialLower) > 5f && Math.Min(partialUpper, partialLower) < 1f, seen);
        Assert.True(MathF.Abs(uncoated - uncoatedAfter) < 1f, seen);
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void A_models_stored_tangents_bend_its_normal_map_as_the_ones_worked_out_from_its_coordinates_do()
    {
        using var content = TileContent();
        var (runtime, cam, r) = TileStage(content);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var authored = r.mesh!;
        float[] Tilted(Vector4 tangent)
        {
            var mesh = authored.Clone();
            mesh.SetTangents([.. Enumerable.Repeat(tangent, mesh.VertexCount)]);
            r.mesh = mesh;
            return Quarters(runtime, renderer, cam);
        }
        float[] worked = Quarters(runtime, renderer, cam);

        // The tile's u runs along +x and its v down, as w · normal × tangent does with w = 1.
        float[] stored = Tilted(new Vector4(1, 0, 0, 1));
        // Tangents that say u runs the other way (a map baked mirrored) tilt its bottom half the other way.
        float[] mirrored = Tilted(new Vector4(-1, 0, 0, -1));

        Assert.True(MathF.Abs(stored[3] - worked[3]) < 2.5f, $"stored {stored[3]} against {worked[3]} worked out");
        Assert.True(MathF.Abs(mirrored[3] - worked[3]) > 6f, $"mirrored {mirrored[3]} against {worked[3]} worked out");
        Assert.True(MathF.Abs(mirrored[0] - worked[0]) < 2.5f, "the flat top half stays as it was");
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_map_placed_apart_from_the_base_colour_is_read_where_its_own_placement_puts_it(bool secondSet)
    {
        using var content = TileContent();
        var (runtime, cam, r) = TileStage(content, secondSet);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        // The occlusion picture as if it lay where the base colour does: shut in on the left.
        var authoredLook = r.materials[0].Instance();
        authoredLook.occlusionPlacement = null;
        r.materials = [authoredLook];
        float[] authored = Quarters(runtime, renderer, cam);

        // Moved half its width, or laid on the second texture coordinates, which run the other way
        // across: its shut half now lies on the right (in the lower quarters, where no light glows).
        var moved = r.materials[0].Instance();
        moved.occlusionPlacement = new TexturePlacement { offset = secondSet ? Vector2.Zero : new Vector2(0.5f, 0f), set = secondSet ? 1 : 0 };
        r.materials = [moved];
        float[] placed = Quarters(runtime, renderer, cam);

        Assert.True(placed[2] > authored[2] + 6f, $"the left is open: {placed[2]} against {authored[2]}");
        Assert.True(placed[3] < authored[3] - 6f, $"the right is shut in: {placed[3]} against {authored[3]}");
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_base_colour_is_read_from_the_texture_coordinates_its_material_names(bool baseOnSecond)
    {
        using var content = TileContent();
        var (runtime, cam, _) = TileStage(content, secondSet: true, baseOnSecond);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        byte[] picture = Snapshot.Capture(runtime, renderer, Size, Size);
        (int R, int G, int B) At(Vector3 q)
        {
            var p = cam.WorldToScreenPoint(q);
            int i = ((Size - 1 - (int)p.Y) * Size + (int)p.X) * 4;
            return (picture[i], picture[i + 1], picture[i + 2]);
        }

        // The picture is red on its left half; the second coordinates run the other way across.
        // In the lower quarters, where no light glows over the colour.
        var (left, right) = (At(TexturedModel.BottomLeft), At(TexturedModel.BottomRight));
        bool redOnLeft = left.R > left.B && right.B > right.R;
        Assert.True(redOnLeft != baseOnSecond, $"left {left}, right {right}");
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
    }

    [WindowFact]
    public void Every_quality_level_and_every_custom_switch_draws_a_picture()
    {
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var q = runtime.Graphics.Quality;
        var looks = new List<(string, float)>();
        foreach (var level in q.Levels.Select(l => l.Name).ToList())
        {
            q.SetLevel(level);
            if (level == "Custom")
            {
                q.multisampling = 4;
                q.Effects.antiAliasing = AntiAliasing.Temporal;
                q.Effects.eyeAdaptation = true;
                q.Effects.sunShafts = true;
            }
            byte[] image = Snapshot.Capture(runtime, renderer, Size, Size, frames: 3);
            Assert.Equal(GLEnum.NoError, window.Gl.GetError());
            float min = float.MaxValue, max = 0f;
            for (int i = 0; i < image.Length; i += 4)
            {
                min = Math.Min(min, image[i + 1]);
                max = Math.Max(max, image[i + 1]);
            }
            looks.Add((level, max - min));
        }
        Assert.All(looks, l => Assert.True(l.Item2 > 60f, $"{l.Item1} drew a flat picture"));
    }

    [WindowFact]
    public void A_view_without_effects_looks_the_same_drawn_straight_to_the_screen()
    {
        // The same view drawn through the effects' linear images (an effect at no strength keeps
        // that path) and straight into the screen, plain and multisampled: the looks agree.
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var q = runtime.Graphics.Quality;
        q.SetLevel("Good");
        byte[] Picture(int samples, bool throughEffects)
        {
            q.multisampling = samples;
            q.Effects.vignette = throughEffects;
            q.Effects.vignetteIntensity = 0f;
            q.Changed();
            byte[] image = Snapshot.Capture(runtime, renderer, Size, Size, frames: 2);
            Assert.Equal(GLEnum.NoError, window.Gl.GetError());
            return image;
        }
        byte[] plain = Picture(0, false);
        Assert.Equal(0, Differing(Picture(0, true), plain));
        byte[] sampled = Picture(2, false);
        Assert.Equal(0, Differing(Picture(2, true), sampled));
        Assert.True(Differing(plain, sampled) > 40, "multisampling straight into the screen smoothed no edges");
    }

    /// <summary>Pixels whose colour differs by more than a few levels between two pictures.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 9) n++;
        return n;
    }

    private static float WhiteShare(byte[] rgba)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 248 && rgba[i + 1] > 248 && rgba[i + 2] > 248) n++;
        return n / (rgba.Length / 4f);
    }

    [WindowFact]
    public void Every_image_switch_changes_the_picture_on_its_own()
    {
        // Looking towards a low sun over an open sky, with the block in front of it: every effect
        // has something to work on (edges, a contact, a bright source, dark corners).
        var (runtime, cam, sun, block) = Stage(floor: true);
        using var _r = runtime;
        using (runtime.Enter())
        {
            var s = runtime.Graphics.Settings;
            s.backdrop = Backdrop.Sky;
            s.skyColor = new Vector3(0.25f, 0.35f, 0.55f);
            s.horizonColor = new Vector3(0.5f, 0.55f, 0.6f);
            sun.Transform.Forward = new Vector3(0.12f, -0.1f, -1f);
            sun.intensity = 4f;
            cam.Transform.Position = new Vector3(0.4f, 1.2f, -4f);
            cam.Transform.LookAt(new Vector3(0, 1.1f, 2f));
            block.Transform.Position = new Vector3(-0.5f, 0.5f, 0.5f);
        }
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        var q = runtime.Graphics.Quality;
        q.SetLevel("Simple");
        q.shadows = ShadowKind.Soft;
        byte[] Picture(Action<PostProcessProfile, QualitySettings> change)
        {
            var plain = q.Levels[q.IndexOf("Simple")].Effects;
            var fx = q.Effects;
            (fx.antiAliasing, fx.bloom, fx.ambientOcclusion, fx.toneMapping, fx.eyeAdaptation, fx.vignette, fx.sunShafts, fx.postExposure) =
                (plain.antiAliasing, plain.bloom, plain.ambientOcclusion, plain.toneMapping, plain.eyeAdaptation, plain.vignette, plain.sunShafts, 0f);
            q.multisampling = 0;
            change(fx, q);
            q.Changed();
            return Snapshot.Capture(runtime, renderer, Size, Size, frames: 4);
        }
        byte[] plainPicture = Picture((_, _) => { });
        Assert.Equal(0, Differing(plainPicture, Picture((_, _) => { })));
        // Each switch must change enough of the picture to be seen, and none but exposure may wash
        // it out: a near-white share of the picture above the limit is a fault too.
        var switches = new (string Name, Action<PostProcessProfile, QualitySettings> On, int Least, float MostWhite)[]
        {
            ("FXAA", (fx, _) => fx.antiAliasing = AntiAliasing.Fxaa, 20, 0.15f),
            ("temporal anti-aliasing", (fx, _) => fx.antiAliasing = AntiAliasing.Temporal, 20, 0.15f),
            ("multisampling", (_, quality) => quality.multisampling = 4, 20, 0.15f),
            ("ambient occlusion", (fx, _) => fx.ambientOcclusion = true, 100, 0.15f),
            ("bloom", (fx, _) => fx.bloom = true, 100, 0.15f),
            ("tone mapping", (fx, _) => fx.toneMapping = true, 2000, 0.15f),
            ("exposure", (fx, _) => fx.postExposure = 1f, 2000, 1f),
            ("eye adaptation", (fx, _) => fx.eyeAdaptation = true, 2000, 0.15f),
            ("vignette", (fx, _) => fx.vignette = true, 1000, 0.15f),
            ("sun shafts", (fx, _) => fx.sunShafts = true, 100, 0.15f),
        };
        var dull = new List<string>();
        foreach (var (name, on, least, mostWhite) in switches)
        {
            byte[] picture = Picture(on);
            int changed = Differing(plainPicture, picture);
            if (Environment.GetEnvironmentVariable("ZANTREL_TEST_PICTURES") is { } dir)
            {
                Snapshot.SavePng(Path.Combine(dir, $"switch {name}.png"), picture, Size, Size);
                Snapshot.SavePng(Path.Combine(dir, "switch none.png"), plainPicture, Size, Size);
            }
            if (changed < least) dull.Add($"{name} changed {changed} pixels (at least {least} expected)");
            float white = WhiteShare(picture);
            if (white > mostWhite) dull.Add($"{name} turned {white:P0} of the picture white");
        }
        Assert.Equal(GLEnum.NoError, window.Gl.GetError());
        Assert.True(dull.Count == 0, string.Join("; ", dull));
    }

    private static SceneObject Slab(string name, Vector3 at, Vector3 size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.Add<MeshRenderer>();
        r.mesh = TestScene.Box(size, Math.Min(0.002f, size.Y * 0.2f));
        r.materials = [m];
        return o;
    }

    [WindowFact]
    public void A_surface_a_hair_in_front_of_another_hides_it_from_near_to_far()
    {
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = false });
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        runtime.Graphics.Quality.SetLevel("Simple");
        // Two flat walls facing the camera, the red one in front by a ten-thousandth of the distance.
        var red = new Material { color = new Vector4(0, 0, 0, 1), emission = new Vector3(1, 0, 0), roughness = 1f };
        var green = new Material { color = new Vector4(0, 0, 0, 1), emission = new Vector3(0, 1, 0), roughness = 1f };
        var fighting = new List<string>();
        foreach (float distance in new[] { 0.12f, 1f, 10f, 60f, 150f, 240f })
        {
            using var scope = runtime.Enter();
            var cam = new SceneObject("Camera").Add<Camera>();
            (cam.nearClip, cam.farClip) = (0.1f, 250f);
            runtime.Graphics.Settings.floor = false;
            // Tilted walls wider than this would reach in front of the near plane, which would cut the
            // front one open onto the back one: that is clipping, not depth fighting.
            float wide = MathF.Min(distance * 2f, (distance - cam.nearClip) * 2.2f), gap = distance * 1e-4f;
            var front = Slab("Front", new Vector3(0, 0, distance), new Vector3(wide, wide, gap * 0.5f), red);
            var back = Slab("Back", new Vector3(0, 0, distance + gap), new Vector3(wide, wide, gap * 0.5f), green);
            // Tilted a little, so depth changes across the picture as on a real surface.
            front.Transform.EulerAngles = back.Transform.EulerAngles = new Vector3(25f, 20f, 0);
            back.Transform.Position = front.Transform.Position + front.Transform.Forward * gap;
            byte[] image = Snapshot.Capture(runtime, renderer, Size, Size, frames: 1);
            int greenPixels = 0;
            for (int i = 0; i < image.Length; i += 4)
                if (image[i + 1] > image[i] + 40) greenPixels++;
            if (greenPixels > 0) fighting.Add($"{greenPixels} pixels of the back wall show through at {distance} units");
            front.Destroy();
            back.Destroy();
            cam.Object.Destroy();
            runtime.Run(1);
        }
        Assert.True(fighting.Count == 0, string.Join("; ", fighting));
    }

    [WindowFact]
    public void Thin_plates_and_rods_cast_whole_shadows_and_lit_faces_stay_clean()
    {
        var (runtime, cam, sun, block) = Stage(floor: true);
        using var _r = runtime;
        var wood = new Material { color = new Vector4(0.8f, 0.8f, 0.8f, 1f), roughness = 0.6f };
        using (runtime.Enter())
        {
            block.Destroy();
            sun.Transform.Forward = new Vector3(0.35f, -1f, 0.2f);
            cam.Transform.Position = new Vector3(0, 1.5f, -1.6f);
            cam.Transform.LookAt(new Vector3(0.05f, 0.1f, 0.05f));
            Slab("Plate", new Vector3(-0.6f, 0.3f, 0), new Vector3(0.6f, 0.004f, 0.6f), wood);
            Slab("Rod", new Vector3(0.7f, 0.25f, 0), new Vector3(0.02f, 0.02f, 0.8f), wood);
        }
        const int Big = 400;
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);
        foreach (string level in new[] { "Good", "Fantastic", "Ultimate" })
        {
            runtime.Graphics.Quality.SetLevel(level);
            byte[] image = Snapshot.Capture(runtime, renderer, Big, Big, frames: 3);
            if (Environment.GetEnvironmentVariable("ZANTREL_TEST_PICTURES") is { } dir) Snapshot.SavePng(Path.Combine(dir, $"thin {level}.png"), image, Big, Big);
            // Shadows fall along the sun from each caster's middle to the floor.
            Vector3 Shadow(Vector3 caster) => caster + new Vector3(0.35f, 0, 0.2f) * caster.Y;
            float open = Brightness(image, Big, Big, cam.WorldToScreenPoint(new Vector3(0.1f, 0.001f, -0.9f)));
            // The plate hides most of its own shadow from the camera: look at the uncovered strip.
            float underPlate = Brightness(image, Big, Big, cam.WorldToScreenPoint(Shadow(new Vector3(-0.6f, 0.3f, 0)) with { X = -0.25f, Y = 0.001f, Z = -0.19f }));
            // Along the rod's whole length: a shadow broken into specks fails somewhere.
            float underRod = Enumerable.Range(-6, 13).Max(i =>
                Brightness(image, Big, Big, cam.WorldToScreenPoint(Shadow(new Vector3(0.7f, 0.25f, i * 0.05f)) with { Y = 0.001f })));
            Assert.True(underPlate < open * 0.8f, $"{level}: the plate's shadow {underPlate} against open floor {open}");
            Assert.True(underRod < open * 0.9f, $"{level}: the rod's shadow is as light as {underRod} somewhere, against open floor {open}");
            // The plate's sunlit top: no stripes or speckles of self-shadowing.
            var values = new List<float>();
            for (float x = -0.75f; x <= -0.45f; x += 0.05f)
                for (float z = -0.15f; z <= 0.15f; z += 0.05f)
                    values.Add(Brightness(image, Big, Big, cam.WorldToScreenPoint(new Vector3(x, 0.302f, z))));
            Assert.True(values.Max() - values.Min() < 12f, $"{level}: the plate's top ranges from {values.Min()} to {values.Max()}");
        }
    }

    [WindowFact]
    public void A_resized_window_stays_filled_to_its_edges()
    {
        var (runtime, _, _, _) = Stage(floor: true);
        using var _r = runtime;
        using var window = new Window("test", 400, 240);
        using var renderer = new Renderer(window.Gl);
        byte[] Draw()
        {
            while (Window.Poll(out var e))
                if (e.Type == SDL.SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED) window.Rebind();
            var size = window.PixelSize;
            runtime.Graphics.ScreenSize = size;
            var g = runtime.Graphics;
            runtime.Frame(1.0 / 60, () => renderer.Render(g.Frame, g.Settings, g.Quality, (int)size.X, (int)size.Y));
            byte[] pixels = renderer.ReadPixels((int)size.X, (int)size.Y);
            window.Swap();
            return pixels;
        }
        Draw();
        window.Resize(560, 300);
        byte[] after = Draw();
        var s = window.PixelSize;
        Assert.Equal(new Vector2(560, 300), s);
        int w = (int)s.X, h = (int)s.Y;
        if (Environment.GetEnvironmentVariable("ZANTREL_TEST_PICTURES") is { } dir) Snapshot.SavePng(Path.Combine(dir, "resized.png"), after, w, h);
        foreach (var (x, y) in new[] { (w - 1, h - 1), (w - 1, 0), (0, h - 1), (w / 2, h - 1) })
        {
            int i = (y * w + x) * 4;
            Assert.True(after[i] + after[i + 1] + after[i + 2] > 0, $"pixel ({x}, {y}) was left black");
        }
    }
}
