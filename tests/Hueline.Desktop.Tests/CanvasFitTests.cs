using Hueline.Desktop.Window;

namespace Hueline.Desktop.Tests;

public class CanvasFitTests
{
    [Theory]
    // window w, h -> canvas pixels w, h and its top-left
    [InlineData(540, 960, 540, 960, 0, 0)]
    [InlineData(720, 1280, 720, 1280, 0, 0)]
    [InlineData(1000, 960, 540, 960, 230, 0)]     // bars left and right
    [InlineData(540, 1200, 540, 960, 0, 120)]     // bars above and below
    [InlineData(1280, 1024, 576, 1024, 352, 0)]
    public void The_canvas_keeps_its_shape_and_sits_centred(int ww, int wh, int cw, int ch, int ox, int oy)
    {
        var fit = new CanvasFit(ww, wh);
        Assert.Equal(cw, fit.pixelWidth);
        Assert.Equal(ch, fit.pixelHeight);
        Assert.Equal(ox, fit.offsetX);
        Assert.Equal(oy, fit.offsetY);
        Assert.InRange(fit.pixelWidth / (float)fit.pixelHeight, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
    }

    [Fact]
    public void The_mouse_maps_into_canvas_units_through_the_bars()
    {
        var fit = new CanvasFit(1000, 960);   // scale 0.75, 230 px bars on the sides
        Assert.Equal(0f, fit.ToCanvasX(230), 3);
        Assert.Equal(720f, fit.ToCanvasX(770), 3);
        Assert.Equal(640f, fit.ToCanvasY(480), 3);
        Assert.True(fit.ToCanvasX(100) < 0f);           // a click on a bar lands outside the canvas
        Assert.Equal(360f, fit.ToCanvasX(fit.ToWindowX(360f)), 3);
    }
}
