/*
 * Feeds the content loader mistaken and hostile files and checks that each mistake is reported at
 * its file and line while the rest still loads. The shared pattern is to write files to a
 * temporary folder, announce the expected log messages on a TestRun, build a scene and compare
 * loader.Errors with the expected text. Errors are collected and logged, not thrown, so a test can
 * also look at what was built in spite of them. The large tables feed one theory; the later tests
 * cover colliders, links, events, templates and paths that need more than a message checked.
 */
using Zantrel.Engine.Content;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>A model file holding nothing but the version and the given keys.</summary>
    private static string Gltf(string keys) => $"{{\"asset\": {{\"version\": \"2.0\"}}, {keys}}}";

    /// <summary>
    /// A template with one parameter and its default. The quotes round {length} matter: without
    /// them YAML would read the braces as a mapping, not as text to fill in.
    /// </summary>
    private const string Screw = "parameters: {length: 0.05}\nHolder: {length: \"{length}\"}\n";

    /// <summary>A scene file "s", extra files as "name=text" pairs, and the located message expected.</summary>
    public static TheoryData<string, string[], string> Broken => new()
    {
        { "- name: A\n  Holdr: {}\n", [], "content/levels/s.yaml:2: there is no component 'Holdr'; did you mean 'Holder'?" },
        { "- name: A\n  Holder: {lenght: 1}\n", [], "content/levels/s.yaml:2: Holder has no field 'lenght'; did you mean 'length'?" },
        { "- name: A\n  Holder:\n    length: abc\n", [], "content/levels/s.yaml:3: expected a number, found 'abc'" },
        { "- name: A\n  Holder: {openings: 2}\n", [], "content/levels/s.yaml:2: Holder's 'openings' is kept up by the component as it runs; content sets only its settings" },
        { "- name: A\n  Holder: {length: 1 +}\n", [], "content/levels/s.yaml:2: cannot work out '1 +': a number is missing at the end" },
        { "- name: A\n  at: [1, 2]\n", [], "content/levels/s.yaml:2: expected 3 numbers [x, y, z], found 2" },
        { "- name: A\n  at: [1e30, 0, 0]\n", [], "content/levels/s.yaml:2: '1e30' is too large: numbers run from -10000000 to 10000000" },
        { "- name: A\n  Holder: {length: \"2e6 * 1e6\"}\n", [], "content/levels/s.yaml:2: '2e6 * 1e6' is too large" },
        { "- name: A\n  Holder: {length: NaN}\n", [], "content/levels/s.yaml:2: 'NaN' is not a finite number" },
        { "- name: A\n  Holder: {label: [a]}\n", [], "content/levels/s.yaml:2: expected text, found a list" },
        { "- name: A\n  Holder: {direction: dwn}\n", [], "content/levels/s.yaml:2: 'dwn' is not a Direction; did you mean 'Down'? (one of Down, Up, Left, Right)" },
        { "- name: A\n  rotaton: [0, 0, 0]\n", [], "content/levels/s.yaml:2: an object has no key 'rotaton'; did you mean 'rotation'?" },
        { "- name: A\n  Holder: {target: ../Nope}\n", [], "content/levels/s.yaml:2: '../Nope' finds nothing from '/A': '..' goes no higher than an object at the scene's top, so start the path there with '/'" },
        { "- name: Level\n  children:\n    - name: Final\n    - name: A\n      Holder: {target: ../Finail}\n", [], "content/levels/s.yaml:5: '../Finail' finds nothing from '/Level/A'; did you mean '../Final'?" },
        { "- name: Level\n  children: [{name: Final}]\n- name: A\n  Holder: {target: /Level/Finail}\n", [], "content/levels/s.yaml:4: '/Level/Finail' finds nothing from '/A'; did you mean '/Level/Final'?" },
        { "- name: Level\n  children: [{name: Final}]\n- name: A\n  Holder: {target: /Levle/Final}\n", [], "content/levels/s.yaml:4: '/Levle/Final' finds nothing from '/A'; did you mean '/Level/Final'?" },
        { "- name: A\n  Holder: {target: '*'}\n  children: [{name: B}, {name: C}]\n", [], "content/levels/s.yaml:2: '*' finds 2 objects from '/A'; this field takes one" },
        { "- name: A\n  Holder:\n    onOpen:\n      - {method: Opne}\n", [], "content/levels/s.yaml:4: no component on '/A' has a method 'Opne'; did you mean 'Open'?" },
        { "- name: A\n  Holder:\n    onOpen: [{target: /B, method: Open}]\n- name: B\n", [], "content/levels/s.yaml:3: '/B' has no components to call" },
        { "- name: A\n  at: [1, 2\n- name: B\n", [], "content/levels/s.yaml:2: broken YAML" },
        { "- name: A\n  at: [0, 0, 0]\n bad: 1\n", [], "content/levels/s.yaml:3: broken YAML" },
        { "- name: A\n  name: B\n", [], "content/levels/s.yaml:2: broken YAML" },
        { "- name: A\n  children:\n    - name: B\n\t  at: [0, 0, 0]\n", [], "content/levels/s.yaml:4: broken YAML: a tab indents this line; indent with spaces only" },
        { "name: A\n", [], "content/levels/s.yaml:1: expected a list of objects" },
        { "- use: scerw\n", ["templates/screw.yaml=" + Screw], "content/levels/s.yaml:1: there is no template 'scerw'; did you mean 'screw'?" },
        { "- use: screw\n  with: {lenth: 1}\n", ["templates/screw.yaml=" + Screw], "content/levels/s.yaml:2: template 'screw' has no parameter 'lenth'; did you mean 'length'?" },
        { "- use: t\n", ["templates/t.yaml=parameters: {length: 1}\nHolder: {length: \"{lenght} * 2\"}\n"], "content/templates/t.yaml:2: template 't' has no parameter 'lenght'; did you mean 'length'?" },
        { "- name: A\n  with: {length: 1}\n", [], "content/levels/s.yaml:2: 'with' gives parameters to a template; this object has no 'use'" },
        { "- name: A\n  Holder: {material: oka}\n", ["materials/oak.yaml=roughness: 1\n"], "content/levels/s.yaml:2: there is no material 'oka' (no file materials/oka.yaml); did you mean 'oak'?" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=grain: oak\nroughnes: 1\n"], "content/materials/m.yaml:2: Material has no field 'roughnes'; did you mean 'roughness'?" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=color: [1, 2\n"], "content/materials/m.yaml:2: broken YAML" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=color: [1, 1, 1]\ngrain: silk\n"], "content/materials/m.yaml:2: there is no grain 'silk', so the surface is drawn plain; the grains are wood, oak" },
        { "- name: A\n  Holder: {material: m}\n", ["materials/m.yaml=grain: fabrik\n"], "content/materials/m.yaml:1: there is no grain 'fabrik', so the surface is drawn plain; did you mean 'fabric'? The grains are wood, oak" },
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

    private static string Laughs()
    {
        var text = new System.Text.StringBuilder("- &a [x, x, x, x, x, x, x, x, x, x]\n");
        // Each pair is a new anchor and the one it repeats ten times. The order matters, since a
        // YAML alias may refer only to an anchor already given.
        foreach (var (name, of) in new[] { ("b", "a"), ("c", "b"), ("d", "c"), ("e", "d"), ("f", "e") })
            text.Append($"- &{name} [{string.Join(", ", Enumerable.Repeat("*" + of, 10))}]\n");
        return text.ToString();
    }

    /// <summary>
    /// Templates that branch: each of the first files uses the next one ten times, and the last is
    /// a leaf. Templates(5) would describe 1 + 10 + 100 + 1000 + 10000 + 100000 = 111111 objects
    /// from six small files, past the limit of 50000, with a chain far too short to meet the limit
    /// on depth.
    /// </summary>
    private static string Templates(int levels)
    {
        var files = new List<string>();
        for (int i = 0; i < levels; i++)
            files.Add($"templates/t{i}.yaml=name: T\nchildren:\n" + string.Concat(Enumerable.Repeat($"  - use: t{i + 1}\n", 10)));
        // Ends the chain with a file that uses nothing. Without it the last level would name a
        // template that does not exist, and another error would join the one under test.
        files.Add($"templates/t{levels}.yaml=name: Leaf\n");
        // Packs the files into one string for the table, which splits it again on the same
        // character. That character must not occur in the YAML itself.
        return string.Join('\u0001', files);
    }

    /// <summary>Templates each of which uses the next, <paramref name="length"/> files long.</summary>
    private static string[] Chain(int length) =>
        [.. Enumerable.Range(0, length).Select(i => $"templates/t{i}.yaml=name: T\nchildren:\n  - use: t{i + 1}\n"), $"templates/t{length}.yaml=name: Leaf\n"];

    /// <summary>Templates holding <paramref name="deep"/> objects each, one inside the next, the innermost being the next template.</summary>
    private static string[] Nested(int files, int deep) =>
        [.. Enumerable.Range(0, files).Select(i => $"templates/n{i}.yaml=name: N\n" + string.Concat(Enumerable.Range(0, deep).Select(d =>
            $"{new string(' ', 4 * d)}children:\n{new string(' ', 4 * d)}  - {(d == deep - 1 ? $"use: n{i + 1}" : "name: N")}\n"))),
         $"templates/n{files}.yaml=name: End\n"];

    /// <summary>Content made to hang, crash or exhaust the loader: each is refused at its line, and nothing else goes wrong.</summary>
    public static TheoryData<string, string[], string> Hostile => new()
    {
        { "- " + new string('[', 20_000) + new string(']', 20_000) + "\n", [], "content/levels/s.yaml:1: values nest more than 100 deep here" },
        { "- &a {name: A, children: [*a]}\n", [], "content/levels/s.yaml:1: the alias '*a' stands inside its own anchor '&a', so it would never end" },
        { "- name: A\n  children: [*b]\n", [], "content/levels/s.yaml:2: " },
        { Laughs(), [], "content/levels/s.yaml:6: the aliases here spell out more than 200000 values" },
        { "- name: A\n  Holder: {length: \"" + new string('(', 40_000) + "1" + new string(')', 40_000) + "\"}\n", [],
          "content/levels/s.yaml:2: cannot work out '(((" },
        { "- name: A\n  Holder: {length: \"" + string.Concat(Enumerable.Repeat("-", 40_000)) + "1\"}\n", [],
          "content/levels/s.yaml:2: cannot work out '---" },
        { "- name: A\n  shape: {box: [1000000, 1, 1]}\n", [], "content/levels/s.yaml:2: a shape 1000000 across is more than the physics can hold (100000 at most)" },
        { "- name: A\n  shape: {sphere: 1, scale: [1, 300000, 1]}\n", [], "content/levels/s.yaml:2: a shape 600000 across is more than the physics can hold" },
        { "- name: A\n  scale: 1000\n  children:\n    - name: B\n      scale: [1, 1000, 1]\n      shape: {box: [1, 1, 1]}\n", [],
          "content/levels/s.yaml:6: a shape 1000000 across is more than the physics can hold" },
        { "- name: A\n  row: {count: 100000, step: [1, 0, 0]}\n", [], "content/levels/s.yaml:2: 'row' would make 100000 copies; an object repeats at most 1000 times" },
        { "- name: A\n  grid: {count: [100, 100, 100], step: [1, 1, 1]}\n", [], "content/levels/s.yaml:2: 'grid' would make 1000000 copies" },
        { "- name: A\n  ring: {count: 5000, radius: 1}\n", [], "content/levels/s.yaml:2: 'ring' would make 5000 copies" },
        { "- name: A\n  mirror: [x, x, x, x, x, x, x, x, x, x, x, x]\n  row: {count: 2, step: [1, 0, 0]}\n", [], "content/levels/s.yaml:2: 'mirror' would make 1024 copies" },
        { "- name: A\n  row: {count: 1000, step: [1, 0, 0]}\n  grid: {count: [2, 1, 1], step: [0, 1, 0]}\n", [], "content/levels/s.yaml:3: 'grid' would make 2000 copies" },
        { "- use: t0\n", Chain(20_000), "content/templates/t31.yaml:3: templates use templates more than 32 deep here, in a chain of templates that starts with 't0'; 't32' is left out" },
        { "- use: n0\n", Nested(7, 40), "content/templates/n6.yaml:35: objects nest more than 256 deep here, in a chain of templates that starts with 'n0'; these children are left out" },
        { "- use: t0\n", Templates(5).Split('\u0001'), "content/templates/t4.yaml:11: the templates here describe more than 50000 objects" },
        { "- name: A\n  children:\n" + string.Concat(Enumerable.Repeat("    - {name: B, row: {count: 1000, step: [0, 0, 0]}}\n", 51)), [],
          "content/levels/s.yaml:52: the scene makes more than 50000 objects; this one and those after it are left out" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    [MemberData(nameof(Hostile))]
    public void A_mistake_is_reported_with_its_file_and_line(string scene, string[] others, string expected)
    {
        // The first text becomes levels/s.yaml, which is why so many expected messages begin with
        // that path.
        var files = new Dictionary<string, string> { ["levels/s.yaml"] = scene };
        // Splits "path=text" at the first '=', so the text may hold further ones while the path
        // may not. A pair without any '=' would make the slice throw.
        foreach (var f in others) files[f[..f.IndexOf('=')]] = f[(f.IndexOf('=') + 1)..];
        using var content = new ContentFiles(files);
        // Any logged message is accepted here, because the wording differs from row to row; the
        // count is checked at the end.
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        // Comparing just the start lets a row leave out the tail, such as a list of choices or
        // thousands of brackets. Any error may match, as one mistake can bring others with it; the
        // failure text prints them all.
        Assert.True(loader.Errors.All.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"expected '{expected}', found:\n{loader.Errors}");
        // Ties the two records together: as many lines logged as errors kept, so a mistake is
        // neither silent nor repeated in the log.
        Assert.Equal(loader.Errors.Count, run.Matched.Count);
    }

    /// <summary>
    /// The width counted is the real one after scaling. A sphere's is twice its radius, 2 * 900000
    /// = 1800000; the capsule's height of 200 under a scale of 1000 gives 200000; the convex box of
    /// 50000 under a scale of 3 gives 150000, even though the scale is written after the collider.
    /// </summary>
    [Theory]
    [InlineData("  BoxCollider: {size: [1000000, 1, 1]}\n", "a BoxCollider 1000000 across")]
    [InlineData("  SphereCollider: {radius: 900000}\n", "a SphereCollider 1800000 across")]
    [InlineData("  scale: [1, 1000, 1]\n  CapsuleCollider: {radius: 1, height: 200}\n", "a CapsuleCollider 200000 across")]
    [InlineData("  ConvexCollider: {mesh: {box: [50000, 1, 1]}}\n  scale: 3\n", "a ConvexCollider 150000 across")]
    public void A_collider_the_physics_cannot_hold_is_refused_at_its_line_and_play_never_meets_it(string keys, string expected)
    {
        // Unlike the tests that build a scene directly, this one goes through Install and the
        // runtime's own scene loading, so it also writes a project file that names the first
        // scene.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["project.yaml"] = "title: Test\nfirst: s\n",
            ["levels/s.yaml"] = "- name: A\n" + keys + "- name: B\n  BoxCollider: {}\n",
        });
        // The pattern is tied to the start of the line, so a complaint from the physics itself
        // would not match it.
        using var run = new TestRun().Expect("^content/levels/s.yaml:");
        new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types()).Install();

        run.Runtime.Scenes.Load("s");
        // Lets play run for a few frames, so that a collider which slipped through would have the
        // chance to cause trouble.
        run.Frames(3);

        string line = $"content/levels/s.yaml:{1 + keys.Split('\n').ToList().FindIndex(k => k.Contains("Collider", StringComparison.Ordinal)) + 1}: ";
        // Comparing the whole list also proves that there was a single message, and none about B.
        Assert.Equal([$"{line}{expected} is more than the physics can hold (100000 at most); make it smaller"], run.Matched);
        // The lookup is by the base type, so no collider of any kind was left on A. The object
        // itself stays in the scene.
        Assert.Null(run.Runtime.Scenes.Find("/A")!.Get<Collider>());
        // B's default collider is the control: refusing one component must not cost the scene the
        // others.
        Assert.NotNull(run.Runtime.Scenes.Find("/B")!.Get<BoxCollider>());
    }

    [Fact]
    public void Links_that_go_round_in_a_loop_are_left_out_with_a_message_and_the_rest_loads()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {mesh: models/self.glb}\n",
            ["templates/t.yaml"] = "name: T\n",
        });
        // The links are made by hand, after the ordinary files. The levels and templates folders
        // already exist because files were written there; models holds nothing else and has to be
        // created.
        string levels = Path.Combine(content.Folder, "levels");
        Directory.CreateDirectory(Path.Combine(content.Folder, "models"));
        File.CreateSymbolicLink(Path.Combine(levels, "self.yaml"), Path.Combine(levels, "self.yaml"));
        // Following this link leads back into levels, so a plain recursive walk would find
        // again/s, again/again/s and so on.
        Directory.CreateSymbolicLink(Path.Combine(levels, "again"), levels);
        // A folder linked to itself is no folder at all, and a link back to one already read is read once.
        Directory.CreateSymbolicLink(Path.Combine(content.Folder, "templates", "round"), Path.Combine(content.Folder, "templates", "round"));
        // This loop is met at another stage: not while listing names, but when the scene asks for
        // the mesh.
        File.CreateSymbolicLink(Path.Combine(content.Folder, "models", "self.glb"), Path.Combine(content.Folder, "models", "self.glb"));
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        // Neither the looping file nor a second path to s through the linked folder is offered as
        // a scene.
        Assert.Equal(["s"], loader.SceneNames);
        Assert.Equal(["t"], loader.TemplateNames);
        loader.BuildScene("s");

        // The order counts. The looping scene file is reported before the scene is built, and the
        // looping model only when A's mesh is loaded.
        Assert.Equal(
            ["content/levels/self.yaml:1: left out: 'levels/self.yaml' is a link that goes round in a loop",
             "content/levels/s.yaml:2: 'models/self.glb' is a link that goes round in a loop"],
            loader.Errors.All.Select(e => e.ToString()));
    }

    [Fact]
    public void A_field_of_a_kind_of_event_list_is_read_as_that_kind_and_survives_a_copy()
    {
        // Both objects carry a Holder: A's holds the event, and B's has the Open method that the
        // event names.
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
        // The number given to Invoke has to travel through the event to B's Open, which leaves it
        // in opened. An event list read as the plain kind would have no place for it.
        a.onSwing!.Invoke(0.25f);
        Assert.Equal(0.25f, b.opened);
        // The copy must keep the list's exact type and its one entry but have a list of its own;
        // sharing it would let a change to one object's events alter the other's.
        var copy = Copying.Instantiate(a.Object).Get<Holder>()!;
        Assert.IsType<HowFarEvents>(copy.onSwing);
        Assert.NotSame(a.onSwing, copy.onSwing);
        Assert.Equal(1, copy.onSwing!.Count);
    }

    [Fact]
    public void A_list_path_ending_in_a_question_mark_may_find_nothing_and_still_takes_what_it_finds()
    {
        // The three entries are a missing optional path, a found optional path and an ordinary
        // one.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {screws: [/Library/Nope?, /B?, /B]}\n- name: B\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        // Without the question mark, a path to nothing is an error, so an empty list here shows
        // that the mark was understood.
        Assert.Equal(0, loader.Errors.Count);
        var b = scene.Find("/B", includeInactive: true)!.Transform;
        // The missing path adds no null, and the two that name B add it twice: entries are neither
        // padded nor merged.
        Assert.Equal([b, b], scene.Find("/A", includeInactive: true)!.Get<Holder>()!.screws);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_reported_and_the_rest_is_still_built()
    {
        // Three mistakes on one object, each on its own line, beside a valid setting and a second
        // object that has nothing wrong.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  Holder: {lenght: 1, direction: Up}\n  at: [1, x, 0]\n  Rigidbdy: {}\n- name: B\n",
        });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        // Sorted before comparing, so the test does not depend on the order in which the loader
        // handles keys. The texts differ first in the line number, so sorting puts them in line
        // order.
        Assert.Equal(
            ["content/levels/s.yaml:2: Holder has no field 'lenght'; did you mean 'length'?",
             "content/levels/s.yaml:3: expected a number, found 'x'",
             "content/levels/s.yaml:4: there is no component 'Rigidbdy'; did you mean 'Rigidbody'?"],
            loader.Errors.All.Select(e => e.ToString()).Order());
        // direction stands in the same braces as the misspelt field, so one bad key does not cost
        // the component its good ones.
        Assert.Equal(Direction.Up, scene.Find("/A", includeInactive: true)!.Get<Holder>()!.direction);
        Assert.NotNull(scene.Find("/B", includeInactive: true));
    }

    [Theory]
    [InlineData("templates/a.yaml=children:\n  - use: b\n", "templates/b.yaml=use: a\n", "content/templates/b.yaml:1: template 'a' uses itself: a -> b -> a")]
    [InlineData("templates/a.yaml=name: A\nchildren:\n  - name: Again\n    use: a\n", "templates/b.yaml=name: B\n", "content/templates/a.yaml:4: template 'a' uses itself: a -> a")]
    public void A_template_that_uses_itself_is_caught(string first, string second, string expected)
    {
        // The scene uses a alone; b is reached, if at all, through a.
        var files = new Dictionary<string, string> { ["levels/s.yaml"] = "- use: a\n" };
        foreach (var f in new[] { first, second }) files[f[..f.IndexOf('=')]] = f[(f.IndexOf('=') + 1)..];
        using var content = new ContentFiles(files);
        using var run = new TestRun().Expect("uses itself");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        // The whole list is compared, so the circle must be reported once and not again at each
        // turn.
        Assert.Equal([expected], loader.Errors.All.Select(e => e.ToString()));
    }

    [Fact]
    public void A_template_no_scene_uses_is_still_checked_and_its_mistakes_logged()
    {
        // There is no scene here, so nothing leads to these templates but the check. a and b use
        // each other, c names an unknown component, and d is the one without a mistake; the count
        // expected below is 1.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["templates/a.yaml"] = "children:\n  - use: b\n",
            ["templates/b.yaml"] = "use: a\n",
            ["templates/c.yaml"] = "name: C\nHoldr: {}\n",
            ["templates/d.yaml"] = "name: D\n",
        });
        // Two patterns are announced, one for each kind of mistake; a message of some third kind
        // would match neither.
        using var run = new TestRun().Expect("uses itself").Expect("no component");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        Assert.Equal(1, loader.CheckTemplates());

        // Each mistake reaches the log, where the content check hears of it, and only once.
        Assert.NotEmpty(loader.Errors.All);
        // The lists must agree in order as well as in content, which is stricter than comparing
        // counts.
        Assert.Equal(loader.Errors.All.Select(e => e.ToString()), run.Matched);
    }

    [Fact]
    public void A_broken_template_that_code_asks_for_is_told_of_in_its_own_file()
    {
        // The list and the braces are never closed, so the file fails as YAML before it can be a
        // template. It lies in a subfolder, which has to appear in both the template's name and
        // the reported path.
        using var content = new ContentFiles(new Dictionary<string, string> { ["templates/tools/t.yaml"] = "name: T\nchildren: [\n  {name: A\n" });
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        // Asked for twice on purpose: the second request meets a template that has already failed,
        // and it too must neither throw nor blame another file.
        loader.Instantiate("tools/t");
        loader.Instantiate("tools/t");
        // Assert.All passes on an empty list, so this line is what makes the next one mean
        // something.
        Assert.NotEmpty(loader.Errors.All);
        Assert.All(loader.Errors.All, e => Assert.StartsWith("content/templates/tools/t.yaml:", e.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused()
    {
        // The name "out" looks harmless. What makes it forbidden is the link made below, so
        // checking the path's text for '..' would not be enough.
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- use: out\n" });
        // The target exists and is a valid template, so a refusal cannot be put down to a missing
        // or broken file.
        File.WriteAllText(Path.Combine(content.Outside, "secret.yaml"), "name: Secret\n");
        // No template was given to ContentFiles, so the folder for the link has to be made first.
        // levels is already there because of s.yaml.
        Directory.CreateDirectory(Path.Combine(content.Folder, "templates"));
        File.CreateSymbolicLink(Path.Combine(content.Folder, "templates", "out.yaml"), Path.Combine(content.Outside, "secret.yaml"));
        // The second way out is a linked folder, where the file at the end of the path is an
        // ordinary one.
        Directory.CreateSymbolicLink(Path.Combine(content.Folder, "levels", "away"), content.Outside);
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        // The message names the link inside the content folder and not the place it leads to.
        Assert.Equal(["content/levels/s.yaml:1: template 'out': 'templates/out.yaml' leads out of the content folder through a link"],
            loader.Errors.All.Select(e => e.ToString()));
        // Besides the message, nothing of the outside file may reach the scene: the object it
        // describes is absent.
        Assert.Null(scene.Find("/Secret", includeInactive: true));
        // The listing of templates leaves the link out too, so the name is not offered for use.
        Assert.Empty(loader.TemplateNames);
        // Asks the folder directly, without a scene or template. The path has no '..' in it, yet
        // it resolves to null because one of its folders is a link leading outside.
        Assert.Null(loader.Folder.Resolve("levels/away/secret.yaml", out _));
    }
}
