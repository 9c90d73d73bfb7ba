using System.Globalization;
using System.Text.Json;
using Hueline.Engine;

namespace Hueline.Desktop.Window;

/// <summary>Where the window was left: its place and size as a window, and whether it was full screen.</summary>
public readonly record struct WindowPlace(int x, int y, int width, int height, bool fullscreen);

/// <summary>
/// Remembers the window between runs in a small file beside the save file. It is read on the
/// window's thread before the window opens (the save file is read meanwhile on the start-up
/// thread), and a reset of the player's progress leaves it alone: where the window sits belongs to
/// the desk, not to the game's progress. Written whole, through a temporary file, only once a
/// change has settled, so a drag writes once and a game that is killed keeps what was settled.
/// </summary>
public sealed class WindowMemory
{
    public const string FileName = "window.json";
    private const string TempPrefix = FileName + ".tmp-";
    /// <summary>Real seconds a change must hold before it is written.</summary>
    public const double SettleSeconds = 0.5;
    private const long MaxBytes = 4096;

    private readonly string folder;
    private readonly LogSink log;
    private WindowPlace? stored;
    private WindowPlace? pending;
    private double pendingSince;
    private bool failed;

    public WindowMemory(string folder, LogSink log)
    {
        this.folder = folder;
        this.log = log;
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>The place stored by an earlier run, or null (none, or one that cannot be read, said in one line).</summary>
    public WindowPlace? Read()
    {
        RemoveLeftoverTemps();
        var path = FilePath;
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            var text = BoundedFile.ReadText(path, MaxBytes, "a small file of the window's place");
            stored = Parse(text);
            if (stored == null) log.Error($"The window's place in {path} could not be read; the window opens at its default place.");
            return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The window's place in {path} could not be read ({e.Message}); the window opens at its default place.");
            return null;
        }
    }

    /// <summary>The place in the file's text, or null when any part is missing or out of range.</summary>
    public static WindowPlace? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!Int(root, "x", out int x) || !Int(root, "y", out int y) || !Int(root, "width", out int w) || !Int(root, "height", out int h))
                return null;
            if (!root.TryGetProperty("fullscreen", out var fs) || (fs.ValueKind != JsonValueKind.True && fs.ValueKind != JsonValueKind.False))
                return null;
            // Far beyond any desk of monitors is a broken file, not a place.
            const int Far = 1 << 20;
            if (Math.Abs(x) > Far || Math.Abs(y) > Far || w < 1 || h < 1 || w > Far || h > Far) return null;
            return new WindowPlace(x, y, w, h, fs.ValueKind == JsonValueKind.True);
        }
        catch (JsonException) { return null; }
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static string Format(WindowPlace p) => string.Format(CultureInfo.InvariantCulture,
        "{{\"x\": {0}, \"y\": {1}, \"width\": {2}, \"height\": {3}, \"fullscreen\": {4}}}\n",
        p.x, p.y, p.width, p.height, p.fullscreen ? "true" : "false");

    /// <summary>
    /// Called every frame (or every few) with the window as it is now: a place that differs from
    /// the stored one is written once it has held for <see cref="SettleSeconds"/>.
    /// </summary>
    public void Observe(WindowPlace now, double realTime)
    {
        if (failed) return;
        if (pending != now)
        {
            pending = now;
            pendingSince = realTime;
            return;
        }
        if (stored != now && realTime - pendingSince >= SettleSeconds) Write(now);
    }

    /// <summary>Writes a change still waiting to settle (the game is closing).</summary>
    public void Flush()
    {
        if (!failed && pending is { } p && p != stored) Write(p);
    }

    private void Write(WindowPlace p)
    {
        var path = FilePath;
        try
        {
            if (Directory.Exists(path)) throw new IOException("a folder stands where the file belongs");
            Directory.CreateDirectory(folder);
            AtomicFile.Replace(path, Path.Combine(folder, TempPrefix + Guid.NewGuid().ToString("N")), System.Text.Encoding.UTF8.GetBytes(Format(p)), flushToDisk: true);
            stored = p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough: the game plays on, the window just is not remembered.
            failed = true;
            log.Error($"The window's place could not be stored in {path} ({e.Message}); it is not remembered this run.");
        }
    }

    // A game killed between writing the temporary file and renaming it leaves one behind.
    private void RemoveLeftoverTemps()
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, TempPrefix + "*")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
