using System.Numerics;
using Hueline.Engine;
using EText = Hueline.Engine.Ui.Text;
using Raylib_cs;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// The game's fonts, each loaded at the pixel sizes the screen needs: text is crisp only when drawn
/// at the size its glyphs were rasterised at. Sizes load on first use; a change of the window's
/// scale drops them once the scale has settled (not on every frame of a drag). The sizes a screen
/// shows can be rasterised ahead on worker threads (<see cref="Prepare"/>): only the texture upload
/// is left for the window's thread.
/// </summary>
public sealed class FontCache : IDisposable
{
    private readonly string regularFile, boldFile;
    private readonly Dictionary<int, Font> regular = new(), bold = new();
    // Rasterised off the window's thread at preparedScale, waiting for their texture.
    private readonly Dictionary<(int px, bool bold), Raster> prepared = new();
    private float preparedScale = -1f;
    // Each file's bytes as they were checked: the ones rasterised, never read again.
    private readonly Dictionary<string, byte[]> fileData;
    private readonly LogSink log;
    private readonly int[] codepoints;
    private readonly short[] glyphOf;      // code point -> glyph index (-1: none), for the loaded set
    private float loadedScale = -1f, pendingScale = -1f;
    private double pendingSince;
    public readonly bool builtIn;

    public const double SettleSeconds = 0.25;

    public FontCache(string regularFile, string boldFile, LogSink log, Dictionary<string, byte[]> checkedFiles = null)
    {
        this.log = log;
        fileData = checkedFiles ?? new();
        this.regularFile = regularFile;
        this.boldFile = boldFile ?? regularFile;
        builtIn = regularFile == null;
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
        loadedScale = windowScale;
        pendingScale = -1f;
    }

    /// <summary>The font for a text of the given size in canvas units; its BaseSize is the pixel size it holds.</summary>
    public Font Get(float canvasSize, bool wantBold)
    {
        if (builtIn) return Raylib.GetFontDefault();
        int px = Math.Clamp((int)MathF.Round(canvasSize * loadedScale), 6, 400);
        var table = wantBold ? bold : regular;
        if (table.TryGetValue(px, out var f)) return f;
        if (prepared.Remove((px, wantBold), out var r)) f = r.Upload();
        else f = Bytes(wantBold ? boldFile : regularFile) is { } data && Raster.Make(data, px, codepoints) is { } made ? made.Upload() : default;
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        table[px] = f;
        return f;
    }

    /// <summary>Whether a code point has a glyph of its own in the loaded set (else '?' stands in).</summary>
    public int Map(int codepoint)
    {
        if (builtIn) return codepoint >= 32 && codepoint < 127 ? codepoint : '?';
        return codepoint >= 0 && codepoint < glyphOf.Length && glyphOf[codepoint] >= 0 ? codepoint : '?';
    }

    /// <summary>Index of a code point's glyph in a font loaded by this cache.</summary>
    public int GlyphIndex(int codepoint) => builtIn ? codepoint - 32 : glyphOf[codepoint];

    private void Clear()
    {
        foreach (var f in regular.Values) Unload(f);
        foreach (var f in bold.Values) Unload(f);
        regular.Clear();
        bold.Clear();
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
        var wanted = new HashSet<(int px, bool bold)>();
        for (int i = 0; i < roots.Count; i++) CollectSizes(roots[i], scale, wanted);
        wanted.RemoveWhere(k => prepared.ContainsKey(k) || (k.bold ? bold : regular).ContainsKey(k.px) && MathF.Abs(loadedScale - scale) < 1e-4f);
        var jobs = wanted.ToArray();
        var files = jobs.Select(j => j.bold ? boldFile : regularFile).Distinct().ToArray();
        foreach (var file in files)
            if (Bytes(file) == null) return;
        var done = new Raster[jobs.Length];
        Parallel.For(0, jobs.Length, i => done[i] = Raster.Make(fileData[jobs[i].bold ? boldFile : regularFile], jobs[i].px, codepoints));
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
                into.Add((Math.Clamp((int)MathF.Round(t.fontSize * scale), 6, 400), t.bold));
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

        public static Raster Make(byte[] file, int px, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, px, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                // No atlas could be made: the ordinary load on the window's thread gets its turn.
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
                return null;
            }
            // Glyph images are kept as pieces of the atlas, as raylib keeps them.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, px = px, count = codepoints.Length };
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

    /// <summary>The code points every font is rasterised with.</summary>
    public static readonly int[] GameCodepoints = Codepoints();

    // Printable ASCII, Latin-1 and the typographic marks and symbols the game's texts may use:
    // every glyph is rasterised for every size, so the set stays small.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’‚“”„•…‰‹›€™←↑→↓✓✔✕✖★☆♥×÷−") if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
