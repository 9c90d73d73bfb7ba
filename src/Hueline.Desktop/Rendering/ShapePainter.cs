/*
 * Turns a shape name and a rectangle into raylib draw calls. Draw stores the colour, the outline
 * width and the placement of the unit square in static fields, then picks a recipe; the helpers
 * below read those fields, so they give right results only after Draw has set them. Unit-square
 * helpers scale fractions to pixels and pass them to the pixel primitives, which choose between
 * filling and outlining. Polygons go through the shared point buffer: points are written first,
 * then Poly or Strokes consumes them. Pie and Segments stand apart, working from their arguments
 * alone.
 */
using System.Numerics;
using Hueline.Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// Draws the game's shapes in code, in window pixels. Icons are laid out on a unit square centred in
/// the object's rectangle; with an outline width only their edges are drawn. Not thread-safe: one
/// painter state for the one render thread, so nothing is allocated per shape.
/// </summary>
public static class ShapePainter
{
    /// <summary>
    /// Scratch points in pixels, overwritten by the next polygon, so an outline must be drawn
    /// before another is laid out. A shape may use at most 96 points; the heart is the largest here
    /// with 40.
    /// </summary>
    private static readonly Vector2[] pts = new Vector2[96];
    private static float ox, oy, m;          // the unit square in pixels
    private static bool outlineOnly;
    private static float stroke;             // outline width in pixels
    private static RColor col;

