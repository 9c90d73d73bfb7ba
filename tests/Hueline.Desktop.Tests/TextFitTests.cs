using Hueline.Desktop.Rendering;

namespace Hueline.Desktop.Tests;

public class TextFitTests
{
    // widest line and box width in pixels, the size factor the text is drawn at
    [Theory]
    [InlineData(80f, 100f, 1f)]       // fits: drawn at its own size
    [InlineData(100.4f, 100f, 1f)]    // rounding of glyph advances is no reason to shrink
    [InlineData(250f, 100f, 0.4f)]    // a stock in the billions in a box laid out for a few digits
    [InlineData(250f, 0f, 1f)]        // a box without width (a label placed by its centre) keeps the size
    [InlineData(0f, 100f, 1f)]
    public void A_line_wider_than_its_box_is_drawn_smaller_to_fit_it(float widest, float box, float factor)
    {
        float k = CanvasRenderer.FitScale(widest, box);
        Assert.Equal(factor, k, 3);
        if (box > 0) Assert.True(widest * k <= box + 0.5f);
    }
}
