using System.IO.Compression;
using System.Text;

namespace Zantrel.Engine.Tests.Content;

/// <summary>
/// A small textured glTF made by code: a square tile one unit across, facing the viewer at -z,
/// with all five maps, each marking its own part of the picture (u right, v down):
/// base colour red on the left half and blue on the right; metal only in the top right quarter;
/// the normals of the bottom half tilted towards +u; the left half shut in by occlusion; and
/// light given only by the top left quarter. A sixth picture is named but never written and
/// never used.
/// </summary>
public static class TexturedModel
{
    public const int Pixels = 32;

    /// <summary>The tile's points, in scene space, at the middle of each quarter of its picture.</summary>
    public static readonly System.Numerics.Vector3 TopLeft = new(-0.25f, 0.25f, 0), TopRight = new(0.25f, 0.25f, 0),
        BottomLeft = new(-0.25f, -0.25f, 0), BottomRight = new(0.25f, -0.25f, 0);

    /// <summary>
    /// Writes "models/NAME.gltf" and its pictures into <paramref name="contentFolder"/>; returns the
    /// model's name in content. A transform places the base colour map, a normal transform the normal
    /// map; with a second set, the tile carries second texture coordinates running the other way
    /// across (u mirrored) and its occlusion map is laid on them, and with <paramref name="baseOnSecond"/>
    /// its base colour map too. With <paramref name="tangent"/>, every
    /// corner stores that tangent (x, y, z and the side w), as a model exported with tangents does.
    /// The material is cut out at its alpha unless another alpha mode is given.
    /// </summary>
    public static string Write(string contentFolder, string name = "tile", string? transform = null, string? normalTransform = null, bool secondSet = false,
        float[]? tangent = null, string alphaMode = "MASK", bool baseOnSecond = false)
    {
        string models = Path.Combine(contentFolder, "models");
        Directory.CreateDirectory(models);
        static bool Left(int x) => x < Pixels / 2;
        static bool Top(int y) => y < Pixels / 2;
        Picture(models, name + "-colour.png", (x, y) => Left(x) ? (200, 40, 40, 255) : (40, 40, 200, 255));
        Picture(models, name + "-surface.png", (x, y) => (0, 255, !Left(x) && Top(y) ? 255 : 0, 255));
        Picture(models, name + "-normal.png", (x, y) => Top(y) ? (128, 128, 255, 255) : (218, 128, 218, 255));
        Picture(models, name + "-occlusion.png", (x, y) => Left(x) ? (0, 0, 0, 255) : (255, 255, 255, 255));
        Picture(models, name + "-light.png", (x, y) => Left(x) && Top(y) ? (255, 255, 255, 255) : (0, 0, 0, 255));
        File.WriteAllText(Path.Combine(models, name + ".gltf"), Json(name, transform, normalTransform, secondSet, tangent, alphaMode, baseOnSecond));
        return $"models/{name}.gltf";
    }