    public static void Draw(Shape shape, float x, float y, float w, float h, float cornerRadius, float outlinePx, RColor c)
    {
        // Past this check both sides are positive, which RoundedPx relies on when it divides by
        // the shorter side.
        if (w <= 0f || h <= 0f || c.A == 0) return;
        col = c;
        outlineOnly = outlinePx > 0f;
        stroke = outlinePx;
        // The square's side is the shorter side, and the spare length is split evenly. A 200 by
        // 100 rectangle at (0, 0) gives m = 100, ox = 50, oy = 0, so unit point (0.5, 0.5) lands
        // on pixel (100, 50).
        m = MathF.Min(w, h);
        ox = x + (w - m) * 0.5f;
        oy = y + (h - m) * 0.5f;
        switch (shape)
        {
            case Shape.Rect: RectPx(x, y, w, h); break;
            // The corner radius arrives as a fraction of the shorter side: 0.5 rounds the short
            // ends fully, and larger values are clamped to that in RoundedPx.
            case Shape.RoundedRect: RoundedPx(x, y, w, h, cornerRadius * MathF.Min(w, h)); break;
            case Shape.Circle: DiscPx(x + w * 0.5f, y + h * 0.5f, m * 0.5f); break;
            case Shape.Ring:
                {
                    // Measured inwards from the rim: with m = 100 the filled ring runs from 39 to
                    // 50 pixels, while an outline width replaces the 11 pixel band.
                    float r = m * 0.5f, t = outlineOnly ? stroke : r * 0.22f;
                    RingPx(x + w * 0.5f, y + h * 0.5f, r - t, r, 0f, 360f);
                    break;
                }
            // Triangles and the diamond take their corners from the full rectangle, so unlike the
            // icons below they stretch with it.
            case Shape.Triangle:
                pts[0] = new(x + w * 0.5f, y); pts[1] = new(x + w, y + h); pts[2] = new(x, y + h);
                Poly(3);
                break;
            case Shape.TriangleDown:
                pts[0] = new(x, y); pts[1] = new(x + w, y); pts[2] = new(x + w * 0.5f, y + h);
                Poly(3);
                break;
            case Shape.Diamond:
                pts[0] = new(x + w * 0.5f, y); pts[1] = new(x + w, y + h * 0.5f);
                pts[2] = new(x + w * 0.5f, y + h); pts[3] = new(x, y + h * 0.5f);
                Poly(4);
                break;
            case Shape.Star: StarPoints(5, 0.5f, 0.21f); Poly(10); break;
            case Shape.Spark: StarPoints(4, 0.5f, 0.13f); Poly(8); break;
            case Shape.Heart: HeartPoints(40); Poly(40); break;
            case Shape.Cross:
                Line(0.2f, 0.2f, 0.8f, 0.8f, 0.2f);
                Line(0.8f, 0.2f, 0.2f, 0.8f, 0.2f);
                break;
            case Shape.Close:
                Arc(0.5f, 0.5f, 0.46f, 0.08f, 0f, 360f);
                Line(0.34f, 0.34f, 0.66f, 0.66f, 0.09f);
                Line(0.66f, 0.34f, 0.34f, 0.66f, 0.09f);
                break;
            case Shape.Check:
                U(0, 0.16f, 0.52f); U(1, 0.41f, 0.77f); U(2, 0.86f, 0.27f);
                // The tick is an open path, so it is stroked at a set width rather than filled by
                // Poly.
                Strokes(3, 0.15f * m, closed: false);
                break;
            case Shape.ArrowRight: Arrow(0); break;
            case Shape.ArrowDown: Arrow(1); break;
            case Shape.ArrowLeft: Arrow(2); break;
            case Shape.ArrowUp: Arrow(3); break;
            case Shape.Play:
                U(0, 0.27f, 0.14f); U(1, 0.86f, 0.5f); U(2, 0.27f, 0.86f);
                Poly(3);
                break;
            case Shape.Pause:
                Rounded(0.22f, 0.16f, 0.42f, 0.84f, 0.05f);
                Rounded(0.58f, 0.16f, 0.78f, 0.84f, 0.05f);
                break;
            case Shape.SpeakerOn:
                Speaker();
                Arc(0.5f, 0.5f, 0.2f, 0.07f, -48f, 48f);
                Arc(0.5f, 0.5f, 0.35f, 0.07f, -52f, 52f);
                break;
            case Shape.SpeakerOff:
                Speaker();
                Line(0.62f, 0.37f, 0.88f, 0.63f, 0.075f);
                Line(0.88f, 0.37f, 0.62f, 0.63f, 0.075f);
                break;
            case Shape.Lock:
                // Angles grow clockwise because y points down, so 180 to 360 is the upper half.
                // The two short lines carry the shackle down to 0.5, past the body's top at 0.47,
                // so no gap shows.
                Arc(0.5f, 0.44f, 0.21f, 0.085f, 180f, 360f);
                Line(0.2925f, 0.44f, 0.2925f, 0.5f, 0.085f);
                Line(0.7075f, 0.44f, 0.7075f, 0.5f, 0.085f);
                Rounded(0.18f, 0.47f, 0.82f, 0.9f, 0.07f);
                break;
            case Shape.Home:
                U(0, 0.5f, 0.08f); U(1, 0.94f, 0.5f); U(2, 0.06f, 0.5f);
                Poly(3);
                // The walls start at 0.47, slightly above the roof's base at 0.5, so the two parts
                // overlap instead of leaving a seam.
                Box(0.2f, 0.47f, 0.8f, 0.9f);
                break;
            case Shape.Restart: Restart(); break;
            case Shape.Gift:
                Box(0.1f, 0.3f, 0.9f, 0.45f);
                Box(0.16f, 0.48f, 0.46f, 0.9f);
                Box(0.54f, 0.48f, 0.84f, 0.9f);
                Arc(0.38f, 0.2f, 0.1f, 0.05f, 0f, 360f);
                Arc(0.62f, 0.2f, 0.1f, 0.05f, 0f, 360f);
                break;
            case Shape.Clock:
                Arc(0.5f, 0.5f, 0.46f, 0.08f, 0f, 360f);
                Line(0.5f, 0.5f, 0.5f, 0.22f, 0.07f);
                Line(0.5f, 0.5f, 0.72f, 0.5f, 0.07f);
                break;
            case Shape.Info:
                Arc(0.5f, 0.5f, 0.46f, 0.08f, 0f, 360f);
                Disc(0.5f, 0.29f, 0.065f);
                Rounded(0.435f, 0.42f, 0.565f, 0.76f, 0.03f);
                break;
            case Shape.Gear:
                // Eight teeth round a thick ring: the settings button.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f, cx = MathF.Cos(a), cy = MathF.Sin(a);
                    // Teeth start at 0.3 from the centre, inside the ring's outer edge at 0.25 +
                    // 0.065 = 0.315, which keeps them joined to it.
                    Line(0.5f + cx * 0.3f, 0.5f + cy * 0.3f, 0.5f + cx * 0.45f, 0.5f + cy * 0.45f, 0.14f);
                }
                Arc(0.5f, 0.5f, 0.25f, 0.13f, 0f, 360f);
                break;
            case Shape.Bomb:
                Disc(0.44f, 0.6f, 0.33f);
                U(0, 0.56f, 0.3f); U(1, 0.68f, 0.18f); U(2, 0.8f, 0.3f); U(3, 0.68f, 0.42f);
                Poly(4);
                Line(0.7f, 0.22f, 0.8f, 0.11f, 0.045f);
                break;
            default: RoundedPx(x, y, w, h, 0.2f * MathF.Min(w, h)); break;
        }
    }

    /// <summary>A pie of a circle from 12 o'clock (the radial fill of round shapes).</summary>
    public static void Pie(float cx, float cy, float inner, float outer, float amount, bool clockwise, RColor c)
    {
        if (amount <= 0f || c.A == 0) return;
        if (amount > 1f) amount = 1f;
        float sweep = 360f * amount;
        // Angle -90 is 12 o'clock. An amount of 0.25 sweeps 90 degrees: clockwise covers -90 to 0,
        // the upper right quarter; the other way covers -180 to -90, the upper left. The start
        // stays below the end in both cases.
        float start = clockwise ? -90f : -90f - sweep;
        float end = clockwise ? -90f + sweep : -90f;
        int seg = Segments(outer, sweep);
        if (inner <= 0f) Raylib.DrawCircleSector(new Vector2(cx, cy), outer, start, end, seg, c);
        else Raylib.DrawRing(new Vector2(cx, cy), inner, outer, start, end, seg, c);
    }

    /// <summary>
    /// Number of straight pieces for an arc, growing with its radius and cut down in proportion to
    /// its sweep. Radius 50 gives 40 for a full circle and 10 for a quarter; the floor of 20 keeps
    /// tiny circles round, and the floor of 4 covers very short arcs.
    /// </summary>
    public static int Segments(float radiusPx, float sweepDegrees = 360f)
    {
        int full = Math.Clamp((int)(radiusPx * 0.8f), 20, 120);
        return Math.Max(4, (int)(full * sweepDegrees / 360f));
    }

    // ------------------------------------------------------------ unit-square helpers

    private static void U(int i, float ux, float uy) => pts[i] = new Vector2(ox + ux * m, oy + uy * m);

    private static void Box(float x0, float y0, float x1, float y1)
        => RectPx(ox + x0 * m, oy + y0 * m, (x1 - x0) * m, (y1 - y0) * m);

    private static void Rounded(float x0, float y0, float x1, float y1, float r)
        => RoundedPx(ox + x0 * m, oy + y0 * m, (x1 - x0) * m, (y1 - y0) * m, r * m);

    private static void Disc(float cx, float cy, float r) => DiscPx(ox + cx * m, oy + cy * m, r * m);

    /// <summary>
    /// The radius r is that of the stroke's middle line, with half the thickness on either side: r
    /// = 0.46 and t = 0.08 reach 0.5, the edge of the unit square.
    /// </summary>
    private static void Arc(float cx, float cy, float r, float t, float a0, float a1)
    {
        // An arc is a stroke already; an outline asks only for thinner lines.
        float tp = outlineOnly ? MathF.Min(stroke, t * m) : t * m;
        RingPx(ox + cx * m, oy + cy * m, r * m - tp * 0.5f, r * m + tp * 0.5f, a0, a1);
    }

    /// <summary>
    /// The discs at both ends make round caps, so the line reaches half its thickness beyond its
    /// end points; allow for that when placing one near the square's edge.
    /// </summary>
    private static void Line(float x0, float y0, float x1, float y1, float t)
    {
        float tp = outlineOnly ? MathF.Min(stroke, t * m) : t * m;
        var a = new Vector2(ox + x0 * m, oy + y0 * m);
        var b = new Vector2(ox + x1 * m, oy + y1 * m);
        Raylib.DrawLineEx(a, b, tp, col);
        Raylib.DrawCircleSector(a, tp * 0.5f, 0, 360, Segments(tp * 0.5f), col);
        Raylib.DrawCircleSector(b, tp * 0.5f, 0, 360, Segments(tp * 0.5f), col);
    }

    private static void Speaker()
    {
        Box(0.1f, 0.37f, 0.27f, 0.63f);
        U(0, 0.27f, 0.37f); U(1, 0.5f, 0.16f); U(2, 0.5f, 0.84f); U(3, 0.27f, 0.63f);
        Poly(4);
    }

    // Shaft and head pointing right, turned a quarter at a time about the centre.
    private static void Arrow(int quarter)
    {
        // The shaft ends at 0.52 and the head begins at 0.46, so they overlap. Each part is turned
        // and drawn before the next one reuses the same points.
        U(0, 0.08f, 0.39f); U(1, 0.52f, 0.39f); U(2, 0.52f, 0.61f); U(3, 0.08f, 0.61f);
        Turn(4, quarter);
        Poly(4);
        U(0, 0.46f, 0.13f); U(1, 0.94f, 0.5f); U(2, 0.46f, 0.87f);
        Turn(3, quarter);
        Poly(3);
    }

    /// <summary>
    /// Rotates the first n points in place, so it belongs between laying them out and drawing them.
    /// An offset of (0.44, 0) from the centre becomes (0, 0.44) after one turn: right becomes down,
    /// then left, then up.
    /// </summary>
    private static void Turn(int n, int quarter)
    {
        float cx = ox + 0.5f * m, cy = oy + 0.5f * m;
        for (int q = 0; q < quarter; q++)
            for (int i = 0; i < n; i++)
            {
                float dx = pts[i].X - cx, dy = pts[i].Y - cy;
                pts[i] = new Vector2(cx - dy, cy + dx);   // a quarter turn clockwise on screen
            }
    }

    private static void Restart()
    {
        // The arc covers 290 degrees and leaves a 70 degree gap at the upper right. The arrowhead
        // sits on the end at -40, straddles the stroke by 0.15 on both sides, and points 0.17 into
        // the gap.
        const float r = 0.33f, t = 0.1f, a0 = -40f, a1 = 250f;
        Arc(0.5f, 0.5f, r, t, a0, a1);
        float a = a0 * MathF.PI / 180f;
        float nx = MathF.Cos(a), ny = MathF.Sin(a);      // outward
        float tx = ny, ty = -nx;                          // against the arc's run: the arrow's way
        float px = 0.5f + nx * r, py = 0.5f + ny * r;
        U(0, px + nx * 0.15f, py + ny * 0.15f);
        U(1, px + tx * 0.17f, py + ty * 0.17f);
        U(2, px - nx * 0.15f, py - ny * 0.15f);
        Poly(3);
    }

    private static void StarPoints(int spikes, float outer, float inner)
    {
        int n = spikes * 2;
        for (int i = 0; i < n; i++)
        {
            // Starts at the top and alternates outer and inner radius, so the points come to twice
            // the spikes: five spikes give 10 points, 36 degrees apart. Poly must be called with
            // that doubled count.
            float ang = -MathF.PI / 2f + i * MathF.PI / spikes;
            float r = (i & 1) == 0 ? outer : inner;
            U(i, 0.5f + MathF.Cos(ang) * r, 0.5f + MathF.Sin(ang) * r);
        }
    }

    private static void HeartPoints(int n)
    {
        // The classic heart curve, fitted to the unit square.
        for (int i = 0; i < n; i++)
        {
            float t = i * 2f * MathF.PI / n;
            float s = MathF.Sin(t);
            float hx = 16f * s * s * s;
            float hy = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // Dividing by 34 fits the curve's width of 32 and flips y to point down. The notch (i
            // = 0, hy = 5) lands near y = 0.30 and the tip (hy = -17) at 0.95. The points average
            // to about (0.5, 0.45), below the notch, so Poly can fan out from there.
            U(i, 0.5f + hx / 34f, 0.45f - hy / 34f);
        }
    }

    // ------------------------------------------------------------ pixel primitives

    private static void RectPx(float x, float y, float w, float h)
    {
        var rec = new Rectangle(x, y, w, h);
        // Capping the width at half the shorter side makes a very thick outline fill the rectangle
        // rather than spill over it.
        if (outlineOnly) Raylib.DrawRectangleLinesEx(rec, MathF.Min(stroke, MathF.Min(w, h) * 0.5f), col);
        else Raylib.DrawRectangleRec(rec, col);
    }

    private static void RoundedPx(float x, float y, float w, float h, float radius)
    {
        float shorter = MathF.Min(w, h);
        radius = Math.Clamp(radius, 0f, shorter * 0.5f);
        if (!outlineOnly)
        {
            // raylib wants roundness from 0 to 1 rather than a radius: radius 25 on a shorter side
            // of 100 becomes 0.5.
            Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 2f * radius / shorter, CornerSegments(radius), col);
            return;
        }
        // raylib grows the line outwards from the rectangle: shrink it so the outline stays inside.
        float t = MathF.Min(stroke, shorter * 0.5f);
        float iw = w - 2 * t, ih = h - 2 * t;
        // When the outline meets itself in the middle nothing is left inside, so the shape is
        // filled; this also keeps the division by ishort below away from zero.
        if (iw <= 0f || ih <= 0f) { Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 2f * radius / shorter, CornerSegments(radius), col); return; }
        // The inner radius shrinks by the stroke so that the outer edge keeps the one asked for:
        // on 200 by 100 with radius 25 and stroke 10, the inner box is 180 by 80 with radius 15, a
        // roundness of 0.375.
        float ir = MathF.Max(0f, radius - t), ishort = MathF.Min(iw, ih);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x + t, y + t, iw, ih), 2f * ir / ishort, CornerSegments(radius), t, col);
    }

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 32);

    private static void DiscPx(float cx, float cy, float r)
    {
        // A stroke as wide as the radius or wider brings the inner edge to zero, which gives a
        // full disc.
        if (outlineOnly) RingPx(cx, cy, MathF.Max(0f, r - stroke), r, 0f, 360f);
        else Raylib.DrawCircleSector(new Vector2(cx, cy), r, 0f, 360f, Segments(r), col);
    }

    private static void RingPx(float cx, float cy, float inner, float outer, float a0, float a1)
    {
        if (outer <= 0f) return;
        // A stroke thicker than the radius allows would make the inner edge negative, hence the
        // floor at zero. Pieces are counted from the outer edge, where they are longest.
        Raylib.DrawRing(new Vector2(cx, cy), MathF.Max(0f, inner), outer, a0, a1, Segments(outer, a1 - a0), col);
    }

    /// <summary>Fills the polygon in pts[0..n) (convex, or star-shaped about its centroid), or strokes its edges.</summary>
    private static void Poly(int n)
    {
        // Strokes are centred on the edges, so an outlined polygon reaches half the stroke beyond
        // its points, unlike outlined rectangles and discs, which stay inside.
        if (outlineOnly) { Strokes(n, stroke, closed: true); return; }
        float cx = 0, cy = 0;
        for (int i = 0; i < n; i++) { cx += pts[i].X; cy += pts[i].Y; }
        var c = new Vector2(cx / n, cy / n);
        for (int i = 0; i < n; i++) Tri(c, pts[i], pts[(i + 1) % n]);
    }

    // raylib culls triangles wound the other way: put every one in the order it draws.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        // The sign tells the winding: (0,0), (1,0), (0,1) gives 1, clockwise on screen, so the
        // last two points are swapped. Zero means the points lie on one line and there is nothing
        // to fill.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else if (cross < 0f) Raylib.DrawTriangle(a, b, c, col);
    }

    private static void Strokes(int n, float thick, bool closed)
    {
        // A closed path has an extra edge from the last point back to the first, which the modulo
        // below supplies; an open path stops before it wraps.
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++) Raylib.DrawLineEx(pts[i], pts[(i + 1) % n], thick, col);
        // Round joints, so corners do not show notches.
        int seg = Segments(thick * 0.5f);
        for (int i = 0; i < n; i++) Raylib.DrawCircleSector(pts[i], thick * 0.5f, 0f, 360f, seg, col);
    }
}
