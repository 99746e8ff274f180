using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>A model file holding nothing but the version and the given keys.</summary>
    private static string Gltf(string keys) => $"{{\"asset\": {{\"version\": \"2.0\"}}, {keys}}}";

    private const string Screw = "parameters: {length: 0.05}\nHolder: {length: \"{length}\"}\n";

    /// <summary>A scene file "s", extra files as "name=text" pairs, and the located message expected.</summary>
    public static TheoryData<string, string[], string> Broken => new()
    {
        { "- name: A\n  Holdr: {}\n", [], "content/levels/s.yaml:2: there is no component 'Holdr'; did you mean 'Holder'?" },
        { "- name: A\n  Holder: {lenght: 1}\n", [], "content/levels/s.yaml:2: Holder has no field 'lenght'; did you mean 'length'?" },
        { "- name: A\n  Holder:\n    length: abc\n", [], "content/levels/s.yaml:3: expected a number, found 'abc'" },
        { "- name: A\n  Holder: {length: 1 +}\n", [], "content/levels/s.yaml:2: cannot work out '1 +': a number is missing at the end" },
        { "- name: A\n  at: [1, 2]\n", [], "content/levels/s.yaml:2: expected 3 numbers [x, y, z], found 2" },
        { "- name: A\n  at: [1e30, 0, 0]\n", [], "content/levels/s.yaml:2: '1e30' is too large: numbers run from -10000000 to 10000000" },
        { "- name: A\n  Holder: {length: \"2e6 * 1e6\"}\n", [], "content/levels/s.yaml:2: '2e6 * 1e6' is too large" },
        { "- name: A\n  Holder: {length: NaN}\n", [], "content/levels/s.yaml:2: 'NaN' is not a finite number" },
        { "- name: A\n  Holder: {label: [a]}\n", [], "content/levels/s.yaml:2: expected text, found a list" },
        { "- name: A\n  Holder: {direction: dwn}\n", [], "content/levels/s.yaml:2: 'dwn' is not a Direction; did you mean 'Down'? (one of Down, Up, Left, Right)" },
        { "- name: A\n  rotaton: [0, 0, 0]\n", [], "content/levels/s.yaml:2: an object has no key 'rotaton'; did you mean 'rotation'?" },
        { "- name: A\n  Holder: {target: ../Nope}\n", [], "content/levels/s.yaml:2: '../Nope' finds nothing from '/A'" },
        { "- name: A\n  Holder: {target: '*'}\n  children: [{name: B}, {name: C}]\n", [], "content/levels/s.yaml:2: '*' finds 2 objects from '/A'; this field takes one" },
        { "- name: A\n  Holder:\n    onOpen:\n      - {method: Opne}\n", [], "content/levels/s.yaml:4: no component on '/A' has a method 'Opne'; did you mean 'Open'?" },
        { "- name: A\n  Holder:\n    onOpen: [{target: /B, method: Open}]\n- name: B\n", [], "content/levels/s.yaml:3: '/B' has no components to call" },
        { "- name: A\n  at: [1, 2\n- name: B\n", [], "content/levels/s.yaml:2: broken YAML" },
        { "- name: A\n  at: [0, 0, 0]\n bad: 1\n", [], "content/levels/s.yaml:3: broken YAML" },
        { "- name: A\n  name: B\n", [], "content/levels/s.yaml:2: broken YAML" },
        { "name: A\n", [], "content/levels/s.yaml:1: expected a list of objects" },
        { "- use: scerw\n", ["templates/screw.yaml=" + Screw], "content/levels/s.yaml:1: there is no template 'scerw'; did you mean 'screw'?" },
        { "- use: screw\n  with: {lenth: 1}\n", ["templates/screw.yaml=" + Screw], "content/levels/s.yaml:2: template 'screw' has no parameter 'lenth'; did you mean 'length'?" },
        { "- use: t\n", ["templates/t.yaml=parameters: {length: 1}\nHolder: {length: \"{lenght} * 2\"}\n"], "content/templates/t.yaml:2: template 't' has no parameter 'lenght'; did you mean 'length'?" },
        { "- name: A\n  with: {length: 1}\n", [], "content/levels/s.yaml:2: 'with' gives parameters to a template; this object has no 'use'" },
        { "- name: A\n  Holder: {material: oka}\n", ["materials/oak.yaml=roughness: 1\n"], "content/levels/s.yaml:2: there is no material 'oka' (no file materials/oka.yaml); did you mean 'oak'?" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=grain: oak\nroughnes: 1\n"], "content/materials/m.yaml:2: Material has no field 'roughnes'; did you mean 'roughness'?" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=color: [1, 2\n"], "content/materials/m.yaml:2: broken YAML" },
        { "- name: A\n  Holder: {mesh: models/none.glb}\n", [], "content/levels/s.yaml:2: there is no model file 'models/none.glb'" },
        { "- name: A\n  Holder: {mesh: models/bad.glb}\n", ["models/bad.glb=this is not a model"], "content/levels/s.yaml:2: model 'models/bad.glb' is not a glTF 2.0 file: export the model as glTF (.glb or .gltf)" },
        { "- name: A\n  Holder: {mesh: models/page.glb}\n", ["models/page.glb=<!DOCTYPE html><html>Download</html>"], "content/levels/s.yaml:2: model 'models/page.glb' is a web page, not a model: download the model file itself" },
        { "- name: A\n  Holder: {mesh: models/d.gltf}\n", ["models/d.gltf=" + Gltf("\"extensionsRequired\": [\"KHR_draco_mesh_compression\"]")], "content/levels/s.yaml:2: model 'models/d.gltf' is compressed with Draco, which the game cannot read: export it again without mesh compression" },
        { "- name: A\n  Holder: {mesh: models/b.gltf}\n", ["models/b.gltf=" + Gltf("\"extensionsRequired\": [\"KHR_texture_basisu\"]")], "content/levels/s.yaml:2: model 'models/b.gltf' keeps its textures as Basis Universal (KTX2), which the game cannot read: export them as PNG or JPEG" },
        { "- name: A\n  Holder: {mesh: models/m.gltf}\n", ["models/m.gltf=" + Gltf("\"buffers\": [{\"byteLength\": 4, \"uri\": \"gone.bin\"}]")], "content/levels/s.yaml:2: model 'models/m.gltf' needs 'gone.bin' beside it, and there is no such file" },
        { "- name: A\n  Holder: {mesh: models/o.gltf}\n", ["models/o.gltf=" + Gltf("\"buffers\": [{\"byteLength\": 4, \"uri\": \"../../x.bin\"}]")], "content/levels/s.yaml:2: model 'models/o.gltf' names a file it may not reach: 'models/../../x.bin' climbs out with '..'" },
        { "- name: A\n  Holder: {mesh: /etc/hostname}\n", [], "content/levels/s.yaml:2: '/etc/hostname' is an absolute path" },
        { "- use: ../../outside\n", [], "content/levels/s.yaml:1: template '../../outside': 'templates/../../outside.yaml' climbs out with '..'" },
        { "- name: A\n  ring: {count: 0, radius: 1}\n", [], "content/levels/s.yaml:2: a count is at least 1, found 0" },
        { "- name: A\n  mirror: [w]\n", [], "content/levels/s.yaml:2: 'mirror' lists axes: x, y or z; found 'w'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_mistake_is_reported_with_its_file_and_line(string scene, string[] others, string expected)
    {
        var files = new Dictionary<string, string> { ["levels/s.yaml"] = scene };
        foreach (var f in others) files[f[..f.IndexOf('=')]] = f[(f.IndexOf('=') + 1)..];
        using var content = new ContentFiles(files);
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        Assert.True(loader.Errors.All.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"expected '{expected}', found:\n{loader.Errors}");
        Assert.Equal(loader.Errors.Count, run.Matched.Count);
    }

    [Fact]
    public void A_field_of_a_kind_of_event_list_is_read_as_that_kind_and_survives_a_copy()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {onSwing: [{target: /B, method: Open}]}\n- name: B\n  Holder: {}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        Assert.Equal(0, loader.Errors.Count);
        var a = scene.Find("/A", includeInactive: true)!.Get<Holder>()!;
        var b = scene.Find("/B", includeInactive: true)!.Get<Holder>()!;
        a.onSwing!.Invoke(0.25f);
        Assert.Equal(0.25f, b.opened);
        var copy = Copying.Instantiate(a.Object).Get<Holder>()!;
        Assert.IsType<HowFarEvents>(copy.onSwing);
        Assert.NotSame(a.onSwing, copy.onSwing);
        Assert.Equal(1, copy.onSwing!.Count);
    }

    [Fact]
    public void A_list_path_ending_in_a_question_mark_may_find_nothing_and_still_takes_what_it_finds()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {screws: [/Library/Nope?, /B?, /B]}\n- name: B\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        Assert.Equal(0, loader.Errors.Count);
        var b = scene.Find("/B", includeInactive: true)!.Transform;
        Assert.Equal([b, b], scene.Find("/A", includeInactive: true)!.Get<Holder>()!.screws);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_reported_and_the_rest_is_still_built()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {lenght: 1, direction: Up}\n  at: [1, x, 0]\n  Rigidbdy: {}\n- name: B\n",
        });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        Assert.Equal(
            ["content/levels/s.yaml:2: Holder has no field 'lenght'; did you mean 'length'?",
             "content/levels/s.yaml:3: expected a number, found 'x'",
             "content/levels/s.yaml:4: there is no component 'Rigidbdy'; did you mean 'Rigidbody'?"],
            loader.Errors.All.Select(e => e.ToString()).Order());
        Assert.Equal(Direction.Up, scene.Find("/A", includeInactive: true)!.Get<Holder>()!.direction);
        Assert.NotNull(scene.Find("/B", includeInactive: true));
    }

    [Theory]
    [InlineData("templates/a.yaml=children:\n  - use: b\n", "templates/b.yaml=use: a\n", "content/templates/b.yaml:1: template 'a' uses itself: a -> b -> a")]
    [InlineData("templates/a.yaml=name: A\nchildren:\n  - name: Again\n    use: a\n", "templates/b.yaml=name: B\n", "content/templates/a.yaml:4: template 'a' uses itself: a -> a")]
    public void A_template_that_uses_itself_is_caught(string first, string second, string expected)
    {
        var files = new Dictionary<string, string> { ["levels/s.yaml"] = "- use: a\n" };
        foreach (var f in new[] { first, second }) files[f[..f.IndexOf('=')]] = f[(f.IndexOf('=') + 1)..];
        using var content = new ContentFiles(files);
        using var run = new TestRun().Expect("uses itself");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        Assert.Equal([expected], loader.Errors.All.Select(e => e.ToString()));
    }

    [Fact]
    public void A_broken_template_that_code_asks_for_is_told_of_in_its_own_file()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["templates/tools/t.yaml"] = "name: T\nchildren: [\n  {name: A\n" });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        loader.Instantiate("tools/t");
        loader.Instantiate("tools/t");
        Assert.NotEmpty(loader.Errors.All);
        Assert.All(loader.Errors.All, e => Assert.StartsWith("content/templates/tools/t.yaml:", e.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- use: out\n" });
        File.WriteAllText(Path.Combine(content.Outside, "secret.yaml"), "name: Secret\n");
        Directory.CreateDirectory(Path.Combine(content.Folder, "templates"));
        File.CreateSymbolicLink(Path.Combine(content.Folder, "templates", "out.yaml"), Path.Combine(content.Outside, "secret.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(content.Folder, "levels", "away"), content.Outside);
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        Assert.Equal(["content/levels/s.yaml:1: template 'out': 'templates/out.yaml' leads out of the content folder through a link"],
            loader.Errors.All.Select(e => e.ToString()));
        Assert.Null(scene.Find("/Secret", includeInactive: true));
        Assert.Empty(loader.TemplateNames);
        Assert.Null(loader.Folder.Resolve("levels/away/secret.yaml", out _));
    }
}
