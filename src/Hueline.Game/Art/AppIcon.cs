using Hueline.Engine.Ui;

namespace Hueline.Game.Art;

/// <summary>
/// The game's icon, drawn in code like the rest of its art: a dark tile holding a row of the five
/// square colours that folds up the right side, as long rows do on the board, with the arrow over
/// the square to start from.
/// </summary>
public static class AppIcon
{
    private const int Samples = 4;   // per side of a pixel: 16 samples smooth the edges

    private readonly struct Box
    {
        public readonly float x0, y0, x1, y1, radius;
        public readonly Color color;
        public Box(float x0, float y0, float size, float radius, Color color)
        {
            this.x0 = x0; this.y0 = y0; x1 = x0 + size; y1 = y0 + size; this.radius = radius; this.color = color;
        }

        public bool Contains(float x, float y)
        {
            if (x < x0 || x > x1 || y < y0 || y > y1) return false;
            // Inside unless in a corner square and outside that corner's circle.
            float cx = x < x0 + radius ? x0 + radius : x > x1 - radius ? x1 - radius : x;
            float cy = y < y0 + radius ? y0 + radius : y > y1 - radius ? y1 - radius : y;
            float dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= radius * radius;
        }
    }

    // Layout in units of the icon's side: a 3 by 3 grid of cells inside the tile.
    private const float Margin = 0.14f, Cell = 0.2f, Gap = 0.06f;
    private static float At(int i) => Margin + i * (Cell + Gap);

    private static Box[] Boxes(Color[] squares) => new Box[]
    {
        new(0.02f, 0.02f, 0.96f, 0.2f, Palette.Background),
        // Bottom strip from the left, then up the right column.
        new(At(0), At(2), Cell, Cell * 0.22f, squares[0]),
        new(At(1), At(2), Cell, Cell * 0.22f, squares[1]),
        new(At(2), At(2), Cell, Cell * 0.22f, squares[2]),
        new(At(2), At(1), Cell, Cell * 0.22f, squares[3]),
        new(At(2), At(0), Cell, Cell * 0.22f, squares[4]),
    };

    // The arrow: a triangle in the cell above the first square, pointing down at it.
    private static bool InArrow(float x, float y)
    {
        float left = At(0) + Cell * 0.12f, right = At(0) + Cell * 0.88f;
        float top = At(1) + Cell * 0.22f, tip = At(1) + Cell * 0.9f;
        if (y < top || y > tip) return false;
        float half = (right - left) * 0.5f * (tip - y) / (tip - top);
        float mid = (left + right) * 0.5f;
        return x >= mid - half && x <= mid + half;
    }

    /// <summary>
    /// The icon as RGBA bytes, row by row from the top, <paramref name="size"/> pixels a side, in a
    /// colour scheme (the standard one, as the builds' icon files have it, when none is given).
    /// </summary>
    public static byte[] Rgba(int size, ColourScheme scheme = null)
    {
        var boxes = Boxes((scheme ?? Palette.Standard).squares);
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 1 to 4096 pixels a side.");
        var pixels = new byte[size * size * 4];
        const float n = Samples * Samples;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / Samples) / size, y = (py + (sy + 0.5f) / Samples) / size;
                        if (!Sample(boxes, x, y, out var c)) continue;
                        r += c.r; g += c.g; b += c.b; a += 1f;
                    }
                int o = (py * size + px) * 4;
                if (a > 0)
                {
                    // Colours are averaged over the covered samples; coverage becomes opacity.
                    pixels[o] = Byte(r / a);
                    pixels[o + 1] = Byte(g / a);
                    pixels[o + 2] = Byte(b / a);
                    pixels[o + 3] = Byte(a / n);
                }
            }
        return pixels;
    }

    // The topmost shape at a point; false outside the tile.
    private static bool Sample(Box[] boxes, float x, float y, out Color color)
    {
        color = default;
        if (!boxes[0].Contains(x, y)) return false;
        if (InArrow(x, y)) { color = Palette.Text; return true; }
        for (int i = boxes.Length - 1; i >= 0; i--)
            if (boxes[i].Contains(x, y)) { color = boxes[i].color; return true; }
        return false;
    }

    private static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
