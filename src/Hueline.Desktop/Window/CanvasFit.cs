using Hueline.Engine;

namespace Hueline.Desktop.Window;

/// <summary>
/// Where the 9:16 canvas sits in a window: the largest whole-pixel-aligned fit, centred, with bars
/// on the sides or above and below.
/// </summary>
public readonly struct CanvasFit
{
    public readonly float scale;
    public readonly int offsetX, offsetY;
    public readonly int pixelWidth, pixelHeight;

    public CanvasFit(int windowWidth, int windowHeight)
    {
        if (windowWidth < 1) windowWidth = 1;
        if (windowHeight < 1) windowHeight = 1;
        scale = MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height);
        pixelWidth = Math.Max(1, (int)MathF.Round(Canvas.Width * scale));
        pixelHeight = Math.Max(1, (int)MathF.Round(Canvas.Height * scale));
        offsetX = (windowWidth - pixelWidth) / 2;
        offsetY = (windowHeight - pixelHeight) / 2;
    }

    public float ToCanvasX(float windowX) => (windowX - offsetX) / scale;
    public float ToCanvasY(float windowY) => (windowY - offsetY) / scale;
    public float ToWindowX(float canvasX) => offsetX + canvasX * scale;
    public float ToWindowY(float canvasY) => offsetY + canvasY * scale;
}
