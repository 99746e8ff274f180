/*
 * Checks how glTF model files named in a level become meshes, materials, warnings and errors in
 * the engine. Each test writes a level and its models into a temporary content folder, points a
 * ContentLoader at that folder, builds or loads scene "s", and looks at the MeshRenderer on the
 * named object or at the loader's messages. Geometry tests write a bare triangle as glTF text,
 * while material tests use TexturedModel or a copy of the finish board from the checkout. Tests
 * share no state: each has its own folder and TestRun. Model files have to be in place before the
 * scene is built, since that is when messages and results are expected to appear.
 */
using System.Numerics;
using Zantrel.Engine.Content;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Texture = Zantrel.Engine.Graphics.Texture;

namespace Zantrel.Engine.Tests.Content;

/// <summary>
/// Expected positions are glTF's with z negated, so a file's (0, 1, 1) is looked for at (0, 1, -1).
/// The line numbers in expected messages count lines of the short level text in the same test, so
/// adding or removing a "\n" there changes the message to expect.
/// </summary>
public sealed class ModelTests
{
    /// <summary>A glTF file holding one triangle (0,0,0), (1,0,0), (0,1,1), wound counter-clockwise as glTF wants.</summary>
    private static string Triangle() => Triangle(null, """{"mesh": 0}""", "", null);

