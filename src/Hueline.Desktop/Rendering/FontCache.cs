using System.Numerics;
using Hueline.Engine;
using Raylib_cs;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// The game's fonts, each loaded at the pixel sizes the screen needs: text is crisp only when drawn
/// at the size its glyphs were rasterised at. Sizes load on first use; a change of the window's
/// scale drops them once the scale has settled (not on every frame of a drag).
/// </summary>
public sealed class FontCache : IDisposable
{
    private readonly string regularFile, boldFile;
    private readonly Dictionary<int, Font> regular = new(), bold = new();
    private readonly int[] codepoints;
    private readonly short[] glyphOf;      // code point -> glyph index (-1: none), for the loaded set
    private float loadedScale = -1f, pendingScale = -1f;
    private double pendingSince;
    public readonly bool builtIn;

    public const double SettleSeconds = 0.25;

    public FontCache(string regularFile, string boldFile, LogSink log)
    {
        this.regularFile = regularFile;
        this.boldFile = boldFile ?? regularFile;
        builtIn = regularFile == null;
        if (builtIn) log.Info("No TrueType font was found; text uses raylib's built-in font.");
        else log.Info("Font: " + regularFile);
        codepoints = Codepoints();
        int max = 0;
        foreach (var c in codepoints) max = Math.Max(max, c);
        glyphOf = new short[max + 1];
        Array.Fill(glyphOf, (short)-1);
        for (int i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = (short)i;
    }

    /// <summary>The scale fonts were rasterised for: canvas unit to pixels.</summary>
    public float scale => loadedScale;

    /// <summary>Follows the window's scale; fonts are rebuilt once it has held still a moment.</summary>
    public void Track(float windowScale, double now)
    {
        if (loadedScale < 0f) { loadedScale = windowScale; return; }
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
        f = Raylib.LoadFontEx(wantBold ? boldFile : regularFile, px, codepoints, codepoints.Length);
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

    public void Dispose() => Clear();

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
