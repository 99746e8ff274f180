using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Ropes;

/// <summary>
/// Draws the <see cref="Rope"/> on its object as a round cable through its links, in the rope's own
/// material, a length of cable for each of its pieces. The mesh is rebuilt in place only when the rope has moved, and its buffers are kept
/// while the link count stays, so a swinging rope allocates nothing and a still one costs nothing.
/// <para>
/// With <see cref="strandTwist"/> the cable's texture runs in a helix, so a laid wire rope reads as
/// twisted strands under a grained material.
/// </para>
/// </summary>
public sealed class RopeRenderer : Component
{
    /// <summary>The cable's look.</summary>
    public Material? material;

    /// <summary>Sides round the cable.</summary>
    public int sides = 8;

    /// <summary>Turns of the lay a scene unit of length; 0 for a plain cable.</summary>
    public float strandTwist;

    /// <summary>The cable casts a shadow in the sun's light.</summary>
    public bool castShadows = true;

    private Rope? rope;
    private MeshRenderer? drawn;
    private Mesh? mesh;
    private int builtVersion = -1;
    private Vector3[] positions = [], normals = [];
    private Vector2[] uvs = [];
    private int[][] triangles = [[]];
    private Vector3[] frames = [];
    private int[] builtPieces = [];

    /// <summary>The mesh being drawn, for tests and tools; none before the first frame.</summary>
    public Mesh? Mesh => mesh;

    protected override void Awake()
    {
        rope = Get<Rope>();
        drawn = Get<MeshRenderer>() ?? Object.Add<MeshRenderer>();
        mesh = new Mesh($"{Object.Name} rope");
        drawn.mesh = mesh;
    }

    protected override void Start()
    {
        if (material != null) drawn!.materials = [material];
        drawn!.castShadows = castShadows;
        Rebuild();
    }

    protected override void LateUpdate()
    {
        if (rope is not { Alive: true }) return;
        rope.FollowAnchors();
        if (rope.Version != builtVersion) Rebuild();
    }

    private void Rebuild()
    {
        if (rope == null || mesh == null || rope.LinkCount < 2) return;
        builtVersion = rope.Version;
        var links = rope.Links;
        var pieces = rope.Pieces;
        bool looped = rope.looped && pieces.Length == 1;
        int n = links.Length + (looped ? 1 : 0), around = Math.Max(3, sides), ring = around + 1;
        if (positions.Length != n * ring || !pieces.SequenceEqual(builtPieces)) Allocate(n, around, pieces);

        float r = rope.radius;
        for (int k = 0; k < pieces.Length; k++)
        {
            int from = pieces[k], to = k + 1 < pieces.Length ? pieces[k + 1] : n;
            float v = 0f;
            Vector3 normal = Vector3.Zero;
            for (int i = from; i < to; i++)
            {
                Vector3 p = Transform.InverseTransformPoint(links[i % links.Length]);
                Vector3 prev = Transform.InverseTransformPoint(links[Math.Max(from, i - 1) % links.Length]);
                Vector3 next = Transform.InverseTransformPoint(links[Math.Min(to - 1, i + 1) % links.Length]);
                Vector3 tangent = (next - prev).Normalized();
                if (tangent == Vector3.Zero) tangent = Vector3.UnitY;
                if (i > from) v += Vector3.Distance(frames[i - 1], p);
                frames[i] = p;
                // Carry the ring's frame along without twisting it.
                normal = i == from ? MeshTools.AnyPerpendicular(tangent) : Vector3.ProjectOnPlane(normal, tangent).Normalized();
                if (normal == Vector3.Zero) normal = MeshTools.AnyPerpendicular(tangent);
                Vector3 binormal = Vector3.Cross(normal, tangent);
                float lay = strandTwist * v * 2f * MathF.PI;
                for (int j = 0; j <= around; j++)
                {
                    float a = 2f * MathF.PI * j / around;
                    Vector3 d = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                    int q = i * ring + j;
                    positions[q] = p + d * r;
                    normals[q] = d;
                    uvs[q] = new Vector2((a + lay) * r, v);
                }
            }
        }
        mesh.Set(positions, normals, uvs, triangles);
    }

    /// <summary>Buffers for <paramref name="n"/> rings, each piece's rings joined in turn and none across from one piece to the next.</summary>
    private void Allocate(int n, int around, ReadOnlySpan<int> pieces)
    {
        int ring = around + 1;
        positions = new Vector3[n * ring];
        normals = new Vector3[n * ring];
        uvs = new Vector2[n * ring];
        frames = new Vector3[n];
        builtPieces = pieces.ToArray();
        var tris = new int[(n - pieces.Length) * around * 6];
        int t = 0;
        for (int k = 0; k < pieces.Length; k++)
        {
            int to = k + 1 < pieces.Length ? pieces[k + 1] : n;
            for (int i = pieces[k]; i < to - 1; i++)
                for (int j = 0; j < around; j++)
                {
                    int a = i * ring + j, b = a + ring;
                    tris[t++] = a; tris[t++] = b; tris[t++] = b + 1;
                    tris[t++] = a; tris[t++] = b + 1; tris[t++] = a + 1;
                }
        }
        triangles = [tris];
    }
}