    /// <summary>
    /// The triangle with its buffer at <paramref name="bufferUri"/> (embedded when null), under the
    /// given nodes (node 0 is the scene's), and with a picture at <paramref name="imageUri"/> if given.
    /// </summary>
    private static string Triangle(string? bufferUri, string nodes, string extra, string? imageUri)
    {
        // The bytes are written even when bufferUri points elsewhere, because their length still
        // fills "byteLength" in the text below. A buffer kept in its own file must therefore have
        // this same layout, which BufferBytes repeats.
        var data = new MemoryStream();
        // leaveOpen keeps the stream usable once the writer is disposed; both ToArray and
        // data.Length are read after this block.
        using (var w = new BinaryWriter(data, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Nine floats of four bytes make 36 bytes, which is the length of the first buffer
            // view and the offset of the second.
            foreach (float f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 1 }) w.Write(f);
            // Only the first three indices are used: the view covers 6 bytes and the accessor
            // counts 3. The fourth, 0, is padding that brings the buffer from 42 to 44 bytes, a
            // multiple of four.
            foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) w.Write(i);
        }
        string uri = bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(data.ToArray());
        // The trailing comma belongs to the value, because the text is dropped between two
        // properties and must vanish whole when there is no picture. Anything passed as extra has
        // to end in its own comma for the same reason.
        string image = imageUri == null ? "" : "\"images\": [{\"uri\": \"" + imageUri + "\"}],";
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stand as they are.
        return $$"""
        {
          "asset": {"version": "2.0"},
          "scene": 0,
          "scenes": [{"nodes": [0]}],
          "nodes": [{{nodes}}],{{image}}{{extra}}
          "meshes": [{"primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
          "buffers": [{"byteLength": {{data.Length}}, "uri": "{{uri}}"}],
          "bufferViews": [
            {"buffer": 0, "byteOffset": 0, "byteLength": 36, "target": 34962},
            {"buffer": 0, "byteOffset": 36, "byteLength": 6, "target": 34963}
          ],
          "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 1]},
            {"bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR"}
          ]
        }
        """;
    }

    /// <summary>
    /// Covers three things at once: positions mirrored in z, triangles wound to suit, and one mesh
    /// shared by everything that names the model file.
    /// </summary>
    [Fact]
    public void A_model_file_becomes_a_mesh_in_our_handedness_facing_the_same_way()
    {
        // The model is named twice, once by the shape and once by a plain Mesh field, so that the
        // two uses can be compared below.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["models/tri.gltf"] = Triangle(),
            ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tri.gltf}\n  Holder: {mesh: models/tri.gltf}\n",
        });
        // Using declarations are disposed in reverse order, so the run ends before the content
        // folder is deleted.
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var a = loader.BuildScene("s").Find("/A", includeInactive: true)!;

        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var mesh = a.Get<MeshRenderer>()!.mesh!;
        // Same instance, not merely equal content: two uses of one path must not load the model
        // twice.
        Assert.Same(mesh, a.Get<Holder>()!.mesh);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, -1)], mesh.Positions.ToArray());
        // glTF's face normal (0, -1, 1), mirrored in z, must still be the way the triangle faces.
        var p = mesh.Positions;
        var i = mesh.Indices(0);
        // Mirroring z alone would turn the face over. In the file's order 0, 1, 2 the mirrored
        // points give (1, 0, 0) × (0, 1, -1) = (0, 1, 1), the opposite of what is wanted. The
        // index order has to be reversed as well, giving (0, 1, -1) × (1, 0, 0) = (0, -1, -1).
        var facing = Vector3.Normalize(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, -1)), facing) < 1e-5f, $"faces {facing}");
        // The level asks for no collider; the shape brings one, and it must use the drawn mesh.
        Assert.Same(mesh, a.Get<ConvexCollider>()!.mesh);
        Assert.Single(a.Get<MeshRenderer>()!.materials);
    }

    [Fact]
    public void A_model_keeps_its_authors_materials_and_every_map_and_a_picture_nothing_uses_may_be_missing()
    {
        // Object A names no material and so shows the model's own, while B names m, whose
        // roughness of 1 differs from the model's 0.8. That difference is what tells the two apart
        // at the end.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf, at: [0, 1, 0]}\n- name: B\n  shape: {model: models/tile.gltf, material: m}\n",
            ["materials/m.yaml"] = "roughness: 1\n",
        });
        TexturedModel.Write(content.Folder);
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");

        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var m = Assert.Single(scene.Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.materials);
        Assert.Equal("Tile", m.Name);
        Assert.Equal((1f, 0.8f, 1f, 1f, new Vector3(1.5f)), (m.metallic, m.roughness, m.normalScale, m.occlusionStrength, m.emission));
        Assert.Equal((BlendMode.Cutout, 0.3f, true), (m.blend, m.cutoff, m.doubleSided));
        // The order matters: the fifteen numbers below are three per map, in this order. The
        // second map's 0, 255, 0 follows glTF's packing, with roughness in green and metalness in
        // blue.
        Texture?[] maps = [m.albedoMap, m.metallicRoughnessMap, m.normalMap, m.occlusionMap, m.emissionMap];
        Assert.All(maps, t => Assert.Equal((TexturedModel.Pixels, TexturedModel.Pixels), (t!.Width, t.Height)));
        // The top left pixel of each, as written: red, not metal, flat, shut in, glowing.
        Assert.Equal([200, 40, 40, 0, 255, 0, 128, 128, 255, 0, 0, 0, 255, 255, 255],
            maps.SelectMany(t => t!.Pixels.Take(3)).Select(b => (int)b));
        Assert.True(m.HasSurfaceMaps);
        // A material named in the scene replaces the model's own.
        Assert.Equal(1f, Assert.Single(scene.Find("/B", includeInactive: true)!.Get<MeshRenderer>()!.materials).roughness);
    }

    /// <summary>A blended model is drawn see-through, behind what is solid and far first; a cut-out one is drawn solid.</summary>
    [Fact]
    public void A_blended_models_material_is_drawn_see_through_and_a_cut_out_one_solid()
    {
        // This test needs a project file and a camera because it goes on to run frames and inspect
        // what they draw, where most others stop at the built scene.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["project.yaml"] = "title: Test\nfirst: s\n",
            ["levels/s.yaml"] = "- name: Glass\n  shape: {model: models/glass.gltf}\n- name: Tile\n  shape: {model: models/tile.gltf}\n"
                                + "- name: Camera\n  at: [0, 0, 3]\n  rotation: [0, 180, 0]\n  Camera: {}\n",
        });
        TexturedModel.Write(content.Folder, name: "glass", alphaMode: "BLEND");
        TexturedModel.Write(content.Folder);
        using var run = new TestRun();
        // Install is used in place of BuildScene so that the runtime's own Scenes can load "s" by
        // name.
        new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types()).Install();
        run.Runtime.Graphics.ScreenSize = new Vector2(800, 600);

        run.Runtime.Scenes.Load("s");
        run.Frames(2);

        // Single throws unless exactly one root has the name, so a model loaded twice or not at
        // all fails here.
        MeshRenderer Drawn(string name) => run.Runtime.Scenes.AllRoots().Single(o => o.Name == name).Get<MeshRenderer>()!;
        var (glass, tile) = (Drawn("Glass"), Drawn("Tile"));
        Assert.Equal((BlendMode.Transparent, BlendMode.Cutout), (glass.materials[0].blend, tile.materials[0].blend));
        var view = Assert.Single(run.Runtime.Graphics.Frame.Views);
        // Both lists are compared whole. Glass must be the only see-through item and the tile the
        // only solid one, so neither may turn up in both passes.
        Assert.Equal([glass], view.Transparent.Select(i => i.Source));
        Assert.Equal([tile], view.Opaque.Select(i => i.Source));
    }

    /// <summary>
    /// The order of scale, turn and move is what can go wrong here, so the values are chosen to
    /// give a different answer for each order: the two scales differ, and so do the two offsets.
    /// </summary>
    [Fact]
    public void A_texture_transform_places_each_map_as_the_glTF_extension_does()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf}\n" });
        TexturedModel.Write(content.Folder, transform: """{"offset": [0.5, 0.25], "scale": [2, 3], "rotation": 1.5707964}""",
            normalTransform: """{"scale": [4, 4]}""");
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var m = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.materials[0];

        // Scaled, then turned a quarter, then moved: (1, 0) lands at (0, -2) + offset.
        var moved = Vector2.Transform(Vector2.UnitX, m.TextureTransform);
        Assert.True(Vector2.Distance(new Vector2(0.5f, -1.75f), moved) < 1e-5f, $"{moved}");
        // The other axis, worked the same way: (0, 1) scales to (0, 3), turns to (3, 0), and moves
        // to (3.5, 0.25). A turn in the wrong direction would give (-2.5, 0.25).
        Assert.True(Vector2.Distance(new Vector2(3.5f, 0.25f), Vector2.Transform(Vector2.UnitY, m.TextureTransform)) < 1e-5f);
        // Each other map lies where its own transform puts it: the normal map tiled four times, the
        // maps with no transform as the mesh's coordinates are, not where the base colour lies.
        Assert.Equal(Matrix3x2.CreateScale(4f), m.PlacementOf(m.normalPlacement));
        // Had these maps followed the base colour, they would carry its scale, turn and offset
        // instead of the identity.
        Assert.Equal(Matrix3x2.Identity, m.PlacementOf(m.metallicRoughnessPlacement));
        Assert.Equal(Matrix3x2.Identity, m.PlacementOf(m.occlusionPlacement));
        Assert.Equal(Matrix3x2.Identity, m.PlacementOf(m.emissionPlacement));
        // The transform is drawn, so naming its extension warns of nothing.
        Assert.False(loader.Warnings.Any, loader.Warnings.ToString());
    }

    /// <summary>
    /// A model's stored tangents are kept in the meshes' own terms: along growing u, with
    /// w · normal × tangent along growing v. On the tile u runs along +x and v down the picture,
    /// along -y, so a tangent exported the usual way (w = 1) gives -y, and one baked mirrored
    /// (w = -1) gives +y; a model without them keeps none.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void A_models_stored_tangents_are_read_in_our_handedness(float w, float alongV)
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf}\n- name: B\n  shape: {model: models/plain.gltf}\n" });
        // Only w changes between the two rows; the direction stays +x, which mirroring in z leaves
        // alone.
        TexturedModel.Write(content.Folder, tangent: [1, 0, 0, w]);
        TexturedModel.Write(content.Folder, name: "plain");
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var scene = loader.BuildScene("s");
        var mesh = scene.Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.mesh!;

        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        Assert.True(mesh.HasTangents);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var t = mesh.Tangents[i];
            Assert.True(Vector3.Distance(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z)) < 1e-5f, $"tangent {t}");
            // Direction and sign are checked together, since either could be wrong while the other
            // looks right. For a normal of (0, 0, -1), the cross product with (1, 0, 0) is (0, -1,
            // 0), so W = 1 gives -y and W = -1 gives +y.
            var towardsV = Vector3.Cross(mesh.Normals[i], new Vector3(t.X, t.Y, t.Z)) * t.W;
            Assert.True(Vector3.Distance(new Vector3(0, alongV, 0), towardsV) < 1e-5f, $"v runs along {towardsV}");
        }
        // The model without tangents must say so, not report made-up ones as stored.
        Assert.False(scene.Find("/B", includeInactive: true)!.Get<MeshRenderer>()!.mesh!.HasTangents);
    }

    [Fact]
    public void A_map_laid_on_the_second_texture_coordinates_reads_them()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf}\n" });
        TexturedModel.Write(content.Folder, secondSet: true);
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var r = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!;

        // The second set runs the other way across, and survives the shape's making.
        Assert.True(r.mesh!.HasSecondUvs);
        // Comparing with 1 - u catches a loader that copies the first set into the second: at u =
        // 0 the copy would hold 0 where 1 is expected. The last argument rounds to five decimals.
        for (int i = 0; i < r.mesh.VertexCount; i++) Assert.Equal(1f - r.mesh.Uvs[i].X, r.mesh.SecondUvs[i].X, 5);
        var m = r.materials[0];
        Assert.Equal(0, m.mainTextureSet);
        // The ?. turns a missing placement into null, which fails the comparison with a clear
        // message instead of throwing.
        Assert.Equal(1, m.occlusionPlacement?.set);
        // The normal map lies on set 0 with the base colour, so it needs no placement of its own.
        Assert.Null(m.normalPlacement);
    }

    [Fact]
    public void A_base_colour_laid_on_the_second_texture_coordinates_takes_the_maps_placed_with_it_there()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf}\n" });
        TexturedModel.Write(content.Folder, secondSet: true, baseOnSecond: true);
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var m = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.materials[0];

        Assert.Equal(1, m.mainTextureSet);
        // The occlusion map shares the base colour's set and needs no placement of its own; the
        // maps on the first set keep theirs.
        Assert.Null(m.occlusionPlacement);
        // Set numbers are the file's own, not counted from the base colour's. With the base colour
        // on set 1, a map on set 0 has to say so, whereas in the test above the same normal map
        // had no placement.
        Assert.Equal(0, m.normalPlacement?.set);
        Assert.Equal(0, m.metallicRoughnessPlacement?.set);
    }

    [Fact]
    public void The_finish_board_made_by_others_keeps_each_of_its_materials_and_coats_as_authored()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/finish-board/ClearCoatTest.gltf}\n" });
        // The loader reads only from the temporary folder here, so the board is copied in with
        // every file beside it, because a .gltf names its buffers and pictures relative to itself.
        string from = Path.Combine(Checkout.Content(), "models", "finish-board"), to = Path.Combine(content.Folder, "models", "finish-board");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var r = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!;
        // ToDictionary throws on a repeated key, so a material filling several slots is first
        // reduced to one. Two different materials with one name would still throw, which makes
        // this a check on the names too.
        var materials = r.materials.Distinct().ToDictionary(m => m!.Name, m => m!);

        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        Assert.Equal(19, materials.Count);
        // Colours stay the linear values the file gives; a half see-through coat blends over its tile.
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0.02f, 0.01f, 1f), materials["Simple_Base"].color) < 1e-5f, $"{materials["Simple_Base"].color}");
        Assert.Equal((BlendMode.Transparent, true), (materials["Partial_Coating"].blend, materials["Partial_Coating"].albedoMap != null));
        Assert.Equal(BlendMode.Opaque, materials["Simple_Base"].blend);
        Assert.NotNull(materials["RoughVariations_Coating"].metallicRoughnessMap);
        Assert.All(new[] { "BaseNorm_Base", "CoatNorm_Coating", "SharedNorm_Coating" }, n => Assert.NotNull(materials[n].normalMap));
        Assert.Equal((Vector3.One, true), (materials["LabelMaterial"].emission, materials["LabelMaterial"].emissionMap != null));
        // Each coat as the file gives it: whole and glassy, laid where a picture says, rough in bands, or ribbed.
        Assert.Equal((1f, 0.03f, false), (materials["Simple_Coated"].clearcoat, materials["Simple_Coated"].clearcoatRoughness, materials["Simple_Coated"].HasCoatMaps));
        Assert.Equal(0f, materials["Simple_Base"].clearcoat);
        Assert.NotNull(materials["Partial_Coated"].clearcoatMap);
        Assert.Equal((1f, true), (materials["RoughVariations_Coated"].clearcoatRoughness, materials["RoughVariations_Coated"].clearcoatRoughnessMap != null));
        Assert.Equal((1f, true), (materials["CoatNorm_Coated"].clearcoatNormalScale, materials["CoatNorm_Coated"].clearcoatNormalMap != null));
        // The coat's normal map must stay with the coat and not also bend the surface beneath.
        Assert.Null(materials["CoatNorm_Coated"].normalMap);
        Assert.All(new[] { "Partial_Coated", "RoughVariations_Coated", "CoatNorm_Coated", "SharedNorm_Coated" }, n => Assert.True(materials[n].HasSurfaceMaps, n));
        // The game draws all it names, so nothing is said.
        Assert.Empty(loader.Warnings.All);
    }

    [Fact]
    public void A_finish_the_game_does_not_draw_is_warned_of_at_the_models_line_beside_the_coat_it_draws()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/finish-board/ClearCoatTest.gltf}\n" });
        string from = Path.Combine(Checkout.Content(), "models", "finish-board"), to = Path.Combine(content.Folder, "models", "finish-board");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        string model = Path.Combine(to, "ClearCoatTest.gltf");
        // The replacement matches only where the extension's name is directly followed by a line
        // feed, as the last entry of a list. If the board's file were laid out differently nothing
        // would change, no warning would come, and the Single below would fail. The edit touches
        // the copy, not the checkout.
        File.WriteAllText(model, File.ReadAllText(model).Replace("\"KHR_materials_clearcoat\"\n", "\"KHR_materials_clearcoat\", \"KHR_materials_transmission\"\n"));
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        loader.BuildScene("s");

        // Single also shows that the clearcoat extension, still listed in the file, draws no
        // warning of its own.
        Assert.Equal("content/levels/s.yaml:2: model 'models/finish-board/ClearCoatTest.gltf' uses KHR_materials_transmission, which the game does not draw, so it is drawn solid, without the light that passes through it",
            Assert.Single(loader.Warnings.All).ToString());
    }

    [Fact]
    public void A_missing_picture_that_a_material_uses_is_reported_at_the_line_that_names_the_model()
    {
        using var content = new ContentFiles(new Dictionary<string, string> { ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tile.gltf}\n" });
        TexturedModel.Write(content.Folder);
        // Deleted after Write, which puts the picture there; the model's text still names it.
        File.Delete(Path.Combine(content.Folder, "models", "tile-normal.png"));
        // Each test here that ends with a loader error builds its run with Expect; those that want
        // no errors leave it out.
        using var run = new TestRun().Expect(".");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var m = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.materials[0];

        Assert.Equal("content/levels/s.yaml:2: model 'models/tile.gltf': its normal picture 'tile-normal.png' is missing; put it beside the model, or export the model as one .glb with its pictures inside",
            Assert.Single(loader.Errors.All).ToString());
        // One lost picture costs only its own map: the material is still built and its other maps
        // stay.
        Assert.Null(m.normalMap);
        Assert.NotNull(m.albedoMap);
    }

    /// <summary>
    /// The same 44 bytes that Triangle embeds, for tests that keep the buffer in a file. The two
    /// must change together, as Triangle writes the length and offsets from its own copy.
    /// </summary>
    private static string BufferBytes()
    {
        var data = new MemoryStream();
        using (var w = new BinaryWriter(data, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (float f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 1 }) w.Write(f);
            foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) w.Write(i);
        }
        return Convert.ToBase64String(data.ToArray());
    }

    [Fact]
    public void A_buffer_beside_the_model_is_read_and_nested_nodes_place_their_mesh()
    {
        // The address is percent-escaped while the file on disk has a real space, so the loader
        // must unescape it. The scene lists only node 0, so the mesh on node 1 is reached through
        // its parent.
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["models/parts/tri.gltf"] = Triangle("tri%20data.bin", """{"children": [1], "translation": [0, 2, 0]}, {"mesh": 0, "translation": [1, 0, 0]}""", "", null),
            ["levels/s.yaml"] = "- name: A\n  shape: {model: models/parts/tri.gltf}\n",
        });
        // Written after ContentFiles is made, because writing the model is what creates
        // models/parts.
        File.WriteAllBytes(Path.Combine(content.Folder, "models/parts/tri data.bin"), Convert.FromBase64String(BufferBytes()));
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        var mesh = loader.BuildScene("s").Find("/A", includeInactive: true)!.Get<MeshRenderer>()!.mesh!;
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        // The parent's (0, 2, 0) and the child's (1, 0, 0) add up to (1, 2, 0), and z is mirrored
        // after that: the third corner (0, 1, 1) becomes (1, 3, 1), then (1, 3, -1).
        Assert.Equal([new Vector3(1, 2, 0), new Vector3(2, 2, 0), new Vector3(1, 3, -1)], mesh.Positions.ToArray());
    }

    /// <summary>
    /// Each row gives a label, the buffer's address, the picture's address, and words the refusal
    /// must contain. A null buffer means the embedded one and a null picture means none. From
    /// content/models, two steps up leave the content folder. "{outside}" stands for a path that
    /// exists only once the test has made its folder. The picture is used by no material, yet an
    /// address that climbs out is still refused.
    /// </summary>
    public static TheoryData<string, string?, string?, string> FilesOutside => new()
    {
        { "a buffer up and out", "../../outside.bin", null, "climbs out" },
        { "a buffer by absolute path", "{outside}/outside.bin", null, "absolute path" },
        { "the process's environment", "/proc/self/environ", null, "absolute path" },
        { "an endless device", "/dev/zero", null, "absolute path" },
        { "a buffer through a link out", "link.bin", null, "through a link" },
        { "a picture up and out", null, "../../outside.png", "climbs out" },
        { "a buffer that is not there", "missing.bin", null, "needs 'missing.bin' beside it" },
    };

    [Theory]
    [MemberData(nameof(FilesOutside))]
    public void Files_a_model_names_outside_the_content_folder_are_refused_at_the_line_that_uses_it(string why, string? buffer, string? image, string refusal)
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["levels/s.yaml"] = "- name: A\n\n  shape: {model: models/tri.gltf}\n",
        });
        // The file outside is a valid buffer, so a loader that followed the address would build
        // the model without complaint. The error can then come only from where the file lies.
        File.WriteAllBytes(Path.Combine(content.Outside, "outside.bin"), Convert.FromBase64String(BufferBytes()));
        File.WriteAllText(Path.Combine(content.Outside, "outside.png"), "not a picture");
        content.Write("models/tri.gltf", Triangle(buffer?.Replace("{outside}", content.Outside), """{"mesh": 0}""", "", image));
        // Has to follow the line above, which creates the models folder. The link is made for
        // every row, though only one names it.
        File.CreateSymbolicLink(Path.Combine(content.Folder, "models", "link.bin"), Path.Combine(content.Outside, "outside.bin"));
        using var run = new TestRun().Expect("model");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        loader.BuildScene("s");
        var error = Assert.Single(loader.Errors.All);
        // The row's label goes into the failure message, to tell which case broke.
        Assert.True(error.ToString().StartsWith("content/levels/s.yaml:3: model 'models/tri.gltf'", StringComparison.Ordinal), why + ": " + error);
        Assert.Contains(refusal, error.ToString());
    }

    /// <summary>
    /// Walking such a chain by unchecked recursion could overflow the stack, which in .NET ends the
    /// whole process and cannot be caught, so the loader has to stop at a limit and report it.
    /// </summary>
    [Fact]
    public void A_node_chain_deeper_than_models_have_is_refused()
    {
        const int depth = 20_000;
        // Each node has the next as its only child and the last holds the mesh. A depth of 3 would
        // give children [1], children [2], then mesh 0.
        var nodes = string.Join(", ", Enumerable.Range(0, depth).Select(i => i + 1 < depth ? $$"""{"children": [{{i + 1}}]}""" : """{"mesh": 0}"""));
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["models/deep.gltf"] = Triangle(null, nodes, "", null),
            ["levels/s.yaml"] = "- name: A\n  shape: {model: models/deep.gltf}\n",
        });
        using var run = new TestRun().Expect("model");
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());
        loader.BuildScene("s");
        // The limit is read from ModelLibrary, so it can change without touching this test as long
        // as it stays well below the 20,000 nodes built here.
        Assert.EndsWith($"model 'models/deep.gltf' has nodes nested deeper than {ModelLibrary.MaxDepth}", Assert.Single(loader.Errors.All).ToString());
    }
}
