using Zantrel.Engine.Audio;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public sealed class AssetTests
{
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
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var a = scene.Find("/A", includeInactive: true)!.Get<Noisy>()!.clip!;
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
        var m = a.Get<Zantrel.Engine.Graphics.MeshRenderer>()!.materials[0];
        Assert.Equal(0.2f, m.roughness);
    }
}
