using System.Diagnostics;
using Tessar.Platform.UI;
using Rl = Raylib_cs;

namespace Tessar.Platform.Rendering;

/// <summary>The UI's TrueType font, loaded at each pixel size it is drawn at (so text stays crisp at any window size)
/// and found through fontconfig at start; Raylib's built-in font stands in when no file can be loaded.</summary>
internal sealed class RaylibFonts : IFontMetrics, IDisposable
{
    const int MaxLoadedSizes = 24;
    public const int MaxPixelSize = 256;

    sealed class Entry
    {
        public Rl.Font Font;
        public int Size;
        public float[] Advance = new float[256];
        public float Fallback;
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

    Entry Resolve(int pixelSize, out float scale)
    {
        clock++;
        int size = Math.Clamp(pixelSize, 4, MaxPixelSize);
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
        return Measure(font, owned: true);
    }

    static Entry Measure(Rl.Font font, bool owned)
    {
        var e = new Entry { Font = font, Size = Math.Max(1, font.BaseSize), Owned = owned };
        for (int cp = 0; cp < 256; cp++) e.Advance[cp] = GlyphAdvance(font, cp);
        e.Fallback = GlyphAdvance(font, '?');
        return e;
    }

    static unsafe float GlyphAdvance(Rl.Font font, int codepoint)
    {
        int index = Rl.Raylib.GetGlyphIndex(font, codepoint);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        int adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }

    /// <summary>Whether a font is loaded for <paramref name="pixelSize"/> now.</summary>
    internal bool Holds(int pixelSize) => bySize.ContainsKey(Math.Clamp(pixelSize, 4, MaxPixelSize));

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
        if (e.Owned) Rl.Raylib.UnloadFont(e.Font);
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
        foreach (var e in bySize.Values)
            if (e.Owned) Rl.Raylib.UnloadFont(e.Font);
        bySize.Clear();
    }
}
