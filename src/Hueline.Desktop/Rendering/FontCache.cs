using System.Diagnostics;
using System.Numerics;
using Hueline.Engine;
using EText = Hueline.Engine.Ui.Text;
using Raylib_cs;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// The game's fonts, each loaded at the pixel sizes the screen needs: text is crisp only when drawn
/// at the size its glyphs were rasterised at. Sizes load on first use and are dropped when no text
/// has used them for <see cref="IdleSeconds"/> (the screens that showed them are gone); a change of
/// the window's scale drops them all once the scale has settled (not on every frame of a drag).
/// The sizes a screen shows can be rasterised ahead on worker threads (<see cref="Prepare"/>): only
/// the texture upload is left for the window's thread. A size holds printable ASCII only, which is all the game's
/// texts use, unless a text drawn at it has other characters: then the whole set is made for it.
/// </summary>
public sealed class FontCache : IDisposable
{
    private readonly string regularFile, boldFile;
    private sealed class Slot
    {
        public Font font;
        public double used;   // the frame time a text last drew with it
    }

    // Keyed by pixel size times two, plus one for the whole set (see Key).
    private readonly Dictionary<int, Slot> regular = new(), bold = new();
    private readonly Dictionary<int, Slot>[] tables;
    private readonly List<int> idle = new();
    private double now, nextSweep;
    private int loads;
    private long loadTicks;
    // Rasterised off the window's thread at preparedScale, waiting for their texture.
    private readonly Dictionary<(int key, bool bold), Raster> prepared = new();
    private float preparedScale = -1f;
    // Each file's bytes as they were checked: the ones rasterised, never read again.
    private readonly Dictionary<string, byte[]> fileData;
    private readonly LogSink log;
    private readonly int[] codepoints;
    private readonly short[] glyphOf;      // code point -> glyph index (-1: none), the same in both sets
    /// <summary>Printable ASCII, 32 to 126: the first glyphs of the whole set, so their indices agree.</summary>
    public const int AsciiCount = 95;
    private float loadedScale = -1f, pendingScale = -1f;
    private double pendingSince;
    public readonly bool builtIn;

    public const double SettleSeconds = 0.25;
    /// <summary>How long a size may go unused before it is dropped.</summary>
    public const double IdleSeconds = 20;

