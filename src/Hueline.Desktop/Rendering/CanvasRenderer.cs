using System.Numerics;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Ui;
using Raylib_cs;
using EColor = Hueline.Engine.Ui.Color;
using RColor = Raylib_cs.Color;
using EImage = Hueline.Engine.Ui.Image;
using EText = Hueline.Engine.Ui.Text;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// Draws the object tree onto the window: parents before children, siblings in order, in window
/// pixels at the canvas's fit. It only reads the tree, and allocates nothing once fonts are loaded.
/// </summary>
public sealed class CanvasRenderer
{
    public static readonly RColor BarColor = new(6, 7, 14, 255);
    /// <summary>How long a pressed button stays darker, in real seconds.</summary>
    public const double PressHighlightSeconds = 0.12;
    private const float PressDarken = 0.8f;

    private readonly FontCache fonts;
    private CanvasFit fit;
    private double now;
    private int clipX, clipY, clipW, clipH;

    public CanvasRenderer(FontCache fonts) { this.fonts = fonts; }

    public void Draw(Runtime rt, CanvasFit fit)
    {
        this.fit = fit;
        now = rt.realTime;
        fonts.Track(fit.scale, now);
        Raylib.ClearBackground(BarColor);
        clipX = fit.offsetX; clipY = fit.offsetY; clipW = fit.pixelWidth; clipH = fit.pixelHeight;
        Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
        var roots = rt.Roots;
        // What lies under an opaque cover of the whole canvas (a fade at its darkest) is not drawn:
        // no work for the software renderer, and no fonts made for text nobody can see.
        int first = 0;
        for (int i = roots.Count - 1; i > 0; i--)
            if (CoversCanvas(roots[i])) { first = i; break; }
        for (int i = first; i < roots.Count; i++) DrawObject(roots[i], new EColor(1, 1, 1, 1));
        DrawFocusRing(rt);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The focus ring over the button the keyboard or gamepad would press: a light band inside a
    /// dark one, so it reads on light buttons and dark panels alike.
    /// </summary>
    private void DrawFocusRing(Runtime rt)
    {
        var b = rt.focus.focused;
        if (b == null) return;
        var o = b.gameObject;
        // Within 6 canvas units of the button's edge: the gap between a card's two buttons.
        float s = fit.scale, gap = 4f * s, edge = 2f * s;
        float x = fit.ToWindowX(o.worldX) - gap, y = fit.ToWindowY(o.worldY) - gap;
        float w = o.worldWidth * s + 2 * gap, h = o.worldHeight * s + 2 * gap;
        ShapePainter.Draw(Shape.RoundedRect, x - edge, y - edge, w + 2 * edge, h + 2 * edge, 0.3f, 9f * s, FocusDark);
        ShapePainter.Draw(Shape.RoundedRect, x, y, w, h, 0.3f, 5f * s, FocusLight);
    }

    private static readonly RColor FocusLight = new(255, 236, 140, 255);
    private static readonly RColor FocusDark = new(10, 12, 24, 230);

    /// <summary>Whether a root draws an opaque rectangle over the whole canvas, hiding every root before it.</summary>
    public static bool CoversCanvas(GameObject o)
    {
        if (!o.IsActiveSelf || o.IsDestroyed || o.worldAlpha < 1f || o.rotation != 0f) return false;
        if (o.worldX > 0f || o.worldY > 0f || o.worldX + o.worldWidth < Canvas.Width || o.worldY + o.worldHeight < Canvas.Height) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is EImage img && img.enabled && img.shape == Shape.Rect && img.outline <= 0f && img.color.a >= 1f
                && (img.fillMethod == FillMethod.None || img.fillAmount >= 1f))
                return true;
        return false;
    }

