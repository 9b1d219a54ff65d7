/*
 * Turns a frame's UI commands into vertices in window pixels and draws them with its own shader.
 * Draw walks the commands in order; each one reserves room with Begin, writes its vertices and
 * commits them with End, which moves count on and extends or adds a run. SendChanged then brings
 * the vertex buffer up to date, and the runs are drawn in list order, so later commands paint over
 * earlier ones. The fields vertices, count and runs describe the current frame, while sent and
 * sentCount mirror the buffer between frames.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tessar.Platform.UI;
using Rl = Raylib_cs;

namespace Tessar.Platform.Rendering;

/// <summary>Draws the UI's draw list: every image's triangles and every text's glyph quads go into one reused vertex
/// array, which is uploaded once a frame and drawn in one call per run of the same texture (images use the white
/// texture, texts their font size's atlas). An outlined text draws from its size's outlined atlas, shadow, rim and
/// glyphs alike, so the whole line is one run.</summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    /// <summary>
    /// Twenty bytes without padding: position at 0, texture coordinates at 8, colour at 16.
    /// AllocateBuffer spells out these offsets and SendChanged compares raw bytes, so a change of
    /// fields must be carried over there.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>
    /// First and Count are in vertices, not triangles.
    /// </summary>
    readonly record struct Run(uint Texture, int First, int Count);

    /// <summary>A text's line breaks, remade only when the text, pixel size or wrap width changes.</summary>
    sealed class TextCache
    {
        public int Version = -1;
        public int PixelSize;
        /// <summary>
        /// Negative means laid out without wrapping; wrapped widths are at least 1.
        /// </summary>
        public float WrapPixels = -1;
        public readonly List<TextLine> Lines = new();
    }

    /// <summary>
    /// Maps window pixels, y down, to clip space: in an 800 by 600 window the point (200, 150)
    /// becomes (-0.5, 0.5).
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 screenSize;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv) * tint; }
        """;

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    readonly RaylibFonts fonts;
    readonly List<Run> runs = new();
    Vertex[] vertices = new Vertex[4096];
    /// <summary>
    /// Vertices committed by End; anything written beyond it is still pending.
    /// </summary>
    int count;
    // What the vertex buffer holds now: a frame sends only the stretch that differs from it.
    Vertex[] sent = new Vertex[4096];
    /// <summary>
    /// How many leading vertices of sent match the buffer. It can exceed count after a shorter
    /// frame, and is 0 when the buffer is new.
    /// </summary>
    int sentCount;
    readonly Rl.Shader shader;
    readonly int locScreen, locPosition, locTexCoord, locColor;
    readonly uint vao;
    uint vbo;
    /// <summary>
    /// In vertices, not bytes.
    /// </summary>
    int vboCapacity;
    bool disposed;

    public RaylibUiRenderer(RaylibFonts fonts)
    {
        this.fonts = fonts;
        shader = Rl.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Rl.Raylib.IsShaderValid(shader)) Log.Error("The UI shader did not compile; the UI will not show.");
        locScreen = Rl.Raylib.GetShaderLocation(shader, "screenSize");
        locPosition = Rl.Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        locTexCoord = Rl.Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        locColor = Rl.Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        vao = Rl.Rlgl.LoadVertexArray();
        // Comes last because it binds the vertex array and uses the attribute locations found
        // above.
        AllocateBuffer(vertices.Length);
    }

    /// <summary>Draws the list; returns the draw calls it took. Glyph and triangle counts go to the caller's figures.</summary>
    public int Draw(UiDrawList ui, int screenWidth, int screenHeight, ref int triangles, ref int texts)
    {
        count = 0;
        runs.Clear();
        fonts.InstallBaked();
        var list = ui.Vertices;
        var commands = ui.Commands;
        uint white = Rl.Rlgl.GetTextureIdDefault();
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == UiCommandKind.Triangles)
            {
                int first = Begin(white, cmd.Count);
                for (int k = 0; k < cmd.Count; k++)
                {
                    var v = list[cmd.First + k];
                    // U and V stay 0, which is enough on the white texture: the tint alone gives
                    // the colour.
                    vertices[first + k] = new Vertex { X = v.Position.X, Y = v.Position.Y, Rgba = Pack(v.Color) };
                }
                End(white, first, cmd.Count);
                triangles += cmd.Count / 3;
            }
            else if (cmd.Text is { } text)
            {
                AddText(text, cmd);
                // Counts the command even when AddText drew nothing because the size was under a
                // pixel.
                texts++;
            }
        }
        if (count == 0 || disposed) return 0;

        // Raylib batches its own drawing; flushing it first keeps what was queued earlier beneath
        // the UI.
        Rl.Rlgl.DrawRenderBatchActive();
        // The shader's y flip also flips the winding, so culling could drop triangles. Depth is
        // off because list order alone decides what is on top.
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        // Must precede EnableVertexArray below, since AllocateBuffer leaves no vertex array bound.
        // It takes the array's full length, so the buffer grows only when the array has.
        if (count > vboCapacity) AllocateBuffer(vertices.Length);
        Rl.Rlgl.EnableShader(shader.Id);
        // At least 1 each way, as the shader divides by it.
        var screen = new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        Rl.Rlgl.SetUniform(locScreen, &screen, (int)Rl.ShaderUniformDataType.Vec2, 1);
        Rl.Rlgl.EnableVertexArray(vao);
        SendChanged();
        Rl.Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            Rl.Rlgl.EnableTexture(run.Texture);
            Rl.Rlgl.DrawVertexArray(run.First, run.Count);
        }
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableShader();
        Rl.Rlgl.EnableBackfaceCulling();
        return runs.Count;
    }

    /// <summary>Uploads the vertices that differ from what the buffer holds: most of a UI stays as it was from one
    /// frame to the next, and a software GL copies every byte it is sent.</summary>
    void SendChanged()
    {
        var now = MemoryMarshal.AsBytes(vertices.AsSpan(0, count));
        var before = MemoryMarshal.AsBytes(sent.AsSpan(0, Math.Min(sentCount, count)));
        int size = sizeof(Vertex);
        // Rounds down to whole vertices: a first difference at byte 50 gives 50 / 20 = 2, so
        // vertex 2 is sent entire.
        int same = now.CommonPrefixLength(before) / size;
        if (same == count) return;
        int end = count;
        // The tail can be compared only when the buffer already held this many vertices; a longer
        // frame sends everything from the first difference. With 100 vertices and only number 40
        // changed, same is 40 and end 41: 20 bytes go to offset 800.
        if (count <= sentCount)
            while (end > same && now.Slice((end - 1) * size, size).SequenceEqual(before.Slice((end - 1) * size, size))) end--;
        fixed (Vertex* p = &vertices[same]) Rl.Rlgl.UpdateVertexBuffer(vbo, p, (end - same) * sizeof(Vertex), same * sizeof(Vertex));
        if (sent.Length < vertices.Length) Array.Resize(ref sent, vertices.Length);
        vertices.AsSpan(same, end - same).CopyTo(sent.AsSpan(same));
        // A shorter frame overwrites only the front, so the rest still mirrors the buffer: 300
        // held and 120 drawn leaves 300.
        sentCount = Math.Max(sentCount, count);
    }

    /// <summary>Room for <paramref name="n"/> more vertices; returns where they start.</summary>
    int Begin(uint texture, int n)
    {
        // Growing replaces the array, so write through the field after this call. With 4096 slots,
        // 4000 used and 6000 wanted, the new length is 10000 rather than 8192. count moves only in
        // End.
        if (count + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, count + n));
        return count;
    }

    /// <summary>The vertices just written join the last run when it has the same texture.</summary>
    void End(uint texture, int first, int n)
    {
        if (n <= 0) return;
        // n may be less than Begin reserved, as spaces make no quads; the next command reuses the
        // spare room.
        count = first + n;
        // Only the last run may be extended; joining an earlier one would change the paint order.
        if (runs.Count > 0 && runs[^1] is var last && last.Texture == texture && last.First + last.Count == first)
            runs[^1] = last with { Count = last.Count + n };
        else
            runs.Add(new Run(texture, first, n));
    }

    /// <summary>
    /// Replaces the vertex buffer with an empty one. The attributes must be set again each time,
    /// because the vertex array remembers which buffer each was set from.
    /// </summary>
    void AllocateBuffer(int capacity)
    {
        Rl.Rlgl.EnableVertexArray(vao);
        if (vbo != 0) Rl.Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rl.Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vertex), true);
        vboCapacity = capacity;
        // Nothing has been uploaded to the new buffer, so the next SendChanged sends the whole
        // frame.
        sentCount = 0;
        int stride = sizeof(Vertex);
        // A location is negative when the shader has no such attribute.
        if (locPosition >= 0)
        {
            Rl.Rlgl.SetVertexAttribute((uint)locPosition, 2, GlFloat, false, stride, 0);
            Rl.Rlgl.EnableVertexAttribute((uint)locPosition);
        }
        if (locTexCoord >= 0)
        {
            Rl.Rlgl.SetVertexAttribute((uint)locTexCoord, 2, GlFloat, false, stride, 8);
            Rl.Rlgl.EnableVertexAttribute((uint)locTexCoord);
        }
        if (locColor >= 0)
        {
            // Normalised: bytes 0 to 255 reach the shader as 0.0 to 1.0.
            Rl.Rlgl.SetVertexAttribute((uint)locColor, 4, GlUnsignedByte, true, stride, 16);
            Rl.Rlgl.EnableVertexAttribute((uint)locColor);
        }
        Rl.Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Breaks the text into lines at a whole pixel size, places each line in UI units (y up) inside
    /// the rectangle, then transforms its start to window pixels for AddLine.
    /// </summary>
    void AddText(Text text, in UiCommand cmd)
    {
        float ppu = cmd.PixelsPerUnit;
        float sizePx = text.FontSize * ppu;
        if (sizePx < 1f) return;
        int px = (int)MathF.Round(sizePx);
        var rect = cmd.Rect;
        float wrapPx = text.WordWrap ? MathF.Max(1f, rect.Width * ppu) : float.PositiveInfinity;
        var cache = text.RenderCache as TextCache;
        if (cache is null) { cache = new TextCache(); text.RenderCache = cache; }
        // Half a pixel of tolerance spares a new layout for tiny width changes; the stored width
        // stays put, so slow drift still triggers one. Turning wrapping on or off is caught
        // through the negative marker.
        if (cache.Version != text.Version || cache.PixelSize != px || (text.WordWrap && MathF.Abs(cache.WrapPixels - wrapPx) > 0.5f) || (!text.WordWrap && cache.WrapPixels >= 0))
        {
            cache.Version = text.Version;
            cache.PixelSize = px;
            cache.WrapPixels = text.WordWrap ? wrapPx : -1f;
            TextLayout.Layout(text.Chars, px, wrapPx, fonts, cache.Lines);
        }

        var entry = fonts.ResolveForDrawing(px, out float scale);
        var font = entry.Font;
        float spacing = fonts.Spacing(px);
        var lines = cache.Lines;
        float lineH = text.FontSize * MathF.Max(0.1f, text.LineSpacing);
        // Three lines of size 20 at spacing 1.2 take 2 * 24 + 20 = 68 units.
        float totalH = (lines.Count - 1) * lineH + text.FontSize;
        float top = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.Y + rect.Height,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + totalH,
            _ => rect.Y + rect.Height * 0.5f + totalH * 0.5f,
        };
        var m = cmd.ToPixels;
        // The text's own turn in window pixels (y down), as its glyph quads are laid out from the line's start.
        float angle = MathF.Atan2(m.M12, m.M11);
        // Unit vectors, since the quads are already sized in pixels; only the turn is taken from
        // the matrix.
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var down = new Vector2(-across.Y, across.X);
        var baseColor = cmd.Color;
        uint fill = Pack(baseColor);
        // Outline and shadow take on the text's alpha, so they fade with it.
        uint outline = Pack(text.OutlineColor * new Color(1, 1, 1, baseColor.A));
        uint shadow = Pack(text.ShadowColor * new Color(1, 1, 1, baseColor.A));
        // From UI units to pixels, then to atlas texels: width 2 at 1.5 pixels per unit and scale
        // 0.5 gives 6, before the clamp.
        int rim = text.Outline ? Math.Clamp((int)MathF.Round(MathF.Max(1f, text.OutlineWidth * ppu) / scale), 1, RaylibFonts.MaxOutlineTexels) : 0;
        var texture = rim > 0 ? fonts.Outlined(entry, rim) : font.Texture;
        // An outlined copy still being made: the glyphs alone for now.
        if (texture.Id == 0) { rim = 0; texture = font.Texture; }
        // The outlined atlas holds the glyphs on its left half and their rims on the right.
        float atlasW = texture.Width, atlasH = Math.Max(1, texture.Height);
        float rimOffset = rim > 0 ? font.Texture.Width : 0f;
        // Y is negated because the offset is given y up. It is not turned with the text.
        var shadowOffset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * ppu;
        var value = text.Chars;

        int glyphs = 0;
        for (int li = 0; li < lines.Count; li++) glyphs += lines[li].Length;
        int passes = 1 + (text.Shadow ? 1 : 0) + (rim > 0 ? 1 : 0);
        // An upper bound, six vertices per character and pass; AddLine does not check for room
        // itself.
        int first = Begin(texture.Id, glyphs * passes * 6);
        int at = first;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float w = line.Width / ppu;
            float x = text.Alignment switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            var origin = Vector2.Transform(new Vector2(x, top - li * lineH), m);
            var slice = value.Slice(line.Start, line.Length);
            // Shadow, then rim, then fill: the order written is the order painted.
            if (text.Shadow) at = AddLine(slice, entry, scale, spacing, origin + shadowOffset, across, down, shadow, 0f, atlasW, atlasH, at);
            if (rim > 0) at = AddLine(slice, entry, scale, spacing, origin, across, down, outline, rimOffset, atlasW, atlasH, at);
            at = AddLine(slice, entry, scale, spacing, origin, across, down, fill, 0f, atlasW, atlasH, at);
        }
        End(texture.Id, first, at - first);
    }

    /// <summary>One line's glyph quads from <paramref name="origin"/> (its top-left) as Raylib lays text out; returns
    /// the next free vertex.</summary>
    int AddLine(ReadOnlySpan<char> line, RaylibFonts.Entry entry, float scale, float spacing, Vector2 origin, Vector2 across, Vector2 down,
        uint color, float uOffset, float atlasW, float atlasH, int at)
    {
        var font = entry.Font;
        // Widens the quad and its texture area alike, so the glyph itself keeps its place and
        // size.
        float pad = font.GlyphPadding;
        float pen = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (ch == '\r') continue;
            int gi = ch < 256 ? entry.Glyph[ch] : entry.FallbackGlyph;
            var glyph = font.Glyphs[gi];
            var rec = font.Recs[gi];
            // Blanks get no quad but still move the pen.
            if (ch != ' ' && ch != '\t')
            {
                // With pen 10, OffsetX 2, pad 4 and scale 0.5, x0 is 9; a 12 texel glyph then ends
                // at 19.
                float x0 = pen + (glyph.OffsetX - pad) * scale, y0 = (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad + uOffset) / atlasW, v0 = (rec.Y - pad) / atlasH;
                float u1 = (rec.X + rec.Width + pad + uOffset) / atlasW, v1 = (rec.Y + rec.Height + pad) / atlasH;
                var a = origin + across * x0 + down * y0;
                var b = origin + across * x1 + down * y0;
                var c = origin + across * x1 + down * y1;
                var d = origin + across * x0 + down * y1;
                vertices[at++] = new Vertex { X = a.X, Y = a.Y, U = u0, V = v0, Rgba = color };
                vertices[at++] = new Vertex { X = b.X, Y = b.Y, U = u1, V = v0, Rgba = color };
                vertices[at++] = new Vertex { X = c.X, Y = c.Y, U = u1, V = v1, Rgba = color };
                vertices[at++] = new Vertex { X = a.X, Y = a.Y, U = u0, V = v0, Rgba = color };
                vertices[at++] = new Vertex { X = c.X, Y = c.Y, U = u1, V = v1, Rgba = color };
                vertices[at++] = new Vertex { X = d.X, Y = d.Y, U = u0, V = v1, Rgba = color };
            }
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            // spacing is already in pixels, so it is not scaled.
            pen += advance * scale + spacing;
        }
        return at;
    }

    /// <summary>
    /// Red goes in the lowest byte, so little-endian memory holds R, G, B, A as the colour
    /// attribute reads them.
    /// </summary>
    static uint Pack(Color c) =>
        ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24;

    /// <summary>
    /// Clamps, then rounds to nearest: 0.5 gives 128.
    /// </summary>
    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>
    /// Frees only what the constructor and AllocateBuffer made; the fonts belong to the caller. A
    /// later Draw issues no draw calls and returns 0.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (vbo != 0) Rl.Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rl.Rlgl.UnloadVertexArray(vao);
        Rl.Raylib.UnloadShader(shader);
    }
}
