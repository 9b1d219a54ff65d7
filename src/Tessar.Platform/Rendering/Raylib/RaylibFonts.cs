using System.Diagnostics;
using Tessar.Platform.UI;
using Rl = Raylib_cs;

namespace Tessar.Platform.Rendering;

/// <summary>The UI's TrueType font, loaded at sizes a few percent apart (text drawn between two sizes scales the
/// next bigger one down, so it stays crisp at any window size, and a label that grows and shrinks does not load a
/// font every frame), found through fontconfig at start; Raylib's built-in font stands in when no file can be loaded.
/// A size's outlined copy (the glyphs beside their grown rims in one texture) is made the first time it is needed.</summary>
internal sealed class RaylibFonts : IFontMetrics, IDisposable
{
    const int MaxLoadedSizes = 24;
    public const int MaxPixelSize = 256;
    /// <summary>Outlines are baked up to this many texels: the atlas keeps 4 texels of clear space around each glyph.</summary>
    public const int MaxOutlineTexels = 3;

    internal sealed class Entry
    {
        public Rl.Font Font;
        public int Size;
        public float[] Advance = new float[256];
        public float Fallback;
        /// <summary>The glyph drawn for each of the first 256 code points ('?' where the font has none).</summary>
        public int[] Glyph = new int[256];
        public int FallbackGlyph;
        /// <summary>The outlined copies by rim width in texels (index 0 unused): glyphs on the left half, rims on the right.</summary>
        public Rl.Texture2D[] Outlined = new Rl.Texture2D[MaxOutlineTexels + 1];
        public long LastUsed;
        public bool Owned;
    }

    static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<int, Entry> bySize = new();
    readonly string? path;
    Entry? builtIn;
    long clock;
    bool disposed;

    public RaylibFonts(string? fontPath)
    {
        path = fontPath;
    }

    /// <summary>Font sizes loaded and outlined copies made so far (each sends a texture to the GL).</summary>
    public int Loads { get; private set; }

    /// <summary>The font file in use, or null for Raylib's built-in font.</summary>
    public string? Path => path;

