using System.Diagnostics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// The UI fonts in the window: DejaVu Sans regular and bold from the system, loaded per pixel size on first use,
/// with advance tables so measuring and drawing agree and neither allocates. Owned by the window host; main thread only.
/// </summary>
public sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    static readonly int[] Buckets = { 12, 16, 20, 24, 28, 32, 40, 48, 64, 96 };

    sealed class Entry
    {
        public Font Font;
        public float BaseSize;
        public bool Owned;
        public readonly Dictionary<int, float> Advance = new();
        public float Fallback;
    }

    readonly string? regularPath, boldPath;
    readonly Dictionary<(bool Bold, int Size), Entry> fonts = new();
    readonly int[] codepoints;
    bool disposed;

    public RaylibFonts() : this(FindFiles()) { }

    /// <summary>With the font files already looked up (see <see cref="FindFiles"/>).</summary>
    public RaylibFonts((string? Regular, string? Bold) files)
    {
        (regularPath, boldPath) = files;
        if (regularPath == null) Log.Warning("DejaVu Sans not found (fc-match); the UI uses Raylib's default font");
        if (boldPath == null || boldPath == regularPath) boldPath = regularPath;
        codepoints = Codepoints();
    }

    public bool HasSystemFont => regularPath != null;

    // Raylib's own glyph padding for TrueType fonts, so a face rasterised here packs as LoadFontEx would pack it.
    const int GlyphPadding = 4;

    /// <summary>A face rasterised at one size, not yet a texture: the part of loading a font that needs no window.</summary>
    sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count, Size;

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Glyphs = null; Recs = null; Atlas = default;
        }
    }

    readonly Dictionary<(bool Bold, int Size), Task<Rasterised?>> ahead = new();

    /// <summary>
    /// Starts rasterising these sizes, in this order, on one worker. Rasterising is most of a font's load (tens of
    /// milliseconds for a title size), so sizes the first screen needs, asked for while the window opens, cost that
    /// screen only the upload. One worker takes them in order, so the first screen's sizes come first and the rest
    /// follow without crowding the window's own start. Call it before handing the fonts to the main thread.
    /// </summary>
    public void RasteriseAhead(IEnumerable<(bool Bold, float Size)> sizes)
    {
        var jobs = new List<(string Path, int Size, TaskCompletionSource<Rasterised?> Done)>();
        foreach (var (bold, size) in sizes)
        {
            int b = Bucket(size);
            string? path = bold ? boldPath : regularPath;
            if (path == null || ahead.ContainsKey((bold, b)) || fonts.ContainsKey((bold, b))) continue;
            var done = new TaskCompletionSource<Rasterised?>(TaskCreationOptions.RunContinuationsAsynchronously);
            ahead[(bold, b)] = done.Task;
            jobs.Add((path, b, done));
        }
        if (jobs.Count == 0) return;
        int[] cps = codepoints;
        Task.Run(() =>
        {
            foreach (var (path, size, done) in jobs)
            {
                try { done.SetResult(Rasterise(path, size, cps)); }
                catch (Exception ex) { done.SetException(ex); }
            }
        });
    }

    static Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        int length = 0;
        // Read into the C heap and given back at once: the face file is large enough for the managed large-object
        // heap, which would keep it until a full collection.
        byte* data = Raylib.LoadFileData(path, ref length);
        if (data == null || length <= 0) return null;
        var r = new Rasterised { Count = codepoints.Length, Size = size };
        try
        {
            fixed (int* cps = codepoints)
            {
                r.Glyphs = Raylib.LoadFontData(data, length, size, cps, codepoints.Length, FontType.Default);
                if (r.Glyphs == null) return null;
                Rectangle* recs = null;
                r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                r.Recs = recs;
            }
        }
        finally { Raylib.UnloadFileData(data); }
        if (r.Recs == null || r.Atlas.Data == null) { r.Free(); return null; }
        return r;
    }

    /// <summary>The font from a face rasterised ahead, or default when it failed (the caller then loads it itself).</summary>
    Font TakeAhead(bool bold, int size)
    {
        if (!ahead.Remove((bold, size), out var job)) return default;
        Rasterised? r;
        try { r = job.GetAwaiter().GetResult(); }
        catch (Exception ex) { Log.Exception(ex, "rasterising a font"); return default; }
        if (r == null) return default;
        var f = new Font
        {
            BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        return f;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x20B1, 0x20AC, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192,
            0x2193, 0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x25CF, 0x25CB, 0x2605, 0x2606, 0x2713, 0x2715, 0x2665, 0x2660,
            0x2666, 0x2663, 0x221E, 0x2261, 0x00D7, 0x2212, 0x2264, 0x2265,
        });
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// The regular and bold font files, asked of fontconfig. It runs two processes, so the window host starts it on a
    /// worker thread while the window opens.
    /// </summary>
    public static (string? Regular, string? Bold) FindFiles() => (FindFont("DejaVu Sans"), FindFont("DejaVu Sans:bold"));

    static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    static int Bucket(float size)
    {
        foreach (int b in Buckets) if (b >= size - 0.5f) return b;
        return Buckets[^1];
    }

    Entry Get(bool bold, float size)
    {
        int b = Bucket(size);
        if (fonts.TryGetValue((bold, b), out var e)) return e;
        e = new Entry();
        string? path = bold ? boldPath : regularPath;
        Font f = default;
        if (path != null)
        {
            f = TakeAhead(bold, b);
            if (f.Glyphs == null) f = Raylib.LoadFontEx(path, b, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) { Log.Warning($"could not load font {path}; using the default font"); f = default; }
            else e.Owned = true;
        }
        if (!e.Owned) f = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        e.Font = f;
        e.BaseSize = f.BaseSize > 0 ? f.BaseSize : 10;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            e.Advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        }
        e.Fallback = e.Advance.GetValueOrDefault('?', e.BaseSize * 0.6f);
        // Each glyph's own image is only for drawing text into images, which the game never does; the texture and
        // the rectangles are what draws.
        if (e.Owned)
            for (int i = 0; i < f.GlyphCount; i++)
                if (f.Glyphs[i].Image.Data != null) { Raylib.UnloadImage(f.Glyphs[i].Image); f.Glyphs[i].Image = default; }
        fonts[(bold, b)] = e;
        return e;
    }

    public Font FontFor(bool bold, float size) => Get(bold, size).Font;

    public float Advance(int codepoint, float size, bool bold)
    {
        var e = Get(bold, size);
        float a = e.Advance.TryGetValue(codepoint, out var v) ? v : e.Fallback;
        // The default font is tiny; Raylib spaces its glyphs by one base unit.
        if (!e.Owned) a += 1;
        return a * size / e.BaseSize;
    }

    public float LineHeight(float size) => size * 1.2f;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in fonts.Values) if (e.Owned) Raylib.UnloadFont(e.Font);
        fonts.Clear();
        foreach (var job in ahead.Values)
        {
            try { job.GetAwaiter().GetResult()?.Free(); }
            catch (Exception ex) { Log.Exception(ex, "rasterising a font"); }
        }
        ahead.Clear();
    }
}
