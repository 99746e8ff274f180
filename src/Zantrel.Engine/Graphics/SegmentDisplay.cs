using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// A segment display, the glass of a clock radio or an oven timer: cells of seven segments of
/// fixed width, or of fourteen for a player's glass that spells words, with points and colons
/// where its <see cref="layout"/> has them, every segment
/// always there, lit or unlit. It lies in its object's xy plane, read from the front (looking
/// along +z), centred on its object, <see cref="height"/> units tall. What it shows changes by
/// moving segments between its lit and unlit materials, so a countdown that changes every frame
/// makes no texture and no new geometry. It draws through a mesh renderer that it adds to its
/// object, so it wants an object of its own, standing just in front of the glass it lights.
/// </summary>
public sealed class SegmentDisplay : Component
{
    /// <summary>The glass: "8" a cell of seven segments, "*" a cell of fourteen that spells every letter, "." a point after the cell before it, ":" a colon.</summary>
    public string layout = "8888";
    /// <summary>A cell's height in scene units; a cell is a little over half as wide.</summary>
    public float height = 0.1f;
    /// <summary>Lit segments; linear colour.</summary>
    public Vector4 litColor = new(1f, 0.12f, 0.04f, 1f);
    /// <summary>Unlit segments, a shade off the glass behind them.</summary>
    public Vector4 unlitColor = new(0.05f, 0.02f, 0.02f, 1f);
    /// <summary>How brightly lit segments shine, times their colour: 0 for a liquid-crystal display, whose lit segments are dark ink.</summary>
    public float glow = 2f;
    /// <summary>Fills the cells from the right, as a calculator does, instead of from the left.</summary>
    public bool alignRight;

    private const float WidthShare = 0.56f, StarWidthShare = 0.66f, Gap = 0.2f, ColonWidth = 0.26f, Thickness = 0.12f, Slant = 0.09f;

    /// <summary>The characters a cell can show, and below them the segments each lights: bits a (top), b, c (right side down), d (bottom), e, f (left side up), g (middle).</summary>
    private const string Characters = "0123456789AbCcdEFGHhIJLNnOoPqrStUuy-_\u00b0*# ";
    private static readonly byte[] Patterns =
    [
        0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F,
        0x77, 0x7C, 0x39, 0x58, 0x5E, 0x79, 0x71, 0x3D, 0x76, 0x74, 0x30, 0x1E, 0x38, 0x37, 0x54,
        0x3F, 0x5C, 0x73, 0x67, 0x50, 0x6D, 0x78, 0x3E, 0x1C, 0x6E, 0x40, 0x08, 0x63, 0x63, 0x49, 0x00,
    ];

    /// <summary>
    /// What a fourteen-segment cell can show, and below them its segments: the seven of a plain cell
    /// (bits 0 to 5 a to f, the middle split into bit 6 its left half and bit 7 its right), then the
    /// spokes from the middle: 8 to the top left, 9 up, 10 to the top right, 11 to the bottom left,
    /// 12 down, 13 to the bottom right.
    /// </summary>
    private const string StarCharacters = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ-_/ ";
    private static readonly ushort[] StarPatterns =
    [
        0x0C3F, 0x0406, 0x00DB, 0x008F, 0x00E6, 0x00ED, 0x00FD, 0x0007, 0x00FF, 0x00EF,
        0x00F7, 0x128F, 0x0039, 0x120F, 0x0079, 0x0071, 0x00BD, 0x00F6, 0x1209, 0x001E, 0x2470, 0x0038, 0x0536,
        0x2136, 0x003F, 0x00F3, 0x203F, 0x20F3, 0x00ED, 0x1201, 0x003E, 0x0C30, 0x2836, 0x2D00, 0x1500, 0x0C09,
        0x00C0, 0x0008, 0x0C00, 0x0000,
    ];