    /// <summary>The bold sans-serif font file fontconfig picks, or a common location, or null.</summary>
    public static string? FindFontFile()
    {
        string? found = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string output = p.StandardOutput.ReadToEnd().Trim();
                if (p.WaitForExit(3000) && p.ExitCode == 0 && output.Length > 0 && File.Exists(output)) found = output;
            }
        }
        catch (Exception)
        {
            // No fontconfig: try the usual places below.
        }
        if (found is null)
        {
            string[] candidates =
            [
                "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
                "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
                "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
                "/Library/Fonts/Arial Bold.ttf",
                "C:\\Windows\\Fonts\\arialbd.ttf",
            ];
            foreach (var c in candidates)
                if (File.Exists(c)) { found = c; break; }
        }
        if (found is not null && !IsTrueType(found)) found = null;
        return found;
    }

    static bool IsTrueType(string file)
    {
        string ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
        return ext is ".ttf" or ".otf";
    }

    /// <summary>The font to draw at <paramref name="pixelSize"/> (rounded; capped at <see cref="MaxPixelSize"/>).</summary>
    public Rl.Font Get(int pixelSize, out float advanceScale) => Resolve(pixelSize, out advanceScale).Font;

    /// <summary>The smallest loaded-size step at or above <paramref name="pixelSize"/> (steps about 8 % apart).</summary>
    internal static int SizeStep(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, 4, MaxPixelSize);
        if (size <= 16) return size;
        int step = 16;
        while (step < size) step = Math.Min(MaxPixelSize, Math.Max(step + 1, (int)MathF.Ceiling(step * 1.08f)));
        return step;
    }

    internal Entry Resolve(int pixelSize, out float scale)
    {
        clock++;
        int size = SizeStep(pixelSize);
        if (path is null) return BuiltIn(pixelSize, out scale);
        if (!bySize.TryGetValue(size, out var e))
        {
            e = Load(size);
            if (e is null) return BuiltIn(pixelSize, out scale);
            // Marked as used before the eviction, or the size just loaded is the oldest and is unloaded at once
            // (its glyphs then draw as blank boxes).
            e.LastUsed = clock;
            bySize[size] = e;
            if (bySize.Count > MaxLoadedSizes) EvictOldest();
        }
        e.LastUsed = clock;
        scale = pixelSize / (float)e.Size;
        return e;
    }

    Entry BuiltIn(int pixelSize, out float scale)
    {
        builtIn ??= Measure(Rl.Raylib.GetFontDefault(), owned: false);
        builtIn.LastUsed = clock;
        scale = pixelSize / (float)Math.Max(1, builtIn.Font.BaseSize);
        return builtIn;
    }

    Entry? Load(int size)
    {
        var font = Rl.Raylib.LoadFontEx(path!, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Log.Error($"The UI font could not be loaded at {size} px; using the built-in font.");
            return null;
        }
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        Loads++;
        return Measure(font, owned: true);
    }

    static Entry Measure(Rl.Font font, bool owned)
    {
        var e = new Entry { Font = font, Size = Math.Max(1, font.BaseSize), Owned = owned };
        for (int cp = 0; cp < 256; cp++) e.Advance[cp] = GlyphAdvance(font, cp);
        e.Fallback = GlyphAdvance(font, '?');
        e.FallbackGlyph = Math.Clamp(Rl.Raylib.GetGlyphIndex(font, '?'), 0, Math.Max(0, font.GlyphCount - 1));
        for (int cp = 0; cp < 256; cp++)
        {
            int index = Rl.Raylib.GetGlyphIndex(font, cp);
            e.Glyph[cp] = index >= 0 && index < font.GlyphCount ? index : e.FallbackGlyph;
        }
        return e;
    }

    /// <summary>The size's outlined copy with rims of <paramref name="texels"/> (1 to <see cref="MaxOutlineTexels"/>).</summary>
    internal unsafe Rl.Texture2D Outlined(Entry e, int texels)
    {
        texels = Math.Clamp(texels, 1, MaxOutlineTexels);
        if (e.Outlined[texels].Id != 0) return e.Outlined[texels];
        Loads++;
        var image = Rl.Raylib.LoadImageFromTexture(e.Font.Texture);
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var alpha = new byte[w * h];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = src[i * 4 + 3];
            var rim = new byte[w * h];
            GlyphOutline.Dilate(alpha, w, h, texels, rim);
            var rgba = new byte[w * 2 * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int left = (y * w * 2 + x) * 4, right = left + w * 4;
                    rgba[left] = rgba[left + 1] = rgba[left + 2] = 255;
                    rgba[right] = rgba[right + 1] = rgba[right + 2] = 255;
                    rgba[left + 3] = alpha[y * w + x];
                    rgba[right + 3] = rim[y * w + x];
                }
            fixed (byte* p = rgba)
            {
                var both = new Rl.Image { Data = p, Width = w * 2, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                var texture = Rl.Raylib.LoadTextureFromImage(both);
                Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
                e.Outlined[texels] = texture;
                return texture;
            }
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }

    static void Unload(Entry e)
    {
        for (int i = 1; i < e.Outlined.Length; i++)
            if (e.Outlined[i].Id != 0) Rl.Raylib.UnloadTexture(e.Outlined[i]);
        Array.Clear(e.Outlined);
        if (e.Owned) Rl.Raylib.UnloadFont(e.Font);
    }

    static unsafe float GlyphAdvance(Rl.Font font, int codepoint)
    {
        int index = Rl.Raylib.GetGlyphIndex(font, codepoint);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        int adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }

    /// <summary>Whether a font is loaded for <paramref name="pixelSize"/> now.</summary>
    internal bool Holds(int pixelSize) => bySize.ContainsKey(SizeStep(pixelSize));

    internal int LoadedSizes => bySize.Count;

    /// <summary>Extra space between characters at a size (Raylib's built-in font needs some).</summary>
    public float Spacing(float pixelSize) => path is null ? MathF.Max(1f, pixelSize / 10f) : 0f;

    public float Advance(int codepoint, float sizePixels)
    {
        var e = Resolve((int)MathF.Round(sizePixels), out float scale);
        float a = codepoint is >= 0 and < 256 ? e.Advance[codepoint] : e.Fallback;
        return a * scale + Spacing(sizePixels);
    }

    void EvictOldest()
    {
        int oldest = -1;
        long best = long.MaxValue;
        foreach (var kv in bySize)
            if (kv.Value.LastUsed < best) { best = kv.Value.LastUsed; oldest = kv.Key; }
        if (oldest < 0) return;
        var e = bySize[oldest];
        bySize.Remove(oldest);
        Unload(e);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in bySize.Values) Unload(e);
        bySize.Clear();
        if (builtIn is not null) Unload(builtIn);
    }
}
