using System.Diagnostics;
using Tessar.Platform.UI;
using Rl = Raylib_cs;

namespace Tessar.Platform.Rendering;

/// <summary>The UI's TrueType font, loaded at sizes a few percent apart (text drawn between two sizes scales the
/// next bigger one down, so it stays crisp at any window size, and a label that grows and shrinks does not load a
/// font every frame), found through fontconfig at start; Raylib's built-in font stands in when no file can be loaded.
/// A size's outlined copy (the glyphs beside their grown rims in one texture) is made the first time it is needed.
/// Once one size is loaded, text asking for a size not loaded yet draws with the nearest loaded one while the new
/// size's glyphs are rasterised on another thread; it is sent to the GL at the start of a later frame, so a text
/// that grows or shrinks never stalls a frame on a font load.</summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    const int MaxLoadedSizes = 24;
    /// <summary>Clear texels around each glyph in the atlas, as Raylib's own loading leaves.</summary>
    const int GlyphPadding = 4;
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
        /// <summary>Outlined copies being made on another thread, by rim width.</summary>
        public Task<byte[]>?[] OutlineBaking = new Task<byte[]>?[MaxOutlineTexels + 1];
        /// <summary>The atlas's coverage, kept so that outlined copies need no read-back from the GL.</summary>
        public byte[]? Alpha;
        public long LastUsed;
        public bool Owned;
    }

    static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>A size rasterised on another thread: the glyphs, their places in the atlas, the atlas (grey and
    /// alpha), and outlined copies for the rim widths asked for so far. Native memory until it is installed.</summary>
    sealed class Baked
    {
        public int Size;
        public Rl.GlyphInfo* Glyphs;
        public Rl.Rectangle* Recs;
        public Rl.Image Atlas;
        public byte[]? Alpha;
        public readonly byte[]?[] Outlined = new byte[]?[MaxOutlineTexels + 1];

        public void Free()
        {
            if (Glyphs != null) Rl.Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            if (Recs != null) Rl.Raylib.MemFree(Recs);
            if (Atlas.Data != null) Rl.Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
        }
    }

    readonly Dictionary<int, Entry> bySize = new();
    readonly Stack<Entry> spareEntries = new();
    readonly Dictionary<int, Task<Baked?>> baking = new();
    readonly List<int> bakedScratch = new();
    /// <summary>Rim widths asked for so far: a size baked ahead gets its outlined copies for these too.</summary>
    readonly bool[] rimsUsed = new bool[MaxOutlineTexels + 1];
    /// <summary>The atlases' coverage and outlined pixels, reused from size to size.</summary>
    readonly ByteBuffers buffers = new();
    byte[]? fileBytes;
    bool bakeAhead = true;
    long framesDrawn;
    readonly string? path;
    Entry? builtIn;
    long clock;
    bool disposed;

    public RaylibFonts(string? fontPath)
    {
        path = fontPath;
        for (int i = 0; i <= MaxLoadedSizes; i++) spareEntries.Push(new Entry());
    }

    /// <summary>Font sizes loaded and outlined copies made so far (each sends a texture to the GL); those made on the
    /// main thread, stalling its frame, are also in <see cref="LoadsInPlace"/>.</summary>
    public int Loads { get; private set; }
    public int LoadsInPlace { get; private set; }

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

    /// <summary>The font to draw <paramref name="pixelSize"/> with now: its own size when loaded; else, once any
    /// size is loaded, the nearest loaded one (the smallest bigger, or the biggest) while the size is made ahead.</summary>
    internal Entry ResolveForDrawing(int pixelSize, out float scale)
    {
        int size = SizeStep(pixelSize);
        // The first frame draws every size as asked, so that what shows first is right at once.
        if (path is null || bySize.ContainsKey(size) || bySize.Count == 0 || !bakeAhead || framesDrawn <= 1) return Resolve(pixelSize, out scale);
        clock++;
        if (!baking.ContainsKey(size)) StartBake(size);
        Entry? best = null;
        foreach (var e in bySize.Values)
        {
            if (best is null) best = e;
            else if (e.Size >= size ? best.Size < size || e.Size < best.Size : best.Size < size && e.Size > best.Size) best = e;
        }
        best!.LastUsed = clock;
        scale = pixelSize / (float)best.Size;
        return best;
    }

    /// <summary>The font file's bytes, read once (null, with one error line, when it cannot be read).</summary>
    byte[]? ReadFile()
    {
        if (fileBytes is not null || !bakeAhead) return fileBytes;
        try { fileBytes = File.ReadAllBytes(path!); }
        catch (Exception e)
        {
            Log.Error($"The UI font file could not be read ({e.Message}); font sizes load through Raylib as they are needed.");
            bakeAhead = false;
        }
        return fileBytes;
    }

    void StartBake(int size, bool[]? rims = null, Task? after = null)
    {
        if (ReadFile() is not { } bytes) return;
        if (rims is null)
        {
            rims = new bool[rimsUsed.Length];
            rimsUsed.CopyTo(rims, 0);
        }
        baking[size] = after is null ? BakeAhead(bytes, size, rims, buffers) : BakeAfter(after, bytes, size, rims, buffers);
    }

    static Task<Baked?> BakeAfter(Task after, byte[] file, int size, bool[] rims, ByteBuffers buffers) =>
        after.ContinueWith(_ => Bake(file, size, rims, buffers), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Starts making, on other threads, every size step <paramref name="texts"/> are drawn at (from their
    /// size up to the most they pop to), with the outlined copies their rims need, so that none is made mid-run.
    /// Sizes already loaded only get the outlined copies they lack. Returns how many sizes and copies it started.</summary>
    internal int MakeAhead(IReadOnlyList<TextSizes> texts)
    {
        if (path is null || ReadFile() is null) return 0;
        var wanted = new SortedDictionary<int, bool[]>();
        foreach (var t in texts)
        {
            if (!(t.Pixels >= 1f) || !float.IsFinite(t.GrowsTo)) continue;
            int last = SizeStep((int)MathF.Ceiling(t.Pixels * Math.Clamp(t.GrowsTo, 1f, 4f)));
            for (int size = SizeStep((int)MathF.Round(t.Pixels)); ; size = SizeStep(size + 1))
            {
                if (!wanted.TryGetValue(size, out var rims)) wanted[size] = rims = new bool[MaxOutlineTexels + 1];
                if (t.OutlineShare > 0f) rims[Math.Clamp((int)MathF.Round(MathF.Max(1f, size * t.OutlineShare)), 1, MaxOutlineTexels)] = true;
                if (size >= last || size >= MaxPixelSize) break;
            }
        }
        int started = 0;
        // One after another on one thread: a run's first frames are drawn meanwhile, and a dozen sizes rasterised at
        // once would take every core from them.
        Task? previous = null;
        foreach (var (size, rims) in wanted)
        {
            if (bySize.TryGetValue(size, out var e))
            {
                for (int r = 1; r < rims.Length; r++)
                    if (rims[r] && e.Outlined[r].Id == 0 && e.OutlineBaking[r] is null && e.Alpha is { } coverage)
                    {
                        e.OutlineBaking[r] = OutlineAhead(coverage, e.Font.Texture.Width, e.Font.Texture.Height, r, buffers);
                        started++;
                    }
            }
            else if (!baking.ContainsKey(size))
            {
                StartBake(size, rims, previous);
                if (baking.TryGetValue(size, out var bake)) previous = bake;
                started++;
            }
        }
        return started;
    }

    static Task<Baked?> BakeAhead(byte[] file, int size, bool[] rims, ByteBuffers buffers) => Task.Run(() => Bake(file, size, rims, buffers));

    /// <summary>Rasterises a size's glyphs and packs its atlas (no GL call: safe off the main thread).</summary>
    static Baked? Bake(byte[] file, int size, bool[] rims, ByteBuffers buffers)
    {
        var baked = new Baked { Size = size };
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            baked.Glyphs = Rl.Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, Rl.FontType.Default);
            if (baked.Glyphs == null) return null;
            Rl.Rectangle* recs = null;
            baked.Atlas = Rl.Raylib.GenImageFontAtlas(baked.Glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            baked.Recs = recs;
        }
        if (baked.Recs == null || baked.Atlas.Data == null || baked.Atlas.Format != Rl.PixelFormat.UncompressedGrayAlpha)
        {
            baked.Free();
            return null;
        }
        int w = baked.Atlas.Width, h = baked.Atlas.Height;
        var greyAlpha = new ReadOnlySpan<byte>(baked.Atlas.Data, w * h * 2);
        var alpha = buffers.Rent(w * h);
        for (int i = 0; i < alpha.Length; i++) alpha[i] = greyAlpha[i * 2 + 1];
        baked.Alpha = alpha;
        for (int t = 1; t < rims.Length; t++)
            if (rims[t]) baked.Outlined[t] = OutlinedPixels(alpha, w, h, t, buffers);
        return baked;
    }

    /// <summary>Puts sizes made ahead in place (called at the start of a frame's UI), one a frame so that a text
    /// growing through many sizes, or a run's sizes made while it loads, spread their uploads (a size's atlas and
    /// outlined copies take 0.2 to 2.5 ms to send under the software GL).</summary>
    internal void InstallBaked(int most = 1)
    {
        framesDrawn++;
        if (baking.Count == 0) return;
        bakedScratch.Clear();
        foreach (var kv in baking)
            if (kv.Value.IsCompleted) bakedScratch.Add(kv.Key);
        bakedScratch.Sort();
        for (int i = 0; i < bakedScratch.Count && i < most; i++)
        {
            int size = bakedScratch[i];
            var task = baking[size];
            baking.Remove(size);
            var baked = task.IsCompletedSuccessfully ? task.Result : null;
            if (baked is null)
            {
                Log.Error($"The UI font could not be made ahead at {size} px; sizes load as they are needed.");
                bakeAhead = false;
                continue;
            }
            if (bySize.ContainsKey(size))
            {
                baked.Free();
                buffers.Return(baked.Alpha);
                for (int t = 1; t < baked.Outlined.Length; t++) buffers.Return(baked.Outlined[t]);
                continue;
            }
            var e = Install(baked);
            e.LastUsed = ++clock;
            bySize[size] = e;
            if (bySize.Count > MaxLoadedSizes) EvictOldest();
        }
    }

    /// <summary>Sends a rasterised size to the GL and makes its entry.</summary>
    Entry Install(Baked baked)
    {
        var texture = Rl.Raylib.LoadTextureFromImage(baked.Atlas);
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        Rl.Raylib.UnloadImage(baked.Atlas);
        baked.Atlas = default;
        var font = new Rl.Font
        {
            BaseSize = baked.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        baked.Glyphs = null;
        baked.Recs = null;
        var e = Measure(font, owned: true);
        e.Alpha = baked.Alpha;
        for (int t = 1; t < baked.Outlined.Length; t++)
            if (baked.Outlined[t] is { } pixels) e.Outlined[t] = OutlinedTexture(pixels, texture.Width, texture.Height);
        Loads++;
        return e;
    }

    /// <summary>Waits for the sizes being made ahead and puts them in place (tests).</summary>
    internal void FinishBaking()
    {
        foreach (var task in baking.Values)
        {
            try { task.Wait(); }
            catch (AggregateException) { }
        }
        InstallBaked(int.MaxValue);
    }

    internal int SizesBaking => baking.Count;

    Entry BuiltIn(int pixelSize, out float scale)
    {
        builtIn ??= Measure(Rl.Raylib.GetFontDefault(), owned: false);
        builtIn.LastUsed = clock;
        scale = pixelSize / (float)Math.Max(1, builtIn.Font.BaseSize);
        return builtIn;
    }

    Entry? Load(int size)
    {
        LoadsInPlace++;
        if (ReadFile() is { } bytes && Bake(bytes, size, rimsUsed, buffers) is { } baked) return Install(baked);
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

    Entry Measure(Rl.Font font, bool owned)
    {
        // Entries are kept for reuse, so a size put in place mid-game allocates nothing.
        var e = spareEntries.Count > 0 ? spareEntries.Pop() : new Entry();
        e.Font = font;
        e.Size = Math.Max(1, font.BaseSize);
        e.Owned = owned;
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

    /// <summary>The size's outlined copy with rims of <paramref name="texels"/> (1 to <see cref="MaxOutlineTexels"/>).
    /// After the first frame a copy not made yet is made on another thread: until it is ready this returns no texture
    /// (Id 0) and the text draws without its outline.</summary>
    internal Rl.Texture2D Outlined(Entry e, int texels)
    {
        texels = Math.Clamp(texels, 1, MaxOutlineTexels);
        rimsUsed[texels] = true;
        if (e.Outlined[texels].Id != 0) return e.Outlined[texels];
        int w = e.Font.Texture.Width, h = e.Font.Texture.Height;
        if (e.OutlineBaking[texels] is { } task)
        {
            if (!task.IsCompleted) return default;
            e.OutlineBaking[texels] = null;
            if (task.IsCompletedSuccessfully)
            {
                Loads++;
                return e.Outlined[texels] = OutlinedTexture(task.Result, w, h);
            }
        }
        else if (e.Alpha is { } coverage && bakeAhead && framesDrawn > 1)
        {
            e.OutlineBaking[texels] = OutlineAhead(coverage, w, h, texels, buffers);
            return default;
        }
        Loads++;
        LoadsInPlace++;
        if (e.Alpha is { } alpha) return e.Outlined[texels] = OutlinedTexture(OutlinedPixels(alpha, w, h, texels, buffers), w, h);
        var image = Rl.Raylib.LoadImageFromTexture(e.Font.Texture);
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            w = image.Width;
            h = image.Height;
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var read = buffers.Rent(w * h);
            for (int i = 0; i < read.Length; i++) read[i] = src[i * 4 + 3];
            var outlined = OutlinedPixels(read, w, h, texels, buffers);
            buffers.Return(read);
            return e.Outlined[texels] = OutlinedTexture(outlined, w, h);
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }

    // Apart from the caller, so that its lambda's captures are made only when a copy is started.
    static Task<byte[]> OutlineAhead(byte[] coverage, int w, int h, int texels, ByteBuffers buffers) =>
        Task.Run(() => OutlinedPixels(coverage, w, h, texels, buffers));

    /// <summary>The outlined atlas's pixels, grey and alpha as the glyph atlas itself: the glyphs on the left half,
    /// their rims grown by <paramref name="texels"/> on the right, white with the coverage as alpha. The array is
    /// rented from <paramref name="buffers"/>; <see cref="OutlinedTexture"/> gives it back.</summary>
    static byte[] OutlinedPixels(byte[] alpha, int w, int h, int texels, ByteBuffers buffers)
    {
        var rim = buffers.Rent(w * h);
        GlyphOutline.Dilate(alpha, w, h, texels, rim);
        var pixels = buffers.Rent(w * 2 * h * 2);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int left = (y * w * 2 + x) * 2, right = left + w * 2;
                pixels[left] = pixels[right] = 255;
                pixels[left + 1] = alpha[y * w + x];
                pixels[right + 1] = rim[y * w + x];
            }
        buffers.Return(rim);
        return pixels;
    }

    Rl.Texture2D OutlinedTexture(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            var both = new Rl.Image { Data = p, Width = w * 2, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayAlpha };
            var texture = Rl.Raylib.LoadTextureFromImage(both);
            Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
            buffers.Return(pixels);
            return texture;
        }
    }

    void Unload(Entry e)
    {
        for (int i = 1; i < e.Outlined.Length; i++)
            if (e.Outlined[i].Id != 0) Rl.Raylib.UnloadTexture(e.Outlined[i]);
        Array.Clear(e.Outlined);
        // An outlined copy still being made is simply dropped when it is done.
        Array.Clear(e.OutlineBaking);
        buffers.Return(e.Alpha);
        e.Alpha = null;
        if (e.Owned) Rl.Raylib.UnloadFont(e.Font);
        e.Font = default;
        if (e.Owned) spareEntries.Push(e);
    }

    static float GlyphAdvance(Rl.Font font, int codepoint)
    {
        int index = Rl.Raylib.GetGlyphIndex(font, codepoint);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        int adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }

    /// <summary>Whether a font is loaded for <paramref name="pixelSize"/> now.</summary>
    internal bool Holds(int pixelSize) => bySize.ContainsKey(SizeStep(pixelSize));

    internal int LoadedSizes => bySize.Count;

    /// <summary>Whether the size loaded for <paramref name="pixelSize"/> has its outlined copy with rims of
    /// <paramref name="texels"/> in place.</summary>
    internal bool HoldsOutlined(int pixelSize, int texels) =>
        bySize.TryGetValue(SizeStep(pixelSize), out var e) && e.Outlined[Math.Clamp(texels, 1, MaxOutlineTexels)].Id != 0;

    /// <summary>Extra space between characters at a size (Raylib's built-in font needs some).</summary>
    public float Spacing(float pixelSize) => path is null ? MathF.Max(1f, pixelSize / 10f) : 0f;

    public float Advance(int codepoint, float sizePixels)
    {
        // Laid out with the font it will be drawn with, which for a moment may be a neighbouring size.
        var e = ResolveForDrawing((int)MathF.Round(sizePixels), out float scale);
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
        foreach (var task in baking.Values)
        {
            try { task.Wait(); }
            catch (AggregateException) { }
            if (task.IsCompletedSuccessfully) task.Result?.Free();
        }
        baking.Clear();
        foreach (var e in bySize.Values) Unload(e);
        bySize.Clear();
        if (builtIn is not null) Unload(builtIn);
    }
}
