using Hueline.Game.Art;
using Raylib_cs;

namespace Hueline.Desktop.Rendering;

/// <summary>The game's icon as the window's icon and as a PNG file, from the art drawn in code.</summary>
public static class IconImage
{
    /// <summary>Side of the window's icon in pixels: the desktop scales it for title bars and task switchers.</summary>
    public const int WindowSize = 128;

    /// <summary>Gives the open window the icon; the pixels come from <see cref="AppIcon.Rgba"/> at <paramref name="size"/>.</summary>
    public static unsafe void SetWindowIcon(byte[] rgba, int size)
    {
        fixed (byte* p = rgba) Raylib.SetWindowIcon(Wrap(p, size));   // the window keeps a copy
    }

    /// <summary>Writes the icon as a PNG; needs no window. False when the file could not be written.</summary>
    public static unsafe bool WritePng(string path, int size)
    {
        var rgba = AppIcon.Rgba(size);
        fixed (byte* p = rgba) return Raylib.ExportImage(Wrap(p, size), path);
    }

    private static unsafe Image Wrap(byte* pixels, int size) => new()
    {
        Data = pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
