using System.Diagnostics;
using Raylib_cs;

namespace Hueline.Desktop.Window;

/// <summary>
/// A small window that shows one message for a few seconds (or until it is closed), for what a
/// player must see before the game exits: the Windows build has no console to show it in.
/// </summary>
public static class NoticeWindow
{
    public const double ShowSeconds = 4.0;

    public static void Show(string title, string message, double seconds = ShowSeconds)
    {
        const int width = 520, fontSize = 20, margin = 24, spacing = 6;
        WindowHost.QuietLibraryLog();
        // Hidden until sized to the text, which can only be measured once the window's font is loaded.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, 160, title);
        if (!Raylib.IsWindowReady()) return;
        var lines = Wrap(message, width - 2 * margin, fontSize);
        Raylib.SetWindowSize(width, 2 * margin + lines.Count * (fontSize + spacing));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(30);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(32, 32, 40, 255));
            for (int i = 0; i < lines.Count; i++)
                Raylib.DrawText(lines[i], margin, margin + i * (fontSize + spacing), fontSize, Color.RayWhite);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    // Raylib's built-in font, so nothing needs finding first. Words are kept whole where they fit;
    // a long path is broken where it must be.
    private static List<string> Wrap(string text, int maxWidth, int fontSize)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, fontSize) <= maxWidth) { line = next; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, fontSize) > maxWidth)
            {
                int n = line.Length - 1;
                while (n > 1 && Raylib.MeasureText(line[..n], fontSize) > maxWidth) n--;
                lines.Add(line[..n]);
                line = line[n..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