    private static string Json(string name, string? transform, string? normalTransform, bool secondSet, float[]? tangent, string alphaMode, bool baseOnSecond)
    {
        var data = new MemoryStream();
        using (var w = new BinaryWriter(data, Encoding.UTF8, leaveOpen: true))
        {
            // Corners from the top left round, as the picture lies on them; glTF's v runs down.
            float[] positions = [-0.5f, 0.5f, 0, 0.5f, 0.5f, 0, 0.5f, -0.5f, 0, -0.5f, -0.5f, 0];
            float[] normals = [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1];
            float[] uvs = [0, 0, 1, 0, 1, 1, 0, 1];
            foreach (float f in positions.Concat(normals).Concat(uvs)) w.Write(f);
            // Counter-clockwise seen from +z, glTF's front.
            foreach (ushort i in new ushort[] { 0, 3, 2, 0, 2, 1 }) w.Write(i);
            foreach (float f in new float[] { 1, 0, 0, 0, 0, 1, 1, 1 }) w.Write(f);
            for (int corner = 0; corner < 4 && tangent != null; corner++)
                foreach (float f in tangent) w.Write(f);
        }
        string buffer = "data:application/octet-stream;base64," + Convert.ToBase64String(data.ToArray());
        static string Placed(string? transform) => transform == null ? "" : $", \"extensions\": {{\"KHR_texture_transform\": {transform}}}";
        string t = Placed(transform), tn = Placed(normalTransform);
        string tangentView = tangent == null ? "" : ",\n    {\"buffer\": 0, \"byteOffset\": 172, \"byteLength\": 64}";
        string tangentAccessor = tangent == null ? "" : ",\n    {\"bufferView\": 5, \"componentType\": 5126, \"count\": 4, \"type\": \"VEC4\"}";
        string alpha = alphaMode == "MASK" ? "\"alphaMode\": \"MASK\", \"alphaCutoff\": 0.3" : $"\"alphaMode\": \"{alphaMode}\"";
        string second = (secondSet ? ", \"TEXCOORD_1\": 4" : "") + (tangent != null ? ", \"TANGENT\": 5" : ""), occlusionSet = secondSet ? ", \"texCoord\": 1" : "";
        string baseSet = baseOnSecond ? ", \"texCoord\": 1" : "";
        return $$"""
        {
          "asset": {"version": "2.0"},
          "extensionsUsed": ["KHR_texture_transform"],
          "scene": 0,
          "scenes": [{"nodes": [0]}],
          "nodes": [{"mesh": 0}],
          "meshes": [{"primitives": [{"attributes": {"POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2{{second}}}, "indices": 3, "material": 0}]}],
          "materials": [{
            "name": "Tile",
            "pbrMetallicRoughness": {
              "baseColorFactor": [1, 1, 1, 1], "baseColorTexture": {"index": 0{{baseSet}}{{t}}},
              "metallicFactor": 1, "roughnessFactor": 0.8, "metallicRoughnessTexture": {"index": 1}
            },
            "normalTexture": {"index": 2, "scale": 1{{tn}}},
            "occlusionTexture": {"index": 3, "strength": 1{{occlusionSet}}},
            "emissiveTexture": {"index": 4}, "emissiveFactor": [1.5, 1.5, 1.5],
            {{alpha}}, "doubleSided": true
          }],
          "textures": [{"source": 0}, {"source": 1}, {"source": 2}, {"source": 3}, {"source": 4}, {"source": 5}],
          "images": [{"uri": "{{name}}-colour.png"}, {"uri": "{{name}}-surface.png"}, {"uri": "{{name}}-normal.png"},
                     {"uri": "{{name}}-occlusion.png"}, {"uri": "{{name}}-light.png"}, {"uri": "{{name}}-spare.png"}],
          "buffers": [{"byteLength": {{data.Length}}, "uri": "{{buffer}}"}],
          "bufferViews": [
            {"buffer": 0, "byteOffset": 0, "byteLength": 48},
            {"buffer": 0, "byteOffset": 48, "byteLength": 48},
            {"buffer": 0, "byteOffset": 96, "byteLength": 32},
            {"buffer": 0, "byteOffset": 128, "byteLength": 12},
            {"buffer": 0, "byteOffset": 140, "byteLength": 32}{{tangentView}}
          ],
          "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": 4, "type": "VEC3", "min": [-0.5, -0.5, 0], "max": [0.5, 0.5, 0]},
            {"bufferView": 1, "componentType": 5126, "count": 4, "type": "VEC3"},
            {"bufferView": 2, "componentType": 5126, "count": 4, "type": "VEC2"},
            {"bufferView": 3, "componentType": 5123, "count": 6, "type": "SCALAR"},
            {"bufferView": 4, "componentType": 5126, "count": 4, "type": "VEC2"}{{tangentAccessor}}
          ]
        }
        """;
    }

    private static void Picture(string folder, string file, Func<int, int, (int R, int G, int B, int A)> pixel) =>
        File.WriteAllBytes(Path.Combine(folder, file), Png(Pixels, Pixels, pixel));

    /// <summary>An uncompressed-filter RGBA PNG.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (int R, int G, int B, int A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([(byte)r, (byte)g, (byte)b, (byte)a]);
            }
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4).ToArray().Concat(data)));
        s.Write(crc);
    }

    private static uint Crc(IEnumerable<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
