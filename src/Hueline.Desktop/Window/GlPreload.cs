using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hueline.Desktop.Window;

/// <summary>
/// Loads the OpenGL libraries the window is about to load, on a thread of its own, while the
/// window's thread is busy with the X server. Mesa's driver is the largest part of opening the
/// window where it renders in software (a virtual display, a remote desktop, a machine without GPU
/// drivers): it brings LLVM along, a few tens of milliseconds of linking that the window then
/// finds done. Nothing in them is called.
/// <para>
/// Loading takes the dynamic loader's lock, which every library load waits on: begun while the
/// window library loads its X libraries, it would hold those up as long as it saves. So it begins
/// once they are in (the window library then talks to the X server for a while, its keyboard input
/// method above all, before it loads OpenGL). Where they never show up the window is not opening
/// through X as expected, and nothing is loaded. A library that is not there is skipped: the window
/// loads what it needs itself, as it always did.
/// </para>
/// </summary>
public static class GlPreload
{
    /// <summary>The window library's last X library to load; after it, only the display is talked to until OpenGL.</summary>
    public const string LastXLibrary = "/libX11-xcb.so";
    public const int WaitMs = 300;

    /// <summary>Starts the loading where the window will use GLX (Linux with a display named); elsewhere nothing.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        new Thread(Load) { IsBackground = true, Name = "gl preload" }.Start();
    }

    private static void Load()
    {
        var waited = Stopwatch.StartNew();
        while (!Mapped(LastXLibrary))
        {
            if (waited.ElapsedMilliseconds > WaitMs) return;
            Thread.Sleep(1);
        }
        StartTrace.Mark("x libraries in");
        // The window library's GLX: the vendor-neutral front where there is one, else the old single library.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _)) NativeLibrary.TryLoad("libGL.so.1", out _);
        // Mesa's vendor library, and its software driver: the file every Mesa driver of a build shares
        // (the hardware drivers are the same file under other names, or load the same library).
        if (!NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)) return;
        foreach (var folder in DriverFolders(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), MappedFile("/libGLX_mesa.so")))
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver)) { NativeLibrary.TryLoad(driver, out _); break; }
        }
        StartTrace.Mark("gl preloaded");
    }

    /// <summary>Where Mesa looks for its drivers: the folders LIBGL_DRIVERS_PATH names, else "dri" beside its own library (a full path, or null when unknown).</summary>
    public static IEnumerable<string> DriverFolders(string driversPath, string mesaLibrary)
    {
        if (!string.IsNullOrEmpty(driversPath)) return driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (mesaLibrary == null || Path.GetDirectoryName(mesaLibrary) is not { Length: > 0 } dir) return Array.Empty<string>();
        return new[] { Path.Combine(dir, "dri") };
    }

    /// <summary>The path of a mapped file whose path holds <paramref name="part"/>, in lines as /proc/self/maps gives them; null when none does.</summary>
    public static string FindMapped(IEnumerable<string> mapsLines, string part)
    {
        foreach (var line in mapsLines)
        {
            int at = line.IndexOf('/');
            if (at >= 0 && line.IndexOf(part, at, StringComparison.Ordinal) >= 0) return line[at..];
        }
        return null;
    }

    private static string MappedFile(string part)
    {
        try { return FindMapped(File.ReadLines("/proc/self/maps"), part); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool Mapped(string part) => MappedFile(part) != null;
}