    public FontCache(string regularFile, string boldFile, LogSink log, Dictionary<string, byte[]> checkedFiles = null)
    {
        this.log = log;
        fileData = checkedFiles ?? new();
        this.regularFile = regularFile;
        this.boldFile = boldFile ?? regularFile;
        builtIn = regularFile == null;
        tables = new[] { regular, bold };
        if (builtIn) log.Info("No TrueType font was found; text uses raylib's built-in font.");
        else log.Info("Font: " + regularFile);
        codepoints = GameCodepoints;
        int max = 0;
        foreach (var c in codepoints) max = Math.Max(max, c);
        glyphOf = new short[max + 1];
        Array.Fill(glyphOf, (short)-1);
        for (int i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = (short)i;
    }

    /// <summary>Finds the font files (the configured one, else the system's) and makes a cache of them.</summary>
    public static FontCache Find(string configuredFile, LogSink log)
    {
        var read = new Dictionary<string, byte[]>();
        var (regular, bold) = FontLocator.Find(configuredFile, log, read);
        return new FontCache(regular, bold, log, read);
    }

    /// <summary>The scale fonts were rasterised for: canvas unit to pixels.</summary>
    public float scale => loadedScale;

    /// <summary>Follows the window's scale; fonts are rebuilt once it has held still a moment.</summary>
    public void Track(float windowScale, double now)
    {
        this.now = now;
        if (now >= nextSweep)
        {
            nextSweep = now + 1;
            DropIdle(now - IdleSeconds);
        }
        if (loadedScale < 0f)
        {
            loadedScale = windowScale;
            if (MathF.Abs(preparedScale - windowScale) > 1e-4f) DropPrepared();
            return;
        }
        if (MathF.Abs(windowScale - loadedScale) < 1e-4f) { pendingScale = -1f; return; }
        if (MathF.Abs(windowScale - pendingScale) > 1e-4f) { pendingScale = windowScale; pendingSince = now; return; }
        if (now - pendingSince < SettleSeconds) return;
        Clear();
        // The old sizes' atlases and glyphs were freed on several threads' heaps: hand the pages back.
        CHeap.Trim();
        loadedScale = windowScale;
        pendingScale = -1f;
    }

    /// <summary>
    /// The font for a text of the given size in canvas units; its BaseSize is the pixel size it
    /// holds. Its glyphs cover the text's characters (those the cache has at all).
    /// </summary>
    public Font Get(float canvasSize, bool wantBold, string text)
    {
        if (builtIn) return Raylib.GetFontDefault();
        int px = PixelSize(canvasSize, loadedScale);
        var table = wantBold ? bold : regular;
        // A size made with the whole set serves ASCII texts too, so the text is only read when there is none.
        bool whole = false;
        if (table.TryGetValue(Key(px, true), out var slot) || !(whole = NeedsWholeSet(text)) && table.TryGetValue(Key(px, false), out slot))
        {
            slot.used = now;
            return slot.font;
        }
        int count = whole ? codepoints.Length : AsciiCount;
        long t0 = Stopwatch.GetTimestamp();
        Font f;
        if (prepared.Remove((Key(px, whole), wantBold), out var r)) f = r.Upload();
        else f = Bytes(wantBold ? boldFile : regularFile) is { } data && Raster.Make(data, px, codepoints, count) is { } made ? made.Upload() : default;
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) f = Raylib.GetFontDefault();
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            DropGlyphImages(f);
        }
        table[Key(px, whole)] = new Slot { font = f, used = now };
        loads++;
        loadTicks += Stopwatch.GetTimestamp() - t0;
        return f;
    }

    /// <summary>How many sizes were loaded on the window's thread so far, and the milliseconds that took.</summary>
    public (int count, double ms) Loads => (loads, loadTicks * 1000.0 / Stopwatch.Frequency);

    // Called before anything is drawn in a frame: no text of the frame being built uses them yet.
    private void DropIdle(double cutoff)
    {
        bool dropped = false;
        foreach (var table in tables)
        {
            foreach (var (key, slot) in table)
                if (slot.used < cutoff) idle.Add(key);
            for (int i = 0; i < idle.Count; i++)
            {
                Unload(table[idle[i]].font);
                table.Remove(idle[i]);
            }
            dropped |= idle.Count > 0;
            idle.Clear();
        }
        if (dropped) CHeap.Trim();
    }

    private static int PixelSize(float canvasSize, float scale) => Math.Clamp((int)MathF.Round(canvasSize * scale), 6, 400);

    private static int Key(int px, bool whole) => px * 2 + (whole ? 1 : 0);

    /// <summary>Whether a text has characters beyond printable ASCII, which only the whole set has.</summary>
    public static bool NeedsWholeSet(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (text[i] > '~') return true;
        return false;
    }

    /// <summary>How many sizes are loaded, regular and bold together.</summary>
    public int LoadedSizes => regular.Count + bold.Count;

    /// <summary>What the loaded sizes hold: glyphs, bytes of atlas (two a pixel, grey and alpha), and bytes of glyph images kept beside it.</summary>
    public unsafe (int glyphs, long atlasBytes, long glyphImageBytes) Holdings()
    {
        int glyphs = 0;
        long atlas = 0, images = 0;
        foreach (var table in tables)
            foreach (var slot in table.Values)
            {
                var f = slot.font;
                if (f.Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
                glyphs += f.GlyphCount;
                atlas += 2L * f.Texture.Width * f.Texture.Height;
                for (int i = 0; i < f.GlyphCount; i++)
                    if (f.Glyphs[i].Image.Data != null) images += 2L * f.Glyphs[i].Image.Width * f.Glyphs[i].Image.Height;
            }
        return (glyphs, atlas, images);
    }

    /// <summary>Whether a code point has a glyph of its own in the loaded set (else '?' stands in).</summary>
    public int Map(int codepoint)
    {
        if (builtIn) return codepoint >= 32 && codepoint < 127 ? codepoint : '?';
        return codepoint >= 0 && codepoint < glyphOf.Length && glyphOf[codepoint] >= 0 ? codepoint : '?';
    }

    /// <summary>Index of a code point's glyph in a font loaded by this cache.</summary>
    public int GlyphIndex(int codepoint) => builtIn ? codepoint - 32 : glyphOf[codepoint];

    // Text is drawn from the atlas texture; the copy of each glyph's pixels raylib keeps beside it
    // (for drawing text into images) would only double the font's memory.
    private static unsafe void DropGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            if (f.Glyphs[i].Image.Data != null) Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    private void Clear()
    {
        foreach (var table in tables)
        {
            foreach (var slot in table.Values) Unload(slot.font);
            table.Clear();
        }
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        Clear();
        DropPrepared();
    }

    // ------------------------------------------------------------ rasterising ahead

    /// <summary>
    /// Rasterises, on worker threads, every font size the shown texts of a tree need at a scale, so
    /// that their first frame only uploads textures. Safe before the window exists; call it from one
    /// thread at a time, and not while the window's thread draws.
    /// </summary>
    public void Prepare(IReadOnlyList<GameObject> roots, float scale)
    {
        if (builtIn) return;
        if (MathF.Abs(preparedScale - scale) > 1e-4f) DropPrepared();
        preparedScale = scale;
        var wanted = new HashSet<(int key, bool bold)>();
        for (int i = 0; i < roots.Count; i++) CollectSizes(roots[i], scale, wanted);
        wanted.RemoveWhere(k => prepared.ContainsKey(k) || (k.bold ? bold : regular).ContainsKey(k.key) && MathF.Abs(loadedScale - scale) < 1e-4f);
        var jobs = wanted.ToArray();
        var files = jobs.Select(j => j.bold ? boldFile : regularFile).Distinct().ToArray();
        foreach (var file in files)
            if (Bytes(file) == null) return;
        var done = new Raster[jobs.Length];
        Parallel.For(0, jobs.Length, i => done[i] = Raster.Make(fileData[jobs[i].bold ? boldFile : regularFile], jobs[i].key / 2,
            codepoints, (jobs[i].key & 1) == 1 ? codepoints.Length : AsciiCount));
        for (int i = 0; i < jobs.Length; i++)
            if (done[i] != null) prepared[jobs[i]] = done[i];
    }

    // A file not read by the font search is read and checked here, once; null when it cannot be used.
    private byte[] Bytes(string file)
    {
        if (fileData.TryGetValue(file, out var data)) return data;
        var problem = FontLocator.Problem(file, out data);
        if (problem != null) log.Error($"The font file {file} cannot be used: {problem}; text uses raylib's built-in font.");
        fileData[file] = data;
        return data;
    }

    private static void CollectSizes(GameObject o, float scale, HashSet<(int, bool)> into)
    {
        if (!o.IsActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is EText t && t.enabled && !string.IsNullOrEmpty(t.text))
                into.Add((Key(PixelSize(t.fontSize, scale), NeedsWholeSet(t.text)), t.bold));
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectSizes(children[i], scale, into);
    }

    private void DropPrepared()
    {
        foreach (var r in prepared.Values) r.Free();
        prepared.Clear();
        preparedScale = -1f;
    }

    /// <summary>One size rasterised into an atlas image and its glyphs, as raylib's own TrueType load makes them.</summary>
    private sealed unsafe class Raster
    {
        private const int Padding = 4;   // raylib's padding between glyphs in the atlas
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Image atlas;
        private int px, count;

        /// <summary>The first <paramref name="count"/> code points at a pixel size, or null when the file gives none.</summary>
        public static Raster Make(byte[] file, int px, int[] codepoints, int count)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, px, cps, count, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, px, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                // No atlas could be made: the ordinary load on the window's thread gets its turn.
                Raylib.UnloadFontData(glyphs, count);
                if (recs != null) Raylib.MemFree(recs);
                return null;
            }
            // The glyphs' own pixels are in the atlas now; only their metrics are kept.
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, px = px, count = count };
        }

        /// <summary>On the window's thread: the texture is made and the font owns glyphs, rectangles and texture from here on.</summary>
        public Font Upload()
        {
            var f = new Font
            {
                BaseSize = px,
                GlyphCount = count,
                GlyphPadding = Padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
            return f;
        }

        public void Free()
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
        }
    }

    /// <summary>The code points every font is rasterised with (a size holds the first AsciiCount unless a text needs more).</summary>
    public static readonly int[] GameCodepoints = Codepoints();

    // Printable ASCII first, then Latin-1 and the typographic marks and symbols a text may use:
    // a size that needs any of them gets them all, so the set stays small.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’‚“”„•…‰‹›€™←↑→↓✓✔✕✖★☆♥×÷−") if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
