using System.Diagnostics;
using Raylib_cs;

namespace Hueline.BareWindow;

/// <summary>
/// The yardstick for the game's start-up: a window as bare as a game of this kind can be (MSAA,
/// one TrueType font at one size, the sound device), nothing else. It draws one frame with a line
/// of text, reports when that frame was presented in the game's own words, and exits.
/// With SECONDS it goes on drawing that frame for so long before it exits (for its memory figure).
/// Usage: Hueline.BareWindow FONT_FILE [WIDTHxHEIGHT [SECONDS]]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: Hueline.BareWindow FONT_FILE [WIDTHxHEIGHT [SECONDS]]"); return 2; }
        int w = 540, h = 960;
        if (args.Length > 1)
        {
            var parts = args[1].Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h)) { Console.Error.WriteLine("bad size: " + args[1]); return 2; }
        }
        double seconds = 0;
        if (args.Length > 2 && (!double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds < 0))
        {
            Console.Error.WriteLine("bad seconds: " + args[2]);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(w, h, "bare window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.InitAudioDevice();
        var font = Raylib.LoadFontEx(args[0], 34, null, 0);
        Frame(font);
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"[info] First frame presented {sinceStart.TotalMilliseconds:0} ms after the process started.");
        var held = Stopwatch.StartNew();
        while (held.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose()) Frame(font);
        Raylib.UnloadFont(font);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Frame(Font font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(27, 31, 59, 255));
        Raylib.DrawTextEx(font, "Before you play, please read", new System.Numerics.Vector2(40, 400), 34, 0, Color.White);
        Raylib.EndDrawing();
    }
}
