/*
 * Turns a camera view's lines, sprites and texts into triangles facing or placed in the scene.
 * Draw takes the three kinds in that order; for each batch it clears one shared vertex list, fills
 * it through Vertex, sets the blending and hands the list to Flush, which uploads and draws it.
 * Strings are painted into textures that are kept between calls and dropped once they have gone
 * unused for long enough. The list never clears itself, so a batch that skipped the clear would
 * draw the previous one again.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using SkiaSharp;
using Zantrel.Desktop.Interface;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Rendering;

/// <summary>Particles, lens flares, line ribbons and scene text: quads built on the processor each frame, drawn after the surfaces.</summary>
internal sealed class SpriteBatch : IDisposable
{
    /// <summary>
    /// Floats per vertex: 3 for position, 2 for texture coordinates, 4 for colour. The attribute
    /// offsets in the constructor (0, 3, 5), the order in Vertex and the vertex count in Flush all
    /// rest on this layout, so they must change together.
    /// </summary>
    private const int Floats = 9;

    private readonly GL gl;
    private readonly ShaderProgram shader;
    private readonly uint vao, vbo;
    private readonly List<float> data = [];
    /// <summary>
    /// Keyed by text and boldness; Used holds the value of the draw counter when the entry was last
    /// asked for.
    /// </summary>
    private readonly Dictionary<(string, bool), (uint Texture, float Aspect, long Used)> texts = [];
    private readonly InterfaceFonts fonts = new();
    /// <summary>
    /// Counts calls to Draw, including those that find nothing to draw, so texts age by calls and
    /// not by time.
    /// </summary>
    private long frame;

    public SpriteBatch(GL gl)
    {
        this.gl = gl;
        shader = new ShaderProgram(gl, "sprite.vert.glsl", "sprite.frag.glsl");
        vao = gl.GenVertexArray();
        vbo = gl.GenBuffer();
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        Attribute(0, 3, 0);
        Attribute(1, 2, 3);
        Attribute(2, 4, 5);
        gl.BindVertexArray(0);
    }

    /// <summary>
    /// Size and offset are in floats and become bytes here: offset 5 is byte 20 of a 36-byte
    /// vertex. OpenGL records the buffer bound at this moment, so the vertex array and buffer must
    /// both be bound first.
    /// </summary>
    private unsafe void Attribute(uint index, int size, int offset)
    {
        gl.EnableVertexAttribArray(index);
        gl.VertexAttribPointer(index, size, VertexAttribPointerType.Float, false, Floats * sizeof(float), (void*)(offset * sizeof(float)));
    }

    public void Draw(CameraView view, Matrix4x4 viewProj, Renderer renderer, float? displayExposure)
    {
        frame++;
        if (view.Sprites.Count == 0 && view.Lines.Count == 0 && view.Texts.Count == 0) return;
        // The inverse view is the camera's own placement; with row vectors its first two rows are
        // the camera's right and up axes in the world, which turn each sprite to face the viewer.
        Matrix4x4.Invert(view.View, out var camera);
        var right = new Vector3(camera.M11, camera.M12, camera.M13);
        var up = new Vector3(camera.M21, camera.M22, camera.M23);
        shader.Use();
        shader.Set("u_viewProj", viewProj);
        Renderer.Output(shader, displayExposure);
        gl.Enable(EnableCap.Blend);
        // Depth is tested but not written, so surfaces hide these quads while the quads do not cut
        // holes in one another.
        gl.DepthMask(false);
        gl.Enable(EnableCap.DepthTest);

        // Lines.
        if (view.Lines.Count > 0)
        {
            data.Clear();
            foreach (var l in view.Lines) Ribbon(l, view.Position);
            gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
            Flush(1);
        }

        // Particles and glares, in runs of the same kind, farthest first. A glare comes already faded
        // for what covers it, and the surface of its own bulb must not cut it, so it ignores depth.
        int i = 0;
        while (i < view.Sprites.Count)
        {
            bool additive = view.Sprites[i].Additive, glare = view.Sprites[i].Glare;
            data.Clear();
            // A run ends where either flag changes, which keeps the list's order: normal, normal,
            // additive, normal makes three draws.
            for (; i < view.Sprites.Count && view.Sprites[i].Additive == additive && view.Sprites[i].Glare == glare; i++)
            {
                SpriteItem s = view.Sprites[i];
                // Size is a half extent, as Quad goes that far both ways from the centre: 0.5
                // gives a quad one unit wide.
                Quad(s.Position, right * s.Size, up * s.Size, s.Color);
            }
            gl.BlendFunc(BlendingFactor.SrcAlpha, additive ? BlendingFactor.One : BlendingFactor.OneMinusSrcAlpha);
            if (glare) gl.Disable(EnableCap.DepthTest);
            Flush(glare ? 3 : 0);
            if (glare) gl.Enable(EnableCap.DepthTest);
        }

        // Text, one texture each.
        gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        foreach (var t in view.Texts)
        {
            var (tex, aspect) = TextTexture(t.Text, t.Bold, renderer);
            float w = aspect;
            Vector2 shift = AnchorShift(t.Anchor, w);
            // In its own space the text is one unit high and as wide as its aspect. The corner is
            // transformed as a point, the two edges as directions, so the translation counts once.
            Vector3 o = Vector3.Transform(new Vector3(shift, 0), t.World);
            Vector3 ax = Vector3.TransformNormal(new Vector3(w, 0, 0), t.World);
            Vector3 ay = Vector3.TransformNormal(new Vector3(0, 1, 0), t.World);
            data.Clear();
            // Corners of the text's rectangle; v = 0 is the top of the picture.
            Vertex(o, 0, 1, t.Color);
            Vertex(o + ay, 0, 0, t.Color);
            Vertex(o + ax + ay, 1, 0, t.Color);
            Vertex(o, 0, 1, t.Color);
            Vertex(o + ax + ay, 1, 0, t.Color);
            Vertex(o + ax, 1, 1, t.Color);
            shader.Texture("u_texture", 0, tex);
            Flush(2);
        }
        // Depth writes must come back on, since a later depth clear would otherwise leave the
        // buffer untouched.
        gl.DepthMask(true);
        gl.Disable(EnableCap.Blend);
        if (frame % 300 == 0) TrimTexts();
    }

    /// <summary>
    /// Reads the anchor's number as a 3 by 3 grid, column by remainder and row by quotient. Value 4
    /// gives column 1, row 1 and a shift of (-w/2, -0.5), which centres the text; value 0 gives (0,
    /// -1), which hangs it below and to the right of its origin.
    /// </summary>
    private static Vector2 AnchorShift(TextAnchor a, float w)
    {
        int col = (int)a % 3, row = (int)a / 3;
        return new Vector2(-w * col * 0.5f, -1f + row * 0.5f);
    }

    private void Ribbon(LineItem l, Vector3 eye)
    {
        // A loop has one more segment, which the remainder below leads back to the first point.
        // Four open points make three segments, with blend positions 0, 1/3, 2/3 and 1.
        int n = l.Points.Length, segs = l.Loop ? n : n - 1;
        for (int s = 0; s < segs; s++)
        {
            Vector3 a = l.Points[s], b = l.Points[(s + 1) % n];
            float ta = s / (float)Math.Max(1, segs), tb = (s + 1) / (float)Math.Max(1, segs);
            // At right angles to both the segment and the direction to the eye, so the ribbon
            // shows its flat side to the camera.
            Vector3 side = Vector3.Cross(b - a, eye - (a + b) * 0.5f).Normalized();
            Vector3 wa = side * Scalar.Lerp(l.StartWidth, l.EndWidth, ta) * 0.5f, wb = side * Scalar.Lerp(l.StartWidth, l.EndWidth, tb) * 0.5f;
            Vector4 ca = Glow(Vector4.Lerp(l.StartColor, l.EndColor, ta), l.Emission), cb = Glow(Vector4.Lerp(l.StartColor, l.EndColor, tb), l.Emission);
            Vertex(a - wa, 0, 0, ca); Vertex(a + wa, 0, 1, ca); Vertex(b + wb, 1, 1, cb);
            Vertex(a - wa, 0, 0, ca); Vertex(b + wb, 1, 1, cb); Vertex(b - wb, 1, 0, cb);
        }
    }

    /// <summary>
    /// Emission scales only the colour; alpha stays, so a brighter line covers no more of what lies
    /// behind it.
    /// </summary>
    private static Vector4 Glow(Vector4 c, float e) => new(c.X * e, c.Y * e, c.Z * e, c.W);

    private void Quad(Vector3 c, Vector3 r, Vector3 u, Vector4 color)
    {
        Vertex(c - r - u, 0, 0, color); Vertex(c - r + u, 0, 1, color); Vertex(c + r + u, 1, 1, color);
        Vertex(c - r - u, 0, 0, color); Vertex(c + r + u, 1, 1, color); Vertex(c + r - u, 1, 0, color);
    }

    private void Vertex(Vector3 p, float u, float v, Vector4 c)
    {
        data.Add(p.X); data.Add(p.Y); data.Add(p.Z);
        data.Add(u); data.Add(v);
        data.Add(c.X); data.Add(c.Y); data.Add(c.Z); data.Add(c.W);
    }

    /// <summary>
    /// Needs the shader in use, as it sets a uniform. The mode tells the shader what it draws: 0
    /// particles, 1 lines, 2 text, 3 glares.
    /// </summary>
    private void Flush(int mode)
    {
        if (data.Count == 0) return;
        shader.Set("u_mode", mode);
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data), BufferUsageARB.StreamDraw);
        gl.DrawArrays(PrimitiveType.Triangles, 0, (uint)(data.Count / Floats));
    }

    /// <summary>The text painted white on clear, once per distinct string; colour is applied when drawn.</summary>
    private (uint Texture, float Aspect) TextTexture(string text, bool bold, Renderer renderer)
    {
        if (texts.TryGetValue((text, bold), out var e))
        {
            texts[(text, bold)] = e with { Used = frame };
            return (e.Texture, e.Aspect);
        }
        const float lineHeight = 96f;
        var font = fonts.Font(bold ? UiFontWeight.Bold : UiFontWeight.Regular, lineHeight * 0.78f);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        float width = MathF.Max(1f, font.MeasureText(text));
        // Leaves 4 pixels on each side, matching the x the text is drawn at. A measured width of
        // 184 gives a 192 by 96 picture and an aspect of 2.
        int w = (int)MathF.Ceiling(width + 8), h = (int)lineHeight;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 4, lineHeight * 0.74f, SKTextAlign.Left, font, paint);
        }
        uint tex = renderer.MakeTexture(w, h, bitmap.Bytes, true, false);
        float aspect = w / lineHeight;
        texts[(text, bold)] = (tex, aspect, frame);
        return (tex, aspect);
    }

    private void TrimTexts()
    {
        // Runs at multiples of 300 calls, so a text goes 601 to 900 calls after its last use, or
        // later if Draw returned early at the check. The keys are listed first because the loop
        // removes entries.
        foreach (var key in texts.Where(kv => frame - kv.Value.Used > 600).Select(kv => kv.Key).ToList())
        {
            gl.DeleteTexture(texts[key].Texture);
            texts.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var t in texts.Values) gl.DeleteTexture(t.Texture);
        fonts.Dispose();
        shader.Dispose();
        gl.DeleteVertexArray(vao);
        gl.DeleteBuffer(vbo);
    }
}