    private char[] shown = new char[16];
    private int shownLength;
    /// <summary>The lit and the unlit submesh, each holding every segment's triangles: those of the other look collapsed to a point, so a change rewrites them in place.</summary>
    private int[][] submeshes = [[], []];
    private Mesh? mesh;
    private Material? lit, unlit;
    /// <summary>Per cell, the first mark of its segments; marks are segments, points and colon dots.</summary>
    private int[] cellFirstMark = [];
    /// <summary>Per cell, whether it has fourteen segments rather than seven.</summary>
    private bool[] cellStar = [];
    /// <summary>Per cell, the mark of the point and of the colon after it, or -1 where the glass has none.</summary>
    private int[] pointMark = [], colonMark = [];
    /// <summary>Per mark, its first vertex, its vertex count, and whether it is lit now.</summary>
    private (int First, int Count)[] marks = [];
    private bool[] litNow = [], litNext = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];

    /// <summary>
    /// What the display shows. Each character fills the next cell: digits, a space, "-", "_", "°", a
    /// phone's "*" (a raised box) and "#" (three bars), and
    /// the letters seven segments can spell (A b C c d E F G H h I J L N n O o P q r S t U u y, and
    /// the others of these in the other case; any other is a dark cell). A "." lights the point
    /// after the cell just filled and a ":" the colon there, where the glass has one; what is
    /// longer than the cells is cut off.
    /// </summary>
    public string text
    {
        get => new(shown, 0, shownLength);
        set => Show(value ?? "");
    }

    /// <summary>Number of cells on the glass.</summary>
    public int Cells => cellFirstMark.Length;

    /// <summary>Shows <paramref name="value"/>; the same characters as shown already cost nothing.</summary>
    public void Show(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(shown.AsSpan(0, shownLength))) return;
        if (value.Length > shown.Length) shown = new char[value.Length * 2];
        value.CopyTo(shown);
        shownLength = value.Length;
        if (mesh != null) Light();
    }

    /// <summary>Which segments of a cell <paramref name="c"/> lights, as bits a to g; 0 for a character seven segments cannot show.</summary>
    public static int SegmentsOf(char c)
    {
        int i = Characters.IndexOf(c);
        if (i < 0) i = Characters.IndexOf(char.ToUpperInvariant(c));
        if (i < 0) i = Characters.IndexOf(char.ToLowerInvariant(c));
        return i < 0 ? 0 : Patterns[i];
    }

    /// <summary>Which of its fourteen segments a cell of fourteen lights for <paramref name="c"/>, as the bits listed with them; 0 for a character it cannot show.</summary>
    public static int StarSegmentsOf(char c)
    {
        int i = StarCharacters.IndexOf(char.ToUpperInvariant(c));
        return i < 0 ? 0 : StarPatterns[i];
    }

    /// <summary>Whether segment <paramref name="segment"/> (0 = a to 6 = g, or to 13 in a cell of fourteen) of cell <paramref name="cell"/> is lit.</summary>
    public bool IsLit(int cell, int segment) => litNow[cellFirstMark[cell] + segment];

    /// <summary>Whether the point after cell <paramref name="cell"/> is lit; false where the glass has none.</summary>
    public bool IsPointLit(int cell) => pointMark[cell] >= 0 && litNow[pointMark[cell]];

    /// <summary>Whether the colon after cell <paramref name="cell"/> is lit; false where the glass has none.</summary>
    public bool IsColonLit(int cell) => colonMark[cell] >= 0 && litNow[colonMark[cell]];

    protected override void Start() => Build();

    protected override void OnEnable() => SetRendered(true);

    protected override void OnDisable() => SetRendered(false);

    private void SetRendered(bool on)
    {
        if (mesh != null && Get<MeshRenderer>() is { } renderer) renderer.Enabled = on;
    }

    private void Build()
    {
        var renderer = GetOrAdd<MeshRenderer>();
        if (renderer.mesh != null)
        {
            Runtime.Log.Error($"{Object.Path}: a segment display draws its own mesh, so it needs an object of its own, not one that already has a mesh");
            return;
        }
        float h = MathF.Max(height, 1e-4f), w = h * WidthShare, t = h * Thickness;
        var points = new List<Vector2>();
        var markList = new List<(int, int)>();
        var firsts = new List<int>();
        var stars = new List<bool>();
        var pointsAfter = new List<int>();
        var colonsAfter = new List<int>();
        float x = 0f;
        void Mark(ReadOnlySpan<Vector2> outline, float left)
        {
            markList.Add((points.Count, outline.Length));
            foreach (var p in outline) points.Add(new Vector2(left + p.X + p.Y * Slant, p.Y));
        }
        foreach (char c in layout)
        {
            if (c is '8' or '*')
            {
                bool star = c == '*';
                float cellWidth = star ? h * StarWidthShare : w;
                if (firsts.Count > 0) x += h * Gap;
                firsts.Add(markList.Count);
                stars.Add(star);
                pointsAfter.Add(-1);
                colonsAfter.Add(-1);
                foreach (var outline in star ? StarSegments(cellWidth, h, t) : CellSegments(cellWidth, h, t)) Mark(outline, x);
                x += cellWidth;
            }
            else if (c == '.' && firsts.Count > 0 && pointsAfter[^1] < 0)
            {
                pointsAfter[^1] = markList.Count;
                Mark(Dot(h * Gap * 0.5f, t * 0.6f, t), x);
            }
            else if (c == ':' && firsts.Count > 0 && colonsAfter[^1] < 0)
            {
                colonsAfter[^1] = markList.Count;
                float mid = h * (Gap + ColonWidth) * 0.5f;
                Mark(Dot(mid, h * 0.3f, t), x);
                Mark(Dot(mid, h * 0.7f, t), x);
                x += h * ColonWidth;
            }
        }
        cellFirstMark = [.. firsts];
        cellStar = [.. stars];
        pointMark = [.. pointsAfter];
        colonMark = [.. colonsAfter];
        marks = [.. markList];
        litNow = new bool[marks.Length];
        litNext = new bool[marks.Length];
        int indices = marks.Sum(m => (m.Count - 2) * 3);
        submeshes = [new int[indices], new int[indices]];

        // Centre the glass on the object, its slant included.
        var centre = new Vector2((x + h * Slant) * 0.5f, h * 0.5f);
        positions = [.. points.Select(p => new Vector3(p - centre, 0f))];
        normals = [.. points.Select(_ => -Vector3.UnitZ)];
        uvs = [.. points.Select(p => new Vector2(p.X / MathF.Max(x, h), p.Y / h))];

        lit = new Material($"{Name} lit segments") { roughness = 0.35f };
        unlit = new Material($"{Name} unlit segments") { roughness = 0.6f };
        SetLooks();
        mesh = new Mesh($"{Name} segments");
        renderer.castShadows = false;
        renderer.receiveShadows = false;
        renderer.materials = [lit, unlit];
        renderer.mesh = mesh;
        Light(force: true);
    }

    /// <summary>Puts the colours and glow into the two materials; call after changing them at run time.</summary>
    public void SetLooks()
    {
        if (lit == null || unlit == null) return;
        lit.color = glow > 0f ? new Vector4(litColor.X, litColor.Y, litColor.Z, 1f) * 0.3f + new Vector4(0, 0, 0, 0.7f) : litColor;
        lit.emission = new Vector3(litColor.X, litColor.Y, litColor.Z) * MathF.Max(glow, 0f);
        unlit.color = unlitColor;
    }

    private void Light(bool force = false)
    {
        Array.Clear(litNext);
        int cells = cellFirstMark.Length, cell = -1;
        int length = 0;
        var text = shown.AsSpan(0, shownLength);
        foreach (char c in text) if (c is not ('.' or ':')) length++;
        if (alignRight && length < cells) cell = cells - length - 1;
        foreach (char c in text)
        {
            if (c == '.' || c == ':')
            {
                int mark = cell < 0 || cell >= cells ? -1 : c == '.' ? pointMark[cell] : colonMark[cell];
                if (mark >= 0)
                {
                    litNext[mark] = true;
                    if (c == ':') litNext[mark + 1] = true;
                }
                continue;
            }
            if (++cell >= cells) break;
            bool star = cellStar[cell];
            int bits = star ? StarSegmentsOf(c) : SegmentsOf(c);
            for (int s = 0, n = star ? 14 : 7; s < n; s++) litNext[cellFirstMark[cell] + s] = (bits & (1 << s)) != 0;
        }
        if (!force && litNext.AsSpan().SequenceEqual(litNow)) return;
        (litNow, litNext) = (litNext, litNow);
        Upload();
    }

    private void Upload()
    {
        int[] on = submeshes[0], off = submeshes[1];
        int at = 0;
        for (int m = 0; m < marks.Length; m++)
        {
            var (first, count) = marks[m];
            int[] shows = litNow[m] ? on : off, hides = litNow[m] ? off : on;
            for (int k = 1; k < count - 1; k++, at += 3)
            {
                (shows[at], shows[at + 1], shows[at + 2]) = (first, first + k, first + k + 1);
                (hides[at], hides[at + 1], hides[at + 2]) = (first, first, first);
            }
        }
        mesh!.Set(positions, normals, uvs, submeshes);
    }

    /// <summary>The seven bars of a cell, a to g, each a pointed hexagon listed clockwise from its left or lower end.</summary>
    private static IEnumerable<Vector2[]> CellSegments(float w, float h, float t)
    {
        float half = t * 0.5f, gap = t * 0.2f;
        Vector2[] Across(float y) => Bar(new Vector2(half + gap, y), new Vector2(w - half - gap, y), half);
        Vector2[] Up(float x, float y0, float y1) => Bar(new Vector2(x, y0 + gap), new Vector2(x, y1 - gap), half);
        yield return Across(h - half);                  // a
        yield return Up(w - half, h * 0.5f, h - half);  // b
        yield return Up(w - half, half, h * 0.5f);      // c
        yield return Across(half);                      // d
        yield return Up(half, half, h * 0.5f);          // e
        yield return Up(half, h * 0.5f, h - half);      // f
        yield return Across(h * 0.5f);                  // g
    }

    /// <summary>
    /// The fourteen bars of a cell: its outer six, the middle in two halves, and the six spokes from
    /// the middle to the corners, the top and the bottom, in the order of their bits.
    /// </summary>
    private static IEnumerable<Vector2[]> StarSegments(float w, float h, float t)
    {
        float half = t * 0.5f, gap = t * 0.2f, mid = h * 0.5f, centre = w * 0.5f, spoke = half * 0.8f;
        foreach (var outer in CellSegments(w, h, t).Take(6)) yield return outer;
        yield return Bar(new Vector2(half + gap, mid), new Vector2(centre - gap, mid), half);
        yield return Bar(new Vector2(centre + gap, mid), new Vector2(w - half - gap, mid), half);
        // Spokes stop short of the bars round them, so that every segment stands apart.
        Vector2 hub = new(centre, mid);
        Vector2 Spoke(float x, float y) => hub + (new Vector2(x, y) - hub) * 0.78f;
        Vector2 Start(float x, float y) => hub + Vector2.Normalize(new Vector2(x, y) - hub) * t * 0.9f;
        yield return Bar(Start(t, h - t), Spoke(t, h - t), spoke);
        yield return Bar(new Vector2(centre, mid + gap), new Vector2(centre, h - half - gap), spoke);
        yield return Bar(Start(w - t, h - t), Spoke(w - t, h - t), spoke);
        yield return Bar(Start(t, t), Spoke(t, t), spoke);
        yield return Bar(new Vector2(centre, half + gap), new Vector2(centre, mid - gap), spoke);
        yield return Bar(Start(w - t, t), Spoke(w - t, t), spoke);
    }

    /// <summary>A bar from <paramref name="from"/> to <paramref name="to"/>, pointed at both ends, clockwise seen from the front.</summary>
    private static Vector2[] Bar(Vector2 from, Vector2 to, float half)
    {
        var along = Vector2.Normalize(to - from) * half;
        var side = new Vector2(-along.Y, along.X);
        return [from, from + along + side, to - along + side, to, to - along - side, from + along - side];
    }

    /// <summary>A small octagon standing for a round dot, clockwise seen from the front.</summary>
    private static Vector2[] Dot(float x, float y, float size)
    {
        var dot = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float angle = MathF.PI * (0.125f - i * 0.25f);
            dot[i] = new Vector2(x + MathF.Cos(angle) * size * 0.5f, y + MathF.Sin(angle) * size * 0.5f);
        }
        return dot;
    }
}
