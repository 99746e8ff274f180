using System.Numerics;
using Zantrel.Engine.Content;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;

namespace Zantrel.Engine.Tests.Content;

public sealed class ModelTests
{
    /// <summary>A glTF file holding one triangle (0,0,0), (1,0,0), (0,1,1), wound counter-clockwise as glTF wants.</summary>
    private static string Triangle()
    {
        var data = new MemoryStream();
        using (var w = new BinaryWriter(data, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (float f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 1 }) w.Write(f);
            foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) w.Write(i);
        }
        string uri = "data:application/octet-stream;base64," + Convert.ToBase64String(data.ToArray());
        return $$"""
        {
          "asset": {"version": "2.0"},
          "scene": 0,
          "scenes": [{"nodes": [0]}],
          "nodes": [{"mesh": 0}],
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

    [Fact]
    public void A_model_file_becomes_a_mesh_in_our_handedness_facing_the_same_way()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["models/tri.gltf"] = Triangle(),
            ["levels/s.yaml"] = "- name: A\n  shape: {model: models/tri.gltf}\n  Holder: {mesh: models/tri.gltf}\n",
        });
        using var run = new TestRun();
        var loader = new ContentLoader(run.Runtime, content.Folder, ContentFiles.Types());

        var a = loader.BuildScene("s").Find("/A", includeInactive: true)!;

        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var mesh = a.Get<MeshRenderer>()!.mesh!;
        Assert.Same(mesh, a.Get<Holder>()!.mesh);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, -1)], mesh.Positions.ToArray());
        // glTF's face normal (0, -1, 1), mirrored in z, must still be the way the triangle faces.
        var p = mesh.Positions;
        var i = mesh.Indices(0);
        var facing = Vector3.Normalize(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, -1)), facing) < 1e-5f, $"faces {facing}");
        Assert.Same(mesh, a.Get<ConvexCollider>()!.mesh);
        Assert.Single(a.Get<MeshRenderer>()!.materials);
    }
}
