/*
 * Draws the application icon at three sizes and judges the returned RGBA bytes: length, clear
 * corners, and how much of the tile is made of exact palette colours. Pixel reads one pixel from
 * the flat array and Opaque turns a palette colour into the same byte form, so the two compare
 * directly.
 */
using Hueline.Engine.Ui;
using Hueline.Game.Art;

namespace Hueline.Game.Tests;

public class AppIconTests
{
    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int size, int x, int y)
    {
        // Rows follow one another, four bytes a pixel: at size 64, x 1 and y 2 start at (2 * 64 +
        // 1) * 4 = 516.
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static (byte, byte, byte, byte) Opaque(Color c)
        => ((byte)(c.r * 255f + 0.5f), (byte)(c.g * 255f + 0.5f), (byte)(c.b * 255f + 0.5f), 255);

    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_a_tile_of_the_game_colours_with_clear_corners(int size)
    {
        var rgba = AppIcon.Rgba(size);
        Assert.Equal(size * size * 4, rgba.Length);

        // The tile's rounded corners let the desktop show through.
        Assert.Equal(0, Pixel(rgba, size, 0, 0).a);
        Assert.Equal(0, Pixel(rgba, size, size - 1, size - 1).a);

        // Inside, whole pixels are the palette's own colours: the tile, the five squares, the arrow.
        var palette = new[] { Palette.Background, Palette.Text }.Concat(Palette.Standard.squares).Select(Opaque).ToArray();
        var counts = new int[palette.Length];
        int opaque = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Pixel(rgba, size, x, y);
                if (p.a == 255) opaque++;
                int k = Array.IndexOf(palette, p);
                // Blended edge pixels match no entry, so IndexOf gives -1 and they go uncounted.
                if (k >= 0) counts[k]++;
            }
        Assert.True(opaque > size * size * 0.8, $"{opaque} of {size * size} pixels are opaque");
        Assert.True(counts.Sum() > opaque * 0.7, $"{counts.Sum()} of {opaque} opaque pixels are palette colours");
        // Integer division sets the floor: 20 pixels at size 64, 327 at 256.
        for (int k = 0; k < palette.Length; k++)
            Assert.True(counts[k] >= size * size / 200, $"colour {k} covers only {counts[k]} pixels");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5000)]
    public void An_impossible_size_is_refused(int size)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Rgba(size));
}
