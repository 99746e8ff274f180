/*
 * Builds small scenes from content written to a temporary folder and checks the sounds, materials
 * and textures that reach their components. Each test writes its files, starts a TestRun, makes a
 * ContentLoader over the folder and builds scene "s". A name in a scene or material, such as
 * "tick" or "checks", leads to the file of that name in the folder for its kind. Good content is
 * judged by the finished objects and an empty error list, bad content by the text and place of the
 * error.
 */
using Zantrel.Engine.Audio;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public sealed class AssetTests
{
    /// <summary>
    /// Gives the loader a component with a sound to fill. It is registered by type, and scenes then
    /// name it by its class name, with the field as the key.
    /// </summary>
    public sealed class Noisy : Component
    {
        public AudioClip? clip;
    }

    [Fact]
    public void A_sound_file_is_a_recipe_rendered_once_and_shared()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["sounds/tick.yaml"] = "click: {frequency: 2000, decay: 0.01}\n",
            ["levels/s.yaml"] = "- name: A\n  Noisy: {clip: tick}\n- name: B\n  Noisy: {clip: tick}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes().Register(typeof(Noisy)));
        var scene = loader.BuildScene("s");
        // Checked before anything is looked up, so a loading mistake shows its own message instead
        // of a null reference further down.
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var a = scene.Find("/A", includeInactive: true)!.Get<Noisy>()!.clip!;
        // The same instance, not an equal one: both objects name "tick", and rendering it for each
        // would cost time and memory twice.
        Assert.Same(a, scene.Find("/B", includeInactive: true)!.Get<Noisy>()!.clip);
        Assert.Equal("tick", a.Name);
        Assert.True(a.Frames > 0 && a.Peak() > 0.01f);
    }

    [Theory]
    [InlineData("clik: {frequency: 2000}\n", "sounds/tick.yaml:1: a AudioClip is one of", "did you mean 'click'")]
    [InlineData("wav: ../outside.wav\n", "sounds/tick.yaml:1:", "outside")]
    [InlineData("wav: missing.wav\n", "sounds/tick.yaml:1:", "there is no file missing.wav")]
    public void A_bad_sound_file_is_reported_where_it_is_wrong(string text, string where, string what)
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["sounds/tick.yaml"] = text,
            ["levels/s.yaml"] = "- name: A\n  Noisy: {clip: tick}\n",
        });
        // Announces that errors will be logged. The pattern "." matches any message with text in
        // it; the exact wording is checked below on the loader's list.
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes().Register(typeof(Noisy)));
        loader.BuildScene("s");
        string errors = loader.Errors.ToString();
        Assert.Contains(where, errors);
        Assert.Contains(what, errors);
    }

    [Fact]
    public void A_material_written_in_place_needs_no_file()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  shape: {box: [1, 1, 1], material: {color: [1, 0, 0, 1], roughness: 0.2}}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes());
        var a = loader.BuildScene("s").Find("/A", includeInactive: true)!;
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        // A material written inside the shape ends up on the MeshRenderer made for that shape, as
        // its first material.
        var m = a.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.materials[0];
        Assert.Equal(0.2f, m.roughness);
    }

    [Fact]
    public void A_texture_file_draws_its_rows_in_the_colours_of_their_symbols_and_a_material_places_it()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["textures/checks.yaml"] = "pattern:\n  symbols: \".#r\"\n  colors: [[0, 0, 0, 0], \"#808080\", [1, 0, 0, 0.5]]\n  rows: [\"#.r\", \".#.\"]\n  repeat: false\n",
            ["materials/plates.yaml"] = "albedoMap: checks\nmainTextureScale: [1 / 0.5, 2]\nmainTextureOffset: [0.25, 0.5]\n",
            ["levels/s.yaml"] = "- name: A\n  shape: {box: [1, 1, 1], material: plates}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes());
        var a = loader.BuildScene("s").Find("/A", includeInactive: true)!;
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var m = a.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.materials[0];
        var t = m.albedoMap!;
        Assert.Equal((3, 2, "checks", false), (t.Width, t.Height, t.Name, t.repeat));
        // Top row first, as written; "#808080" goes back to 128 as the texture's sRGB, linear red to 255.
        byte[] Pixel(int x, int y) => t.Pixels.AsSpan((y * 3 + x) * 4, 4).ToArray();
        // Symbols and colours pair up by position, so '#', the second symbol, takes the second
        // colour. A pixel is 4 bytes and a row 3 pixels: pixel (1, 1) starts at byte (1 * 3 + 1) *
        // 4 = 16.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, Pixel(0, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(1, 0));
        // The alpha of 0.5 becomes 127.5 on a scale of 255 and is rounded up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, Pixel(2, 0));
        // The middle of the second row, ".#.", which shows that rows follow one another downwards.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, Pixel(1, 1));
        // The scale was written as "1 / 0.5", so a sum inside a list is worked out to 2 before the
        // vector is made.
        Assert.Equal(new System.Numerics.Vector2(2, 2), m.MainTextureScale);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.5f), m.MainTextureOffset);
    }

    /// <summary>
    /// Each row breaks one rule: as many colours as symbols, rows of equal width, known symbols, at
    /// least one row, a known key, and a picture that exists in a readable format. Rows and their
    /// widths are counted from 1 in the messages, as an author would count them.
    /// </summary>
    [Theory]
    [InlineData("pattern: {symbols: \".#\", colors: [[0, 0, 0, 1]], rows: [\"..\"]}\n", "2 symbols for 1 colours")]
    [InlineData("pattern: {symbols: \".#\", colors: [[0, 0, 0, 1], [1, 1, 1, 1]], rows: [\"..\", \"...\"]}\n", "Row 2 is 3 pixels wide, the first is 2")]
    [InlineData("pattern: {symbols: \".#\", colors: [[0, 0, 0, 1], [1, 1, 1, 1]], rows: [\".x\"]}\n", "'x' in row 1 is not one of the symbols")]
    [InlineData("pattern: {symbols: \".\", colors: [[0, 0, 0, 1]], rows: []}\n", "at least one row")]
    [InlineData("patern: {rows: [\".\"]}\n", "did you mean 'pattern'")]
    [InlineData("image: textures/gone.png\n", "there is no file textures/gone.png")]
    [InlineData("image: textures/bark.webp\n", "'checks' is a WebP picture, which the game cannot read; save it as PNG or JPEG")]
    public void A_bad_texture_file_is_reported_in_its_own_file(string text, string what)
    {
        // The WebP file holds a signature and no picture, so the advice to save it as PNG or JPEG
        // has to come without decoding anything. The other cases leave it unread.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["textures/checks.yaml"] = text,
            ["textures/bark.webp"] = "RIFF\0\0\0\0WEBPVP8 ",
            ["levels/s.yaml"] = "- name: A\n  shape: {box: [1, 1, 1], material: {albedoMap: checks}}\n",
        });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes());
        loader.BuildScene("s");
        string errors = loader.Errors.ToString();
        // The mistake is placed in the texture's file, even though the scene's material is what
        // led the loader there.
        Assert.Contains("textures/checks.yaml:1:", errors);
        Assert.Contains(what, errors);
    }

    [Fact]
    public void A_texture_file_may_be_a_picture_and_a_material_takes_every_kind_of_map_from_one()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["textures/bark.yaml"] = "image: textures/bark.png\n",
            ["materials/bark.yaml"] = "albedoMap: bark\nnormalMap: bark\nnormalScale: 0.5\nmetallicRoughnessMap: bark\nocclusionMap: bark\nemissionMap: bark\nmainTextureRotation: 90\n"
                                      + "clearcoat: 1\nclearcoatRoughness: 0.1\nclearcoatMap: bark\nclearcoatRoughnessMap: bark\nclearcoatNormalMap: bark\n",
            ["levels/s.yaml"] = "- name: A\n  shape: {box: [1, 1, 1], material: bark}\n",
        });
        // ContentFiles takes text, so the binary picture is added by hand. The textures folder
        // exists by now because bark.yaml was written into it, and the loader is made afterwards.
        File.WriteAllBytes(Path.Combine(content.Folder, "textures", "bark.png"), TexturedModel.Png(3, 2, (x, y) => (x * 100, y * 200, 7, 255)));
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes());
        var m = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.materials[0];
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var t = m.albedoMap!;
        Assert.Equal((3, 2), (t.Width, t.Height));
        // Pixel (2, 1) starts at byte (1 * 3 + 2) * 4 = 20. Its red is 2 * 100 and its green 1 *
        // 200, so swapped axes would show as 100 or 400 in place of a 200.
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, t.Pixels.AsSpan((1 * 3 + 2) * 4, 4).ToArray());
        // Every map names the same texture and must get the one instance, so the picture is held
        // once however many uses a material makes of it.
        Assert.All(new[] { m.normalMap, m.metallicRoughnessMap, m.occlusionMap, m.emissionMap, m.clearcoatMap, m.clearcoatRoughnessMap, m.clearcoatNormalMap },
            map => Assert.Same(t, map));
        Assert.Equal((0.5f, 1f, 0.1f, true), (m.normalScale, m.clearcoat, m.clearcoatRoughness, m.HasCoatMaps));
        // A quarter turn takes the texture's u onto its -v.
        var turned = System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, m.TextureTransform);
        // Compared by distance, because the sine and cosine of a quarter turn are not exact in
        // float and leave a tiny remainder.
        Assert.True(System.Numerics.Vector2.Distance(-System.Numerics.Vector2.UnitY, turned) < 1e-5f, $"{turned}");
    }
}
