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
    private readonly LogSink log;
    private CanvasFit fit;
    private double now;
    private int clipX, clipY, clipW, clipH;
    private static readonly EColor White = new(1, 1, 1, 1);

    // The scene kept as a picture (see DrawKept).
    private DrawRecord recording;
    private int turns;
    // While recording a turned group: its entry and its centre (only one deep is given an area).
    private int turnEntry;
    private float turnX, turnY;
    // Drawing again only what reaches into the clip, the rest of the window being the picture.
    private bool patching;
    private readonly DamagedAreas damaged = new();
    private DrawRecord under = new(), lastUnder = new();
    private readonly DrawRecord held = new();
    private RenderTexture2D picture;
    private int pictureW, pictureH;
    private bool pictureHeld, pictureChecked, pictureRefused;

    /// <summary>How many frames showed the kept picture under a dim instead of drawing what lies there.</summary>
    public long framesFromPicture { get; private set; }

    public CanvasRenderer(FontCache fonts, LogSink log = null)
    {
        this.fonts = fonts;
        this.log = log;
    }

    public void Draw(Runtime rt, CanvasFit fit)
    {
        this.fit = fit;
        now = rt.realTime;
        fonts.Track(fit.scale, now);
        clipX = fit.offsetX; clipY = fit.offsetY; clipW = fit.pixelWidth; clipH = fit.pixelHeight;
        var roots = rt.Roots;
        int first = FirstShown(roots, now);
        int from = first;
        if (!pictureRefused && roots.Count > first) from = DrawKept(roots, first, roots.Count);
        else
        {
            Raylib.ClearBackground(BarColor);
            Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
        }
        for (int i = from; i < roots.Count; i++) DrawObject(roots[i], White);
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

    /// <summary>
    /// The first root to draw: what lies under an opaque cover of the whole canvas (a fade at its
    /// darkest, an advert's screen, however deep in its root's tree) is not drawn, so no work for
    /// the software renderer and no fonts made for text nobody can see.
    /// </summary>
    public static int FirstShown(IReadOnlyList<GameObject> roots, double now)
    {
        for (int i = roots.Count - 1; i > 0; i--)
            if (FindCover(roots[i], White, now)) return i;
        return 0;
    }

    /// <summary>Whether a root's tree draws an opaque rectangle over the whole canvas, hiding every root before it.</summary>
    public static bool CoversCanvas(GameObject root) => FindCover(root, White, 0);

    // Walks the tree as drawing does, with the same tint; a rotated object and all under it cover nothing.
    private static bool FindCover(GameObject o, EColor tint, double now)
    {
        if (!o.IsActiveSelf || o.IsDestroyed || o.worldAlpha <= 0.002f || o.rotation != 0f) return false;
        tint = ButtonTint(o, tint, now);
        if (o.worldX <= 0f && o.worldY <= 0f && o.worldX + o.worldWidth >= Canvas.Width && o.worldY + o.worldHeight >= Canvas.Height)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not EImage img || !img.enabled || img.shape != Shape.Rect || img.outline > 0f
                    || (img.fillMethod != FillMethod.None && img.fillAmount < 1f)) continue;
                if (Byte(img.color.a * tint.a * o.worldAlpha) == 255) return true;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindCover(children[i], tint, now)) return true;
        return false;
    }

    // A button's look covers its whole object: caption and icons dim or darken with it.
    private static EColor ButtonTint(GameObject o, EColor tint, double now)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || !b.enabled) continue;
            if (!b.interactable) tint = Mul(tint, b.disabledTint);
            else if (now - b.lastPressTime < PressHighlightSeconds) tint = Mul(tint, new EColor(PressDarken, PressDarken, PressDarken, 1f));
            break;
        }
        return tint;
    }

    // ------------------------------------------------------------ the picture under a dim

    /// <summary>
    /// Records what drawing roots [from, to) would read, at this fit, window size and time: two
    /// equal records draw the same pixels. Needs no window.
    /// </summary>
    public void Record(IReadOnlyList<GameObject> roots, int from, int to, CanvasFit fit, int windowWidth, int windowHeight, double now, DrawRecord into)
    {
        this.fit = fit;
        this.now = now;
        into.Clear();
        turns = 0;
        into.Begin(-9, 0, 0, 0, 0, anywhere: true);
        into.Add(windowWidth); into.Add(windowHeight);
        into.Add(fit.offsetX); into.Add(fit.offsetY); into.Add(fit.pixelWidth); into.Add(fit.pixelHeight); into.Add(fit.scale);
        into.Add(fonts?.scale ?? -1f); into.Add(fonts?.builtIn ?? false);
        recording = into;
        try
        {
            for (int i = from; i < to; i++) DrawObject(roots[i], White);
        }
        finally { recording = null; }
    }

    // Most frames change little of what is drawn: a paused round or a finished one under its
    // panel not at all, a round its clock and an arrow's nudge, the menu a few floating dots. The
    // scene is copied into a picture once it has held still but for small things; from then on the
    // picture is shown and only the places where the scene now differs from it are drawn again
    // (a thing that moved: where it was in the picture and where it is now). Whether anything
    // differs, and where, is told by a record of everything drawing reads, equal to the last value
    // where nothing does; a resize, new fonts, or differences over much of the canvas draw it all
    // again, and a new picture is taken once it holds still.
    private int DrawKept(IReadOnlyList<GameObject> roots, int first, int upTo)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Record(roots, first, upTo, fit, w, h, now, under);
        if (pictureHeld && under.SameAs(held))
        {
            ShowPicture(w, h);
            framesFromPicture++;
            Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
        }
        else if (pictureHeld && SmallChange(under, held))
        {
            ShowPicture(w, h);
            framesFromPicture++;
            for (int k = 0; k < damaged.Count; k++)
            {
                damaged.Get(k, out int x0, out int y0, out int x1, out int y1);
                x0 = Math.Max(x0, fit.offsetX); y0 = Math.Max(y0, fit.offsetY);
                x1 = Math.Min(x1, fit.offsetX + fit.pixelWidth); y1 = Math.Min(y1, fit.offsetY + fit.pixelHeight);
                if (x1 <= x0 || y1 <= y0) continue;
                clipX = x0; clipY = y0; clipW = x1 - x0; clipH = y1 - y0;
                Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
                Raylib.ClearBackground(BarColor);
                patching = true;
                for (int i = first; i < upTo; i++) DrawObject(roots[i], White);
                patching = false;
            }
            clipX = fit.offsetX; clipY = fit.offsetY; clipW = fit.pixelWidth; clipH = fit.pixelHeight;
            Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
        }
        else
        {
            Raylib.ClearBackground(BarColor);
            Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
            for (int i = first; i < upTo; i++) DrawObject(roots[i], White);
            // A scene changing whole (a scroll, a fade) is not copied every frame.
            if (under.SameAs(lastUnder) || SmallChange(under, lastUnder)) Keep(w, h);
        }
        (under, lastUnder) = (lastUnder, under);
        return upTo;
    }

    // What differs covers at most a quarter of the canvas: cheaper drawn again alone.
    private bool SmallChange(DrawRecord now, DrawRecord before)
        => now.Changed(before, damaged) && damaged.Area() * 4 <= (long)fit.pixelWidth * fit.pixelHeight;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int bufferMask);

    // Copies the window as drawn so far. A blit resolves the window's multisampling, so the picture
    // holds what would be shown, smooth edges too.
    private void Keep(int w, int h)
    {
        if (w != pictureW || h != pictureH)
        {
            if (pictureW > 0) Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(w, h);
            pictureW = w; pictureH = h;
            pictureChecked = false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();   // a blit is cut by the scissor too
        Blit(0, 0, w, h);
        Raylib.BeginScissorMode(clipX, clipY, clipW, clipH);
        if (!pictureChecked)
        {
            pictureChecked = true;
            if (!PictureMatchesWindow(w, h))
            {
                pictureRefused = true;
                pictureHeld = false;
                log?.Info("The scene under a dim cannot be kept as a picture with this graphics driver; it is drawn every frame.");
                return;
            }
        }
        held.CopyFrom(under);
        pictureHeld = true;
    }

    // Once per picture size: a driver that cannot blit the window into a texture leaves it blank.
    // Edges may differ (the window is read back without its multisampling); most of it must not.
    private unsafe bool PictureMatchesWindow(int w, int h)
    {
        var shot = Raylib.LoadImageFromScreen();
        var copy = Raylib.LoadImageFromTexture(picture.Texture);
        try
        {
            if (shot.Width != w || shot.Height != h || copy.Width != w || copy.Height != h
                || shot.Format != PixelFormat.UncompressedR8G8B8A8 || copy.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            byte* a = (byte*)shot.Data, b = (byte*)copy.Data;
            int looked = 0, off = 0;
            for (int y = 0; y < h; y += 5)
                for (int x = 0; x < w; x += 5)
                {
                    // A texture reads back bottom row first.
                    byte* p = a + (y * w + x) * 4, q = b + ((h - 1 - y) * w + x) * 4;
                    looked++;
                    if (Math.Abs(p[0] - q[0]) > 24 || Math.Abs(p[1] - q[1]) > 24 || Math.Abs(p[2] - q[2]) > 24) off++;
                }
            return off * 10 < looked;
        }
        finally
        {
            Raylib.UnloadImage(shot);
            Raylib.UnloadImage(copy);
        }
    }

    // The window's pixels in [x0, x1) x [y0, y1), rows counted from the bottom, into the picture.
    private void Blit(int x0, int y0, int x1, int y1)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, picture.Id);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private void ShowPicture(int w, int h)
    {
        // Copied as it is, alpha too: blending it over the cleared window could shift its colours.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RColor.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Frees the kept picture; the window must still be open.</summary>
    public void Unload()
    {
        if (pictureW > 0) Raylib.UnloadRenderTexture(picture);
        pictureW = pictureH = 0;
        pictureHeld = false;
    }

    // ------------------------------------------------------------ drawing

    private void DrawObject(GameObject o, EColor tint)
    {
        if (!o.IsActiveSelf || o.IsDestroyed || o.worldAlpha <= 0.002f) return;
        var comps = o.Components;
        tint = ButtonTint(o, tint, now);

        bool turned = o.rotation != 0f;
        if (turned)
        {
            float cx = fit.ToWindowX(o.worldX + o.worldWidth * 0.5f);
            float cy = fit.ToWindowY(o.worldY + o.worldHeight * 0.5f);
            turns++;
            if (recording != null)
            {
                // Its area is known once all in it is recorded.
                int e = recording.Begin(-1, 0, 0, 0, 0, anywhere: true);
                if (turns == 1) { turnEntry = e; turnX = cx; turnY = cy; }
                recording.Add(o.rotation); recording.Add(cx); recording.Add(cy);
            }
            else
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(cx, cy, 0f);
                Rlgl.Rotatef(o.rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-cx, -cy, 0f);
            }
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

        if (turned)
        {
            turns--;
            if (recording == null) Rlgl.PopMatrix();
            else if (turns > 0) recording.Begin(-2, 0, 0, 0, 0, anywhere: true);
            else
            {
                // A turned group reaches where any of it may, at whatever angle.
                bool anywhere = false;
                float gx0 = float.MaxValue, gy0 = float.MaxValue, gx1 = float.MinValue, gy1 = float.MinValue;
                for (int e = turnEntry + 1; e < recording.Entries && !anywhere; e++)
                {
                    if (!recording.AreaOf(e, out int ex0, out int ey0, out int ex1, out int ey1)) { anywhere = true; break; }
                    gx0 = Math.Min(gx0, ex0); gy0 = Math.Min(gy0, ey0); gx1 = Math.Max(gx1, ex1); gy1 = Math.Max(gy1, ey1);
                }
                if (gx1 < gx0) { gx0 = gx1 = turnX; gy0 = gy1 = turnY; }
                recording.SetArea(turnEntry, gx0, gy0, gx1, gy1, anywhere);
                recording.Begin(-2, gx0, gy0, gx1, gy1, anywhere);
            }
        }
    }

    private void DrawImage(GameObject o, EImage img, EColor tint)
    {
        var c = ToRaylib(img.color, tint, o.worldAlpha);
        if (c.A == 0) return;
        if (recording != null) { RecordImage(o, img, c); return; }
        if (patching && turns == 0)
        {
            ImageArea(o, img, out float ax0, out float ay0, out float ax1, out float ay1);
            if (OutsideClip(ax0, ay0, ax1, ay1)) return;
        }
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

    private void RecordImage(GameObject o, EImage img, RColor c)
    {
        var r = recording;
        ImageArea(o, img, out float x0, out float y0, out float x1, out float y1);
        Turned(ref x0, ref y0, ref x1, ref y1);
        r.Begin(-3, x0, y0, x1, y1, anywhere: turns > 1);
        r.Add(Packed(c));
        r.Add(o.worldX); r.Add(o.worldY); r.Add(o.worldWidth); r.Add(o.worldHeight); r.Add(o.worldScale);
        r.Add((int)img.shape); r.Add(img.cornerRadius); r.Add(img.outline);
        r.Add((int)img.fillMethod); r.Add(img.fillAmount); r.Add(img.fillFromEnd); r.Add(img.fillClockwise);
    }

    private void RecordText(GameObject o, EText t, RColor c)
    {
        var r = recording;
        bool anywhere = !TextArea(o, t, out float x0, out float y0, out float x1, out float y1);
        Turned(ref x0, ref y0, ref x1, ref y1);
        r.Begin(-4, x0, y0, x1, y1, anywhere: anywhere || turns > 1);
        r.Add(Packed(c)); r.Add(t.text);
        r.Add(o.worldX); r.Add(o.worldY); r.Add(o.worldWidth); r.Add(o.worldHeight); r.Add(o.worldScale);
        r.Add(t.fontSize); r.Add(t.bold); r.Add((int)t.align);
    }

    // Strokes of an icon and an outline may reach a little past the box.
    private void ImageArea(GameObject o, EImage img, out float x0, out float y0, out float x1, out float y1)
    {
        float x = fit.ToWindowX(o.worldX), y = fit.ToWindowY(o.worldY), w = o.worldWidth * fit.scale, h = o.worldHeight * fit.scale;
        float m = 3f + img.outline * fit.scale * o.worldScale + 0.1f * MathF.Min(w, h);
        x0 = x - m; y0 = y - m; x1 = x + w + m; y1 = y + h + m;
    }

    // A text keeps within its box's width (it is drawn smaller when wider), glyphs overhanging a
    // little; its lines are centred on the box and may run above and below it. A box without a
    // width holds nothing back: false.
    private bool TextArea(GameObject o, EText t, out float x0, out float y0, out float x1, out float y1)
    {
        float x = fit.ToWindowX(o.worldX), y = fit.ToWindowY(o.worldY), w = o.worldWidth * fit.scale, h = o.worldHeight * fit.scale;
        float size = t.fontSize * fit.scale * o.worldScale;
        int lines = 1;
        foreach (char ch in t.text) if (ch == '\n') lines++;
        float halfBlock = (size + (lines - 1) * size * 1.2f) * 0.5f + size;
        x0 = x - size; x1 = x + w + size;
        y0 = y + h * 0.5f - halfBlock; y1 = y + h * 0.5f + halfBlock;
        return w > 0f;
    }

    // Inside one turn an area may be carried round its centre: the square round the centre holding
    // the area's farthest corner holds it at any angle. (Turns inside turns count as anywhere.)
    private void Turned(ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (turns != 1) return;
        float dx = MathF.Max(MathF.Abs(x0 - turnX), MathF.Abs(x1 - turnX));
        float dy = MathF.Max(MathF.Abs(y0 - turnY), MathF.Abs(y1 - turnY));
        float r = MathF.Sqrt(dx * dx + dy * dy) + 1f;
        x0 = turnX - r; y0 = turnY - r; x1 = turnX + r; y1 = turnY + r;
    }

    private bool OutsideClip(float x0, float y0, float x1, float y1)
        => x1 <= clipX || y1 <= clipY || x0 >= clipX + clipW || y0 >= clipY + clipH;

    private static int Packed(RColor c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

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
        if (recording != null) { RecordText(o, t, c); return; }
        if (patching && turns == 0 && TextArea(o, t, out float ax0, out float ay0, out float ax1, out float ay1) && OutsideClip(ax0, ay0, ax1, ay1)) return;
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