    private void DrawObject(GameObject o, EColor tint)
    {
        if (!o.IsActiveSelf || o.IsDestroyed || o.worldAlpha <= 0.002f) return;
        var comps = o.Components;

        // A button's look covers its whole object: caption and icons dim or darken with it.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || !b.enabled) continue;
            if (!b.interactable) tint = Mul(tint, b.disabledTint);
            else if (now - b.lastPressTime < PressHighlightSeconds) tint = Mul(tint, new EColor(PressDarken, PressDarken, PressDarken, 1f));
            break;
        }

        bool turned = o.rotation != 0f;
        if (turned)
        {
            float cx = fit.ToWindowX(o.worldX + o.worldWidth * 0.5f);
            float cy = fit.ToWindowY(o.worldY + o.worldHeight * 0.5f);
            Rlgl.PushMatrix();
            Rlgl.Translatef(cx, cy, 0f);
            Rlgl.Rotatef(o.rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-cx, -cy, 0f);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is EImage img) DrawImage(o, img, tint);
            else if (c is EText txt) DrawText(o, txt, tint);
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], tint);

        if (turned) Rlgl.PopMatrix();
    }

    private void DrawImage(GameObject o, EImage img, EColor tint)
    {
        var c = ToRaylib(img.color, tint, o.worldAlpha);
        if (c.A == 0) return;
        float s = fit.scale;
        float x = fit.ToWindowX(o.worldX), y = fit.ToWindowY(o.worldY);
        float w = o.worldWidth * s, h = o.worldHeight * s;
        float outline = img.outline > 0f ? MathF.Max(1f, img.outline * s * o.worldScale) : 0f;
        float amount = img.fillAmount;

        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                {
                    if (amount <= 0f) return;
                    if (amount >= 1f) break;
                    float fx = x, fy = y, fw = w, fh = h;
                    if (img.fillMethod == FillMethod.Horizontal)
                    {
                        fw = w * amount;
                        if (img.fillFromEnd) fx = x + w - fw;
                    }
                    else
                    {
                        fh = h * amount;
                        if (!img.fillFromEnd) fy = y + h - fh;   // from the bottom up, unless from the top
                    }
                    PushClip(fx, fy, fw, fh);
                    ShapePainter.Draw(img.shape, x, y, w, h, img.cornerRadius, outline, c);
                    PopClip();
                    return;
                }
            case FillMethod.Radial:
                {
                    if (amount <= 0f) return;
                    if (amount >= 1f) break;
                    DrawRadial(img, x, y, w, h, outline, amount, c);
                    return;
                }
        }
        ShapePainter.Draw(img.shape, x, y, w, h, img.cornerRadius, outline, c);
    }

    private void DrawRadial(EImage img, float x, float y, float w, float h, float outline, float amount, RColor c)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f;
        float r = MathF.Min(w, h) * 0.5f;
        switch (img.shape)
        {
            case Shape.Circle:
                ShapePainter.Pie(cx, cy, outline > 0f ? r - outline : 0f, r, amount, img.fillClockwise, c);
                return;
            case Shape.Ring:
                ShapePainter.Pie(cx, cy, r - (outline > 0f ? outline : r * 0.22f), r, amount, img.fillClockwise, c);
                return;
            default:
                // Other shapes show the pie of their box, cut to the box.
                PushClip(x, y, w, h);
                ShapePainter.Pie(cx, cy, 0f, MathF.Sqrt(w * w + h * h) * 0.5f + 1f, amount, img.fillClockwise, c);
                PopClip();
                return;
        }
    }

    /// <summary>
    /// The size factor that fits a text's widest line into its box: 1 when it fits (or the box
    /// has no width to fit into), else the share of the line the box can hold.
    /// </summary>
    public static float FitScale(float widestLine, float boxWidth)
        => boxWidth > 0 && widestLine > boxWidth + 0.5f ? boxWidth / widestLine : 1f;

    private unsafe void DrawText(GameObject o, EText t, EColor tint)
    {
        var str = t.text;
        if (string.IsNullOrEmpty(str)) return;
        var c = ToRaylib(t.color, tint, o.worldAlpha);
        if (c.A == 0) return;
        var font = fonts.Get(t.fontSize, t.bold, str);
        float want = t.fontSize * fit.scale * o.worldScale;
        if (want < 1f) return;
        // At the loaded size glyphs land on whole pixels and stay crisp; in between (a scale
        // animation, a window being resized) they are scaled.
        float k = want / font.BaseSize;
        bool exact = MathF.Abs(k - 1f) < 0.02f;
        if (exact) { k = 1f; want = font.BaseSize; }
        float x0 = fit.ToWindowX(o.worldX), y0 = fit.ToWindowY(o.worldY);
        float w = o.worldWidth * fit.scale, h = o.worldHeight * fit.scale;

        // A number far past what the box was laid out for (a stock in the billions) is drawn
        // smaller to stay inside its box rather than over its neighbours.
        int lines = 0;
        float widest = 0;
        for (int from = 0; from <= str.Length; )
        {
            int to = str.IndexOf('\n', from);
            if (to < 0) to = str.Length;
            widest = MathF.Max(widest, LineWidth(font, str, from, to, k));
            lines++;
            from = to + 1;
        }
        float shrink = FitScale(widest, w);
        if (shrink < 1f)
        {
            want *= shrink;
            k *= shrink;
            exact = false;
        }
        float lineHeight = MathF.Round(want * 1.2f);
        float blockH = want + (lines - 1) * lineHeight;
        float y = y0 + (h - blockH) * 0.5f;

        int start = 0;
        while (start <= str.Length)
        {
            int end = str.IndexOf('\n', start);
            if (end < 0) end = str.Length;
            float width = LineWidth(font, str, start, end, k);
            float x = t.align == TextAlign.Left ? x0 : t.align == TextAlign.Right ? x0 + w - width : x0 + (w - width) * 0.5f;
            float px = exact ? MathF.Round(x) : x, py = exact ? MathF.Round(y) : y;
            for (int i = start; i < end; i++)
            {
                int cp = NextCodepoint(str, ref i, end);
                cp = fonts.Map(cp);
                if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(px, py), want, c);
                px += Advance(font, cp) * k;
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    private unsafe float LineWidth(Font font, string s, int start, int end, float k)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = fonts.Map(NextCodepoint(s, ref i, end));
            w += Advance(font, cp) * k;
        }
        return w;
    }

    private unsafe float Advance(Font font, int cp)
    {
        int gi = fonts.builtIn || font.GlyphCount <= 0 ? Raylib.GetGlyphIndex(font, cp) : fonts.GlyphIndex(cp);
        if (gi < 0 || gi >= font.GlyphCount) gi = 0;
        int adv = font.Glyphs[gi].AdvanceX;
        float a = adv != 0 ? adv : font.Recs[gi].Width;
        // The built-in font is drawn with a spacing of its own.
        return fonts.builtIn ? a + 1f : a;
    }

    private static int NextCodepoint(string s, ref int i, int end)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(ch, s[i + 1]);
            i++;
            return cp;
        }
        return ch;
    }

    // ------------------------------------------------------------ clipping inside the canvas

    private void PushClip(float x, float y, float w, float h)
    {
        int ix0 = Math.Max(clipX, (int)MathF.Floor(x)), iy0 = Math.Max(clipY, (int)MathF.Floor(y));
        int ix1 = Math.Min(clipX + clipW, (int)MathF.Ceiling(x + w)), iy1 = Math.Min(clipY + clipH, (int)MathF.Ceiling(y + h));
        Raylib.BeginScissorMode(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    private void PopClip() => Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);

    // ------------------------------------------------------------ colour

    private static EColor Mul(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static RColor ToRaylib(EColor c, EColor tint, float alpha)
        => new(Byte(c.r * tint.r), Byte(c.g * tint.g), Byte(c.b * tint.b), Byte(c.a * tint.a * alpha));

    private static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
